using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Pointer gestures on exact game times, and the usual waits of these tests.</summary>
internal static class PlayHelpers
{
    /// <summary>Presses and releases at a world point inside one frame of <paramref name="delta"/>
    /// seconds, so the tap happens exactly when the clock reaches its new time.</summary>
    public static void TapAfter(this GameHarness h, float delta, Vector2 world)
    {
        var screen = h.ToScreen(world);
        h.Scene.Input.PressPointer(screen);
        h.Scene.Input.ReleasePointer(screen);
        h.Scene.Step(delta);
    }

    /// <summary>Only a press, in a frame of <paramref name="delta"/> seconds.</summary>
    public static void PressAfter(this GameHarness h, float delta, Vector2 world)
    {
        h.Scene.Input.PressPointer(h.ToScreen(world));
        h.Scene.Step(delta);
    }

    /// <summary>Steps until no card of the table moves or turns by itself any more.</summary>
    public static void Settle(this GameHarness h, float timeout = 5f) =>
        h.RunUntil(() => h.Scene.FindAll<QuanBai>().All(c => !c.IsBusy), timeout);

    public static Vector2 StockPoint => GameScene.StockPosition;

    /// <summary>Equal within float noise: a run's cards get their world place through their parents.</summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>Moves and score as the scoreboard counts them.</summary>
    public static (int Moves, int Score) Counted() => (GameInfo.Instance!.move, GameInfo.Instance!.score);
}
