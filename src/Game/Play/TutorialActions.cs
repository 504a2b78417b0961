namespace Morvela3D;

/// <summary>The action names the level raises and tutorial scripts wait for or lock, by their text.</summary>
public static class TutorialActions
{
    /// <summary>A tile was tapped.</summary>
    public const string TAP = "Tap";
    /// <summary>Locked by scripts; nothing in the level raises or reads it.</summary>
    public const string DRAG = "Drag";
    /// <summary>A set of three merged.</summary>
    public const string MATCH3 = "Match3";
    /// <summary>A booster button opened its booster.</summary>
    public const string OPEN_BOOSTER = "OpenBooster";
    /// <summary>The popup queue became empty.</summary>
    public const string POPUP_EMPTY = "popupEmpty";
}
