using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The popup that explains collections: where cards come from, what a set holds and what completing one
/// gives. It only closes; the collections tab watches for it to go.
/// </summary>
public class CollectionTutorialPopup : Component
{
    public const string CloseButtonName = "CloseButton";
    public const string OkButtonName = "OkButton";
    public UIPopup? popup;
    bool lockButton;

    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        foreach (var name in new[] { CloseButtonName, OkButtonName })
            GameObject.FindDeep(name)?.GetComponent<Button>()?.onClick.AddListener(Hide);
    }

    public async void Hide()
    {
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(150);
        lockButton = false;
        if (IsAlive && popup != null && !popup.IsHiding && !popup.IsHidden) popup.Hide();
    }
}
