/*
 * Replaces the byte source of Randomness with fixed bytes, so that dice rolls, random integers and
 * random floats can be predicted exactly. With installs the source for the length of one draw and
 * reports the result together with the number of bytes used, which reveals redraws. The tests of a
 * span without sides and of the float range run on the default source and check only bounds, logs
 * or the fallback result.
 */
using Xunit;
namespace Tests.Framework;

public class RandomnessTests
{
    /// <summary>Feeds the dice a fixed list of bytes and counts how many were drawn.</summary>
    sealed class Bytes
    {
        readonly byte[] bytes;
        public int Drawn { get; private set; }
        public Bytes(params byte[] bytes) => this.bytes = bytes;
        /// <summary>
        /// Running out throws, so a draw too many fails the test instead of passing on made-up
        /// bytes.
        /// </summary>
        public byte Next() => Drawn < bytes.Length ? bytes[Drawn++] : throw new InvalidOperationException("ran out of bytes");
    }

    static (T Result, int Drawn) With<T>(Bytes source, Func<T> draw)
    {
        // The tuple is evaluated left to right, so Drawn is read after the draw has used its
        // bytes.
        using (Randomness.UseByteSource(source.Next))
            return (draw(), source.Drawn);
    }

    /// <summary>
    /// 252 is 42 times 6, so bytes 0 to 251 give each face 42 times. The four bytes left over would
    /// favour faces 1 to 4.
    /// </summary>
    [Fact]
    public void A_six_sided_die_gives_one_to_six_and_rejects_bytes_252_to_255()
    {
        for (int b = 0; b <= 255; b++)
        {
            // The second byte is there for the redraw: 0 % 6 + 1 makes a roll of 1.
            var (roll, drawn) = With(new Bytes((byte)b, 0), () => Randomness.RollDice(6));
            bool rejected = b >= 252;
            Assert.Equal(rejected ? 2 : 1, drawn);
            Assert.Equal(rejected ? 1 : b % 6 + 1, roll);
        }
    }

    /// <summary>
    /// In the first row four bytes are refused and the fifth gives 11 % 6 + 1 = 6. Byte 255 is
    /// refused even for one side, because the limit is 255 / sides * sides in whole numbers.
    /// </summary>
    [Theory]
    [InlineData(6, new byte[] { 252, 253, 254, 255, 11 }, 6, 5)]
    [InlineData(1, new byte[] { 255, 254 }, 1, 2)]
    [InlineData(2, new byte[] { 254, 255, 253 }, 2, 3)]
    [InlineData(100, new byte[] { 200, 199 }, 100, 2)]
    [InlineData(255, new byte[] { 255, 254 }, 255, 2)]
    public void Unfair_bytes_are_drawn_again(byte sides, byte[] bytes, byte expected, int drawn)
    {
        var result = With(new Bytes(bytes), () => Randomness.RollDice(sides));
        Assert.Equal((expected, drawn), result);
    }

    [Theory]
    [InlineData(251, 6, true)]
    [InlineData(252, 6, false)]
    [InlineData(254, 2, false)]
    [InlineData(253, 2, true)]
    [InlineData(0, 255, true)]
    [InlineData(255, 255, false)]
    [InlineData(0, 0, false)] // a die without sides has no fair roll (and must not divide by zero)
    public void Fair_rolls_lie_below_the_last_full_run(byte roll, byte sides, bool fair) =>
        Assert.Equal(fair, Randomness.IsFairRoll(roll, sides));

    [Fact]
    public void A_die_without_sides_logs_and_gives_zero_without_drawing()
    {
        using var log = new ThreadLogCapture();
        // The source is empty, so any attempt to draw would throw.
        Assert.Equal(((byte)0, 0), With(new Bytes(), () => Randomness.RollDice(0)));
        Assert.Equal("Number of size is below 1. It's currently at 0", Assert.Single(log.Errors));
    }

    /// <summary>
    /// The sides are the span modulo 256, and rolls start at 1, so min itself does not come up
    /// here: 10 to 16 gives 11 to 16. The full int range spans 2^32 - 1, which leaves 255 sides,
    /// and byte 7 rolls 8.
    /// </summary>
    [Theory]
    [InlineData(10, 16, 0, 11)]
    [InlineData(10, 16, 251, 16)]
    [InlineData(16, 10, 5, 22)] // reversed bounds: still min plus a roll of |max − min|
    [InlineData(-3, 3, 0, -2)]
    [InlineData(0, 300, 43, 0 + 43 % 44 + 1)] // 300 mod 256 = 44 sides
    [InlineData(int.MinValue, int.MaxValue, 7, int.MinValue + 8)] // the span does not fit an int
    public void Random_int_is_min_plus_a_roll(int min, int max, byte b, int expected) =>
        Assert.Equal(expected, With(new Bytes(b), () => Randomness.GetRandomInt(min, max)).Result);

    /// <summary>
    /// 256 modulo 256 is 0, so this span fails just like an empty one; the roll of 0 leaves min.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(0, 256)]
    public void Random_int_over_a_span_of_no_sides_logs_and_gives_min(int min, int max)
    {
        using var log = new ThreadLogCapture();
        Assert.Equal(min, Randomness.GetRandomInt(min, max));
        Assert.Contains("Number of size is below 1. It's currently at 0", log.Errors);
    }

    [Fact]
    public void Random_float_has_at_most_a_hundred_results_and_leaves_the_ordinary_sequence_alone()
    {
        var saved = Randomness.OrdinaryRandom;
        try
        {
            Randomness.OrdinaryRandom = new Random(1234);
            // Seeded alike and advanced in step, the twin would diverge as soon as GetRandomFloat
            // took a number from the ordinary sequence.
            var twin = new Random(1234);
            var seen = new HashSet<float>();
            for (int i = 0; i < 3000; i++)
            {
                float f = Randomness.GetRandomFloat(-2f, 5f);
                Assert.InRange(f, -2f, 5f);
                seen.Add(f);
                Assert.Equal(twin.Next(), Randomness.OrdinaryRandom.Next());
            }
            Assert.InRange(seen.Count, 50, 100);

            // The same seed byte gives the same float.
            var a = With(new Bytes(41), () => Randomness.GetRandomFloat(0, 1)).Result;
            // 41 and 141 both roll 42 on a hundred-sided die, hence the same seed.
            var b = With(new Bytes(141), () => Randomness.GetRandomFloat(0, 1)).Result;
            Assert.Equal(a, b);
        }
        finally
        {
            // The generator is static, so it is put back even when an assertion fails.
            Randomness.OrdinaryRandom = saved;
        }
    }
}
