using Corvane.GameFramework;
using Engine;

/// <summary>
/// The rank ladder, in ascending order of level, loaded once at start-up from "Ranking". A row's position
/// is the rank's index; its badge is number index + 1. The profile keeps the last rank whose rank-up was shown.
/// </summary>
public class RankingSystem : SingletonMonoNoAutoGen<RankingSystem>
{
    public const string NotReady = "[RankingSystem] the rank table is not loaded";
    /// <summary>What the rank path lays out.</summary>
    public const int MaxRanks = 28;

    public string remoteKey = "Ranking";
    bool isInitialized;
    RankingConfig[]? configs;

    public bool IsInitialized => isInitialized;
    public int Count => configs?.Length ?? 0;

    public async Task Initialize()
    {
        isInitialized = false;
        RankingConfig[]? rows = null;
        try
        {
            rows = await JsonHelper.ConvertJsonToConfigs<RankingConfig>(remoteKey);
        }
        catch (Exception e)
        {
            Log.Error($"[RankingSystem] cannot read the table {remoteKey}: {e.Message}");
        }
        SetConfigs(rows);
    }

    public void SetConfigs(RankingConfig[]? rows)
    {
        configs = rows;
        isInitialized = rows is { Length: > 0 };
    }

    /// <summary>The rank of a displayed level; (none, −1) below the first rank or unready.</summary>
    public (RankingConfig? Config, int Index) GetConfigAndIndex(int levelNo)
    {
        if (!isInitialized || configs == null)
        {
            Log.Error(NotReady);
            return (null, -1);
        }
        for (int i = 0; i < configs.Length; i++)
        {
            bool last = i == configs.Length - 1;
            if (last ? levelNo >= configs[i].Level : configs[i].Level <= levelNo && levelNo < configs[i + 1].Level) return (configs[i], i);
        }
        return (null, -1);
    }

    public RankingConfig? GetConfig(int levelNo)
    {
        if (!isInitialized) { Log.Error(NotReady); return null; }
        return GetConfigAndIndex(levelNo).Config;
    }

    public RankingConfig? GetNextConfig(int levelNo)
    {
        if (!isInitialized || configs == null) { Log.Error(NotReady); return null; }
        int i = GetConfigAndIndex(levelNo).Index;
        return i < 0 ? null : configs[Math.Min(i + 1, configs.Length - 1)];
    }

    public RankingConfig? GetConfigByIndex(int index) =>
        isInitialized && configs != null && index >= 0 && index < configs.Length ? configs[index] : null;

    /// <summary>The ladder is exhausted: the last rank's level lies below the displayed level; unready counts as exhausted.</summary>
    public bool IsUnlockAll(int levelNo)
    {
        if (!isInitialized || configs == null) { Log.Error(NotReady); return true; }
        return configs[^1].Level < levelNo;
    }

    /// <summary>A rank-up is due: the displayed level's rank lies past the last one shown and the ladder goes on.</summary>
    public bool IsRankUpDue(int rankingId, int levelNo)
    {
        int index = GetConfigAndIndex(levelNo).Index;
        return rankingId < index && !IsUnlockAll(levelNo);
    }

    /// <summary>What a shown rank-up stores: the present rank's index, at least 1.</summary>
    public static int StoredRankAfterUp(int index) => Math.Max(index, 1);
}
