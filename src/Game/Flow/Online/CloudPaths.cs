/// <summary>
/// What may go into a database path from outside the game: a country code from the lookup or a
/// record, a data id read from an account link. Anything else could address another player's rows.
/// </summary>
public static class CloudPaths
{
    public const int MaxDataIdLength = 64;

    /// <summary>Two capital letters A to Z ("VN"); nothing else names a country leaderboard.</summary>
    public static bool IsCountryCode(string? code) =>
        code is { Length: 2 } && code[0] is >= 'A' and <= 'Z' && code[1] is >= 'A' and <= 'Z';

    /// <summary>The form of a data id: 1 to 64 letters, digits, '-' or '_' (backend user ids and attribution ids have it).</summary>
    public static bool IsDataId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxDataIdLength) return false;
        foreach (char c in id)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }

    /// <summary>An id as the log may show it: its first four characters.</summary>
    public static string Short(string? id) => string.IsNullOrEmpty(id) ? "(none)" : id.Length <= 4 ? id : id[..4] + "…";
}
