using System.Globalization;

namespace Morvela3D;

/// <summary>One reward the chest shows: a reward type (booster ids 0..5, 6 coins), its amount and its kind text.</summary>
public readonly record struct ChestReward(int Type, int Number, string RewardType);

/// <summary>What a chest's reward string rolled: the rewards of the first opening, in string order, and every booster kind drawn.</summary>
public sealed class ChestRoll
{
    public readonly List<ChestReward> FirstShown = new();
    public readonly List<OpenChest.RewardTypeNum> Kinds = new();
    /// <summary>More booster kinds than one opening shows: the chest opens a second time for the rest.</summary>
    public bool OpensTwice;
    public int Coins;

    /// <summary>The kinds the second opening shows (every kind after the first).</summary>
    public IEnumerable<ChestReward> SecondShown =>
        OpensTwice ? Kinds.Skip(1).Select(k => new ChestReward(k.type, k.num, ChestRewards.BoosterKind)) : Enumerable.Empty<ChestReward>();
}

/// <summary>
/// Chest reward strings: items joined by "_", each a type text and a whole amount joined by "|". A type
/// text with "G" gives coins, one with "B" that many boosters drawn by weight from the unlocked booster
/// rows; anything else, or an item without a whole amount, gives nothing.
/// </summary>
public static class ChestRewards
{
    public const int GOLD = 6;
    public const int MAX_REWARD_BOOSTER_ID = 6;
    public const string GoldKind = "Gold";
    public const string BoosterKind = "Booster";
    public const string CardKind = "Card";

    /// <summary>A booster row as the draw sees it.</summary>
    public readonly record struct BoosterRow(int Weight, int UnlockLevel);

    /// <summary>An item's type text and amount; false for an item without "|" or without a whole amount above 0.</summary>
    public static bool TryParseItem(string item, out string typeText, out int amount)
    {
        typeText = "";
        amount = 0;
        var parts = item.Split('|');
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out amount) || amount <= 0) return false;
        typeText = parts[0];
        return true;
    }

    public static ChestRoll Roll(string? reward, IReadOnlyList<BoosterRow> boosterRows, int currentLevel, Random rng)
    {
        var roll = new ChestRoll();
        if (string.IsNullOrEmpty(reward)) return roll;
        foreach (var item in reward.Split('_'))
        {
            if (!TryParseItem(item, out var type, out int n)) continue;
            if (type.Contains('G'))
            {
                roll.FirstShown.Add(new ChestReward(GOLD, n, GoldKind));
                roll.Coins += n;
            }
            else if (type.Contains('B'))
            {
                var drawn = DrawBoosters(n, boosterRows, currentLevel, rng);
                int before = roll.Kinds.Count;
                roll.Kinds.AddRange(drawn);
                if (roll.Kinds.Count >= 3) roll.OpensTwice = true;
                int show = roll.OpensTwice ? 1 : 2;
                for (int i = before; i < show && i < roll.Kinds.Count; i++)
                    roll.FirstShown.Add(new ChestReward(roll.Kinds[i].type, roll.Kinds[i].num, BoosterKind));
            }
        }
        return roll;
    }

    /// <summary>
    /// n boosters drawn by weight over the first rows (at most six) up to the first row still locked at
    /// <paramref name="currentLevel"/> (a 0-based level index): the kinds drawn, in ascending id order.
    /// </summary>
    public static List<OpenChest.RewardTypeNum> DrawBoosters(int n, IReadOnlyList<BoosterRow> rows, int currentLevel, Random rng)
    {
        var kinds = new List<OpenChest.RewardTypeNum>();
        int span = Math.Min(rows.Count, MAX_REWARD_BOOSTER_ID);
        int open = 0, sum = 0;
        while (open < span && rows[open].UnlockLevel <= currentLevel)
        {
            sum += Math.Max(rows[open].Weight, 0);
            open++;
        }
        if (sum <= 0) return kinds;
        var counts = new int[open];
        for (int d = 0; d < n; d++)
        {
            int r = rng.Next(sum);
            for (int i = 0; i < open; i++)
            {
                r -= Math.Max(rows[i].Weight, 0);
                if (r < 0)
                {
                    counts[i]++;
                    break;
                }
            }
        }
        for (int id = 0; id < open; id++)
            if (counts[id] > 0) kinds.Add(new OpenChest.RewardTypeNum(id, counts[id]));
        return kinds;
    }

    /// <summary>The catalogue's rows as the draw sees them; none before the catalogue has loaded.</summary>
    public static IReadOnlyList<BoosterRow> CatalogueRows()
    {
        var catalogue = BoostersConfig.Instance;
        if (catalogue == null || !catalogue.IsInitialized()) return Array.Empty<BoosterRow>();
        var rows = new BoosterRow[catalogue.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = catalogue.GetConfig(i)!;
            rows[i] = new BoosterRow(row.Weight, row.UnlockLevel);
        }
        return rows;
    }
}
