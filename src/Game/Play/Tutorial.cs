namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>
/// The tutorials. Passed ones are stored by value in the profile; the script of one is the text
/// resource "tutorials/{name}".
/// </summary>
public enum Tutorial
{
    NONE = -1,
    INTRO = 0,
    BOOSTER_MAGNET = 1,
    BOOSTER_UNDO = 2,
    BOOSTER_TIMER = 3,
    BOOSTER_FAN = 4,
    BOOSTER_ADDSLOT = 5,
    BOOSTER_THUNDER = 6,
    UNKNOW_BOX = 7,
    COLLECTION_INFO = 8,
    THUNDER = 9,
    WINSTREAK = 10,
    LIGHTNING_BOLT = 11,
}
