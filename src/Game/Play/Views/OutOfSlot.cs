using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

namespace Morvela3D;

/// <summary>Why a level was lost.</summary>
public enum FailReason
{
    OutOfSlot,
    OutOfTime,
}

/// <summary>
/// The popup after a loss: the reason, and for now the two ways on: restart the level, or give up and
/// go home. The bar shakes behind it.
/// </summary>
public class OutOfSlot : Component
{
    public const string RestartButtonName = "RestartButton";
    public const string GiveUpButtonName = "GiveUpButton";

    Level? level;
    Action? restart, goHome;
    bool lockAction;

    public FailReason Reason { get; private set; }
    public int Stars { get; private set; }
    /// <summary>Revives used in this level before this loss.</summary>
    public int ReviveCount { get; private set; }
    public Level? Level => level;

    public static void Register() => PopupManager.RegisterTemplate(UINameConstants.OutOfSlot, () => Build(Theme.Current));

    public void Initialize(Level level, int stars, FailReason reason, Action restart, Action goHome, int reviveCount)
    {
        this.level = level;
        Stars = stars;
        Reason = reason;
        this.restart = restart;
        this.goHome = goHome;
        ReviveCount = reviveCount;
        lockAction = false;
        var title = GameObject.Find<Text>("Reason");
        var text = GameObject.Find<Text>("Description");
        bool slots = reason == FailReason.OutOfSlot;
        if (title != null) title.Value = Localization.Get(slots ? "UI_OUT_OF_SPACE" : "UI_OUT_OF_TIME");
        if (text != null) text.Value = Localization.Get(slots ? "UI_OUT_OF_SPACE_DES" : "UI_OUT_OF_TIME_DES");
    }

    protected override void Start()
    {
        GameObject.Find<Button>(RestartButtonName)?.onClick.AddListener(() => Act(restart));
        GameObject.Find<Button>(GiveUpButtonName)?.onClick.AddListener(() => Act(goHome));
    }

    void Act(Action? action)
    {
        if (lockAction) return;
        lockAction = true;
        ButtonFeedback.Trigger(HapticType.Light);
        GetComponent<UIPopup>()?.Hide();
        action?.Invoke();
    }

    static GameObject Build(Theme t) =>
        Ui.Node(UINameConstants.OutOfSlot, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(880, 820), new[]
            {
                Ui.Text("Description", "", t.Body with { AutoSizeMin = 32f }, anchor: Anchor.Center, size: new Vector2(740, 260), position: new Vector2(0, 60),
                    overflow: TextOverflow.Ellipsis, literal: true),
                Ui.Row("Buttons", spacing: 40f, anchor: Anchor.Bottom, size: new Vector2(780, 150), position: new Vector2(0, 70), children: new[]
                {
                    PopupTemplates.Label(Ui.Button(GiveUpButtonName, t.DangerButton, "Give Up", size: new Vector2(340, 150)), "UI_GIVE_UP", "Give Up"),
                    PopupTemplates.Label(Ui.Button(RestartButtonName, t.ConfirmButton, "Restart", size: new Vector2(340, 150)), "UI_RESTART", "Restart"),
                }),
            }, "Reason"),
        }).With<UIPopup>(p => { p.HideOnOverlayTap = false; p.HideOnBackButton = false; }).With<OutOfSlot>();
}
