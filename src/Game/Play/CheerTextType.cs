namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>The praise shown for a combo; the value indexes <see cref="GameConst.CHEER_TEXT_COMBO"/>.</summary>
public enum CheerTextType
{
    NONE = -1,
    Nice = 0,
    Great = 1,
    Perfect = 2,
    Amazing = 3,
}
