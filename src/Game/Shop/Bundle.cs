using System.Globalization;
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>What one pack holds: coins and an amount of each of the six booster kinds.</summary>
public readonly record struct Bundle(int Gold, int Magnet, int Undo, int Timer, int Fan, int AddSlot, int Thunder)
{
    public const int BoosterKinds = 6;

    /// <summary>The amount of a booster kind (0 MAGNET to 5 THUNDER); 0 for any other kind.</summary>
    public int Booster(int kind) => kind switch
    {
        0 => Magnet,
        1 => Undo,
        2 => Timer,
        3 => Fan,
        4 => AddSlot,
        5 => Thunder,
        _ => 0,
    };

    public bool HasBoosters
    {
        get
        {
            for (int k = 0; k < BoosterKinds; k++)
                if (Booster(k) > 0) return true;
            return false;
        }
    }

    /// <summary>
    /// Reads a contents text: parts cut at "_"; coins from a first part holding "G" ("G|500"); the six
    /// booster parts "kind|amount" only when there are at least seven parts, the kind deciding the field
    /// and a later part of a kind winning. Unreadable numbers give 0 coins or a skipped part.
    /// </summary>
    public static Bundle Parse(string? value)
    {
        if (string.IsNullOrEmpty(value)) return default;
        var parts = value.Split('_');
        int gold = CoinsOf(parts[0]);
        var boosters = new int[BoosterKinds];
        if (parts.Length >= 7)
        {
            for (int i = 1; i <= BoosterKinds; i++)
            {
                var fields = parts[i].Split('|');
                if (fields.Length < 2 || !TryInt(fields[0], out int kind) || !TryInt(fields[1], out int amount)) continue;
                if (kind < 0 || kind >= BoosterKinds) continue;
                boosters[kind] = amount;
            }
        }
        return new Bundle(gold, boosters[0], boosters[1], boosters[2], boosters[3], boosters[4], boosters[5]);
    }

    /// <summary>
    /// The coins of a first part. A "G" without "|" is a malformed row: it reads as 0 coins (the row's
    /// boosters still count), the same as any coin amount that is not a number.
    /// </summary>
    internal static int CoinsOf(string firstPart)
    {
        if (!firstPart.Contains('G')) return 0;
        var fields = firstPart.Split('|');
        return fields.Length >= 2 && TryInt(fields[1], out int coins) ? coins : 0;
    }

    static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
