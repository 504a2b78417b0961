using System.Runtime.CompilerServices;

namespace Engine.Audio;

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
