namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>The answer of the level's undo check.</summary>
public enum UndoStatus
{
    CAN_UNDO = 0,
    CAN_NOT_UNDO = 1,
    WAIT_A_LITTLE = 2,
}
