using System.Collections.Immutable;

namespace Morvela3D;

/// <summary>Shared gameplay constants; times in seconds unless the name says otherwise.</summary>
public static class GameConst
{
    public const float MOVE_TO_BAR_TIMER = 0.35f;
    public const float MOVE_TO_EVENT_COLLECTED_POS_TIMER_BASE = 0.5f;
    public const float MOVE_TO_EVENT_RATIO_TIMER_ADDED = 25f;
    public const float UNDO_TO_BOARD_TIMER = 0.5f;
    public const float MOVE_TO_BOARD_TIMER = 0.5f;
    public const float HINT_TO_BAR_TIMER = 0.35f;
    public const float MERGE_TO_TIMER = 0.3f;
    public const float MOVE_TO_RIGHT_TIMER = 0.2f;
    /// <summary>Tiles of one kind that merge.</summary>
    public const int MATCH_TILE_NUM = 3;
    public const float MOVE_TO_SELECTED_TIMER = 0.2f;
    public const int INGAMECURRENCY_START_NUM = 50;
    public const float HINT_TIMER = 0.25f;
    /// <summary>Seconds of countdown left at a win that buy one bonus star.</summary>
    public const int TIMER_PER_STAR = 10;
    /// <summary>The level number that runs the first-level tutorial.</summary>
    public const int TUT_LEVEL = 1;
    public const int LEVEL_CHEST_MAX_VALUE = 5;
    /// <summary>Combo values that show Nice, Great, Perfect and Amazing, indexed by <see cref="CheerTextType"/>.</summary>
    public static readonly ImmutableArray<int> CHEER_TEXT_COMBO = [2, 4, 6, 8];
    /// <summary>Milliseconds a button handler waits before it acts.</summary>
    public const int DELAY_BUTTON = 150;

    /// <summary>The praise for a combo value; only the exact values of the table show one.</summary>
    public static CheerTextType CheerTextForCombo(int combo)
    {
        int i = CHEER_TEXT_COMBO.IndexOf(combo);
        return i < 0 ? CheerTextType.NONE : (CheerTextType)i;
    }
}
