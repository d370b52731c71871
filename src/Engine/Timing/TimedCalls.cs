namespace Engine;

/// <summary>
/// Timed calls of a behaviour's operations, by name. A call is due on the first frame whose
/// clock is at or after its due time; a repeating call that fell behind (a long frame) catches
/// up within that frame, earliest first, so no due time is ever served a frame late.
/// </summary>
public sealed class TimedCalls
{
    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private bool _running;

    internal TimedCalls(Scene scene) => _scene = scene;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Operation;
        public double Due;
        public double Interval;
        public bool Cancelled;
    }

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    public void Repeat(Behaviour owner, string name, Action operation, float firstDelay, float interval)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs a positive interval.");
        Add(owner, name, operation, firstDelay, interval);
    }

    public void Once(Behaviour owner, string name, Action operation, float delay) => Add(owner, name, operation, delay, 0f);

    private void Add(Behaviour owner, string name, Action operation, float firstDelay, float interval)
    {
        if (owner.IsDestroyed) return;
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Operation = operation,
            Due = _scene.Clock.TimeExact + Math.Max(0f, firstDelay),
            Interval = interval,
        });
    }

    public void CancelAll(Behaviour owner)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner)) e.Cancelled = true;
        }
        if (!_running) Compact();
    }

    public void Cancel(Behaviour owner, string name)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == name) e.Cancelled = true;
        }
        if (!_running) Compact();
    }

    public bool IsPending(Behaviour owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        }
        return false;
    }

    internal double? NextDue()
    {
        double? due = null;
        foreach (var e in _entries)
        {
            if (e.Cancelled) continue;
            if (!due.HasValue || e.Due < due.Value) due = e.Due;
        }
        return due;
    }

    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        _running = true;
        try
        {
            // Serve the earliest due call first, again and again, so calls of different owners
            // (and catch-up repeats) happen in the order of their due times.
            while (true)
            {
                Entry? next = null;
                for (int i = 0; i < _entries.Count; i++)
                {
                    var e = _entries[i];
                    if (e.Cancelled || !_scene.Clock.IsDue(e.Due)) continue;
                    if (next == null || e.Due < next.Due) next = e;
                }
                if (next == null) break;
                if (next.Owner.IsDestroyed)
                {
                    next.Cancelled = true;
                    continue;
                }
                if (next.Interval > 0) next.Due += next.Interval;
                else next.Cancelled = true;
                next.Operation();
            }
        }
        finally
        {
            _running = false;
            Compact();
        }
    }

    private void Compact() => _entries.RemoveAll(static e => e.Cancelled);
}
