using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// What <see cref="LoudnessMeter"/> reads from a sound, in LUFS (loudness units relative to full scale;
/// one LU is one decibel). <see cref="Integrated"/> is the loudness of the whole sound, quiet gaps
/// left out; <see cref="MomentaryMax"/> that of its loudest 400 ms.
/// </summary>
public readonly record struct LoudnessReading(double Integrated, double MomentaryMax)
{
    public override string ToString() => $"{Integrated:0.0} LUFS (loudest 400 ms {MomentaryMax:0.0})";
}

/// <summary>
/// Programme loudness as broadcasters measure it: every channel K-weighted (a shelf that lifts the
/// presence range the ear favours, and a high-pass that discounts rumble), power summed over the
/// channels in 400 ms blocks that overlap by three quarters, blocks quieter than -70 LUFS gated out,
/// then blocks more than 10 LU under the loudness of what is left gated out too. A sound shorter than
/// one block is measured as if it were padded to 400 ms with silence, so a short click counts for
/// what it is next to a held note. The filters are designed for the sound's own rate, so the same
/// sound reads the same at 44.1 and 48 kHz.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>What the meter reads for silence (every block under the absolute gate).</summary>
    public const double Silence = -120.0;
    public const double AbsoluteGate = -70.0;
    public const double RelativeGate = -10.0;
    public const double BlockSeconds = 0.4;
    // Offsets the K-filter's gain at 1 kHz, so that a 1 kHz tone reads its own level.
    const double Offset = -0.691;

    /// <summary>
    /// Measures a clip as the mixer plays it: a stereo clip on its two speakers, a mono clip on both
    /// at once, which is 3 LU louder than the same samples on one channel.
    /// </summary>
    public static LoudnessReading MeasureAsPlayed(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return clip.Channels == 1
            ? Measure(clip.Samples, clip.Samples, clip.SampleRate)
            : Measure(clip.Samples, 2, clip.SampleRate);
    }

    /// <summary>Measures interleaved samples of one or two channels, each channel weighted 1.</summary>
    public static LoudnessReading Measure(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo");
        if (interleaved.Length % channels != 0) throw new ArgumentException("stereo samples come in left/right pairs", nameof(interleaved));
        return Run(interleaved, channels, null, sampleRate);
    }

    /// <summary>Measures two channels given apart (the same span twice for a mono sound on two speakers).</summary>
    public static LoudnessReading Measure(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate)
    {
        if (left.Length != right.Length) throw new ArgumentException("left and right differ in length");
        return Run(left, 1, right, sampleRate, pair: true);
    }

    static LoudnessReading Run(ReadOnlySpan<float> a, int stride, ReadOnlySpan<float> b, int sampleRate, bool pair = false)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int frames = a.Length / stride;
        if (frames == 0) return new LoudnessReading(Silence, Silence);

        // Blocks start every 100 ms, so the weighted power is summed per 100 ms step and a block is four steps.
        int step = (int)Math.Round(sampleRate * BlockSeconds / 4);
        int steps = Math.Max(4, (frames + step - 1) / step);
        var power = new double[steps];
        if (pair)
        {
            SumSteps(a, 1, power, step, sampleRate);
            // One span given for both speakers (a mono sound played on two) is filtered once and counted twice.
            if (a == b) for (int i = 0; i < power.Length; i++) power[i] *= 2;
            else SumSteps(b, 1, power, step, sampleRate);
        }
        else
        {
            for (int c = 0; c < stride; c++) SumSteps(a[c..], stride, power, step, sampleRate);
        }

        // Only whole blocks count; a sound shorter than a block is one block, padded with silence.
        int blocks = frames <= 4 * step ? 1 : (frames - 4 * step) / step + 1;
        var energy = new double[blocks];
        double blockFrames = 4.0 * step;
        double loudest = Silence;
        for (int j = 0; j < blocks; j++)
        {
            energy[j] = (power[j] + power[j + 1] + power[j + 2] + power[j + 3]) / blockFrames;
            loudest = Math.Max(loudest, Lufs(energy[j]));
        }

        double gated = GatedMean(energy, AbsoluteGate);
        if (gated <= 0) return new LoudnessReading(Silence, loudest);
        double integrated = GatedMean(energy, Math.Max(AbsoluteGate, Lufs(gated) + RelativeGate));
        return new LoudnessReading(integrated > 0 ? Lufs(integrated) : Silence, loudest);
    }

    static double GatedMean(double[] energy, double gateLufs)
    {
        double sum = 0;
        int count = 0;
        foreach (var e in energy)
            if (e > 0 && Lufs(e) > gateLufs) { sum += e; count++; }
        return count == 0 ? 0 : sum / count;
    }

    static double Lufs(double meanSquare) => meanSquare <= 0 ? Silence : Math.Max(Silence, Offset + 10 * Math.Log10(meanSquare));

    /// <summary>K-weights one channel (every <paramref name="stride"/>-th sample) and adds its power into 100 ms steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void SumSteps(ReadOnlySpan<float> samples, int stride, double[] power, int step, int sampleRate)
    {
        var k = KWeighting.For(sampleRate);
        // Direct form II transposed, in double: the high-pass pole sits so close to 1 that float would drift.
        double s1 = 0, s2 = 0, h1 = 0, h2 = 0;
        int n = (samples.Length + stride - 1) / stride;
        for (int i = 0, p = 0; i < n; i++, p += stride)
        {
            double x = samples[p];
            double y = k.B0 * x + s1;
            s1 = k.B1 * x - k.A1 * y + s2;
            s2 = k.B2 * x - k.A2 * y;
            double z = y + h1;
            h1 = -2 * y - k.C1 * z + h2;
            h2 = y - k.C2 * z;
            power[i / step] += z * z;
        }
    }
}

/// <summary>
/// The two filters of K-weighting for one sample rate: a high shelf of about +4 dB above 1.5 kHz
/// (b, a) followed by a second-order high-pass near 38 Hz (1, -2, 1 over c). Worked out from the
/// analogue design, so every rate gets the same curve; at 48 kHz these are the published coefficients.
/// </summary>
public readonly record struct KWeighting(double B0, double B1, double B2, double A1, double A2, double C1, double C2)
{
    const double ShelfHz = 1681.974450955533;
    const double ShelfGainDb = 3.999843853973347;
    const double ShelfQ = 0.7071752369554196;
    const double HighPassHz = 38.13547087602444;
    const double HighPassQ = 0.5003270373238773;

    public static KWeighting For(int sampleRate)
    {
        double k = Math.Tan(Math.PI * ShelfHz / sampleRate);
        double vh = Math.Pow(10, ShelfGainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / ShelfQ + k * k;
        double b0 = (vh + vb * k / ShelfQ + k * k) / a0;
        double b1 = 2 * (k * k - vh) / a0;
        double b2 = (vh - vb * k / ShelfQ + k * k) / a0;
        double a1 = 2 * (k * k - 1) / a0;
        double a2 = (1 - k / ShelfQ + k * k) / a0;

        k = Math.Tan(Math.PI * HighPassHz / sampleRate);
        double c0 = 1 + k / HighPassQ + k * k;
        double c1 = 2 * (k * k - 1) / c0;
        double c2 = (1 - k / HighPassQ + k * k) / c0;
        return new KWeighting(b0, b1, b2, a1, a2, c1, c2);
    }
}
