namespace Engine.Audio;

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
