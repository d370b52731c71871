namespace Engine;

/// <summary>A named sound with its length; the host turns the name into samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds the clip plays for.</summary>
    public float Length { get; }
}

/// <summary>Where sounds are played. The desktop sends them to the audio device.</summary>
public interface ISoundOutput
{
    void Play(AudioClip clip);
}

/// <summary>
/// Plays its clip from the start. It counts as playing for the clip's length on the game clock,
/// whether or not a device made it heard, so behaviour is the same with and without sound.
/// </summary>
public sealed class AudioSource : Component
{
    private double _startedAt = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }

    /// <summary>How many times it was started (tests and tools read it).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => Clip != null && IsAttached && Scene.Clock.TimeExact < _startedAt + Clip.Length;

    public void Play()
    {
        if (Clip == null || !IsAttached) return;
        _startedAt = Scene.Clock.TimeExact;
        PlayCount++;
        Scene.SoundOutput?.Play(Clip);
    }

    public void Stop() => _startedAt = double.NegativeInfinity;
}
