using System.Numerics;
using Engine;

namespace Solitaire.Desktop;

/// <summary>
/// Clicks the program makes by itself at given game times, through the same pointer path as a
/// player's: the press lands on one frame and the release on the next, at the centre of the named
/// object (a UI element's rectangle, or a table object's position).
/// </summary>
public sealed class ScriptedClicks
{
    private readonly IReadOnlyList<ScriptedClick> _clicks;
    private int _next;
    private Vector2? _pressedAt;

    public ScriptedClicks(IReadOnlyList<ScriptedClick> clicks) => _clicks = clicks;

    /// <summary>Seconds of game time until something is to be done, or null when all is done.</summary>
    public double? DueIn(double gameNow)
    {
        if (_pressedAt.HasValue) return 0;
        if (_next >= _clicks.Count) return null;
        return _clicks[_next].AtSeconds - gameNow;
    }

    /// <summary>Queues the press or release that is due before the scene's next step.</summary>
    public void Feed(Scene scene)
    {
        if (_pressedAt is Vector2 at)
        {
            scene.Input.ReleasePointer(at);
            _pressedAt = null;
            return;
        }
        if (_next >= _clicks.Count || _clicks[_next].AtSeconds > scene.Clock.TimeExact + FrameClock.Epsilon) return;
        var click = _clicks[_next++];
        var target = scene.Find(click.ObjectName);
        if (target.IsNone() || !target!.ActiveInHierarchy)
        {
            Log.Info($"Scripted click: nothing active is named '{click.ObjectName}'.");
            return;
        }
        var point = ScreenPointOf(scene, target);
        scene.Input.PressPointer(point);
        _pressedAt = point;
    }

    public static Vector2 ScreenPointOf(Scene scene, SceneObject target)
    {
        var rect = target.GetComponent<UiRect>();
        if (rect != null) return scene.Ui.CanvasToScreen(rect.CanvasRect.Center);
        var p = target.Transform.Position;
        return scene.Camera.WorldToScreen(new Vector2(p.X, p.Y));
    }
}
