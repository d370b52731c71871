namespace Solitaire.Desktop;

/// <summary>
/// The rhythm of the main loop. The scene is stepped every turn of the loop with the real time
/// that passed; the window is painted only when the scene's picture changed or something forces
/// it (input, a resize, new textures). With nothing to paint and nothing due, the loop sleeps in
/// the window's wait, waking at the next due timer or when an event arrives, so a resting table
/// costs almost nothing.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Longest step while things move: a stall (a window drag, a slow disk) must not
    /// make cards jump across the table in one frame.</summary>
    public const float MaxStep = 0.1f;

    private long _drawnVersion = long.MinValue;

    /// <summary>The game time to step by. After the loop slept because nothing was due the whole
    /// sleep counts, so the clock keeps real time; otherwise a step is capped.</summary>
    public static float StepDelta(double elapsedSeconds, bool afterIdle)
    {
        if (!(elapsedSeconds > 0) || !double.IsFinite(elapsedSeconds)) return 0f;
        if (afterIdle) return (float)elapsedSeconds;
        return (float)Math.Min(elapsedSeconds, MaxStep);
    }

    public bool NeedsDraw(long sceneVersion, bool forced) => forced || sceneVersion != _drawnVersion;

    public void Drawn(long sceneVersion) => _drawnVersion = sceneVersion;

    /// <summary>Forget what was painted (the window was resized or uncovered).</summary>
    public void Invalidate() => _drawnVersion = long.MinValue;

    /// <summary>
    /// How long the loop may sleep before it has to step again: until the sooner of the scene's
    /// next due moment and the host's own (a tooltip, a scripted click), both in seconds from now.
    /// Null means no limit: sleep until input arrives. Zero or less means step again at once.
    /// </summary>
    public static double? WaitBudget(double? sceneDueIn, double? hostDueIn)
    {
        if (sceneDueIn.HasValue && hostDueIn.HasValue) return Math.Min(sceneDueIn.Value, hostDueIn.Value);
        return sceneDueIn ?? hostDueIn;
    }
}

/// <summary>
/// Turns the window's focus and minimised state into the game's pause and resume. Without a
/// window manager (a bare X server) a window may never be given focus; only losing focus after
/// having had it counts as going to the background, so such a window is never taken as paused.
/// </summary>
public sealed class PauseTracker
{
    private bool _everFocused;

    public bool Paused { get; private set; }

    /// <summary>Takes the window's state now; true when the game is to hear of a change.</summary>
    public bool Observe(bool focused, bool minimized)
    {
        if (focused) _everFocused = true;
        bool paused = minimized || (_everFocused && !focused);
        if (paused == Paused) return false;
        Paused = paused;
        return true;
    }
}
