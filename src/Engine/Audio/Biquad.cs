using System.Runtime.CompilerServices;

namespace Engine.Audio;

public enum FilterKind { LowPass, HighPass, BandPass, HighShelf, Peak }

/// <summary>
/// A second-order filter (the usual cookbook biquad, direct form I). One instance filters one channel.
/// </summary>
internal struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2;
    float _x1, _x2, _y1, _y2;

    /// <param name="gainDb">The lift (or, below 0, the cut) of a shelf or a peak; the other kinds ignore it.</param>
    public static Biquad Create(FilterKind kind, float frequency, float q, int sampleRate, float gainDb = 0f)
    {
        var f = new Biquad();
        f.Set(kind, frequency, q, sampleRate, gainDb);
        return f;
    }

    public void Set(FilterKind kind, float frequency, float q, int sampleRate, float gainDb = 0f)
    {
        // Keep the corner inside the audible band and below Nyquist, where the formulas stay stable.
        float fc = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        q = MathF.Max(q, 0.05f);
        double w = 2 * Math.PI * fc / sampleRate;
        double cos = Math.Cos(w), sin = Math.Sin(w);
        double alpha = sin / (2 * q);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.Peak:
            {
                double A = Math.Pow(10, gainDb / 40);
                b0 = 1 + alpha * A; b1 = -2 * cos; b2 = 1 - alpha * A;
                a0 = 1 + alpha / A; a1 = -2 * cos; a2 = 1 - alpha / A;
                break;
            }
            default:
            {
                double A = Math.Pow(10, gainDb / 40);
                double beta = 2 * Math.Sqrt(A) * alpha;
                b0 = A * ((A + 1) + (A - 1) * cos + beta);
                b1 = -2 * A * ((A - 1) + (A + 1) * cos);
                b2 = A * ((A + 1) + (A - 1) * cos - beta);
                a0 = (A + 1) - (A - 1) * cos + beta;
                a1 = 2 * ((A - 1) - (A + 1) * cos);
                a2 = (A + 1) - (A - 1) * cos - beta;
                break;
            }
        }
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0); _a2 = (float)(a2 / a0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>
/// A small room: four damped comb filters in parallel and two all-passes in series per channel
/// (the classic Schroeder layout), with the right channel's delays spread for width.
/// </summary>
internal sealed class RoomReverb
{
    static readonly int[] CombTimes = { 1116, 1188, 1277, 1356 };
    static readonly int[] AllPassTimes = { 556, 441 };
    const int StereoSpread = 23;

    readonly Comb[] _combs;
    readonly AllPass[] _allPasses;

    public RoomReverb(int sampleRate, float roomSize, float damping, bool right)
    {
        float scale = sampleRate / 44100f;
        int spread = right ? StereoSpread : 0;
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _combs = CombTimes.Select(t => new Comb((int)((t + spread) * scale), feedback, Math.Clamp(damping, 0f, 1f))).ToArray();
        _allPasses = AllPassTimes.Select(t => new AllPass((int)((t + spread) * scale))).ToArray();
    }

    public float Process(float x)
    {
        float input = x * 0.25f;
        float sum = 0f;
        foreach (var c in _combs) sum += c.Process(input);
        foreach (var a in _allPasses) sum = a.Process(sum);
        return sum;
    }

    sealed class Comb(int length, float feedback, float damping)
    {
        readonly float[] _buffer = new float[Math.Max(1, length)];
        int _index;
        float _store;

        public float Process(float x)
        {
            float y = _buffer[_index];
            _store = y * (1 - damping) + _store * damping;
            _buffer[_index] = x + _store * feedback;
            if (++_index >= _buffer.Length) _index = 0;
            return y;
        }
    }

    sealed class AllPass(int length)
    {
        readonly float[] _buffer = new float[Math.Max(1, length)];
        int _index;

        public float Process(float x)
        {
            float b = _buffer[_index];
            float y = b - x;
            _buffer[_index] = x + b * 0.5f;
            if (++_index >= _buffer.Length) _index = 0;
            return y;
        }
    }
}
