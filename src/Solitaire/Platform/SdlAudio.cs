using SDL;
using static SDL.SDL3;

namespace Solitaire.Desktop.Platform;

/// <summary>
/// The audio device through SDL's audio streams: a few streams bound to one device, which SDL
/// mixes, so a clip can start while the last is still sounding.
/// </summary>
internal sealed unsafe class SdlAudio : IAudioDevice
{
    private readonly SDL_AudioDeviceID _device;
    private readonly SDL_AudioStream*[] _streams;
    private readonly int[] _rates;
    private int _next;

    private SdlAudio(SDL_AudioDeviceID device, SDL_AudioStream*[] streams, int rate)
    {
        _device = device;
        _streams = streams;
        _rates = new int[streams.Length];
        Array.Fill(_rates, rate);
    }

    /// <summary>The default playback device with <paramref name="voices"/> streams of 16-bit mono
    /// at <paramref name="rate"/>, or null (with SDL's reason) when there is none.</summary>
    public static SdlAudio? Open(int voices, int rate, out string why)
    {
        why = "";
        // Without a user session (no XDG_RUNTIME_DIR) there is no sound server to reach, and its
        // client libraries only fill the log with complaints: go to the device directly.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")) && OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(SDL_GetHint(SDL_HINT_AUDIO_DRIVER)))
        {
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "alsa");
        }
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            why = SDL_GetError() ?? "";
            return null;
        }
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_S16LE, channels = 1, freq = rate };
        var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted);
        if (device == 0)
        {
            why = SDL_GetError() ?? "";
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }
        var streams = new SDL_AudioStream*[voices];
        for (int i = 0; i < voices; i++)
        {
            streams[i] = SDL_CreateAudioStream(&wanted, null);
            if (streams[i] == null || !SDL_BindAudioStream(device, streams[i]))
            {
                why = SDL_GetError() ?? "";
                for (int k = 0; k <= i; k++)
                {
                    if (streams[k] != null) SDL_DestroyAudioStream(streams[k]);
                }
                SDL_CloseAudioDevice(device);
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
                return null;
            }
        }
        return new SdlAudio(device, streams, rate);
    }

    public void Play(short[] samples, int sampleRate)
    {
        int i = _next;
        _next = (_next + 1) % _streams.Length;
        var s = _streams[i];
        if (_rates[i] != sampleRate)
        {
            var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_S16LE, channels = 1, freq = sampleRate };
            SDL_SetAudioStreamFormat(s, &wanted, null);
            _rates[i] = sampleRate;
        }
        // The oldest voice is cut short rather than delaying the new clip behind it.
        SDL_ClearAudioStream(s);
        fixed (short* p = samples) SDL_PutAudioStreamData(s, (nint)p, samples.Length * sizeof(short));
    }

    public void Dispose()
    {
        foreach (var s in _streams)
        {
            if (s != null) SDL_DestroyAudioStream(s);
        }
        SDL_CloseAudioDevice(_device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
