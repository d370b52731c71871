using System.Numerics;

namespace Engine;

public enum Ease
{
    Linear,
    /// <summary>The gentle default: quick start, soft landing.</summary>
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
}

public static class Easing
{
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default: return t;
        }
    }
}

/// <summary>A running tween. Keep it to cancel it.</summary>
public abstract class Tween
{
    internal Tween(SceneObject target, float duration, Ease ease, Action? onComplete)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Ease = ease;
        OnComplete = onComplete;
    }

    public SceneObject Target { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public float Elapsed { get; private set; }
    public bool IsDone { get; internal set; }
    internal Action? OnComplete { get; }

    /// <summary>The frame during (or after) which the tween was made.</summary>
    internal long MadeInFrame;

    internal bool Advance(float dt)
    {
        Elapsed += dt;
        bool finished = Elapsed + FrameClock.Epsilon >= Duration;
        float t = Duration <= 0f || finished ? 1f : Elapsed / Duration;
        Apply(Easing.Apply(Ease, t));
        return finished;
    }

    protected abstract void Apply(float eased);
}

/// <summary>
/// Tweens: movement along a smooth path through way points, local scale, and a UI rectangle's
/// anchored position. Each ends with an optional completion call; destroying the target
/// object cancels its tweens without that call.
/// </summary>
public sealed class Tweens
{
    private readonly Scene _scene;
    private readonly List<Tween> _active = new();

    internal Tweens(Scene scene) => _scene = scene;

    public int ActiveCount => _active.Count;

    /// <summary>Moves the object from where it is through the points in order, on a curve that
    /// passes through every point (a centripetal spline), taking <paramref name="duration"/>.</summary>
    public Tween MovePath(SceneObject target, IReadOnlyList<Vector3> points, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        var all = new Vector3[points.Count + 1];
        all[0] = target.Transform.Position;
        for (int i = 0; i < points.Count; i++) all[i + 1] = points[i];
        return Add(new PathTween(target, all, duration, ease, onComplete));
    }

    public Tween ScaleTo(SceneObject target, Vector3 scale, float duration, Ease ease = Easing.Default, Action? onComplete = null) =>
        Add(new ScaleTween(target, target.Transform.LocalScale, scale, duration, ease, onComplete));

    public Tween AnchoredPositionTo(UiRect rect, Vector2 position, float duration, Ease ease = Easing.Default, Action? onComplete = null) =>
        Add(new AnchorTween(rect, rect.AnchoredPosition, position, duration, ease, onComplete));

    /// <summary>Runs a value from 0 to 1 through <paramref name="apply"/> (fades, colour changes).</summary>
    public Tween Value(SceneObject target, float duration, Action<float> apply, Ease ease = Easing.Default, Action? onComplete = null) =>
        Add(new ValueTween(target, apply, duration, ease, onComplete));

    public void Cancel(Tween? tween)
    {
        // Only marked here: the list is compacted by the next step, which may be running now.
        if (tween != null) tween.IsDone = true;
    }

    public void CancelFor(SceneObject target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            if (ReferenceEquals(_active[i].Target, target)) _active[i].IsDone = true;
        }
    }

    public bool IsTweening(SceneObject target)
    {
        foreach (var t in _active) if (!t.IsDone && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    private Tween Add(Tween t)
    {
        t.MadeInFrame = _scene.FrameCount;
        _active.Add(t);
        _scene.MarkChanged();
        return t;
    }

    internal void Step(float dt)
    {
        if (_active.Count == 0) return;
        int count = _active.Count;
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsDone) continue;
            if (t.Target.IsDestroyed)
            {
                t.IsDone = true;
                continue;
            }
            // A tween made during this frame starts at this frame's clock: the frame's time
            // passed before it existed, and counting it would end the tween a frame early.
            // One of no length is simply done.
            if (t.MadeInFrame == _scene.FrameCount && t.Duration > 0f) continue;
            if (t.Advance(dt))
            {
                t.IsDone = true;
                t.OnComplete?.Invoke();
            }
        }
        _active.RemoveAll(static t => t.IsDone);
    }

    private sealed class PathTween : Tween
    {
        private readonly Vector3[] _points;
        private readonly float[] _lengths;
        private readonly float _total;

        public PathTween(SceneObject target, Vector3[] points, float duration, Ease ease, Action? done)
            : base(target, duration, ease, done)
        {
            _points = points;
            _lengths = new float[Math.Max(1, points.Length - 1)];
            for (int i = 0; i + 1 < points.Length; i++)
            {
                _lengths[i] = Vector3.Distance(points[i], points[i + 1]);
                _total += _lengths[i];
            }
        }

        protected override void Apply(float eased)
        {
            if (_points.Length == 1 || _total <= 0f)
            {
                Target.Transform.Position = _points[^1];
                return;
            }
            // Spread time over the segments by their length so the speed is even along the path.
            float d = eased * _total;
            int seg = 0;
            while (seg < _lengths.Length - 1 && d > _lengths[seg])
            {
                d -= _lengths[seg];
                seg++;
            }
            float u = _lengths[seg] <= 0f ? 1f : Math.Clamp(d / _lengths[seg], 0f, 1f);
            var p0 = _points[Math.Max(0, seg - 1)];
            var p1 = _points[seg];
            var p2 = _points[seg + 1];
            var p3 = _points[Math.Min(_points.Length - 1, seg + 2)];
            Target.Transform.Position = eased >= 1f ? _points[^1] : CatmullRom(p0, p1, p2, p3, u);
        }

        private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        {
            float t2 = t * t, t3 = t2 * t;
            return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
        }
    }

    private sealed class ScaleTween : Tween
    {
        private readonly Vector3 _from, _to;

        public ScaleTween(SceneObject target, Vector3 from, Vector3 to, float duration, Ease ease, Action? done)
            : base(target, duration, ease, done)
        {
            _from = from;
            _to = to;
        }

        protected override void Apply(float eased) => Target.Transform.LocalScale = Vector3.Lerp(_from, _to, eased);
    }

    private sealed class AnchorTween : Tween
    {
        private readonly UiRect _rect;
        private readonly Vector2 _from, _to;

        public AnchorTween(UiRect rect, Vector2 from, Vector2 to, float duration, Ease ease, Action? done)
            : base(rect.Owner, duration, ease, done)
        {
            _rect = rect;
            _from = from;
            _to = to;
        }

        protected override void Apply(float eased) => _rect.AnchoredPosition = Vector2.Lerp(_from, _to, eased);
    }

    private sealed class ValueTween : Tween
    {
        private readonly Action<float> _apply;

        public ValueTween(SceneObject target, Action<float> apply, float duration, Ease ease, Action? done)
            : base(target, duration, ease, done) => _apply = apply;

        protected override void Apply(float eased) => _apply(eased);
    }
}
