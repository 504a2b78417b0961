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

/// <summary>
/// Named sounds grouped under a database name ("Sfx", "Music"): the game asks for a sound by the
/// database and the name. Sounds can be added ready-made or as a recipe that runs on first use,
/// which keeps long clips (music) from costing start-up time.
/// </summary>
public sealed class SoundDatabase
{
    readonly Dictionary<string, SoundEntry> _entries = new(StringComparer.Ordinal);
    readonly List<string> _order = new();

    public string Name { get; }

    public SoundDatabase(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The names in the order they were added.</summary>
    public IReadOnlyList<string> Names => _order;
    public int Count => _order.Count;

    public SoundEntry Add(AudioClip clip, float volume = 1f, bool loop = false, float pitchVariation = 0f) =>
        Add(clip.Name, () => clip, volume, loop, pitchVariation);

    /// <summary>Adds a sound whose clip is made by <paramref name="make"/> on first use (or by <see cref="Prepare"/>).</summary>
    public SoundEntry Add(string name, Func<AudioClip> make, float volume = 1f, bool loop = false, float pitchVariation = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        var entry = new SoundEntry(name, make, volume, loop, pitchVariation);
        lock (_entries)
        {
            if (!_entries.TryAdd(name, entry)) throw new ArgumentException($"the sound database {Name} already has a sound named {name}", nameof(name));
            _order.Add(name);
        }
        return entry;
    }

    public bool Contains(string name)
    {
        lock (_entries) return _entries.ContainsKey(name);
    }

    public bool TryGet(string name, out SoundEntry entry)
    {
        lock (_entries) return _entries.TryGetValue(name, out entry!);
    }

    /// <summary>Makes every clip not made yet, so that no first play has to wait for it.</summary>
    public void Prepare()
    {
        SoundEntry[] entries;
        lock (_entries) entries = _entries.Values.ToArray();
        foreach (var e in entries) _ = e.Clip;
    }
}
