using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>A speech bubble (the tutorials' explanations): its text, its height on screen and its pop-in.</summary>
public class Dialog : Component
{
    public GameObject? dialog;
    public Animator? animator;
    public Text? dialogContent;
    RectTransform? _rectTransform;
    string positionID = "";

    public string PositionID => positionID;
    RectTransform Rect => _rectTransform ??= RectTransform.Of(GameObject);

    public void SetText(string text)
    {
        if (dialogContent != null) dialogContent.Value = text;
    }

    /// <summary>Only the height follows the anchor: the bubble keeps its own x, 100 units above the given point.</summary>
    public void SetPosition(Vector2 anchorPosition) => Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, anchorPosition.Y + 100f);

    public void SetArrowPos(Vector2 position) { }

    public void SetActive(bool isActive)
    {
        if (dialog == null) return;
        if (dialog.ActiveSelf != isActive) dialog.SetActive(isActive);
        else if (isActive) animator?.SetTrigger("active");
    }

    public void SetCurrentPositionID(string id) => positionID = id ?? "";
}
