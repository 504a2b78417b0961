using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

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
