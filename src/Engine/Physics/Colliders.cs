using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D box in the object's own units, centred on the object plus an offset. A new collider
/// takes the size of the object's sprite, as a box drawn around the picture would.
/// </summary>
public sealed class BoxCollider : Component
{
    private static int _ids;

    internal int Id { get; } = Interlocked.Increment(ref _ids);

    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; } = Vector2.Zero;

    public bool IsTrigger { get; set; }

    protected internal override void OnAttached()
    {
        var r = Owner.GetComponent<SpriteRenderer>();
        if (r?.Sprite != null) Size = r.Sprite.Size;
    }

    /// <summary>The box in world units (rotation is ignored: boxes stay aligned with the table).</summary>
    public RectF WorldBounds
    {
        get
        {
            var t = Owner.Transform;
            var p = t.Position;
            var s = t.LossyScale;
            float w = MathF.Abs(Size.X * s.X), h = MathF.Abs(Size.Y * s.Y);
            float cx = p.X + Offset.X * s.X, cy = p.Y + Offset.Y * s.Y;
            return new RectF(cx - w / 2f, cy - h / 2f, w, h);
        }
    }
}

/// <summary>Marks an object as a moving body for the contact step; it has no gravity here.</summary>
public sealed class Body : Component
{
    public float GravityScale { get; set; } = 1f;

    public bool FixedAngle { get; set; }
}

/// <summary>
/// Compares this frame's touching pairs of colliders with last frame's and tells both sides
/// when a contact begins, stays or ends. Only pairs with a body on at least one side count.
/// </summary>
public sealed class ContactStep
{
    private readonly Scene _scene;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<Pair> _current = new();
    private readonly List<Pair> _previous = new();
    private readonly List<Pair> _ended = new();
    private PairSet _currentKeys = new();
    private PairSet _previousKeys = new();

    // This step's live colliders and their world boxes, side by side in flat arrays: the pair
    // test below runs over every pair each frame and must stay tight and allocation-free.
    private BoxCollider[] _live = new BoxCollider[64];
    private float[] _left = new float[64], _right = new float[64], _bottom = new float[64], _top = new float[64];
    private bool[] _hasBody = new bool[64];
    private int _liveCount;
    // Live colliders by their left edge, for the sweep along x.
    private int[] _byLeft = new int[64];
    private ulong[] _sortKeys = new ulong[64];
    private int _sortedCount = -1;
    private int _sweptCount = -1;

    internal ContactStep(Scene scene) => _scene = scene;

    private struct Pair
    {
        public BoxCollider A;
        public BoxCollider B;
        public long Key;
        public float Overlap;
    }

    /// <summary>
    /// Puts the current pairs in the order they are reported: smallest overlap first, equal
    /// overlaps in the order the pairs were found. A positive float's bits order like the float,
    /// so overlap and position pack into one integer key, and sorting plain integers is quick
    /// and allocates nothing (a comparer-based sort would make a delegate every frame).
    /// </summary>
    private void SortByOverlap()
    {
        int n = _current.Count;
        if (_sortKeys.Length < n) Array.Resize(ref _sortKeys, Math.Max(n, _sortKeys.Length * 2));
        // Start from last step's order: on a table at rest it is already right, and the
        // insertion sort below then costs one pass.
        if (n != _sortedCount)
        {
            for (int i = 0; i < n; i++) _sortKeys[i] = (uint)i;
            _sortedCount = n;
        }
        for (int k = 0; k < n; k++)
        {
            int i = (int)(uint)_sortKeys[k];
            _sortKeys[k] = ((ulong)BitConverter.SingleToUInt32Bits(_current[i].Overlap) << 32) | (uint)i;
        }
        InsertionSort(_sortKeys, n);
    }

    private static void InsertionSort(ulong[] keys, int n)
    {
        for (int i = 1; i < n; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = k;
        }
    }

    /// <summary>The index in <see cref="_current"/> of the pair reported k-th.</summary>
    private int ReportedAt(int k) => (int)(uint)_sortKeys[k];

    public int ColliderCount => _colliders.Count;

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal void Add(BoxCollider c) => _colliders.Add(c);

    internal void Remove(BoxCollider c) => _colliders.Remove(c);

    /// <summary>Whether the two colliders touched at the last contact step.</summary>
    public bool AreTouching(BoxCollider a, BoxCollider b) => _previousKeys.Contains(KeyOf(a, b));

    private static long KeyOf(BoxCollider a, BoxCollider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void EnsureCapacity(int count)
    {
        if (_live.Length >= count) return;
        int size = Math.Max(count, _live.Length * 2);
        Array.Resize(ref _live, size);
        Array.Resize(ref _left, size);
        Array.Resize(ref _right, size);
        Array.Resize(ref _bottom, size);
        Array.Resize(ref _top, size);
        Array.Resize(ref _hasBody, size);
        Array.Resize(ref _byLeft, size);
    }

    private void GatherLive()
    {
        EnsureCapacity(_colliders.Count);
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = c.Owner;
            if (c.IsDestroyed || owner.IsDestroyed || !owner.ActiveInHierarchy) continue;
            var b = c.WorldBounds;
            _live[n] = c;
            _left[n] = b.X;
            _right[n] = b.X + b.Width;
            _bottom[n] = b.Y;
            _top[n] = b.Y + b.Height;
            _hasBody[n] = owner.BodyComponent != null;
            n++;
        }
        // Let go of colliders that left since the last step.
        if (n < _liveCount) Array.Clear(_live, n, _liveCount - n);
        _liveCount = n;
    }

