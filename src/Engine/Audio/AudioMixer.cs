namespace Engine.Audio;

/// <summary>
/// The two groups everything plays through, music and effects, with their levels exposed in
/// decibels as "MusicVolume" and "SfxVolume". -80 dB is silence, 0 dB full level; the range stops
/// at +20 dB so that a wrong value cannot blow the speakers. Safe to call from any thread.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float FullDb = 0f;
    public const float MaxDb = 20f;
    public const string MusicVolumeParameter = "MusicVolume";
    public const string SfxVolumeParameter = "SfxVolume";

    public MixerGroup Music { get; }
    public MixerGroup Sfx { get; }
    public IReadOnlyList<MixerGroup> Groups { get; }

    /// <param name="musicDb">The authored level of music, which the settings treat as full volume.</param>
    /// <param name="sfxDb">The authored level of effects.</param>
    public AudioMixer(float musicDb = FullDb, float sfxDb = FullDb)
    {
        Music = new MixerGroup("Music", MusicVolumeParameter, musicDb);
        Sfx = new MixerGroup("Sfx", SfxVolumeParameter, sfxDb);
        Groups = new[] { Music, Sfx };
    }

    /// <summary>Sets an exposed parameter in decibels. False (and a warning) for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float db)
    {
        var g = ByParameter(name);
        if (g == null)
        {
            Log.Warning($"[AudioMixer] no exposed parameter named {name}");
            return false;
        }
        if (float.IsNaN(db))
        {
            Log.Warning($"[AudioMixer] {name} set to NaN: ignored");
            return false;
        }
        g.VolumeDb = db;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and -80) for an unknown name.</summary>
    public bool GetFloat(string name, out float db)
    {
        var g = ByParameter(name);
        db = g?.VolumeDb ?? SilentDb;
        return g != null;
    }

    /// <summary>The group of that name ("Music", "Sfx"), or null.</summary>
    public MixerGroup? FindGroup(string name)
    {
        foreach (var g in Groups)
            if (string.Equals(g.Name, name, StringComparison.Ordinal)) return g;
        return null;
    }

    MixerGroup? ByParameter(string name)
    {
        foreach (var g in Groups)
            if (string.Equals(g.ParameterName, name, StringComparison.Ordinal)) return g;
        return null;
    }

    internal static float ClampDb(float db) => float.IsNaN(db) ? SilentDb : Math.Clamp(db, SilentDb, MaxDb);

    /// <summary>Decibels to a linear factor; -80 dB and below is exactly silent.</summary>
    public static float DbToGain(float db)
    {
        if (float.IsNaN(db) || db <= SilentDb) return 0f;
        return MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);
    }

    /// <summary>A linear factor to decibels, never below -80.</summary>
    public static float GainToDb(float gain)
    {
        if (!(gain > 0f)) return SilentDb;
        return Math.Clamp(20f * MathF.Log10(gain), SilentDb, MaxDb);
    }
}
