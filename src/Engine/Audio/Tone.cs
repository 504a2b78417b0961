using System.Runtime.CompilerServices;

namespace Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// Attack, decay, sustain, release. Times in seconds, sustain a level 0..1. The attack rises
/// linearly; decay and release fall along an exponential curve that lands exactly on its target,
/// which is what makes plucks and bells sound natural rather than "switched off".
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    const float DecayCurve = 4.5f;
    const float ReleaseCurve = 3f;

    /// <summary>A struck or plucked sound: fast attack, then falls to silence over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay, float attack = 0.004f) => new(attack, decay, 0f, 0.01f);

    /// <summary>A held sound: rises over <paramref name="attack"/>, stays at <paramref name="level"/>, fades over <paramref name="release"/>.</summary>
    public static Envelope Hold(float attack = 0.01f, float release = 0.08f, float level = 1f) => new(attack, 0f, level, release);

    /// <summary>How long a note with this envelope sounds when its gate is held for <paramref name="gate"/> seconds.</summary>
    public float Length(float gate)
    {
        float held = Sustain <= 0f ? MathF.Min(gate, Attack + Decay) : gate;
        return MathF.Max(0f, held) + Release;
    }

    /// <summary>The level at time <paramref name="t"/> of a note whose gate closes at <paramref name="gate"/>.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float y = (t - gate) / Release;
        return y >= 1f ? 0f : Held(gate) * Fall(y, ReleaseCurve);
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        float x = Decay > 0f ? (t - Attack) / Decay : 1f;
        if (x >= 1f) return Sustain;
        return Sustain + (1f - Sustain) * Fall(x, DecayCurve);
    }

    // 1 at x = 0, 0 at x = 1, exponential in between.
    static float Fall(float x, float k)
    {
        float end = MathF.Exp(-k);
        return (MathF.Exp(-k * x) - end) / (1f - end);
    }
}

/// <summary>
/// One note of a synthesised sound. Only the properties a sound needs are set; the rest keep
/// neutral defaults. Render it into a <see cref="Signal"/> with <see cref="Signal.Add"/>.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Start frequency in Hz (ignored by noise).</summary>
    public float Frequency { get; init; } = 440f;
    /// <summary>When set, the pitch glides (exponentially) to this frequency over <see cref="SweepTime"/>.</summary>
    public float? ToFrequency { get; init; }
    /// <summary>Glide time; 0 means the whole gate.</summary>
    public float SweepTime { get; init; }
    /// <summary>How long the gate is held, seconds; the envelope's release follows it.</summary>
    public float Length { get; init; } = 0.2f;
    public Envelope Envelope { get; init; } = Envelope.Pluck(0.2f);
    public float Gain { get; init; } = 0.5f;
    /// <summary>-1 left .. 1 right; only stereo signals use it.</summary>
    public float Pan { get; init; }
    /// <summary>Duty cycle of the square wave.</summary>
    public float PulseWidth { get; init; } = 0.5f;
    /// <summary>Vibrato depth in semitones.</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5.5f;
    /// <summary>Seconds before the vibrato fades in (players add it to held notes, not to the attack).</summary>
    public float VibratoDelay { get; init; }
    /// <summary>Cents; a second oscillator this far sharp thickens the sound (chorus).</summary>
    public float Detune { get; init; }
    /// <summary>Frequency ratio of a sine modulator (phase modulation); 0 means none.</summary>
    public float FmRatio { get; init; }
    /// <summary>Modulation index at the start of the note.</summary>
    public float FmIndex { get; init; }
    /// <summary>Seconds for the modulation index to fall to a third; 0 keeps it constant. Bells and mallets decay it.</summary>
    public float FmDecay { get; init; }
    /// <summary>Amplitude tremolo depth 0..1 and rate in Hz.</summary>
    public float Tremolo { get; init; }
    public float TremoloRate { get; init; } = 6f;
    /// <summary>Seed of the noise generator, so noise is the same on every run.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>Total sounding time: the gate plus the envelope's release.</summary>
    public float Duration => Envelope.Length(Length);
}

/// <summary>Note names and equal-tempered frequencies (A4 = 440 Hz, middle C = C4 = MIDI 60).</summary>
public static class Note
{
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Hz(string name) => Hz(Midi(name));

    /// <summary>"C4" = 60, "F#3" = 54, "Bb5" = 82.</summary>
    public static int Midi(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("a note name is empty");
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"not a note name: {name}"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semis += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out int octave))
            throw new FormatException($"not a note name: {name}");
        return (octave + 1) * 12 + semis;
    }

    /// <summary>A frequency moved by a number of semitones.</summary>
    public static float Transpose(float hz, float semitones) => hz * MathF.Pow(2f, semitones / 12f);
}

/// <summary>Deterministic white noise (xorshift32); the same seed gives the same sound.</summary>
public struct NoiseSource
{
    uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u;

    /// <summary>Next value in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}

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
