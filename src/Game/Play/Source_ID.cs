namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>
/// Item ids of the item-flow analytics, sent by name. A booster's id is its <see cref="BoosterType"/> + 1;
/// the two revives are the out-of-slot popup's fail reason (out of slots 0, out of time 1) + 7.
/// </summary>
public enum Source_ID
{
    GOLD = 0,
    BOOSTER_MAGNET = 1,
    BOOSTER_UNDO = 2,
    BOOSTER_TIMER = 3,
    BOOSTER_FAN = 4,
    BOOSTER_ADDSLOT = 5,
    BOOSTER_THUNDER = 6,
    REVIVE_CLEAN = 7,
    REVIVE_CLOCK = 8,
}
