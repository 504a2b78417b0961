using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// A growing buffer of float samples that sounds are written into: tones are added at a time,
/// other signals mixed in, and whole-signal effects (filters, echo, reverb, fades, normalising)
/// applied in place. Every operation returns the signal so that a sound reads as one chain:
/// <code>
/// Signal.Mono().Add(new Tone { Frequency = 880, Length = 0.1f }).Reverb(0.3f, 0.2f).NormalizeLoudness(-20f).ToClip("Ding");
/// </code>
/// Everything is deterministic: noise is seeded per tone.
/// </summary>
public sealed class Signal
{
    public const int DefaultSampleRate = 44100;

    float[] _left;
    float[]? _right;
    int _length;

    public int SampleRate { get; }
    public bool IsStereo => _right != null;
    /// <summary>Frames written so far.</summary>
    public int Length => _length;
    public float Duration => (float)_length / SampleRate;
    public ReadOnlySpan<float> Left => _left.AsSpan(0, _length);
    /// <summary>The right channel; the same as <see cref="Left"/> for a mono signal.</summary>
    public ReadOnlySpan<float> Right => (_right ?? _left).AsSpan(0, _length);

    public Signal(int sampleRate = DefaultSampleRate, bool stereo = false)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _left = new float[sampleRate / 4];
        _right = stereo ? new float[sampleRate / 4] : null;
    }

    public static Signal Mono(int sampleRate = DefaultSampleRate) => new(sampleRate, false);
    public static Signal Stereo(int sampleRate = DefaultSampleRate) => new(sampleRate, true);

    int Frames(float seconds) => (int)MathF.Round(MathF.Max(0f, seconds) * SampleRate);

    /// <summary>Makes the signal at least this long (silence is added).</summary>
    public Signal Extend(float seconds)
    {
        EnsureLength(Frames(seconds));
        return this;
    }

    void EnsureLength(int frames)
    {
        if (frames <= _length) return;
        if (frames > _left.Length)
        {
            int cap = Math.Max(frames, _left.Length * 2);
            Array.Resize(ref _left, cap);
            if (_right != null) Array.Resize(ref _right, cap);
        }
        _length = frames;
    }

    // Level, pitch and modulation depth change slowly next to the waveform, so they are worked out
    // every Block frames and glided in between: the same sound at a fraction of the cost.
    const int Block = 32;

    /// <summary>Renders a note starting <paramref name="at"/> seconds in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Signal Add(Tone tone, float at = 0f)
    {
        int start = Frames(at);
        int count = (int)MathF.Ceiling(tone.Duration * SampleRate);
        if (count <= 0 || tone.Gain == 0f) return this;
        EnsureLength(start + count);

        float sr = SampleRate;
        float gate = tone.Length;
        float f0 = MathF.Max(1f, tone.Frequency);
        float f1 = tone.ToFrequency is { } to ? MathF.Max(1f, to) : f0;
        float sweep = tone.SweepTime > 0f ? tone.SweepTime : MathF.Max(gate, 1e-3f);
        float ratio = f1 / f0;
        bool detune = tone.Detune != 0f;
        float detuneRatio = MathF.Pow(2f, tone.Detune / 1200f);
        bool fm = tone.FmRatio > 0f && tone.FmIndex != 0f;
        bool noise = tone.Wave == Waveform.Noise;
        float panL = _right == null ? 1f : MathF.Min(1f, 1f - tone.Pan);
        float panR = _right == null ? 1f : MathF.Min(1f, 1f + tone.Pan);
        var source = new NoiseSource(tone.Seed);
        var env = tone.Envelope;
        var left = _left.AsSpan(start, count);
        var right = _right == null ? Span<float>.Empty : _right.AsSpan(start, count);
        double phase = 0, phase2 = 0.37, modPhase = 0;
        float levelAtStart = Level(0);

        for (int b = 0; b < count; b += Block)
        {
            int n = Math.Min(Block, count - b);
            float levelAtEnd = Level(b + n);
            // Past the gate with the envelope at rest both ends of the block, the note has died away.
            if (b / sr > gate && env.Level(b / sr, gate) <= 0f && env.Level((b + n) / sr, gate) <= 0f) break;
            float t = b / sr;
            float dLevel = (levelAtEnd - levelAtStart) / n;
            float level = levelAtStart;

            if (noise)
            {
                for (int i = 0; i < n; i++, level += dLevel)
                {
                    float v = source.Next() * level;
                    left[b + i] += v * panL;
                    if (!right.IsEmpty) right[b + i] += v * panR;
                }
            }
            else
            {
                double dt = Frequency(t + 0.5f * n / sr) / sr;
                double dt2 = dt * detuneRatio;
                float index = !fm ? 0f : tone.FmDecay > 0f ? tone.FmIndex * MathF.Exp(-t / tone.FmDecay) : tone.FmIndex;
                double dMod = dt * tone.FmRatio;
                float pw = tone.PulseWidth;
                var wave = tone.Wave;
                for (int i = 0; i < n; i++, level += dLevel)
                {
                    double offset = 0;
                    if (fm)
                    {
                        offset = index * Oscillator.Sine(modPhase) * (1 / (2 * Math.PI));
                        modPhase += dMod;
                        if (modPhase >= 1) modPhase -= 1;
                    }
                    float v = Oscillator.Sample(wave, phase + offset, dt, pw);
                    phase += dt;
                    if (phase >= 1) phase -= 1;
                    if (detune)
                    {
                        v = 0.5f * (v + Oscillator.Sample(wave, phase2 + offset, dt2, pw));
                        phase2 += dt2;
                        if (phase2 >= 1) phase2 -= 1;
                    }
                    v *= level;
                    left[b + i] += v * panL;
                    if (!right.IsEmpty) right[b + i] += v * panR;
                }
            }
            levelAtStart = levelAtEnd;
        }
        return this;

        float Level(int frame)
        {
            float time = frame / sr;
            float l = env.Level(time, gate) * tone.Gain;
            if (tone.Tremolo > 0f) l *= 1f - tone.Tremolo * 0.5f * (1f - MathF.Cos(2f * MathF.PI * tone.TremoloRate * time));
            return l;
        }

        float Frequency(float time)
        {
            float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, MathF.Min(time / sweep, 1f));
            if (tone.Vibrato != 0f)
            {
                float depth = tone.VibratoDelay > 0f ? MathF.Min(1f, time / tone.VibratoDelay) : 1f;
                f *= MathF.Pow(2f, tone.Vibrato * depth / 12f * MathF.Sin(2f * MathF.PI * tone.VibratoRate * time));
            }
            return f;
        }
    }

    /// <summary>Adds another signal into this one, starting <paramref name="at"/> seconds in.</summary>
    public Signal Mix(Signal other, float at = 0f, float gain = 1f)
    {
        int start = Frames(at);
        EnsureLength(start + other._length);
        var oL = other._left;
        var oR = other._right ?? other._left;
        for (int i = 0; i < other._length; i++)
        {
            if (_right == null)
            {
                _left[start + i] += (other._right == null ? oL[i] : 0.5f * (oL[i] + oR[i])) * gain;
            }
            else
            {
                _left[start + i] += oL[i] * gain;
                _right[start + i] += oR[i] * gain;
            }
        }
        return this;
    }

    /// <summary>
    /// A second-order filter over the signal from <paramref name="from"/> seconds to the end.
    /// With <paramref name="toFrequency"/> the corner glides there (exponentially) by the end: sweeps, whooshes, zaps.
    /// </summary>
    public Signal Filter(FilterKind kind, float frequency, float q = 0.707f, float? toFrequency = null, float from = 0f, float gainDb = 0f)
    {
        int start = Math.Min(Frames(from), _length);
        int n = _length - start;
        if (n <= 0) return this;
        FilterChannel(_left, start, n, kind, frequency, q, toFrequency, gainDb);
        if (_right != null) FilterChannel(_right, start, n, kind, frequency, q, toFrequency, gainDb);
        return this;
    }

    public Signal LowPass(float frequency, float q = 0.707f, float? toFrequency = null) => Filter(FilterKind.LowPass, frequency, q, toFrequency);
    public Signal HighPass(float frequency, float q = 0.707f, float? toFrequency = null) => Filter(FilterKind.HighPass, frequency, q, toFrequency);
    public Signal BandPass(float frequency, float q = 1f, float? toFrequency = null) => Filter(FilterKind.BandPass, frequency, q, toFrequency);
    /// <summary>Lifts or (with a negative <paramref name="gainDb"/>) softens a band around <paramref name="frequency"/>, leaving the rest as it is.</summary>
    public Signal PeakingEq(float frequency, float gainDb, float q = 0.7f) => Filter(FilterKind.Peak, frequency, q, gainDb: gainDb);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FilterChannel(float[] data, int start, int n, FilterKind kind, float f0, float q, float? toFrequency, float gainDb)
    {
        var bq = Biquad.Create(kind, f0, q, SampleRate, gainDb);
        float f1 = toFrequency ?? f0;
        bool sweep = f1 != f0;
        const int SweepBlock = 16;
        for (int i = 0; i < n; i++)
        {
            if (sweep && i % SweepBlock == 0)
                bq.Set(kind, f0 * MathF.Pow(f1 / f0, (float)i / n), q, SampleRate, gainDb);
            data[start + i] = bq.Process(data[start + i]);
        }
    }

    /// <summary>A feedback echo; the signal grows by the time the repeats take to die away.</summary>
    public Signal Echo(float delay, float feedback = 0.35f, float mix = 0.3f)
    {
        int d = Math.Max(1, Frames(delay));
        feedback = Math.Clamp(feedback, 0f, 0.9f);
        int repeats = feedback <= 0f ? 1 : (int)MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(feedback));
        EnsureLength(_length + Math.Min(d * repeats, SampleRate * 4));
        EchoChannel(_left, d, feedback, mix);
        if (_right != null) EchoChannel(_right, d, feedback, mix);
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void EchoChannel(float[] data, int d, float feedback, float mix)
    {
        var wet = new float[_length];
        for (int i = d; i < _length; i++) wet[i] = data[i - d] + feedback * wet[i - d];
        for (int i = 0; i < _length; i++) data[i] += mix * wet[i];
    }

    /// <summary>A small room reverb mixed in at <paramref name="mix"/>; the signal grows by <paramref name="tail"/> seconds.</summary>
    public Signal Reverb(float roomSize = 0.5f, float mix = 0.2f, float damping = 0.4f, float tail = 0.8f)
    {
        EnsureLength(_length + Frames(tail));
        ReverbChannel(_left, roomSize, mix, damping, false);
        if (_right != null) ReverbChannel(_right, roomSize, mix, damping, true);
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ReverbChannel(float[] data, float roomSize, float mix, float damping, bool right)
    {
        var room = new RoomReverb(SampleRate, roomSize, damping, right);
        for (int i = 0; i < _length; i++) data[i] += mix * room.Process(data[i]);
    }

    public Signal Gain(float factor)
    {
        for (int i = 0; i < _length; i++)
        {
            _left[i] *= factor;
            if (_right != null) _right[i] *= factor;
        }
        return this;
    }

    public Signal GainDb(float db) => Gain(MathF.Pow(10f, db / 20f));

    /// <summary>A linear rise over the first <paramref name="seconds"/>.</summary>
    public Signal FadeIn(float seconds)
    {
        int n = Math.Min(Frames(seconds), _length);
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            _left[i] *= g;
            if (_right != null) _right[i] *= g;
        }
        return this;
    }

    /// <summary>A linear fall to silence over the last <paramref name="seconds"/>.</summary>
    public Signal FadeOut(float seconds)
    {
        int n = Math.Min(Frames(seconds), _length);
        for (int k = 0; k < n; k++)
        {
            int i = _length - 1 - k;
            float g = (float)k / n;
            _left[i] *= g;
            if (_right != null) _right[i] *= g;
        }
        return this;
    }

    /// <summary>Cuts the silent end (below <paramref name="thresholdDb"/> of full scale), keeping a short margin.</summary>
    public Signal TrimTail(float thresholdDb = -66f)
    {
        float threshold = MathF.Pow(10f, thresholdDb / 20f);
        int last = _length - 1;
        while (last >= 0 && MathF.Abs(_left[last]) < threshold && (_right == null || MathF.Abs(_right[last]) < threshold)) last--;
        int keep = Math.Min(_length, last + 1 + Frames(0.01f));
        _length = Math.Max(keep, 1);
        return this;
    }

    /// <summary>
    /// Turns the signal into a seamless loop of <paramref name="loopSeconds"/>: everything that rings
    /// past the loop point (release tails, reverb) is added back onto the start, exactly as it would
    /// sound when the loop repeats, and the rest is cut.
    /// </summary>
    public Signal LoopFold(float loopSeconds)
    {
        int n = Frames(loopSeconds);
        if (n <= 0) throw new ArgumentOutOfRangeException(nameof(loopSeconds));
        EnsureLength(n);
        for (int i = n; i < _length; i++)
        {
            _left[i % n] += _left[i];
            if (_right != null) _right[i % n] += _right[i];
        }
        _length = n;
        return this;
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        for (int i = 0; i < _length; i++)
        {
            p = MathF.Max(p, MathF.Abs(_left[i]));
            if (_right != null) p = MathF.Max(p, MathF.Abs(_right[i]));
        }
        return p;
    }

    /// <summary>
    /// The loudness of the signal as <see cref="LoudnessMeter"/> reads it, each channel counted once
    /// (a mono signal as one channel).
    /// </summary>
    public LoudnessReading Loudness() =>
        _right == null ? LoudnessMeter.Measure(Left, 1, SampleRate) : LoudnessMeter.Measure(Left, Right, SampleRate);

    /// <summary>Scales the signal so that its peak is <paramref name="peak"/>.</summary>
    public Signal NormalizePeak(float peak = 0.89f)
    {
        float p = Peak();
        return p > 0f ? Gain(peak / p) : this;
    }

    /// <summary>
    /// Scales the signal to an integrated loudness in LUFS (see <see cref="Loudness()"/>), never letting
    /// its peak pass <paramref name="maxPeak"/>: a sound that cannot reach the target under that peak stays quieter.
    /// </summary>
    public Signal NormalizeLoudness(float targetLufs, float maxPeak = 0.89f)
    {
        float p = Peak();
        if (p <= 0f) return this;
        double measured = Loudness().Integrated;
        if (measured <= LoudnessMeter.Silence) return this;
        float gain = (float)Math.Pow(10, (targetLufs - measured) / 20);
        gain = MathF.Min(gain, maxPeak / p);
        return Gain(gain);
    }

    /// <summary>
    /// A one-shot clip: a few milliseconds of fade at the end so it can never stop on a click, and
    /// scaled down if anything would pass full scale.
    /// </summary>
    public AudioClip ToClip(string name)
    {
        FadeOut(MathF.Min(0.004f, Duration * 0.5f));
        return Build(name);
    }

    /// <summary>A looping clip: taken as it is (see <see cref="LoopFold"/>), only kept within full scale.</summary>
    public AudioClip ToLoopClip(string name) => Build(name);

    AudioClip Build(string name)
    {
        float p = Peak();
        if (!float.IsFinite(p)) throw new InvalidOperationException($"sound {name} has samples that are not numbers");
        if (p > 0.999f) Gain(0.999f / p);
        if (_right == null) return AudioClip.Mono(name, _left.AsSpan(0, Math.Max(1, _length)).ToArray(), SampleRate);
        EnsureLength(1);
        return AudioClip.Stereo(name, Left, Right, SampleRate);
    }
}
