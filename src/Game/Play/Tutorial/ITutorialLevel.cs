namespace Morvela3D;

/// <summary>
/// What a tutorial script can do to the level it runs in. The level answers these; a script runner
/// on its own (a tool, a test) can answer them too.
/// </summary>
public interface ITutorialLevel
{
    void ClearLockActions();
    void LockAction(string actionName);
    void SetSaveEnabled(bool enable);
    void CheckAddGift(BoosterType boosterType, int value);
    void CheckAddGift(string giftType, int value);
    void ClearHands();
    void HideDialog();
    /// <summary>Shows a hand at a position id; completes when the hand is up (or could not be shown).</summary>
    Task ShowHandAt(string handName, string positionID);
    /// <summary>Puts a hand on the tile at that place of the level's tiles; completes when it is placed (or could not be).</summary>
    Task ShowWorldHand(string handName, int tileID);
    void ShowDialog(string textID, string positionID);
    void SetHighlighUIItem(string itemName, bool isHighlight);
    void ShowTutorialPopup(string popupName, HintType hintType);
    void SaveTutorial(Tutorial tutorial);
    void SetActiveTutorial(bool isActive);
    /// <summary>Raised with an action's name ("Tap", "Match3", ...).</summary>
    event Action<string>? actionEvent;
}
