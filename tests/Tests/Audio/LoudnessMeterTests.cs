/*
 * Checks the loudness meter against tones whose reading can be worked out by hand. Sections builds
 * stereo sine signals from lengths and peak levels, and LoudnessMeter.Measure turns them into an
 * integrated value and a loudest-block value. At 1 kHz a sine of equal level in both channels
 * reads its own peak level, since two channels of mean square a²/2 add up to a², and the expected
 * numbers rest on this. The tests go through gating, short sounds, sample rates, frequency
 * weighting and mono playback.
 */
using Engine.Audio;
using Xunit;

namespace Tests.Audio;

public class LoudnessMeterTests
{
    const int Rate = 48000;

    /// <summary>Interleaved stereo: a 1 kHz tone in both channels, one section after another, each (seconds, dBFS peak).</summary>
    static float[] Sections(int rate, float hz, params (double Seconds, double Dbfs)[] parts)
    {
        // Each section is rounded on its own, exactly as in the loop below, so the sections fill
        // the array with nothing left over.
        int total = parts.Sum(p => (int)Math.Round(p.Seconds * rate));
        var s = new float[total * 2];
        int i = 0;
        foreach (var (seconds, dbfs) in parts)
        {
            // Decibels to peak amplitude: -20 dBFS gives 10^(-20/20) = 0.1.
            double a = Math.Pow(10, dbfs / 20);
            // The index runs on across sections, so the sine keeps its phase and only its level
            // changes at a boundary.
            for (int end = i + (int)Math.Round(seconds * rate); i < end; i++)
                s[2 * i] = s[2 * i + 1] = (float)(a * Math.Sin(2 * Math.PI * hz * i / rate));
        }
        return s;
    }

    // The broadcasters' reference signals: a tone read at its own level, quiet passages gated out
    // (under -70 LUFS absolutely, more than 10 LU under the rest relatively), and loudness averaged as power.
    public static TheoryData<string, (double, double)[], double> GatedCases => new()
    {
        { "steady tone", new[] { (20.0, -23.0) }, -23.0 },
        { "quieter steady tone", new[] { (20.0, -33.0) }, -33.0 },
        { "quiet ends under the relative gate", new[] { (10.0, -36.0), (60.0, -23.0), (10.0, -36.0) }, -23.0 },
        { "ends under the absolute gate, levels averaged as power", new[] { (10.0, -72.0), (10.0, -26.0), (10.0, -20.0), (10.0, -26.0), (10.0, -72.0) }, -23.0 },
        { "a louder middle", new[] { (20.0, -26.0), (20.1, -20.0), (20.0, -26.0) }, -23.0 },
    };

    /// <summary>
    /// Worked example for the power average: 10 s each at -26, -20 and -26 are powers of 0.0025,
    /// 0.01 and 0.0025, whose mean 0.005 is -23 LUFS. Averaging the decibels would give -24 and
    /// fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(GatedCases))]
    public void Reference_tones_read_their_level_with_quiet_passages_gated_out(string what, (double, double)[] parts, double lufs)
    {
        var reading = LoudnessMeter.Measure(Sections(Rate, 1000f, parts), 2, Rate);
        Assert.True(Math.Abs(reading.Integrated - lufs) <= 0.1, $"{what}: {reading.Integrated:0.00} LUFS, expected {lufs}");
    }

    [Fact]
    public void The_loudest_400_ms_is_the_loudest_block_whatever_the_gates_do()
    {
        // The burst is exactly one 400 ms block long, so only a block lying right over it reads
        // -14; one that is shifted takes in some of the quiet tone.
        var reading = LoudnessMeter.Measure(Sections(Rate, 1000f, (4.0, -30.0), (0.4, -14.0), (4.0, -30.0)), 2, Rate);
        Assert.Equal(-14.0, reading.MomentaryMax, 1);
        // Silence everywhere, or only under the absolute gate: nothing to average, but the loudest block is still known.
        Assert.Equal(LoudnessMeter.Silence, LoudnessMeter.Measure(new float[Rate * 2], 2, Rate).Integrated);
        // At -80 the tone is below the -70 gate, so there is no integrated value, yet the loudest
        // block must still report it.
        var whisper = LoudnessMeter.Measure(Sections(Rate, 1000f, (2.0, -80.0)), 2, Rate);
        Assert.Equal(LoudnessMeter.Silence, whisper.Integrated);
        Assert.Equal(-80.0, whisper.MomentaryMax, 1);
        Assert.Equal(LoudnessMeter.Silence, LoudnessMeter.Measure(ReadOnlySpan<float>.Empty, 1, Rate).MomentaryMax);
    }

