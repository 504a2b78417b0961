using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>Which chest a popup opens: picks the reward table and the chest model.</summary>
public enum ChestType
{
    NONE = -1,
    StarChest = 0,
    StreakSmall = 1,
    StreakBig = 2,
    DailyTaskChest = 3,
    EndlessChest = 4,
}

/// <summary>One star chest (or level chest): the stars it needs and its reward string.</summary>
[Serializable]
public class ChestConfig
{
    public int ID = -1;
    public int UnlockValue = 10;
    public string Reward = "G|50";
}

/// <summary>The two streak chests' reward strings.</summary>
[Serializable]
public record struct StreakChestConfig(string? RewardBig, string? RewardSmall);

/// <summary>A table of rows loaded once by key through the configuration loader; no rows until it has loaded.</summary>
public abstract class ChestTable<TSelf, TRow> : SingletonMonoNoAutoGen<TSelf> where TSelf : ChestTable<TSelf, TRow>
{
    public string remoteKey = "";
    protected TRow[]? configs;

    public int Count => configs?.Length ?? 0;

    public async Task Initialize()
    {
        TRow[]? rows = null;
        try
        {
            rows = await JsonHelper.ConvertJsonToConfigs<TRow>(remoteKey);
        }
        catch (Exception e)
        {
            Log.Error($"[{typeof(TSelf).Name}] cannot read the table {remoteKey}: {e.Message}");
        }
        SetConfigs(rows);
    }

    public void SetConfigs(TRow[]? rows) => configs = rows;
}

/// <summary>
/// The star chests, one after the other. Past the table's end the player keeps getting the chest three
/// rows from the end, so the last few chests repeat in turn.
/// </summary>
public class StarChestSystem : ChestTable<StarChestSystem, ChestConfig>
{
    public const int loop_index_offset = 3;

    public StarChestSystem() => remoteKey = "StarChestConfig";

    public ChestConfig? GetConfig(int ID) => configs is { Length: > 0 } rows ? rows[RowFor(ID, rows.Length)] : null;

    /// <summary>The row a chest number maps to; a table shorter than three rows repeats its first row.</summary>
    public static int RowFor(int id, int count)
    {
        if (id >= 0 && id < count) return id;
        return id < 0 ? 0 : Math.Max(count - loop_index_offset, 0);
    }
}

/// <summary>The small and the big streak chest: one row, never started by the game, so no rewards.</summary>
public class StreakChestSystem : ChestTable<StreakChestSystem, StreakChestConfig>
{
    public StreakChestSystem() => remoteKey = "StreakChestConfig";

    public StreakChestConfig GetConfig(int ID) =>
        configs is { Length: > 0 } rows ? rows[Math.Clamp(ID, 0, rows.Length - 1)] : new StreakChestConfig(null, null);
}

/// <summary>Level chests: a table the game keeps but neither loads nor reads.</summary>
public class LevelChestSystem : ChestTable<LevelChestSystem, ChestConfig>
{
    public LevelChestSystem() => remoteKey = "LevelChestConfig";

    public ChestConfig? GetConfig(int ID) => configs is { Length: > 0 } rows ? rows[Math.Clamp(ID, 0, rows.Length - 1)] : null;
}
