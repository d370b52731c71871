namespace Engine;

/// <summary>A running routine; keep it to stop just this one.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<float> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator<float> Body { get; }
    internal double ResumeAt;
    internal long ResumeFrame;

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Routines that wait a number of seconds and go on. A routine yields the seconds to wait
/// (0 or less: until the next frame). Waits are counted from the moment the previous wait
/// ended, not from the frame that noticed it, so a routine of many short waits keeps time:
/// 470 waits of 0.04 s end 18.8 s after the start, give or take one frame.
/// </summary>
public sealed class Routines
{
    private readonly Scene _scene;
    private readonly List<Routine> _running = new();

    internal Routines(Scene scene) => _scene = scene;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (!r.IsDone) n++;
            return n;
        }
    }

    public Routine Start(Behaviour owner, IEnumerator<float> body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed)
        {
            r.IsDone = true;
            return r;
        }
        _running.Add(r);
        Advance(r, _scene.Clock.TimeExact);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _running)
        {
            if (ReferenceEquals(r.Owner, owner)) r.IsDone = true;
        }
    }

    public void Stop(Routine? routine)
    {
        if (routine != null) routine.IsDone = true;
    }

    internal double? NextDue()
    {
        double? due = null;
        foreach (var r in _running)
        {
            if (r.IsDone) continue;
            double at = r.ResumeFrame > _scene.FrameCount ? _scene.Clock.TimeExact : r.ResumeAt;
            if (!due.HasValue || at < due.Value) due = at;
        }
        return due;
    }

    /// <summary>Runs the routine's next part; <paramref name="from"/> is when its wait began.</summary>
    private void Advance(Routine r, double from)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch
        {
            r.IsDone = true;
            throw;
        }
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }
        float wait = r.Body.Current;
        if (wait > 0f)
        {
            r.ResumeAt = from + wait;
            r.ResumeFrame = 0;
        }
        else
        {
            r.ResumeAt = double.NegativeInfinity;
            r.ResumeFrame = _scene.FrameCount + 1;
        }
    }

    internal void RunDue()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            // Catch up over several waits within one long frame, never more than one
            // next-frame resume per frame.
            while (!r.IsDone)
            {
                if (r.Owner.IsDestroyed) { r.IsDone = true; break; }
                if (r.ResumeFrame > 0)
                {
                    if (_scene.FrameCount < r.ResumeFrame) break;
                    Advance(r, _scene.Clock.TimeExact);
                    if (r.ResumeFrame > 0) break;
                    continue;
                }
                if (!_scene.Clock.IsDue(r.ResumeAt)) break;
                Advance(r, r.ResumeAt);
            }
        }
        _running.RemoveAll(static r => r.IsDone);
    }
}
