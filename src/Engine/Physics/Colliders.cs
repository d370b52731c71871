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
    private readonly List<BoxCollider> _live = new();
    private readonly List<RectF> _bounds = new();
    private readonly List<Pair> _current = new();
    private readonly List<Pair> _previous = new();
    private readonly List<Pair> _ended = new();

    internal ContactStep(Scene scene) => _scene = scene;

    private struct Pair
    {
        public BoxCollider A;
        public BoxCollider B;
        public long Key;
        public float Overlap;
    }

    private static int Compare(in Pair x, in Pair y)
    {
        int c = x.Overlap.CompareTo(y.Overlap);
        return c != 0 ? c : x.Key.CompareTo(y.Key);
    }

    /// <summary>Insertion sort: a table has a handful of contacts, mostly in last frame's order,
    /// and unlike List.Sort with a comparer it allocates nothing.</summary>
    private static void SortByOverlap(List<Pair> pairs)
    {
        for (int i = 1; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            while (j >= 0 && Compare(pairs[j], p) > 0)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = p;
        }
    }

    public int ColliderCount => _colliders.Count;

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal void Add(BoxCollider c) => _colliders.Add(c);

    internal void Remove(BoxCollider c) => _colliders.Remove(c);

    /// <summary>Whether the two colliders touched at the last contact step.</summary>
    public bool AreTouching(BoxCollider a, BoxCollider b)
    {
        long key = KeyOf(a, b);
        foreach (var p in _previous) if (p.Key == key) return true;
        return false;
    }

    private static long KeyOf(BoxCollider a, BoxCollider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    internal void Step()
    {
        _live.Clear();
        _bounds.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsDestroyed || c.Owner.IsDestroyed || !c.Owner.ActiveInHierarchy) continue;
            _live.Add(c);
            _bounds.Add(c.WorldBounds);
        }

        _current.Clear();
        for (int i = 0; i < _live.Count; i++)
        {
            var a = _live[i];
            var ra = _bounds[i];
            bool aBody = a.Owner.BodyComponent != null;
            for (int j = i + 1; j < _live.Count; j++)
            {
                var b = _live[j];
                if (ReferenceEquals(a.Owner, b.Owner)) continue;
                if (!aBody && b.Owner.BodyComponent == null) continue;
                var rb = _bounds[j];
                float w = MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.Top, rb.Top) - MathF.Max(ra.Y, rb.Y);
                if (w <= 0f || h <= 0f) continue;
                _current.Add(new Pair { A = a, B = b, Key = KeyOf(a, b), Overlap = w * h });
            }
        }

        // Contacts that ended: in the previous list but not in the current one.
        _ended.Clear();
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!Contains(_current, p.Key)) _ended.Add(p);
        }

        SortByOverlap(_current);

        for (int i = 0; i < _ended.Count; i++)
        {
            var p = _ended[i];
            Deliver(p.A, p.B, Phase.End);
            Deliver(p.B, p.A, Phase.End);
        }
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            var phase = Contains(_previous, p.Key) ? Phase.Stay : Phase.Begin;
            // A handler earlier in this step may have taken either collider away: the pair
            // then hears nothing more now, and its end comes with the next step.
            if (p.A.IsDestroyed || p.B.IsDestroyed) continue;
            Deliver(p.A, p.B, phase);
            if (p.A.IsDestroyed || p.B.IsDestroyed) continue;
            Deliver(p.B, p.A, phase);
        }

        _previous.Clear();
        _previous.AddRange(_current);
    }

    private static bool Contains(List<Pair> list, long key)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Key == key) return true;
        return false;
    }

    private enum Phase { Begin, Stay, End }

    private static void Deliver(BoxCollider self, BoxCollider other, Phase phase)
    {
        var o = self.Owner;
        // Inactive objects hear nothing, as they get no frame step.
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Enabled) continue;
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
