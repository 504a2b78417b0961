using System.Globalization;

/// <summary>The home screen's rules with numbers: the star chest's fill, the tile-set unlock bar, the play button's level record.</summary>
public static class HomeRules
{
    /// <summary>
    /// The star chest's fill for <paramref name="stars"/> towards a chest of <paramref name="unlockValue"/>:
    /// 0.1 empty, 0.9 full. A chest that needs no stars (no row, or a row below 1) shows the empty fill.
    /// </summary>
    public static float StarFill(int stars, int unlockValue) =>
        unlockValue < 1 ? 0.1f : 0.8f / unlockValue * Math.Max(0, stars) + 0.1f;

    /// <summary>
    /// The tile-set unlock bar between the stage last reached and the next one, or null when it is hidden
    /// (no stage to head for, or a span that does not move forwards). The ends are whole numbers: exactly 0
    /// at the last stage's level and exactly 1 at the next one's, so the full bar is recognised however
    /// long the span.
    /// </summary>
    public static float? UnlockProgress(int displayLevel, int last, int next)
    {
        if (last < 0 || next < 0 || next <= last) return null;
        if (displayLevel <= last) return 0f;
        if (displayLevel >= next) return 1f;
        return (float)(displayLevel - last) / (next - last);
    }

    /// <summary>
    /// The bar for a displayed level against the unlock table's stage levels: null (hidden) past the last
    /// stage, and once the stage headed for is full and already unlocked.
    /// </summary>
    public static float? UnlockBar(IReadOnlyList<int> stageLevels, int displayLevel, Func<int, bool> isStageUnlocked)
    {
        var (last, next) = LastAndNextStage(stageLevels, displayLevel);
        var value = UnlockProgress(displayLevel, last, next);
        if (value == 1f && isStageUnlocked(IndexOf(stageLevels, next))) return null;
        return value;
    }

    static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return -1;
    }

    /// <summary>The bar's label: the whole per cent below the value.</summary>
    public static string UnlockPercent(float value) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Floor(value * 100f + 1e-4f));

    /// <summary>
    /// The stages either side of a displayed level, from the unlock table's stage levels (ascending): the
    /// stage reached (0 before the first) and the next one; at the last stage's own level that stage is
    /// still the one headed for. (-1, -1) past the last stage or without stages.
    /// </summary>
    public static (int Last, int Next) LastAndNextStage(IReadOnlyList<int> stageLevels, int displayLevel)
    {
        if (stageLevels.Count == 0 || displayLevel > stageLevels[^1]) return (-1, -1);
        int next = -1, nextIndex = -1;
        for (int i = 0; i < stageLevels.Count; i++)
            if (stageLevels[i] > displayLevel) { next = stageLevels[i]; nextIndex = i; break; }
        if (next < 0) { nextIndex = stageLevels.Count - 1; next = stageLevels[nextIndex]; }
        int last = nextIndex > 0 ? stageLevels[nextIndex - 1] : 0;
        return (last, next);
    }

    /// <summary>The level record the play button reads: the key of the row the next level plays (past the designed levels, the loop's row).</summary>
    public static string RecordKey(int currentLevel, int loopLevel, int maxLevel) =>
        (Game.RecordIndex(currentLevel, loopLevel, maxLevel) + 1).ToString(CultureInfo.InvariantCulture);
}
