using System.Runtime.CompilerServices;

namespace Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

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
