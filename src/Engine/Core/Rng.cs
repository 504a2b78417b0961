namespace Engine;

/// <summary>
/// Every random source of the game comes from here, so one seed (the --seed flag, or a test's)
/// makes a whole run repeatable. Each named stream is independent of the others.
/// </summary>
public static class Rng
{
    static int _seed = Environment.TickCount;
    static readonly Dictionary<string, Random> Streams = new();

    public static int Seed => _seed;
    public static bool IsSeeded { get; private set; }

    public static void SetSeed(int seed)
    {
        lock (Streams)
        {
            _seed = seed;
            IsSeeded = true;
            Streams.Clear();
        }
    }

    /// <summary>The shared generator of a named stream (created from the seed and the name).</summary>
    public static Random Stream(string name)
    {
        lock (Streams)
        {
            if (!Streams.TryGetValue(name, out var r))
            {
                Streams[name] = r = new Random(unchecked(_seed * 31 + StableHash(name)));
            }
            return r;
        }
    }

    public static Random Shared => Stream("shared");

    /// <summary>A fresh generator for one use, still derived from the seed.</summary>
    public static Random Create(string name) => new(unchecked(_seed * 31 + StableHash(name) + Stream("fresh").Next()));

    static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }
}
