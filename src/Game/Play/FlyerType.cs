namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>The kind of a reward flight. A booster's flight is its <see cref="BoosterType"/> + 5.</summary>
public enum FlyerType
{
    NONE = -1,
    STAR = 0,
    STAR_WIN = 1,
    CLOCK = 2,
    STAR_RESULT = 3,
    COIN = 4,
    MAGNET = 5,
    UNDO = 6,
    TIMER = 7,
    FAN = 8,
    ADDSLOT = 9,
    THUNDER = 10,
}

/// <summary>The rising "+N" counters of boosters; same numbers as <see cref="BoosterType"/>.</summary>
public enum FlyerUpType
{
    NONE = -1,
    MAGNET = 0,
    UNDO = 1,
    TIMER = 2,
    FAN = 3,
    ADDSLOT = 4,
    THUNDER = 5,
}
