namespace Engine.Audio;

/// <summary>A mixer group: everything routed to it is scaled by its exposed decibel parameter.</summary>
public sealed class MixerGroup
{
    float _db;

    public string Name { get; }
    /// <summary>The name under which the group's level is exposed (<see cref="AudioMixer.SetFloat"/>).</summary>
    public string ParameterName { get; }

    internal MixerGroup(string name, string parameterName, float db)
    {
        Name = name;
        ParameterName = parameterName;
        _db = AudioMixer.ClampDb(db);
    }

    public float VolumeDb
    {
        get => Volatile.Read(ref _db);
        internal set => Volatile.Write(ref _db, AudioMixer.ClampDb(value));
    }

    /// <summary>The linear factor of <see cref="VolumeDb"/>: 0 at -80 dB, 1 at 0 dB.</summary>
    public float Gain => AudioMixer.DbToGain(VolumeDb);
}
