using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>Band-limited oscillators (PolyBLEP for the edges of saw and square, which keeps them from sounding harsh).</summary>
internal static class Oscillator
{
    // A sine table with linear interpolation: far below audibility in error (about -130 dB) and
    // several times faster than calling the sine function for every sample of every note.
    const int TableSize = 4096;
    static readonly float[] SineTable = BuildSineTable();

    static float[] BuildSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>The fractional part, also for negative phases (faster than Math.Floor).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Wrap(double phase)
    {
        phase -= (long)phase;
        return phase < 0 ? phase + 1 : phase;
    }

    /// <summary>sin(2π·phase) for a phase in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        double x = phase * TableSize;
        int i = (int)x;
        if ((uint)i >= TableSize) i &= TableSize - 1;
        float frac = (float)(x - (int)x);
        var t = SineTable;
        return t[i] + (t[i + 1] - t[i]) * frac;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Waveform wave, double phase, double dt, float pulseWidth)
    {
        phase = Wrap(phase);
        switch (wave)
        {
            case Waveform.Sine:
                return Sine(phase);
            case Waveform.Saw:
                return (float)(2 * phase - 1) - Blep(phase, dt);
            case Waveform.Square:
            {
                double pw = Math.Clamp(pulseWidth, 0.05, 0.95);
                float v = phase < pw ? 1f : -1f;
                // A pulse narrower or wider than half sits off zero; take that offset out so notes do not thump.
                return v + Blep(phase, dt) - Blep(Wrap(phase + 1 - pw), dt) - (float)(2 * pw - 1);
            }
            case Waveform.Triangle:
            {
                // Shifted a quarter so that a note starts at zero rather than at a peak.
                double p = Wrap(phase + 0.25);
                return (float)(1 - 4 * Math.Abs(p - 0.5));
            }
            default:
                return 0f;
        }
    }

    static float Blep(double t, double dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1);
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (float)(t * t + t + t + 1);
        }
        return 0f;
    }
}