    /// <summary>
    /// The energy is spread over the whole 400 ms block, so each halving of the length costs 3.01
    /// dB: 0.1 s is a quarter, 6.02 below -20, and 0.025 s a sixteenth, 12.04 below.
    /// </summary>
    [Theory]
    [InlineData(0.4, -20.0)]
    [InlineData(0.2, -23.01)]   // half a block of sound, half of silence
    [InlineData(0.1, -26.02)]
    [InlineData(0.025, -32.04)]
    public void A_sound_shorter_than_a_block_counts_as_padded_with_silence(double seconds, double lufs)
    {
        var reading = LoudnessMeter.Measure(Sections(Rate, 1000f, (seconds, -20.0)), 2, Rate);
        Assert.Equal(lufs, reading.Integrated, 1);
        Assert.Equal(lufs, reading.MomentaryMax, 1);
    }

    [Fact]
    public void K_weighting_at_48_kHz_is_the_published_filter_and_other_rates_read_the_same()
    {
        var k = KWeighting.For(48000);
        double[] published = { 1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585, -1.99004745483398, 0.99007225036621 };
        // The two arrays are compared by index, so both must list the coefficients in the same
        // order.
        double[] ours = { k.B0, k.B1, k.B2, k.A1, k.A2, k.C1, k.C2 };
        for (int i = 0; i < published.Length; i++) Assert.Equal(published[i], ours[i], 8);

        // A low, a middle and a high tone, because a filter badly adapted to another rate could
        // still agree at a single frequency.
        foreach (float hz in new[] { 60f, 1000f, 5000f })
        {
            double at48 = LoudnessMeter.Measure(Sections(48000, hz, (2.0, -20.0)), 2, 48000).Integrated;
            double at44 = LoudnessMeter.Measure(Sections(44100, hz, (2.0, -20.0)), 2, 44100).Integrated;
            Assert.True(Math.Abs(at48 - at44) < 0.05, $"{hz} Hz: {at48:0.00} at 48 kHz, {at44:0.00} at 44.1 kHz");
        }
    }

    [Fact]
    public void The_ear_weighting_discounts_rumble_and_favours_presence()
    {
        double At(float hz) => LoudnessMeter.Measure(Sections(Rate, hz, (2.0, -20.0)), 2, Rate).Integrated;
        // Other tones of the same level are judged by their difference from 1 kHz, which leaves
        // only the effect of the weighting.
        double mid = At(1000f);
        Assert.InRange(At(4000f) - mid, 3f, 4.5f);   // the shelf lifts the top by about 4 dB
        Assert.InRange(At(30f) - mid, -10f, -7f);    // the high-pass takes rumble down
        Assert.InRange(At(200f) - mid, -1.5f, 0f);
    }

    [Fact]
    public void A_mono_clip_on_two_speakers_reads_3_LU_louder_than_on_one_channel()
    {
        var mono = AudioTestKit.Sine("Tone", 1000f, 1f, amplitude: 0.1f);
        // A peak of 0.1 is -20 dBFS, but a single channel has half the power of two, hence -23.01.
        // Played on both speakers the power doubles and the reading returns to -20.
        Assert.Equal(-23.01, mono.Loudness().Integrated, 1);
        Assert.Equal(-20.0, LoudnessMeter.MeasureAsPlayed(mono).Integrated, 1);
        var stereo = AudioClip.Stereo("Both", mono.Samples, mono.Samples, mono.SampleRate);
        Assert.Equal(LoudnessMeter.MeasureAsPlayed(mono).Integrated, stereo.Loudness().Integrated, 6);
        // A clip that is already stereo must not be raised again, so the two readings are
        // identical.
        Assert.Equal(stereo.Loudness(), LoudnessMeter.MeasureAsPlayed(stereo));
    }
}
