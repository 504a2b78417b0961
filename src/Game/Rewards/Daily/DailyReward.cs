using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Morvela3D;

/// <summary>
/// One reward item of a day's text, cut at "|": a type ("G" coins, a booster id, anything else a magnet)
/// and an amount. What it grants is worked out here; a booster id the game does not know or an amount
/// below one grants nothing.
/// </summary>
public readonly record struct DailyReward(Source_ID Item, int Amount)
{
    public const int DefaultGold = 30;
    public const string Location = "DAILY_REWARD";

    public bool IsCoins => Item == Source_ID.GOLD;

    /// <summary>The booster kind granted (only for a booster item).</summary>
    public int BoosterId => (int)Item - 1;

    /// <summary>What the item grants; nothing (null) without an amount field, for an unknown booster id or an amount below one.</summary>
    public static DailyReward? Of(string[] content)
    {
        if (content == null || content.Length < 2) return null;
        string type = content[0], amountText = content[1];
        bool amountReads = int.TryParse(amountText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount);
        if (type == "G")
        {
            if (!amountReads) amount = DefaultGold;
            return Checked(new DailyReward(Source_ID.GOLD, amount), content);
        }
        if (int.TryParse(type, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            if (!amountReads) amount = 1;
            if (id < 0 || id >= (int)BoosterType.Count)
            {
                Log.Warning($"[DailyGift] \"{string.Join('|', content)}\" names no booster: nothing granted");
                return null;
            }
            return Checked(new DailyReward((Source_ID)(id + 1), amount), content);
        }
        return new DailyReward(Source_ID.BOOSTER_MAGNET, 1);
    }

    static DailyReward? Checked(DailyReward r, string[] content)
    {
        if (r.Amount >= 1) return r;
        Log.Warning($"[DailyGift] \"{string.Join('|', content)}\" grants less than one: nothing granted");
        return null;
    }

    /// <summary>Grants the item to the profile and logs where it came from.</summary>
    public static DailyReward? Grant(string[] content, UserProfile userProfile)
    {
        var reward = Of(content);
        if (reward is not { } r) return null;
        if (r.IsCoins) userProfile.InGameCurrency += r.Amount;
        else userProfile.AddBoosterAmount(r.BoosterId, r.Amount);
        GeneralGame.Analytics.LogSourceItem(userProfile.CurrentLevel + 1, r.Item.ToString(), r.Amount, Location, "");
        return r;
    }

    /// <summary>A day's text as its items, each cut at "|".</summary>
    public static string[][] Items(string? text) =>
        string.IsNullOrEmpty(text) ? Array.Empty<string[]>() : text.Split('_').Select(i => i.Split('|')).ToArray();
}
