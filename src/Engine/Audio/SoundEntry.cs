namespace Engine.Audio;

/// <summary>
/// One named sound of a database: its clip (made on first use when given as a recipe) and how it
/// plays by default.
/// </summary>
public sealed class SoundEntry
{
    readonly Lazy<AudioClip> _clip;

    public string Name { get; }
    /// <summary>Level of this sound relative to others, 0..1, multiplied into every play.</summary>
    public float Volume { get; }
    /// <summary>Whether a play of this sound loops unless told otherwise.</summary>
    public bool Loop { get; }
    /// <summary>Random pitch spread in semitones (each play picks within ±), so repeated sounds do not sound mechanical.</summary>
    public float PitchVariation { get; }

    internal SoundEntry(string name, Func<AudioClip> make, float volume, bool loop, float pitchVariation)
    {
        Name = name;
        Volume = Math.Clamp(volume, 0f, 1f);
        Loop = loop;
        PitchVariation = MathF.Max(0f, pitchVariation);
        _clip = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The clip; made now if it was given as a recipe and not made yet.</summary>
    public AudioClip Clip => _clip.Value;
    public bool IsMade => _clip.IsValueCreated;
}
