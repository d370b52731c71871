using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;

namespace Solitaire.Desktop;

/// <summary>Where a turn of the main loop spends its time, in the order the loop runs them.</summary>
public enum FramePhase { Events, Step, Art, Collect, Draw, Show }

/// <summary>
/// The main loop's frame statistics, logged when asked for (<c>SOLITAIRE_FRAME_STATS=1</c>): every
/// few seconds how often the loop stepped, painted and slept, what painting cost and whether it
/// allocated, and the longest turn with where its time went; a turn longer than
/// <c>SOLITAIRE_LONG_TURN_MS</c> (10 ms unless set) on its own line; each run of animation's
/// frame rate; each collection after painting.
/// <para>Off, every call is a test of one field and nothing else: the loop calls these as it
/// goes, and a game played without statistics must not pay for them.</para>
/// </summary>
public sealed class FrameStats
{
    /// <summary>How often the summary line is logged, in seconds of the window's time.</summary>
    private const double Every = 5.0;

    private static readonly string[] PhaseNames = { "events", "step", "art", "collect", "draw", "show" };
    private static readonly double LongTurn = double.TryParse(Environment.GetEnvironmentVariable("SOLITAIRE_LONG_TURN_MS"), System.Globalization.CultureInfo.InvariantCulture, out var ms) ? ms / 1000 : 0.010;

    private readonly bool _on;
    private readonly IGameWindow _window;
    private readonly Scene _scene;
    private readonly IScenePainter _painter;

    // Since the last summary line.
    private int _steps, _draws, _part, _moving, _idle;
    private double _since, _drawCpu, _drawWall;
    private long _allocated;
    private long _pixels, _mostPixels;

    // The longest turn of the loop (input, step, art, paint) without its waits: a turn is a
    // frame the player may see stall.
    private double _turnStart = double.NaN, _turnWaited, _longestTurn;
    private readonly double[] _phases = new double[PhaseNames.Length], _longestPhases = new double[PhaseNames.Length];
    private double _phaseMark, _runStart;

    // The run of animation going on.
    private double _motionSince = double.NaN, _motionLastPaint;
    private int _motionFrames;

    // The frame being painted and the collection going on.
    private TimeSpan _paintCpu0;
    private double _paintWall0;
    private long _paintAlloc0, _heapBefore;
    private double _waitStart;

    public FrameStats(bool on, IGameWindow window, Scene scene, IScenePainter painter)
    {
        _on = on;
        _window = window;
        _scene = scene;
        _painter = painter;
    }

    /// <summary>Whether statistics are kept.</summary>
    public bool On => _on;

    /// <summary>The loop starts at <paramref name="start"/>.</summary>
    public void RunBegins(double start)
    {
        _since = start;
        _runStart = start;
    }

    /// <summary>A turn of the loop begins: the one before it is measured, and logged if long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void TurnBegins(double now)
    {
        if (_on) NoteTurn(now);
    }

    /// <summary>Adds the time since the last mark to a phase of this turn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Phase(FramePhase phase)
    {
        if (_on) Mark(phase);
    }

    /// <summary>The scene stepped; logs the summary line when it is due.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Stepped(double now, int width, int height)
    {
        if (_on) NoteStep(now, width, height);
    }

