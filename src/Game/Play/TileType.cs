namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

/// <summary>The kind of a piece on the board. "Thunder" is also the id a saved level stores a lightning pickup under.</summary>
public enum TileType
{
    Tile = 0,
    Event = 1,
    Thunder = 2,
}
