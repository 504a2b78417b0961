using System.Security.Cryptography;
using Engine;

/// <summary>
/// Fair dice from the platform's cryptographic random source. A byte is drawn again while it falls in
/// the short last run that the number of sides does not fill, so every side is equally likely.
/// </summary>
public static class Randomness
{
    const byte randomCount = 100;

    // Tests replace the byte source for their own flow only, so parallel tests never see it.
    static readonly AsyncLocal<Func<byte>?> byteSourceOverride = new();

    /// <summary>The game's ordinary (non-cryptographic) generator; <see cref="GetRandomFloat"/> leaves its sequence untouched.</summary>
    public static Random OrdinaryRandom { get; set; } = new();

    /// <summary>Between min + 1 and min + |max − min| mod 256; just min, with an error log, when that is 0.</summary>
    public static int GetRandomInt(int min, int max)
    {
        // In long: |int.MinValue| does not fit an int.
        var sides = (byte)(Math.Abs((long)max - min) % 256);
        return unchecked(min + RollDice(sides));
    }

    /// <summary>
    /// A float in [min, max] from the ordinary generator re-seeded with a die of 100 sides, so only 100
    /// results are possible for given bounds.
    /// </summary>
    public static float GetRandomFloat(float min, float max)
    {
        int seed = RollDice(randomCount);
        var saved = OrdinaryRandom;
        OrdinaryRandom = new Random(seed);
        try
        {
            return min + (max - min) * (float)OrdinaryRandom.NextDouble();
        }
        finally
        {
            OrdinaryRandom = saved;
        }
    }

    /// <summary>A roll in 1..numberSides; 0, with an error log, for a die without sides.</summary>
    public static byte RollDice(byte numberSides)
    {
        if (numberSides == 0)
        {
            Log.Error("Number of size is below 1. It's currently at " + numberSides);
            return 0;
        }
        byte roll;
        do roll = NextByte();
        while (!IsFairRoll(roll, numberSides));
        return (byte)(roll % numberSides + 1);
    }

    /// <summary>Whether a drawn byte lies in the runs that all sides fill equally; never for a die without sides.</summary>
    public static bool IsFairRoll(byte roll, byte numSides) => numSides > 0 && roll < 255 / numSides * numSides;

    static byte NextByte()
    {
        var source = byteSourceOverride.Value;
        if (source != null) return source();
        Span<byte> one = stackalloc byte[1];
        RandomNumberGenerator.Fill(one);
        return one[0];
    }

    /// <summary>Draws bytes from the given source in the calling flow until the result is disposed.</summary>
    internal static IDisposable UseByteSource(Func<byte> source)
    {
        var previous = byteSourceOverride.Value;
        byteSourceOverride.Value = source;
        return new Restore(() => byteSourceOverride.Value = previous);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
