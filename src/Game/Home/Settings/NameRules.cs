using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>Where the name popup was opened from.</summary>
public enum ChangeNameLocation
{
    NONE = 0,
    LEADERBOARD = 1,
    SETTING = 2,
}

/// <summary>The rules of a player's name: which characters it takes, how long it is, the generated one.</summary>
public static partial class NameRules
{
    public const int MinNameSize = 2;
    public const int MaxNameSize = 20;
    /// <summary>Digits of the number in a generated name.</summary>
    public const int MAX_CHARACTERS = 10;
    /// <summary>A nameless player who closes the popup with fewer typed characters than this gets a generated name.</summary>
    public const int KeepTypedFrom = 3;

    [GeneratedRegex("^[a-zA-Z0-9~\\-_. ]+$")]
    private static partial Regex NamePattern();

    public static bool IsAllowed(string text) => NamePattern().IsMatch(text);

    /// <summary>
    /// What the name field holds after a change to <paramref name="typed"/>: cut to 20 characters, then the
    /// last character dropped until what is left is all allowed characters (or empty), so a pasted bad
    /// character anywhere never stays.
    /// </summary>
    public static string Filter(string? typed)
    {
        var t = typed ?? "";
        if (t.Length >= MaxNameSize) t = t[..MaxNameSize];
        while (t.Length > 0 && !IsAllowed(t)) t = t.Length == 1 ? "" : t[..^1];
        return t;
    }

    /// <summary>The name Done would save: trimmed and cut to 20; null when it is too short.</summary>
    public static string? Accept(string? field)
    {
        var t = (field ?? "").Trim();
        if (t.Length > MaxNameSize) t = t[..MaxNameSize];
        return t.Length < MinNameSize ? null : t;
    }

    /// <summary>"Player_" and the last ten digits of the local time in whole milliseconds since 1970.</summary>
    public static string GeneratedName(double localMilliseconds)
    {
        var digits = ((long)Math.Floor(localMilliseconds)).ToString(CultureInfo.InvariantCulture);
        return "Player_" + (digits.Length > MAX_CHARACTERS ? digits[^MAX_CHARACTERS..] : digits);
    }
}
