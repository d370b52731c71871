namespace Engine;

/// <summary>
/// The game clock. Only the host moves it, by the delta it passes to <see cref="Scene.Step"/>;
/// nothing reads the wall clock, so a headless run is exactly repeatable.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Tolerance for "at or after": sums of frame times drift by far less than this.</summary>
    public const double Epsilon = 1e-6;

    public double TimeExact { get; private set; }

    public float Time => (float)TimeExact;

    public float DeltaTime { get; private set; }

    internal void Advance(float delta)
    {
        if (delta < 0f || float.IsNaN(delta)) delta = 0f;
        DeltaTime = delta;
        TimeExact += delta;
    }

    /// <summary>True when a moment at <paramref name="due"/> has come.</summary>
    public bool IsDue(double due) => due <= TimeExact + Epsilon;
}
