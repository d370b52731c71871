using Engine;
using Raylib_cs;

namespace Solitaire.Desktop;

/// <summary>16-bit mono samples of a clip.</summary>
public sealed record Pcm(short[] Samples, int SampleRate);

/// <summary>Turns a clip name into samples; null for a name it does not know.</summary>
public interface ISoundBank
{
    Pcm? Make(string clipName);
}

/// <summary>
/// Short synthesised card sounds: a flip is a bright rustle of filtered noise, a placed card a
/// soft low tap. Noise comes from a fixed seed so every run sounds the same.
/// </summary>
public sealed class SynthSounds : ISoundBank
{
    public const int Rate = 22050;

    public Pcm? Make(string clipName) => clipName switch
    {
        "flip" => new Pcm(Noise(0.11f, cutoff: 0.55f, decay: 28f, gain: 0.35f, seed: 7), Rate),
        "place" => new Pcm(Tap(0.08f), Rate),
        _ => null,
    };

    private static short[] Noise(float seconds, float cutoff, float decay, float gain, int seed)
    {
        var rng = new Random(seed);
        int n = (int)(seconds * Rate);
        var s = new short[n];
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            lp += cutoff * (white - lp);
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-decay * t);
            s[i] = (short)(Math.Clamp((white - lp) * env * gain, -1f, 1f) * short.MaxValue);
        }
        return s;
    }

    private static short[] Tap(float seconds)
    {
        var rng = new Random(11);
        int n = (int)(seconds * Rate);
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Sin(2f * MathF.PI * 180f * t) * MathF.Exp(-45f * t);
            float click = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-300f * t) * 0.4f;
            float env = MathF.Min(1f, t * 2000f);
            s[i] = (short)(Math.Clamp((body * 0.5f + click) * env, -1f, 1f) * short.MaxValue);
        }
        return s;
    }
}

/// <summary>
/// Plays the scene's clips on the audio device. Each clip has a few voices so quick repeats (the
/// deal flips a card every tenth of a second) overlap instead of cutting each other off. With no
/// device the game runs silently; that is said once in the log.
/// </summary>
public sealed class DeviceSound : ISoundOutput, IDisposable
{
    private const int Voices = 4;

    private readonly ISoundBank _bank;
    private readonly Dictionary<string, Voice?> _clips = new(StringComparer.Ordinal);
    private bool _ready;

    private sealed class Voice
    {
        public Sound Main;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int Next;
    }

    private DeviceSound(ISoundBank bank) => _bank = bank;

    public bool IsReady => _ready;

    /// <summary>Opens the device; a failure leaves a silent output.</summary>
    public static DeviceSound Open(ISoundBank bank)
    {
        var d = new DeviceSound(bank);
        try
        {
            Raylib.InitAudioDevice();
            d._ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            d._ready = false;
        }
        if (!d._ready) Log.Once("sound:none", "No audio device could be opened; the game runs without sound.");
        return d;
    }

    /// <summary>An output that never plays (for runs that must stay quiet).</summary>
    public static DeviceSound Silent(ISoundBank bank) => new(bank);

    public void Play(AudioClip clip)
    {
        if (!_ready || clip == null) return;
        if (!_clips.TryGetValue(clip.Name, out var voice))
        {
            voice = Load(clip.Name);
            _clips[clip.Name] = voice;
        }
        if (voice == null) return;
        var s = voice.Aliases[voice.Next];
        voice.Next = (voice.Next + 1) % voice.Aliases.Length;
        Raylib.PlaySound(s);
    }

    private unsafe Voice? Load(string name)
    {
        var pcm = _bank.Make(name);
        if (pcm == null || pcm.Samples.Length == 0)
        {
            Log.Once("sound:" + name, $"No sound is made for the clip '{name}'; it stays silent.");
            return null;
        }
        Sound main;
        fixed (short* p = pcm.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Samples.Length,
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            main = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(main)) return null;
        var v = new Voice { Main = main, Aliases = new Sound[Voices] };
        v.Aliases[0] = main;
        for (int i = 1; i < Voices; i++) v.Aliases[i] = Raylib.LoadSoundAlias(main);
        return v;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _clips.Values)
        {
            if (v == null) continue;
            for (int i = 1; i < v.Aliases.Length; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Main);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
