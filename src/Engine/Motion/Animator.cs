namespace Engine;

/// <summary>
/// A small clip: a duration, what it does to the object as time runs from 0 to 1, and an
/// optional event at its end.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(float duration, Action<SceneObject, float>? apply = null, Action<SceneObject>? onEnd = null, Ease ease = Ease.Linear)
    {
        Duration = Math.Max(0f, duration);
        ApplyStep = apply;
        OnEnd = onEnd;
        Ease = ease;
    }

    public float Duration { get; }
    public Action<SceneObject, float>? ApplyStep { get; }
    public Action<SceneObject>? OnEnd { get; }
    public Ease Ease { get; }
}

/// <summary>Plays named states; each state is a clip. Playing a state replaces the one playing.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new();
    private AnimationClip? _current;
    private float _elapsed;
    private long _playedInFrame = -1;

    public string? CurrentState { get; private set; }

    public bool IsPlaying => _current != null;

    /// <summary>The states last played, oldest first (kept short; tests and tools read it).</summary>
    public List<string> History { get; } = new(16);

    public void AddState(string name, AnimationClip clip) => _states[name] = clip;

    public bool HasState(string name) => _states.ContainsKey(name);

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var clip)) return;
        _current = clip;
        CurrentState = state;
        _elapsed = 0f;
        _playedInFrame = IsAttached ? Scene.FrameCount : -1;
        if (History.Count >= 16) History.RemoveAt(0);
        History.Add(state);
        clip.ApplyStep?.Invoke(Owner, 0f);
        if (IsAttached) Owner.MarkChanged();
    }

    internal void Advance(float dt)
    {
        var clip = _current;
        if (clip == null) return;
        // Played during this frame: the clip starts at this frame's clock (see Tweens).
        if (_playedInFrame == Scene.FrameCount && clip.Duration > 0f) return;
        _elapsed += dt;
        bool done = _elapsed + FrameClock.Epsilon >= clip.Duration;
        float t = clip.Duration <= 0f || done ? 1f : _elapsed / clip.Duration;
        clip.ApplyStep?.Invoke(Owner, Easing.Apply(clip.Ease, t));
        if (!done) return;
        _current = null;
        clip.OnEnd?.Invoke(Owner);
    }
}
