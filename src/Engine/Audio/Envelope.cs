using System.Runtime.CompilerServices;

namespace Engine.Audio;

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
