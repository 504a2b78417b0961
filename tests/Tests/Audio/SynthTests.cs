/*
 * Checks the building blocks that sounds are synthesised from: envelopes, note names, tones,
 * filters, echo and reverb, loop folding, normalising and WAV encoding. Most tests add a Tone to a
 * Signal, apply one operation and measure the samples with the helpers at the end, where Crossings
 * stands for pitch, Rms for level and Sum for the total. Expected values are worked out by hand,
 * with tolerances where the measurement is only approximate.
 */
using Engine.Audio;
using Xunit;

namespace Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// With the gate at 1 second the attack ends at 0.1, the decay reaches 0.5 at 0.3, the level
    /// holds until 1.0 and the release ends at 1.4. The cases below sample those corners.
    /// </summary>
    static readonly Envelope Adsr = new(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.4f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // half way up the attack
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 0.5f)]    // decayed to the sustain level
    [InlineData(0.9f, 0.5f)]    // held
    [InlineData(1.4f, 0f)]      // gate closed at 1.0, release 0.4
    [InlineData(2f, 0f)]
    public void Envelope_rises_falls_to_sustain_and_releases_to_silence(float t, float level) =>
        Assert.Equal(level, Adsr.Level(t, gate: 1f), 3);

    [Fact]
    public void Envelope_levels_fall_steadily_through_decay_and_release()
    {
        // 140 steps of 10 ms run from the peak at 0.1 s to 1.49 s, just past the end of the
        // release. The margin in the loop allows for float rounding where the level is held.
        var levels = Enumerable.Range(0, 140).Select(i => Adsr.Level(0.1f + i * 0.01f, 1f)).ToArray();
        for (int i = 1; i < levels.Length; i++) Assert.True(levels[i] <= levels[i - 1] + 1e-6f);
        // Length is the gate plus the release, 1.0 + 0.4. The pluck on the next line is asked for
        // with a 5 second gate, yet its length does not depend on it.
        Assert.Equal(1.4f, Adsr.Length(1f), 4);
        Assert.Equal(Envelope.Pluck(0.3f).Attack + 0.3f + 0.01f, Envelope.Pluck(0.3f).Length(5f), 4); // a pluck ends however long it is held
    }

    /// <summary>
    /// Covers a natural, a sharp, a flat and the negative octave where MIDI numbering starts at 0.
    /// Frequency is 440 × 2^((midi - 69) / 12), so C4 at 60 gives 440 × 2^(-0.75), or 261.63 Hz.
    /// </summary>
    [Theory]
    [InlineData("A4", 69, 440f)]
    [InlineData("C4", 60, 261.63f)]
    [InlineData("F#3", 54, 185f)]
    [InlineData("Bb5", 82, 932.33f)]
    [InlineData("C-1", 0, 8.176f)]
    public void Note_names_give_midi_numbers_and_frequencies(string name, int midi, float hz)
    {
        Assert.Equal(midi, Note.Midi(name));
        // Precision 0 compares values rounded to whole hertz, so C-1 is only checked as 8.
        Assert.Equal(hz, Note.Hz(name), 0);
    }

    /// <summary>
    /// One case each for no text at all, a letter outside A to G, and a note without its octave.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    public void A_wrong_note_name_is_refused(string name) =>
        Assert.Throws<FormatException>(() => Note.Midi(name));

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 220f)]
    [InlineData(Waveform.Square, 330f)]
    [InlineData(Waveform.Saw, 880f)]
    public void Every_waveform_sounds_at_its_frequency(Waveform wave, float hz)
    {
        var s = Signal.Mono().Add(new Tone { Wave = wave, Frequency = hz, Length = 1f, Envelope = Envelope.Hold(0.001f, 0.001f) });
        // A wave crosses zero twice a cycle and the tone lasts one second, so half the crossings
        // is the frequency: about 880 crossings for 440 Hz. The 2% margin takes up crossings lost
        // or gained at the ends.
        Assert.InRange(Crossings(s.Left) / 2f, hz * 0.98f, hz * 1.02f);
    }

    [Fact]
    public void A_pitch_sweep_ends_at_its_target()
    {
        var s = Signal.Mono().Add(new Tone { Frequency = 200f, ToFrequency = 800f, SweepTime = 0.5f, Length = 1f, Envelope = Envelope.Hold(0.001f, 0.001f) });
        var rate = s.SampleRate;
        // 50 ms at 200 Hz is 10 cycles, or 20 crossings, hence the factor of 10. The range reaches
        // up to 260 because the pitch is already rising.
        Assert.InRange(Crossings(s.Left[..(rate / 20)]) * 10f, 180f, 260f);        // first 50 ms near 200 Hz
        // Over half a second the crossings equal the frequency: 400 cycles of 800 Hz cross zero
        // 800 times.
        Assert.InRange(Crossings(s.Left[(rate / 2)..rate]) * 1f, 780f, 820f);      // after the sweep, 800 Hz
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var a = Signal.Mono().Add(new Tone { Wave = Waveform.Noise, Length = 0.1f, Seed = 3 });
        var b = Signal.Mono().Add(new Tone { Wave = Waveform.Noise, Length = 0.1f, Seed = 3 });
        var c = Signal.Mono().Add(new Tone { Wave = Waveform.Noise, Length = 0.1f, Seed = 4 });
        // Exact equality, as a seed must give the same samples every time and not merely similar
        // noise.
        Assert.True(a.Left.SequenceEqual(b.Left));
        Assert.False(a.Left.SequenceEqual(c.Left));
        Assert.InRange(a.Peak(), 0.2f, 0.5f);
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 1000f, 200f, 0.9f, 1.1f)]
    [InlineData(FilterKind.LowPass, 1000f, 8000f, 0f, 0.05f)]
    [InlineData(FilterKind.HighPass, 1000f, 8000f, 0.9f, 1.1f)]
    [InlineData(FilterKind.HighPass, 1000f, 100f, 0f, 0.05f)]
    [InlineData(FilterKind.BandPass, 1000f, 1000f, 0.8f, 1.1f)]
    [InlineData(FilterKind.BandPass, 1000f, 10000f, 0f, 0.2f)]
    public void Filters_keep_their_band_and_cut_the_rest(FilterKind kind, float corner, float toneHz, float min, float max)
    {
        // Builds a new signal for each measurement, so the level before cannot be affected by a
        // filter that works in place.
        Signal Tone() => Signal.Mono().Add(new Tone { Frequency = toneHz, Length = 0.5f, Envelope = Envelope.Hold(0.001f, 0.001f) });
        // Skips the first 4410 samples, 0.1 s at 44100 Hz, so the tone's attack and the filter's
        // settling stay out of the level.
        float before = Rms(Tone().Left[4410..]);
        float after = Rms(Tone().Filter(kind, corner).Left[4410..]);
        // The 0.05 limits need a steep slope: a one-pole low-pass at 1000 Hz would still let
        // through about a tenth of an 8000 Hz tone and fail.
        Assert.InRange(after / before, min, max);
    }

    [Theory]
    [InlineData(3500f, 0.5f)]   // the centre of a 6 dB cut
    [InlineData(2000f, 0.6f)]   // its skirts
    [InlineData(6000f, 0.6f)]
    [InlineData(300f, 1f)]
    [InlineData(16000f, 1f)]
    public void A_peaking_cut_softens_its_band_and_leaves_the_rest(float toneHz, float ratio)
    {
        Signal Tone() => Signal.Mono().Add(new Tone { Frequency = toneHz, Length = 0.5f, Envelope = Envelope.Hold(0.001f, 0.001f) });
        float before = Rms(Tone().Left[4410..]);
        float after = Rms(Tone().PeakingEq(3500f, -6f, 0.7f).Left[4410..]);
        // A change of -6 dB is a factor of 10^(-6/20), about 0.5, at the centre. The last argument
        // is a tolerance, so that case accepts 0.38 to 0.62.
        Assert.Equal(ratio, after / before, 0.12f);
    }

    [Fact]
    public void Echo_and_reverb_add_a_tail_after_the_sound()
    {
        Signal Click() => Signal.Mono().Add(new Tone { Frequency = 1000f, Length = 0.02f, Envelope = Envelope.Pluck(0.02f) });
        var echo = Click().Echo(0.1f, 0.5f, 0.5f);
        var room = Click().Reverb(0.5f, 0.3f, 0.4f, tail: 1f);
        int rate = echo.SampleRate;
        Assert.True(echo.Duration > 0.5f && room.Duration >= 1f);
        // The window opens at 0.1 s, long after the 20 ms click, so what sounds there comes from
        // the echo.
        Assert.True(Rms(echo.Left[(int)(0.1f * rate)..(int)(0.13f * rate)]) > 0.01f); // the first repeat
        Assert.True(Rms(room.Left[(int)(0.2f * rate)..(int)(0.4f * rate)]) > 0.001f);
    }

    [Fact]
    public void Folding_a_loop_keeps_every_sample_and_joins_the_ends()
    {
        // A note that rings past the end of a one second loop.
        var s = Signal.Mono().Add(new Tone { Frequency = 300f, Length = 0.6f, Envelope = new Envelope(0.01f, 0.2f, 0.5f, 0.5f) }, at: 0.7f);
        // Folding adds the overhang onto the start, which leaves the sum of all samples unchanged.
        // Cutting the overhang off would change it.
        double sumBefore = Sum(s.Left);
        s.LoopFold(1f);
        // A one second loop holds exactly as many samples as the sample rate.
        Assert.Equal(s.SampleRate, s.Length);
        Assert.Equal(sumBefore, Sum(s.Left), 3);
        Assert.True(MathF.Abs(s.Left[0] - s.Left[^1]) < 0.05f);
        Assert.True(Rms(s.Left[..2000]) > 0.01f); // the tail now sounds at the start
    }

    [Fact]
    public void Normalising_reaches_the_peak_or_the_loudness_asked_for_within_the_peak_limit()
    {
        Signal Make() => Signal.Mono().Add(new Tone { Frequency = 500f, Length = 0.3f, Gain = 0.1f, Envelope = Envelope.Hold(0.01f, 0.01f) });
        Assert.Equal(0.8f, Make().NormalizePeak(0.8f).Peak(), 4);
        // The 0.99 peak limit is far above what this tone needs for -20 LUFS, so loudness alone
        // decides the gain.
        Assert.Equal(-20.0, Make().NormalizeLoudness(-20f, 0.99f).Loudness().Integrated, 1);
        // A full-scale sine reads only about -3 LUFS, so 0 LUFS is out of reach and the peak limit
        // must win.
        var capped = Make().NormalizeLoudness(0f, 0.5f);
        Assert.Equal(0.5f, capped.Peak(), 4);
    }

    [Fact]
    public void A_clip_never_passes_full_scale_and_a_one_shot_ends_in_silence()
    {
        // A gain of 3 drives the square wave far over full scale, and the envelope has no release,
        // so ToClip itself has to tame the level and bring the end to silence.
        var s = Signal.Mono().Add(new Tone { Wave = Waveform.Square, Frequency = 100f, Length = 0.2f, Gain = 3f, Envelope = Envelope.Hold(0.001f, 0f) });
        var clip = s.ToClip("Loud");
        Assert.True(clip.IsFinite());
        Assert.True(clip.Peak() <= 1f);
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Fact]
    public void Stereo_tones_are_placed_by_pan()
    {
        var s = Signal.Stereo().Add(new Tone { Frequency = 440f, Length = 0.2f, Pan = -1f });
        Assert.True(Rms(s.Left) > 0.1f);
        // Compared without a tolerance: a tone panned hard left must leave nothing at all on the
        // right.
        Assert.Equal(0f, Rms(s.Right));
        var clip = s.ToClip("Left");
        // FrameCount counts left and right pairs, so it equals the signal's length and not twice
        // that.
        Assert.Equal((2, s.Length), (clip.Channels, clip.FrameCount));
    }

    [Fact]
    public void Wav_files_hold_the_clip_as_16_bit_pcm()
    {
        var clip = AudioClip.Stereo("Pair", new[] { 0f, 0.5f, -1f }, new[] { 1f, -0.5f, 0.25f }, 22050);
        var bytes = WavFile.Encode(clip);
        var r = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        // The RIFF size leaves out its own 8 byte heading: 44 + 12 = 56 bytes in the file, so 48
        // here.
        Assert.Equal(bytes.Length - 8, r.ReadInt32());
        Assert.Equal("WAVEfmt ", new string(r.ReadChars(8)));
        // Steps over the size of the format chunk; the fields must be read in file order.
        r.ReadInt32();
        Assert.Equal((short)1, r.ReadInt16());      // PCM
        Assert.Equal((short)2, r.ReadInt16());      // stereo
        Assert.Equal(22050, r.ReadInt32());
        // Bytes a second: 22050 frames of 4 bytes, two channels of two bytes each.
        Assert.Equal(22050 * 4, r.ReadInt32());
        Assert.Equal((short)4, r.ReadInt16());
        Assert.Equal((short)16, r.ReadInt16());
        Assert.Equal("data", new string(r.ReadChars(4)));
        Assert.Equal(12, r.ReadInt32());
        var samples = Enumerable.Range(0, 6).Select(_ => r.ReadInt16()).ToArray();
        // Samples alternate left and right and are scaled by 32767, so 0.5 becomes 16383.5 and
        // rounds to 16384, while -1 gives -32767 and not -32768.
        Assert.Equal(new short[] { 0, 32767, 16384, -16384, -32767, 8192 }, samples);
    }

    /// <summary>
    /// Counts changes of sign, taking zero as positive: -0.5, 0, 0.5 is one crossing, while 0.5, 0,
    /// 0.5 is none.
    /// </summary>
    static int Crossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++)
            if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        return n;
    }

    /// <summary>
    /// An empty span gives 0 and not the NaN of dividing zero by zero.
    /// </summary>
    static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    static double Sum(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v;
        return sum;
    }
}
