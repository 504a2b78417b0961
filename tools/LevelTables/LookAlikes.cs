namespace LevelTableTool;

/// <summary>
/// Kinds whose art stays too alike to share a board (the likeness measure puts them under its threshold at
/// Low or at full quality, so the kinds keep their character): the generator never puts both on one level.
/// </summary>
public static class LookAlikes
{
    public static readonly IReadOnlyList<(string A, string B)> KeptApart = new[]
    {
        ("RubberDuck", "Chick"), ("Pear", "Frog"), ("Orange", "Peach"), ("Peach", "Pig"),
        ("Peach", "Robot"), ("Macaron", "Robot"), ("Orange", "Sunflower"), ("Cookie", "TeddyBear"),
        ("Strawberry", "Watermelon"), ("Drop", "Jellyfish"),
    };

    static readonly HashSet<(string, string)> Pairs = KeptApart.Select(p => BoardKinds.Key(p.A, p.B)).ToHashSet();

    public static bool Clash(string a, string b) => Pairs.Contains(BoardKinds.Key(a, b));

    public static bool ClashesWithAny(string kind, IEnumerable<string> others) => others.Any(o => Clash(kind, o));

    /// <summary>
    /// The level's block rows with every row whose kind clashes with an earlier one swapped for the next
    /// unlocked row (1..<paramref name="pool"/>) that is not on the board and clashes with none; counts stay.
    /// Rows past the block table (the paper planes) are left as they are.
    /// </summary>
    public static List<(int Row, int Count)> KeepApart(List<(int Row, int Count)> entries, string[] groupKinds, int pool)
    {
        string? KindOf(int row) => row >= 1 && row <= groupKinds.Length ? groupKinds[row - 1] : null;
        var result = new List<(int Row, int Count)>();
        foreach (var (row, count) in entries)
        {
            var kind = KindOf(row);
            var placed = result.Select(e => KindOf(e.Row)).OfType<string>().ToList();
            if (kind == null || !ClashesWithAny(kind, placed)) { result.Add((row, count)); continue; }
            var used = entries.Select(e => e.Row).Concat(result.Select(e => e.Row)).ToHashSet();
            int swap = Enumerable.Range(0, pool).Select(i => (row + i) % pool + 1)
                .FirstOrDefault(r => !used.Contains(r) && !ClashesWithAny(groupKinds[r - 1], placed), row);
            result.Add((swap, count));
        }
        return result;
    }
}
