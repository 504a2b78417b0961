using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>Level chests: a table the game keeps but neither loads nor reads.</summary>
public class LevelChestSystem : ChestTable<LevelChestSystem, ChestConfig>
{
    public LevelChestSystem() => remoteKey = "LevelChestConfig";

    public ChestConfig? GetConfig(int ID) => configs is { Length: > 0 } rows ? rows[Math.Clamp(ID, 0, rows.Length - 1)] : null;
}
