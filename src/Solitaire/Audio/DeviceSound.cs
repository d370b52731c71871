using System.Runtime.InteropServices;
using Engine;

namespace Solitaire.Desktop;

/// <summary>16-bit mono samples of a clip.</summary>
public sealed record Pcm(short[] Samples, int SampleRate);

/// <summary>Turns a clip name into samples; null for a name it does not know.</summary>
public interface ISoundBank
{
    Pcm? Make(string clipName);
}

/// <summary>A sound output device: plays 16-bit mono samples, overlapping earlier ones.</summary>
public interface IAudioDevice : IDisposable
{
    void Play(short[] samples, int sampleRate);
}

/// <summary>
/// Plays the scene's clips on the audio device. The device mixes a few voices, so quick repeats
/// (the deal flips a card every tenth of a second) overlap instead of cutting each other off. With
/// no device the game runs silently; that is said once in the log.
/// </summary>
public sealed class DeviceSound : ISoundOutput, IDisposable
{
    private const int Voices = 4;

    private readonly ISoundBank _bank;
    private readonly Dictionary<string, Pcm?> _clips = new(StringComparer.Ordinal);
    private IAudioDevice? _device;

    private DeviceSound(ISoundBank bank, IAudioDevice? device)
    {
        _bank = bank;
        _device = device;
    }

    public bool IsReady => _device != null;

    /// <summary>Opens the default device; a failure leaves a silent output.</summary>
    public static DeviceSound Open(ISoundBank bank)
    {
        QuietAlsa.Install();
        var device = Platform.Backend.OpenAudio(Voices, Audio.SoundSynth.DefaultSampleRate, out var why);
        if (device == null)
        {
            Log.Once("sound:none", "No audio device could be opened; the game runs without sound" + (string.IsNullOrWhiteSpace(why) ? "." : $" ({why.Trim().TrimEnd('.')})."));
        }
        return new DeviceSound(bank, device);
    }

    /// <summary>An output over a device of the caller's (tests), or none.</summary>
    public static DeviceSound Over(ISoundBank bank, IAudioDevice? device) => new(bank, device);

    /// <summary>An output that never plays (for runs that must stay quiet).</summary>
    public static DeviceSound Silent(ISoundBank bank) => new(bank, null);

    public void Play(AudioClip clip)
    {
        if (_device == null || clip == null) return;
        if (!_clips.TryGetValue(clip.Name, out var pcm))
        {
            pcm = _bank.Make(clip.Name);
            if (pcm == null || pcm.Samples.Length == 0)
            {
                Log.Once("sound:" + clip.Name, $"No sound is made for the clip '{clip.Name}'; it stays silent.");
                pcm = null;
            }
            _clips[clip.Name] = pcm;
        }
        if (pcm == null) return;
        _device.Play(pcm.Samples, pcm.SampleRate);
    }

    public void Dispose()
    {
        _device?.Dispose();
        _device = null;
        _clips.Clear();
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
