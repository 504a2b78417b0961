/*
 * Filters a signal one sample at a time with a recursive second-order equation whose coefficients
 * set the tone. Set turns a kind, corner and q into five coefficients, and Process applies them to
 * the current input and the last two inputs and outputs. Samples must therefore arrive in order,
 * one channel per instance. Being a mutable struct, it must be called in place: Process on a copy
 * leaves the source's history unchanged.
 */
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

    /// <summary>
    /// Replaces only the coefficients and leaves the history, so a running filter can be retuned
    /// between samples without restarting from silence.
    /// </summary>
    public void Set(FilterKind kind, float frequency, float q, int sampleRate, float gainDb = 0f)
    {
        // Keep the corner inside the audible band and below Nyquist, where the formulas stay stable.
        float fc = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        // The floor keeps the division for alpha finite when q is zero or negative.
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
                // A is the square root of the linear gain, since the centre gain works out as A *
                // A: 6 dB gives A = 1.41 and a gain of about 2.
                double A = Math.Pow(10, gainDb / 40);
                b0 = 1 + alpha * A; b1 = -2 * cos; b2 = 1 - alpha * A;
                a0 = 1 + alpha / A; a1 = -2 * cos; a2 = 1 - alpha / A;
                break;
            }
            // HighShelf lands here: gain is 1 at 0 Hz and A * A at Nyquist.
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
        // Dividing by a0 makes the output's own coefficient 1, so Process needs no division.
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0); _a2 = (float)(a2 / a0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older slot is filled first, or the previous sample would be lost.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
