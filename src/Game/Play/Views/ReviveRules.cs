namespace Morvela3D;

/// <summary>What a revive costs and what a coin revive grants, by the losses earlier in this play of the level.</summary>
public static class ReviveRules
{
    /// <summary>The price without a catalogue row for the revive booster.</summary>
    public const int DefaultPrice = 20;

    /// <summary>
    /// The row's price plus floor(ratio × price × earlier losses), the product taken in single precision
    /// in that order, so remote ratios price alike on every device.
    /// </summary>
    public static int Price(int? rowPrice, float ratio, int reviveCount)
    {
        if (rowPrice is not { } price) return DefaultPrice;
        float extra = ratio * price;
        extra *= reviveCount;
        return price + (int)MathF.Floor(extra);
    }

    /// <summary>Thunder pickups granted with a coin revive: none at the first loss, 3 at the second, the maximum after.</summary>
    public static int ThunderBonus(int reviveCount, int maxThunderRevive) => reviveCount switch
    {
        <= 0 => 0,
        1 => 3,
        _ => maxThunderRevive,
    };
}
