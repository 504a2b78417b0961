/*
 * Checks that MorseTranslator maps the 26 exact letter codes to lower-case letters and gives its
 * EMPTY character for null, blank, padded or unknown input.
 */
using Xunit;
using Corvane.GameFramework;

namespace Tests.Framework;

public class MorseTranslatorTests
{
    readonly MorseTranslator translator = new();

    [Fact]
    public void Every_letter_has_its_international_code()
    {
        // Order matters: the position gives the expected letter, so "-.-." at index 2 must become
        // (char)('a' + 2), which is 'c'.
        string[] codes =
        [
            ".-", "-...", "-.-.", "-..", ".", "..-.", "--.", "....", "..", ".---", "-.-", ".-..", "--",
            "-.", "---", ".--.", "--.-", ".-.", "...", "-", "..-", "...-", ".--", "-..-", "-.--", "--..",
        ];
        for (int i = 0; i < codes.Length; i++)
            Assert.Equal((char)('a' + i), translator.TranslateMorse(codes[i]));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".-.-.-")] // full stop
    [InlineData("-----")] // digit 0
    [InlineData(" .-")]
    [InlineData(".- ")]
    [InlineData("._")]
    [InlineData("·-")] // a middle dot is not a dot
    [InlineData("a")]
    public void Anything_but_an_exact_letter_code_is_empty(string? code)
    {
        // The result is checked both against the constant and through IsEmpty, so the two cannot
        // drift apart.
        char c = translator.TranslateMorse(code);
        Assert.Equal(MorseTranslator.EMPTY, c);
        Assert.True(translator.IsEmpty(c));
    }

    [Fact]
    public void Only_the_zero_character_is_empty()
    {
        Assert.Equal('\0', MorseTranslator.EMPTY);
        Assert.False(translator.IsEmpty('a'));
        Assert.False(translator.IsEmpty(' '));
    }
}
