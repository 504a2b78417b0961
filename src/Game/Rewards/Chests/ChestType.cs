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
