namespace Engine;

/// <summary>
/// Timed calls of a behaviour's operations, by name. A call is due on the first frame whose
/// clock is at or after its due time; a repeating call that fell behind (a long frame) catches
/// up within that frame, earliest first, so no due time is ever served a frame late.
/// Calls due at the same moment run in the order they were made. The list is kept in that
/// order (due time, then making order), so a frame finds its next call at the front.
/// </summary>
public sealed class TimedCalls
{
    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private bool _running;
    private long _made;

    internal TimedCalls(Scene scene) => _scene = scene;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Operation;
        public double Due;
        public double Interval;
        public bool Cancelled;
        public long Order;
    }

    private static bool Before(Entry a, Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);

    /// <summary>Puts the entry after every entry that comes before it.</summary>
    private void Insert(Entry e)
    {
        int lo = 0, hi = _entries.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Before(_entries[mid], e)) lo = mid + 1;
            else hi = mid;
        }
        _entries.Insert(lo, e);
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
        Insert(new Entry
        {
            Owner = owner,
            Name = name,
            Operation = operation,
            Due = _scene.Clock.TimeExact + Math.Max(0f, firstDelay),
            Interval = interval,
            Order = ++_made,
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
        foreach (var e in _entries)
        {
            if (!e.Cancelled) return e.Due;
        }
        return null;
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
                int at = 0;
                while (at < _entries.Count && _entries[at].Cancelled) at++;
                if (at == _entries.Count) break;
                var next = _entries[at];
                if (!_scene.Clock.IsDue(next.Due)) break;
                if (next.Owner.IsDestroyed)
                {
                    next.Cancelled = true;
                    continue;
                }
                if (next.Interval > 0)
                {
                    // Back into its place for its next due time.
                    _entries.RemoveAt(at);
                    next.Due += next.Interval;
                    Insert(next);
                }
                else
                {
                    next.Cancelled = true;
                }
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
