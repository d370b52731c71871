namespace Solitaire.Audio;

/// <summary>
/// Synthesises the game's short sound effects as 16-bit mono PCM, so no audio files ship.
/// Every call with the same arguments returns the same samples (the noise is seeded), each
/// effect starts and ends at silence with short fades, and peaks stay well below full scale.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Peak level after normalising, as a fraction of full scale (about -4 dBFS).</summary>
    private const float PeakLevel = 0.63f;

    /// <summary>
    /// A papery "fwip" for a card turning over: about 100 ms of noise through a band-pass filter
    /// whose centre sweeps upwards, swelling quickly and dying away.
    /// </summary>
    public static short[] Flip(int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        int n = (int)(0.1 * sampleRate);
        var outBuf = new float[n];
        var rng = new Noise(0x5EED_F11Bu);
        var band = new StateVariableFilter();
        var hiss = new OnePole();
        var soften = new OnePole();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float x = rng.Next();
            // rising centre frequency gives the "f-wip" vowel-like sweep of paper edges
            float centre = 900f + 3600f * MathF.Pow(t / 0.1f, 0.7f);
            float body = band.BandPass(x, centre, 1.4f, sampleRate);
            // a little brightness above the band for the crisp edge of the card
            float edge = x - hiss.LowPass(x, 2500f, sampleRate);
            float env = Swell(t, attack: 0.012f, decay: 0.028f);
            // the whole mix is kept off the very top of the spectrum, where it only sounds like hiss
            outBuf[i] = env * soften.LowPass(body + 0.25f * edge, 8000f, sampleRate);
        }
        return Finish(outBuf, sampleRate, fadeIn: 0.002f, fadeOut: 0.015f);
    }

    /// <summary>
    /// A soft "tap" for a card landing on the table: about 75 ms made of a short filtered click
    /// for the contact and a low, quickly falling thump for the body.
    /// </summary>
    public static short[] Place(int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        int n = (int)(0.075 * sampleRate);
        var outBuf = new float[n];
        var rng = new Noise(0x7A9_C1C4u);
        var clickFilter = new Biquad();
        clickFilter.SetLowPass(2800f, 0.7f, sampleRate);
        var bodyFilter = new Biquad();
        bodyFilter.SetLowPass(650f, 0.9f, sampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float x = rng.Next();
            float click = clickFilter.Process(x) * MathF.Exp(-t / 0.004f);
            float rumble = bodyFilter.Process(x) * MathF.Exp(-t / 0.014f);
            // pitch drops from ~170 Hz to ~80 Hz like a muffled knock on cloth
            float freq = 80f + 90f * MathF.Exp(-t / 0.012f);
            phase += 2 * Math.PI * freq / sampleRate;
            float thud = (float)Math.Sin(phase) * MathF.Exp(-t / 0.02f);
            outBuf[i] = 0.55f * click + 0.9f * rumble + 0.8f * thud;
        }
        return Finish(outBuf, sampleRate, fadeIn: 0.001f, fadeOut: 0.012f);
    }

    /// <summary>Wraps mono 16-bit samples in a RIFF/WAVE container (PCM), ready for loading from memory.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        const short channels = 1, bits = 16;
        int dataBytes = checked(samples.Length * 2);
        var wav = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(wav));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                                   // fmt chunk size
        w.Write((short)1);                             // PCM
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);     // byte rate
        w.Write((short)(channels * bits / 8));         // block align
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in samples) w.Write(s);       // BinaryWriter is little-endian, as WAV wants
        return wav;
    }

    private static void CheckRate(int sampleRate) =>
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);

    /// <summary>Quadratic rise over <paramref name="attack"/>, then exponential decay.</summary>
    private static float Swell(float t, float attack, float decay) =>
        t < attack ? (t / attack) * (t / attack) : MathF.Exp(-(t - attack) / decay);

    /// <summary>Normalises to <see cref="PeakLevel"/>, applies raised-cosine fades and converts to 16-bit.</summary>
    private static short[] Finish(float[] x, int sampleRate, float fadeIn, float fadeOut)
    {
        int n = x.Length;
        int fi = Math.Max(1, (int)(fadeIn * sampleRate));
        int fo = Math.Max(1, (int)(fadeOut * sampleRate));
        for (int i = 0; i < fi && i < n; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        // the last sample lands exactly on zero
        for (int i = 0; i < fo && i < n; i++) x[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        float peak = 0;
        foreach (float v in x) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = peak > 0 ? PeakLevel / peak : 0;
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }

    /// <summary>Seeded white noise in -1..1 (xorshift32).</summary>
    private struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) / 8388608f - 1f;
        }
    }

    /// <summary>Chamberlin state-variable filter; its centre can move every sample, which the sweep needs.</summary>
    private struct StateVariableFilter
    {
        private float _low, _band;

        public float BandPass(float x, float centreHz, float q, int sampleRate)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, sampleRate / 6f) / sampleRate);
            float damp = 1f / q;
            _low += f * _band;
            float high = x - _low - damp * _band;
            _band += f * high;
            return _band;
        }
    }

    private struct OnePole
    {
        private float _y;

        public float LowPass(float x, float cutoffHz, int sampleRate)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
            _y += a * (x - _y);
            return _y;
        }
    }

    /// <summary>Second-order low-pass section (the usual audio-cookbook coefficients).</summary>
    private struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void SetLowPass(float cutoffHz, float q, int sampleRate)
        {
            float w0 = 2f * MathF.PI * cutoffHz / sampleRate;
            float alpha = MathF.Sin(w0) / (2f * q);
            float cos = MathF.Cos(w0);
            float a0 = 1f + alpha;
            _b0 = (1f - cos) / 2f / a0;
            _b1 = (1f - cos) / a0;
            _b2 = _b0;
            _a1 = -2f * cos / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
