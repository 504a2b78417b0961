using System.Globalization;

namespace Morvela3D;

/// <summary>The four numbers at the head of a level snapshot.</summary>
public readonly record struct SnapshotInfos(float Timer, int Stars, int EventItems, int Slots);

/// <summary>
/// The text formats inside a level snapshot and the rules of reading it back, apart from the level so
/// they can be checked on their own: "timer|stars|event items|slots", the bar as kinds joined by "^",
/// and which board entries name an event item or a thunder pickup.
/// </summary>
public static class LevelSnapshot
{
    public const char InfoSeparator = '|';
    public const char BarSeparator = '^';
    public const string ThunderId = "Thunder";
    /// <summary>A bar with this many entries or more cannot come from a real level (at most seven are open).</summary>
    public const int MaxBarEntries = 8;
    static readonly string[] EventMarkers = { "_Event", "_MidAutumn", "_Halloween", "Thanksgiving" };

    /// <summary>The countdown in whole seconds, halves to the even neighbour (56.5 → 56, 57.5 → 58).</summary>
    public static int RoundTimer(float seconds) => (int)MathF.Round(seconds, MidpointRounding.ToEven);

    public static string FormatInfos(float timer, int stars, int eventItems, int slots) =>
        string.Join(InfoSeparator, new[] { RoundTimer(timer), stars, eventItems, slots }.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Reads the head; false with fewer than four fields or one that is not a number.</summary>
    public static bool TryParseInfos(string? text, out SnapshotInfos infos)
    {
        infos = default;
        if (string.IsNullOrEmpty(text)) return false;
        var f = text.Split(InfoSeparator);
        if (f.Length < 4) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(f[0], NumberStyles.Float, inv, out var timer) || !float.IsFinite(timer)) return false;
        if (!int.TryParse(f[1], NumberStyles.Integer, inv, out var stars)) return false;
        if (!int.TryParse(f[2], NumberStyles.Integer, inv, out var events)) return false;
        if (!int.TryParse(f[3], NumberStyles.Integer, inv, out var slots)) return false;
        infos = new SnapshotInfos(timer, stars, events, slots);
        return true;
    }

    public static string FormatBar(IEnumerable<string> kinds) => string.Join(BarSeparator, kinds);

    /// <summary>The bar's entries (an empty bar is one empty entry).</summary>
    public static string[] BarEntries(string? text) => (text ?? "").Split(BarSeparator);

    /// <summary>The kind an entry names: the text before its first "|", the whole entry without one.</summary>
    public static string EntryKind(string entry)
    {
        int i = entry.IndexOf(InfoSeparator);
        return i < 0 ? entry : entry[..i];
    }

    public static bool IsEventId(string? id) => id != null && EventMarkers.Any(m => id.Contains(m, StringComparison.Ordinal));

    public static bool IsThunderId(string? id) => id != null && id.Contains(ThunderId, StringComparison.Ordinal);

    /// <summary>
    /// The pairing check: per kind, the pieces beyond its last full three (the later ones in
    /// <paramref name="pieces"/>' order, so bar tiles listed first keep their places), and one kind entry
    /// for every full three, kinds in order of first appearance.
    /// </summary>
    public static (List<T> Surplus, List<string> Triples) Pairing<T>(IReadOnlyList<T> pieces, Func<T, string> kindOf)
    {
        var surplus = new List<T>();
        var triples = new List<string>();
        foreach (var group in pieces.GroupBy(kindOf, StringComparer.Ordinal))
        {
            var list = group.ToList();
            int full = list.Count / GameConst.MATCH_TILE_NUM * GameConst.MATCH_TILE_NUM;
            surplus.AddRange(list.Skip(full));
            for (int i = 0; i < full / GameConst.MATCH_TILE_NUM; i++) triples.Add(group.Key);
        }
        return (surplus, triples);
    }
}
