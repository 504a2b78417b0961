using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>The small and the big streak chest: one row, never started by the game, so no rewards.</summary>
public class StreakChestSystem : ChestTable<StreakChestSystem, StreakChestConfig>
{
    public StreakChestSystem() => remoteKey = "StreakChestConfig";

    public StreakChestConfig GetConfig(int ID) =>
        configs is { Length: > 0 } rows ? rows[Math.Clamp(ID, 0, rows.Length - 1)] : new StreakChestConfig(null, null);
}
