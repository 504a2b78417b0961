namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>The mechanics the hint popup, the pause menu's learn tab and tutorial scripts explain.</summary>
public enum HintType
{
    NONE = -1,
    MATCH = 0,
    MAGNET = 1,
    UNDO = 2,
    TIMER = 3,
    FAN = 4,
    ADDSLOT = 5,
    THUNDER = 6,
    LIGHTNING_BOLT = 7,
}
