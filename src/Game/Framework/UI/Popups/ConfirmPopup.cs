using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// A yes/no dialog with a title, a description and an action run on yes. One answer per popup: the first
/// press locks both buttons for good. Its template names its parts "Title", "Description", "YesButton"
/// and "NoButton"; the texts are optional and a popup with only a yes button (the failure notice) works too.
/// </summary>
public class ConfirmPopup : Component
{
    public const string TitleName = "Title";
    public const string DescriptionName = "Description";
    public const string YesButtonName = "YesButton";
    public const string NoButtonName = "NoButton";
    const int PressWaitMs = 150;

    public UIPopup? popup;
    public Text? title;
    public Text? description;
    Action? confirmAction;
    bool lockButton;

    public bool IsLocked => lockButton;

    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        FindTexts();
    }

    // bound on start (a popup starts when it first shows, before any tap): a copy of a template that woke
    // would otherwise carry the template's listeners besides its own
    protected override void Start()
    {
        GameObject.Find<Button>(YesButtonName)?.onClick.AddListener(OnYesBtnPressed);
        GameObject.Find<Button>(NoButtonName)?.onClick.AddListener(OnNoBtnPressed);
    }

    void FindTexts()
    {
        title ??= GameObject.Find<Text>(TitleName);
        description ??= GameObject.Find<Text>(DescriptionName);
    }

    public void Setup(string titlestr, string descriptionStr, Action? confirmAction)
    {
        FindTexts();
        if (title != null) title.Value = titlestr ?? "";
        if (description != null) description.Value = descriptionStr ?? "";
        this.confirmAction = confirmAction;
    }

    public async void OnYesBtnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockButton) return;
        lockButton = true;
        await Tasks.Delay(PressWaitMs);
        var action = confirmAction;
        confirmAction = null;
        if (action != null)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "[ConfirmPopup] confirm action"); }
        }
        Hide();
    }

    public async void OnNoBtnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockButton) return;
        lockButton = true;
        await Tasks.Delay(PressWaitMs);
        Hide();
    }

    public void Hide()
    {
        if (popup != null && popup.IsAlive) popup.Hide();
    }
}
