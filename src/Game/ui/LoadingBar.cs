/*
 * Polls the loading count each frame and resizes the fill's width to match, leaving its height
 * alone.
 */
using System.Numerics;
using Engine;

/// <summary>Stretches the loading bar with the loading screen's count.</summary>
internal sealed class LoadingBar : Behaviour
{
    public LoadingControl? source;
    public UiRect? fill;
    public float width;

    protected override void OnFrame()
    {
        if (source == null || fill == null) return;
        var size = fill.Size;
        // With width 300, load 50 gives 150; counts past 100 stay at 300.
        float w = width * Math.Clamp(source.load, 0, 100) / 100f;
        if (size.X != w) fill.Size = new Vector2(w, size.Y);
    }
}
