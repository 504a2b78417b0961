namespace Corvane.GameFramework;

/// <summary>
/// Reads one letter tapped out in International Morse code on the settings page. Only the 26 lower-case
/// Latin letters are known; codes match exactly, without trimming.
/// </summary>
public class MorseTranslator
{
    public const char DOT = '.';
    public const char DASH = '-';
    public const char EMPTY = '\0';

    readonly Dictionary<string, char> dictionary;

    public MorseTranslator()
    {
        dictionary = new Dictionary<string, char>(26, StringComparer.Ordinal)
        {
            [".-"] = 'a', ["-..."] = 'b', ["-.-."] = 'c', ["-.."] = 'd', ["."] = 'e',
            ["..-."] = 'f', ["--."] = 'g', ["...."] = 'h', [".."] = 'i', [".---"] = 'j',
            ["-.-"] = 'k', [".-.."] = 'l', ["--"] = 'm', ["-."] = 'n', ["---"] = 'o',
            [".--."] = 'p', ["--.-"] = 'q', [".-."] = 'r', ["..."] = 's', ["-"] = 't',
            ["..-"] = 'u', ["...-"] = 'v', [".--"] = 'w', ["-..-"] = 'x', ["-.--"] = 'y',
            ["--.."] = 'z',
        };
    }

    /// <summary>The letter of a dot-dash code, or <see cref="EMPTY"/> for anything else.</summary>
    public char TranslateMorse(string? morseWord) =>
        morseWord != null && dictionary.TryGetValue(morseWord, out char letter) ? letter : EMPTY;

    public bool IsEmpty(char c) => c == EMPTY;
}
