using System.Buffers.Binary;
using System.Text;
using Solitaire.Audio;

namespace Solitaire.Tests;

public class SoundSynthTests
{
    public static TheoryData<string, int, int, int> Effects => new()
    {
        // name, sample rate, shortest and longest acceptable length in ms
        { "flip", 44100, 80, 120 },
        { "flip", 22050, 80, 120 },
        { "place", 44100, 60, 90 },
        { "place", 48000, 60, 90 },
    };

    /// <summary>
    /// Every name but "flip" falls through to Place, so a new effect in the rows above needs a
    /// branch of its own here.
    /// </summary>
    private static short[] Make(string name, int rate) => name == "flip" ? SoundSynth.Flip(rate) : SoundSynth.Place(rate);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_clean_short_and_repeatable(string name, int rate, int minMs, int maxMs)
    {
        var s = Make(name, rate);
        // At 44100 samples a second, 80 to 120 ms is 3528 to 5292 samples.
        Assert.InRange(s.Length * 1000.0 / rate, minMs, maxMs);
        // Widened to int first, because Math.Abs on a short of -32768 throws.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 8000, 31000);          // clearly audible, with headroom below clipping
        // no click at either end: the first and last millisecond are quiet relative to the peak
        // no click at either end: the sound rises from and decays to silence, not stepping
        Assert.True(Math.Abs((int)s[0]) < 100 && Math.Abs((int)s[^1]) < 100);
        // Whole samples, rounded down: 11 and 44 at 44100, 5 and 22 at 22050.
        int quarterMs = rate / 4000, ms = rate / 1000;
        // The start is judged over a shorter stretch and less strictly than the end, which leaves
        // room for a fast attack: with a peak of 8000 the limits are 2000 here and 400 at the end.
        Assert.True(s.Take(quarterMs).Max(v => Math.Abs((int)v)) < peak / 4, "starts with a click");
        Assert.True(s.TakeLast(ms).Max(v => Math.Abs((int)v)) < peak / 20, "ends with a click");
        // Compared sample by sample, so noise that differed from call to call would fail here.
        Assert.Equal(s, Make(name, rate));
    }

    [Fact]
    public void Flip_is_bright_and_place_is_low()
    {
        // zero crossings per second roughly track where the energy sits in the spectrum
        static double Crossings(short[] s) =>
            Enumerable.Range(1, s.Length - 1).Count(i => (s[i - 1] < 0) != (s[i] < 0)) * 44100.0 / s.Length;
        // A pure tone crosses zero twice a cycle, so the 2000 below answers to a tone of 1000 Hz.
        // The count is scaled by 44100, which must match the rate these calls use by default.
        double flip = Crossings(SoundSynth.Flip()), place = Crossings(SoundSynth.Place());
        Assert.True(flip > 2000, $"flip crosses zero {flip:F0} times a second");
        Assert.True(place < flip / 3, $"place {place:F0}/s vs flip {flip:F0}/s");
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void Wav_header_describes_the_samples(int rate)
    {
        var samples = SoundSynth.Place(rate);
        var wav = SoundSynth.ToWav(samples, rate);
        var span = wav.AsSpan();
        string Tag(int at) => Encoding.ASCII.GetString(wav, at, 4);

        Assert.Equal("RIFF", Tag(0));
        // The RIFF size leaves out the tag and the size field itself, 8 bytes together.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));    // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));    // mono
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes a second: 44100 mono samples of two bytes make 88200.
        Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Tag(36));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(span[(44 + 2 * i)..]));
    }

    private sealed class RecordingDevice : Solitaire.Desktop.IAudioDevice
    {
        /// <summary>
        /// Holds the very arrays it was handed, not copies, so that the test can tell a reused
        /// array from an equal one.
        /// </summary>
        public readonly List<(short[] Samples, int Rate)> Played = new();
        public bool Disposed;

        public void Play(short[] samples, int sampleRate) => Played.Add((samples, sampleRate));

        public void Dispose() => Disposed = true;
    }

    private sealed class CountingBank : Solitaire.Desktop.ISoundBank
    {
        public int Made;

        public Solitaire.Desktop.Pcm? Make(string clipName)
        {
            // Counted before the answer is known, so a request that yields nothing counts too.
            Made++;
            return new Solitaire.Desktop.SynthesisedSounds().Make(clipName);
        }
    }

    [Fact]
    public void The_device_plays_each_clip_s_synthesised_samples_made_once_and_an_unknown_clip_stays_silent()
    {
        var device = new RecordingDevice();
        var bank = new CountingBank();
        var sound = Solitaire.Desktop.DeviceSound.Over(bank, device);

        sound.Play(new Engine.AudioClip("flip", 0.1f));
        sound.Play(new Engine.AudioClip("flip", 0.1f));
        sound.Play(new Engine.AudioClip("place", 0.1f));
        // Asked for twice to show that a miss is remembered as well as a hit.
        sound.Play(new Engine.AudioClip("no-such-clip", 0.1f));
        sound.Play(new Engine.AudioClip("no-such-clip", 0.1f));
        sound.Dispose();

        Assert.Equal(3, device.Played.Count);
        Assert.Equal(SoundSynth.Flip(SoundSynth.DefaultSampleRate), device.Played[0].Samples);
        Assert.Same(device.Played[0].Samples, device.Played[1].Samples);
        Assert.Equal(SoundSynth.Place(SoundSynth.DefaultSampleRate), device.Played[2].Samples);
        Assert.All(device.Played, p => Assert.Equal(SoundSynth.DefaultSampleRate, p.Rate));
        Assert.Equal(3, bank.Made);   // flip, place and the unknown one, each asked for once
        Assert.True(device.Disposed);
        // Without a device the output is silent: it says so, and playing is no fault.
        var silent = Solitaire.Desktop.DeviceSound.Over(bank, null);
        silent.Play(new Engine.AudioClip("flip", 0.1f));
        Assert.False(silent.IsReady);
        // Still three: the output without a device did not ask the bank for samples.
        Assert.Equal(3, bank.Made);
    }
}
