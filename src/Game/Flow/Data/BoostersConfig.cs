using Corvane.GameFramework;
using Engine;

/// <summary>
/// The booster catalogue: one row per booster type, looked up by position (the table lists its rows
/// in booster-type order). Loaded once at start-up from the "BoosterConfig" table.
/// </summary>
public class BoostersConfig : SingletonMonoNoAutoGen<BoostersConfig>
{
    public string remoteKey = "BoosterConfig";
    BoosterConfig[]? configs;
    bool isInitialized;

    public bool IsInitialized() => isInitialized;
    public int Count => configs?.Length ?? 0;

    public BoosterConfig? GetConfig(int id)
    {
        if (!isInitialized || configs == null || id < 0 || id >= configs.Length) return null;
        return configs[id];
    }

    /// <summary>The weights of the rows unlocked at that level, in table order, up to the first locked row.</summary>
    public int GetTotalWeight(int currentLevel)
    {
        if (configs == null) return 0;
        int sum = 0;
        foreach (var row in configs)
        {
            if (currentLevel < row.UnlockLevel) break;
            sum += row.Weight;
        }
        return sum;
    }

    /// <summary>Loads the table (remote text, else the built-in file); not awaited by start-up.</summary>
    public async Task Initialize()
    {
        BoosterConfig[]? rows = null;
        try
        {
            rows = await JsonHelper.ConvertJsonToConfigs<BoosterConfig>(remoteKey);
        }
        catch (Exception e)
        {
            // an unreadable table leaves the catalogue empty; the new-player grant keeps waiting
            Log.Error($"[BoostersConfig] cannot read the table {remoteKey}: {e.Message}");
        }
        SetConfigs(rows);
    }

    internal void SetConfigs(BoosterConfig[]? rows)
    {
        configs = rows;
        isInitialized = rows != null && rows.Length > 0;
    }
}