    internal void Step()
    {
        GatherLive();
        int n = _liveCount;

        // Sweep along x: with the boxes ordered by their left edge, a box can only overlap the
        // ones that start before it ends, so most far-apart pairs are never looked at.
        // As with the report order, last step's sweep order is the place to start from.
        if (n != _sweptCount)
        {
            for (int i = 0; i < n; i++) _byLeft[i] = i;
            _sweptCount = n;
        }
        for (int i = 1; i < n; i++)
        {
            int c = _byLeft[i];
            float key = _left[c];
            int j = i - 1;
            while (j >= 0 && _left[_byLeft[j]] > key)
            {
                _byLeft[j + 1] = _byLeft[j];
                j--;
            }
            _byLeft[j + 1] = c;
        }

        _current.Clear();
        _currentKeys.Clear();
        for (int si = 0; si < n; si++)
        {
            int i = _byLeft[si];
            float l = _left[i], r = _right[i], bo = _bottom[i], t = _top[i];
            bool body = _hasBody[i];
            for (int sj = si + 1; sj < n; sj++)
            {
                int j = _byLeft[sj];
                float lj = _left[j];
                if (lj >= r) break;
                float rj = _right[j];
                float w = (r < rj ? r : rj) - lj;
                if (w <= 0f) continue;
                float tj = _top[j], bj = _bottom[j];
                float h = (t < tj ? t : tj) - (bo > bj ? bo : bj);
                if (h <= 0f) continue;
                if (!body && !_hasBody[j]) continue;
                // The pair is named in the colliders' own order, whatever the sweep's order.
                var a = _live[i < j ? i : j];
                var b = _live[i < j ? j : i];
                if (ReferenceEquals(a.Owner, b.Owner)) continue;
                long key = KeyOf(a, b);
                _current.Add(new Pair { A = a, B = b, Key = key, Overlap = w * h });
                _currentKeys.Add(key);
            }
        }

        // Contacts that ended: in the previous list but not in the current one.
        _ended.Clear();
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!_currentKeys.Contains(p.Key)) _ended.Add(p);
        }

        SortByOverlap();

        for (int i = 0; i < _ended.Count; i++)
        {
            var p = _ended[i];
            Deliver(p.A, p.B, Phase.End);
            Deliver(p.B, p.A, Phase.End);
        }
        for (int k = 0; k < _current.Count; k++)
        {
            var p = _current[ReportedAt(k)];
            var phase = _previousKeys.Contains(p.Key) ? Phase.Stay : Phase.Begin;
            // A handler earlier in this step may have taken either collider away: the pair
            // then hears nothing more now, and its end comes with the next step.
            if (p.A.IsDestroyed || p.B.IsDestroyed) continue;
            Deliver(p.A, p.B, phase);
            if (p.A.IsDestroyed || p.B.IsDestroyed) continue;
            Deliver(p.B, p.A, phase);
        }

        _previous.Clear();
        _previous.AddRange(_current);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _ended.Clear();
    }

    private enum Phase { Begin, Stay, End }

    private static void Deliver(BoxCollider self, BoxCollider other, Phase phase)
    {
        var o = self.Owner;
        // Inactive objects hear nothing, as they get no frame step.
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var list = o.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed || !b.Enabled) continue;
            switch (phase)
            {
                case Phase.Begin: b.OnContactBegin(other); break;
                case Phase.Stay: b.OnContactStay(other); break;
                default: b.OnContactEnd(other); break;
            }
            if (o.IsDestroyed) return;
        }
    }
}

/// <summary>
/// A set of pair keys for one contact step: open addressing over a power-of-two table, emptied
/// by clearing the table. It does the work of a HashSet at a fraction of the cost, and reaches
/// its size within a frame or two, after which it never allocates.
/// </summary>
internal sealed class PairSet
{
    private long[] _slots = new long[128];
    private int _count;

    // Collider ids start at 1, so no pair key is 0 and 0 marks an empty slot.
    private const long Empty = 0;

    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_slots);
        _count = 0;
    }

    public void Add(long key)
    {
        if ((_count + 1) * 2 > _slots.Length) Grow();
        if (Insert(_slots, key)) _count++;
    }

    public bool Contains(long key)
    {
        int mask = _slots.Length - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            long s = _slots[i];
            if (s == key) return true;
            if (s == Empty) return false;
        }
    }

    private static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40);
    }

    private static bool Insert(long[] slots, long key)
    {
        int mask = slots.Length - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            long s = slots[i];
            if (s == key) return false;
            if (s == Empty)
            {
                slots[i] = key;
                return true;
            }
        }
    }

    private void Grow()
    {
        var bigger = new long[_slots.Length * 2];
        foreach (var k in _slots) if (k != Empty) Insert(bigger, k);
        _slots = bigger;
    }
}
