using System.Runtime.InteropServices;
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
        QuietAlsa.Install();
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

/// <summary>
/// The ALSA library prints its own complaints to standard error when there is no sound card,
/// a dozen lines before the audio layer gives up. The game reports the fault once itself, so those
/// lines are silenced.
/// </summary>
internal static unsafe class QuietAlsa
{
    private static bool _done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA library: nothing will print, nothing to silence.
        }
    }
}
