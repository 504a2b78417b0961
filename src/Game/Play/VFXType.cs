namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>The pooled level effects; the name is the pool and asset name of the effect.</summary>
public enum VFXType
{
    NONE = -1,
    Match3 = 0,
    VFXThunder = 1,
    VFXAddSlot = 2,
    VFXThunderExplo = 3,
}
