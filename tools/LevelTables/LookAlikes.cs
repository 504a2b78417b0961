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
    /// A row dealt in several rounds is swapped for the same row each time, so every round holds the same kinds.
    /// Rows past the block table (the paper planes) are left as they are.
    /// </summary>
    public static List<(int Row, int Count)> KeepApart(List<(int Row, int Count)> entries, string[] groupKinds, int pool)
    {
        string? KindOf(int row) => row >= 1 && row <= groupKinds.Length ? groupKinds[row - 1] : null;
        var swapped = new Dictionary<int, int>();
        var placed = new List<string>();
        var result = new List<(int Row, int Count)>();
        foreach (var (row, count) in entries)
        {
            if (!swapped.TryGetValue(row, out int to))
            {
                to = row;
                var kind = KindOf(row);
                if (kind != null && ClashesWithAny(kind, placed))
                {
                    var used = entries.Select(e => e.Row).Concat(swapped.Values).ToHashSet();
                    to = Enumerable.Range(0, pool).Select(i => (row + i) % pool + 1)
                        .FirstOrDefault(r => !used.Contains(r) && !ClashesWithAny(groupKinds[r - 1], placed), row);
                }
                swapped[row] = to;
                if (KindOf(to) is { } k) placed.Add(k);
            }
            result.Add((to, count));
        }
        return result;
    }
}
