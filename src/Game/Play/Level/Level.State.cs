namespace Morvela3D;

// The numbers below are stored in the profile and the names are sent to analytics or used to find
// resources ("tutorials/INTRO", the "VFXThunder" pool), so neither may be renumbered or renamed.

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
