/*
 * Pins the text rules for player names with pairs of input and result: Filter cuts what is typed,
 * Accept returns the name to save or null for a refusal, and GeneratedName builds a name from a
 * millisecond count.
 */
using Xunit;

namespace Tests.Settings;

/// <summary>The name field's filter, what Done accepts, and the generated name.</summary>
public class NameRulesTests
{
    /// <summary>
    /// The text is cut at the first refused character, not stripped of it: "ab!cd" gives "ab", not
    /// "abcd".
    /// </summary>
    [Theory]
    [InlineData("Mira", "Mira")]
    [InlineData("a-b_c.d~e f", "a-b_c.d~e f")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrst")] // 25 pasted: the first 20 stay
    [InlineData("Miré", "Mir")]
    [InlineData("Mira!", "Mira")]
    [InlineData("!", "")]
    [InlineData("é", "")]
    [InlineData("", "")]
    [InlineData("ab!cd", "ab")] // a pasted bad character in the middle never stays
    [InlineData("!abc", "")]
    [InlineData("abcdefghijklmnopqrs!uvw", "abcdefghijklmnopqrs")]
    public void The_filter_keeps_only_what_a_name_may_hold(string typed, string field) =>
        Assert.Equal(field, NameRules.Filter(typed));

    /// <summary>
    /// Trimming comes before the length check, so " a " counts as one character and is refused.
    /// </summary>
    [Theory]
    [InlineData("  ab  ", "ab")]
    [InlineData("a", null)]
    [InlineData("   ", null)]
    [InlineData(" a ", null)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("Mira", "Mira")]
    public void Done_takes_a_trimmed_name_of_two_to_twenty_characters(string field, string? saved) =>
        Assert.Equal(saved, NameRules.Accept(field));

    /// <summary>
    /// The fraction is dropped, not rounded, and short numbers are not padded: 123456 keeps its six
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(1798397215123.0, "Player_8397215123")]
    [InlineData(1798397215123.9, "Player_8397215123")]
    [InlineData(123456.0, "Player_123456")]
    [InlineData(10000000000.0, "Player_0000000000")]
    public void A_generated_name_is_Player_and_the_last_ten_digits_of_the_milliseconds(double ms, string name) =>
        Assert.Equal(name, NameRules.GeneratedName(ms));
}
