using Engine;
using Engine.UI;

/// <summary>
/// A daily feature's button on the home tab: a badge, a countdown group with its timer, the icon shown
/// once the feature is open and the lock group with its level text shown before. Parts a template has
/// not set are found among the button's children by name; a tap goes to <see cref="OnButtonPressed"/>.
/// </summary>
public abstract class DailyHomeButton : Component
{
    public GameObject? claimNotication;
    public GameObject? timerGroup;
    public Text? timer;
    public GameObject? iconGroup;
    public GameObject? lockedGroup;
    public Text? txtUnlockLevel;

    /// <summary>The name of the badge object among the button's children.</summary>
    protected abstract string BadgeName { get; }

    protected override void Awake()
    {
        claimNotication ??= GameObject.FindDeep(BadgeName);
        timerGroup ??= GameObject.FindDeep("TimerGroup");
        timer ??= timerGroup?.FindDeep("Timer")?.GetComponent<Text>();
        iconGroup ??= GameObject.FindDeep("IconGroup");
        lockedGroup ??= GameObject.FindDeep("LockedGroup");
        txtUnlockLevel ??= lockedGroup?.FindDeep("UnlockLevel")?.GetComponent<Text>();
        GetComponent<Button>()?.onClick.AddListener(OnButtonPressed);
    }

    public abstract void OnButtonPressed();
}
