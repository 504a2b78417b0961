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

/// <summary>The pooled level effects; the name is the pool and asset name of the effect.</summary>
public enum VFXType
{
    NONE = -1,
    Match3 = 0,
    VFXThunder = 1,
    VFXAddSlot = 2,
    VFXThunderExplo = 3,
}

/// <summary>The praise shown for a combo; the value indexes <see cref="GameConst.CHEER_TEXT_COMBO"/>.</summary>
public enum CheerTextType
{
    NONE = -1,
    Nice = 0,
    Great = 1,
    Perfect = 2,
    Amazing = 3,
}

/// <summary>The kind of a piece on the board. "Thunder" is also the id a saved level stores a lightning pickup under.</summary>
public enum TileType
{
    Tile = 0,
    Event = 1,
    Thunder = 2,
}

/// <summary>The answer of the level's undo check.</summary>
public enum UndoStatus
{
    CAN_UNDO = 0,
    CAN_NOT_UNDO = 1,
    WAIT_A_LITTLE = 2,
}

// The level component itself is the other half of this class.
public partial class Level
{
    public enum State
    {
        /// <summary>Before the first state change.</summary>
        NONE = 0,
        /// <summary>Hides the slot bar; nothing enters it.</summary>
        PREPARE = 1,
        /// <summary>Building or restoring the board.</summary>
        LOAD_DATA = 2,
        PLAYING = 3,
        /// <summary>The board is empty and the bonus is counted.</summary>
        WIN = 4,
        /// <summary>Full bar or countdown ran out; the out-of-slot popup is open.</summary>
        LOSE = 5,
        /// <summary>Nothing enters it.</summary>
        INTRO = 6,
        /// <summary>Pre-level boosters and a tutorial script run.</summary>
        TUTORIAL = 7,
        /// <summary>The board is empty; bonus stars fly.</summary>
        PREPARE_WIN = 8,
    }
}
