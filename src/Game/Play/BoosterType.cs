namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>The boosters; the value indexes the profile's booster stock and pending lists.</summary>
public enum BoosterType
{
    NONE = -1,
    MAGNET = 0,
    UNDO = 1,
    TIMER = 2,
    FAN = 3,
    ADDSLOT = 4,
    THUNDER = 5,
    ReviveClean = 6,
    ReviveClock = 7,
    /// <summary>Number of booster kinds: the length of the profile's booster lists.</summary>
    Count = 8,
}