    /// <summary>A frame is about to be painted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PaintBegins()
    {
        if (!_on) return;
        _paintCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        _paintWall0 = _window.Now;
        _paintAlloc0 = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The frame begun with <see cref="PaintBegins"/> was painted and shown.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PaintEnded()
    {
        if (_on) NotePaint();
    }

    /// <summary>A frame left the painter (shown or captured) with this many pixels painted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Pixels(long pixels, bool inPart)
    {
        if (!_on) return;
        if (inPart) _part++;
        _pixels += pixels;
        if (pixels > _mostPixels) _mostPixels = pixels;
    }

    /// <summary>The loop is about to wait in the window.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WaitBegins()
    {
        if (_on) _waitStart = _window.Now;
    }

    /// <summary>The wait is over: its time is not the turn's own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WaitEnded()
    {
        if (!_on) return;
        _turnWaited += _window.Now - _waitStart;
        _phaseMark = _window.Now;
    }

    /// <summary>The turn ended in a short wait because something moves (or a frame was held).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AwakeForMotion()
    {
        if (_on) _moving++;
    }

    /// <summary>The turn ended waiting for the next due timer or an event.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Slept()
    {
        if (_on) _idle++;
    }

    /// <summary>Whether something moves at the end of a turn and whether the turn painted: times
    /// each run of animation (a deal, a flight home) from its first painted frame to its last,
    /// and logs its frame rate when it lasted a second or more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Motion(bool moving, bool painted, double now)
    {
        if (_on) NoteMotion(moving, painted, now);
    }

    /// <summary>The collection after painting begins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CollectBegins()
    {
        if (!_on) return;
        Mark(FramePhase.Art);
        _heapBefore = GC.GetTotalMemory(false);
    }

    /// <summary>The collection after painting is over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Collected()
    {
        if (!_on) return;
        Mark(FramePhase.Collect);
        Log.Info($"collected after painting at {_window.Now - _runStart:0.000} s: heap {_heapBefore / 1024} kB to {GC.GetTotalMemory(false) / 1024} kB");
    }

    private void Mark(FramePhase phase)
    {
        double t = _window.Now;
        _phases[(int)phase] += t - _phaseMark;
        _phaseMark = t;
    }

    private void NoteTurn(double now)
    {
        if (!double.IsNaN(_turnStart))
        {
            double turn = now - _turnStart - _turnWaited;
            if (turn > _longestTurn)
            {
                _longestTurn = turn;
                Array.Copy(_phases, _longestPhases, _phases.Length);
            }
            if (turn > LongTurn) Log.Info($"long turn: {turn * 1000:0.0} ms at {_turnStart - _runStart:0.000} s ({Phases(_phases)})");
        }
        Array.Clear(_phases);
        _turnStart = now;
        _phaseMark = now;
        _turnWaited = 0;
    }

    private void NotePaint()
    {
        // Measured in this order so that neither the clock's nor the process's own allocations
        // count as the frame's.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _paintAlloc0;
        _draws++;
        _allocated += allocated;
        _drawWall += (_window.Now - _paintWall0) * 1000;
        _drawCpu += (Process.GetCurrentProcess().TotalProcessorTime - _paintCpu0).TotalMilliseconds;
    }

    private void NoteMotion(bool moving, bool painted, double now)
    {
        if (moving)
        {
            if (!painted) return;
            if (double.IsNaN(_motionSince)) _motionSince = now;
            _motionFrames++;
            _motionLastPaint = now;
            return;
        }
        if (double.IsNaN(_motionSince)) return;
        double span = _motionLastPaint - _motionSince;
        if (span >= 1.0 && _motionFrames > 1)
            Log.Info($"motion: {_motionFrames} frames painted in {span:0.00} s ({(_motionFrames - 1) / span:0.0} a second)");
        _motionSince = double.NaN;
        _motionFrames = 0;
    }

    private void NoteStep(double now, int width, int height)
    {
        _steps++;
        if (now - _since < Every) return;
        var due = _scene.NextWakeTime();
        double span = now - _since;
        Log.Info($"frames: {_steps} steps, {_draws} painted ({_draws / span:0.0} a second, {_part} in part), {_moving} awake for motion, {_idle} slept in {span:0.0} s; " +
                 $"painting took {_drawCpu:0} ms of CPU, {_drawWall:0} ms of wall time, allocated {_allocated} bytes; " +
                 $"painted {(_draws == 0 ? 0 : _pixels / _draws)} pixels a frame (most {_mostPixels}, window {width * (long)height}); longest turn {_longestTurn * 1000:0} ms ({Phases(_longestPhases)}); " +
                 $"next due in {(due.HasValue ? (due.Value - _scene.Clock.TimeExact).ToString("0.000") : "never")} s, pointer down {_scene.Input.IsPointerDown}, painting {_painter.Busy}");
        _steps = _draws = _part = _moving = _idle = 0;
        _drawCpu = _drawWall = 0;
        _allocated = 0;
        _pixels = _mostPixels = 0;
        _longestTurn = 0;
        _since = now;
    }

    private static string Phases(double[] phases)
    {
        var parts = new List<string>();
        for (int i = 0; i < phases.Length; i++)
        {
            if (phases[i] >= 0.0005) parts.Add($"{PhaseNames[i]} {phases[i] * 1000:0.0}");
        }
        return parts.Count == 0 ? "nothing measurable" : string.Join(", ", parts);
    }
}
