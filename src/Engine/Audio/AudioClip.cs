namespace Engine.Audio;

/// <summary>
/// A named piece of sound as float PCM, mono or stereo (interleaved left, right), built in code.
/// Samples are kept as given; the mixer reads them at any pitch and never writes to them.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }
    /// <summary>All samples, interleaved when stereo.</summary>
    public float[] Samples { get; }

    /// <summary>Frames: samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;
    public float Duration => (float)FrameCount / SampleRate;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        if (sampleRate < 1000 || sampleRate > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "unusable sample rate");
        if (samples.Length % channels != 0) throw new ArgumentException("stereo samples come in left/right pairs", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public static AudioClip Mono(string name, float[] samples, int sampleRate) => new(name, samples, 1, sampleRate);

    public static AudioClip Stereo(string name, ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate)
    {
        if (left.Length != right.Length) throw new ArgumentException("left and right differ in length");
        var s = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            s[2 * i] = left[i];
            s[2 * i + 1] = right[i];
        }
        return new AudioClip(name, s, 2, sampleRate);
    }

    /// <summary>The largest absolute sample (0 for an empty clip).</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (var v in Samples) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Root mean square over all samples.</summary>
    public float Rms()
    {
        if (Samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in Samples) sum += (double)v * v;
        return (float)Math.Sqrt(sum / Samples.Length);
    }

    /// <summary>The clip's loudness, each channel counted once (see <see cref="LoudnessMeter"/>; <see cref="LoudnessMeter.MeasureAsPlayed"/> for what two speakers give).</summary>
    public LoudnessReading Loudness() => LoudnessMeter.Measure(Samples, Channels, SampleRate);

    /// <summary>True when every sample is a finite number.</summary>
    public bool IsFinite()
    {
        foreach (var v in Samples)
            if (!float.IsFinite(v)) return false;
        return true;
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s, {(Channels == 1 ? "mono" : "stereo")}, {SampleRate} Hz)";
}
