using Corvane.GameFramework;
using Engine;

/// <summary>
/// The tile-set stages, in ascending order of level, loaded once at start-up from "UnlockTilesConfig".
/// Answers which stage a displayed level belongs to and the levels around it for the home tab's bar.
/// </summary>
public class UnlockTilesSystem : SingletonMonoNoAutoGen<UnlockTilesSystem>
{
    public const string NotReady = "Please Init UnlockMap first!!!";

    public string remoteKey = "UnlockTilesConfig";
    UnlockTileConfig[]? configs;
    bool initialized;

    public bool IsInitialized => initialized;
    public int Count => configs?.Length ?? 0;

    public async Task Initialize()
    {
        if (initialized) return;
        UnlockTileConfig[]? rows = null;
        try
        {
            rows = await JsonHelper.ConvertJsonToConfigs<UnlockTileConfig>(remoteKey);
        }
        catch (Exception e)
        {
            Log.Error($"[UnlockTilesSystem] cannot read the table {remoteKey}: {e.Message}");
        }
        SetConfigs(rows);
    }

    public void SetConfigs(UnlockTileConfig[]? rows)
    {
        configs = rows;
        initialized = rows is { Length: > 0 };
    }

    public UnlockTileConfig? GetConfigByIndex(int index) => configs != null && index >= 0 && index < configs.Length ? configs[index] : null;

    /// <summary>The stage of a displayed level: the first below the first stage's level, none (−1) unready or out of order.</summary>
    public (UnlockTileConfig? Config, int Index) GetConfig(int levelNo)
    {
        if (!initialized || configs == null)
        {
            Log.Error(NotReady);
            return (null, -1);
        }
        if (levelNo < configs[0].LevelUnlock) return (configs[0], 0);
        int i = StageOf(configs, levelNo);
        return i < 0 ? (null, -1) : (configs[i], i);
    }

    static int StageOf(UnlockTileConfig[] c, int levelNo)
    {
        for (int i = 0; i < c.Length; i++)
        {
            bool last = i == c.Length - 1;
            if (c[i].LevelUnlock <= levelNo && (last || levelNo < c[i + 1].LevelUnlock)) return i;
        }
        return -1;
    }

    /// <summary>The levels of the stage behind and ahead of a displayed level (0 before the first, −1 after the last).</summary>
    public (int Last, int Next) GetLastAndNextUnlockLevel(int levelNo)
    {
        if (!initialized || configs == null)
        {
            Log.Error(NotReady);
            return (-1, -1);
        }
        var c = configs;
        int lastIndex = c.Length - 1;
        if (levelNo < c[0].LevelUnlock) return (0, c[0].LevelUnlock);
        if (levelNo == c[lastIndex].LevelUnlock)
            return lastIndex == 0 ? (0, c[0].LevelUnlock) : (c[lastIndex - 1].LevelUnlock, c[lastIndex].LevelUnlock);
        int i = StageOf(c, levelNo);
        if (i < 0) return (-1, -1);
        return i == lastIndex ? (c[lastIndex].LevelUnlock, -1) : (c[i].LevelUnlock, c[i + 1].LevelUnlock);
    }

    /// <summary>Every stage lies behind the displayed level; unready counts as all unlocked.</summary>
    public bool IsUnlockAll(int levelNo)
    {
        if (!initialized || configs == null)
        {
            Log.Error(NotReady);
            return true;
        }
        return configs[^1].LevelUnlock < levelNo;
    }

    /// <summary>
    /// The block ids of a stage's text that name a row of a table of <paramref name="rows"/> rows, each with
    /// its slot (its position in the text); an id that does not read ("A0", "Tx", "T0", past the table) leaves its slot empty.
    /// </summary>
    public static IEnumerable<(int Slot, string Id)> ReadKinds(string? tiles, int rows, Func<string, bool>? hasRow = null)
    {
        if (string.IsNullOrEmpty(tiles)) yield break;
        var parts = tiles.Split('_');
        for (int k = 0; k < parts.Length; k++)
        {
            var p = parts[k];
            if (p.Length < 2 || !int.TryParse(p.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) continue;
            if (n < 1 || n > rows) continue;
            if (hasRow != null && !hasRow(p)) continue;
            yield return (k, p);
        }
    }
}
