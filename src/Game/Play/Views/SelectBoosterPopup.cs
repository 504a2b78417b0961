using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The pre-level booster choice (popup "SelectBooster"): one toggle per pre-level booster, the level's
/// title and a play button. Play runs the stored action once (the home screen starts the level, a
/// restart restarts it) and hands the chosen boosters to the level. A booster offered for the first time
/// shows a short tutorial inside the popup; tapping on chooses it.
/// </summary>
public class SelectBoosterPopup : Component
{
    public const string PlayButtonName = "PlayButton";
    public const string CloseButtonName = "CloseButton";
    public const string TapContinueName = "TapContinue";
    public const string TutorialLayerName = "BoosterTutorial";

    public BoosterSelect[] boosters = Array.Empty<BoosterSelect>();
    public Text? txtLevel, txtDescription;
    public GameObject? btnClose, tutorial;
    public RectTransform? arrowTransf;
    public WinStreak? winStreak;
    /// <summary>One per toggle, same order: what the tutorial lifts above its dimming.</summary>
    public GameObject[] tutorialItems = Array.Empty<GameObject>();

    Action? onPlayGame;
    bool isRestart;
    readonly PressLock lockButton = new();
    bool needWaitingTutorial;
    Tutorial tutorialType = Tutorial.BOOSTER_ADDSLOT;
    int tutIndex = -1;
    Level? level;

    public bool IsRestart => isRestart;
    public bool IsTutorialOpen => needWaitingTutorial;
    public Tutorial OpenTutorial => needWaitingTutorial ? tutorialType : Tutorial.NONE;
    public Level? Level => level;

    public void Initialize(Level level, Action playGameAction, bool isRestart)
    {
        this.level = level;
        Initialize(playGameAction, isRestart);
    }

    public virtual void Initialize(Action playGameAction, bool isRestart)
    {
        btnClose?.SetActive(!isRestart);
        this.isRestart = isRestart;
        // a restart's choice has no way back: closing it on the back button or the overlay would leave
        // the level hidden behind nothing
        if (isRestart && GetComponent<UIPopup>() is { } popup)
        {
            popup.HideOnBackButton = false;
            popup.HideOnOverlayTap = false;
        }
        if (txtLevel != null) txtLevel.Value = BoosterSelect.Localized("UI_LEVEL_NUM", GameMaster.Instance?.DisplayLevelNumber ?? 1);
        onPlayGame = playGameAction;
        foreach (var booster in boosters) booster.Initialize();
        winStreak?.Initialize();
    }

    protected override void Start()
    {
        var popup = GetComponent<UIPopup>();
        if (popup == null) return;
        if (popup.IsVisible) OnFinishShowView().Forget("[SelectBooster] tutorial");
        else popup.ShowFinished += _ => OnFinishShowView().Forget("[SelectBooster] tutorial");
    }

    static Tutorial TutorialOf(BoosterType type) => type switch
    {
        BoosterType.ADDSLOT => Tutorial.BOOSTER_ADDSLOT,
        BoosterType.THUNDER => Tutorial.BOOSTER_THUNDER,
        _ => Tutorial.NONE,
    };

    /// <summary>The first unlocked booster whose tutorial the player has not passed gets it, once the popup shows.</summary>
    public async Task OnFinishShowView()
    {
        var profile = GameMaster.Instance?.GetUserProfile();
        if (profile == null) return;
        for (int i = 0; i < boosters.Length; i++)
        {
            var toggle = boosters[i];
            toggle.Initialize();
            var tut = TutorialOf(toggle.Type);
            if (tut == Tutorial.NONE || !toggle.IsUnlocked || profile.IsPassTutorial(tut) || tutorial == null) continue;
            tutorialType = tut;
            tutIndex = i;
            needWaitingTutorial = true;
            var item = i < tutorialItems.Length ? tutorialItems[i] : toggle.GameObject;
            PlaceArrow(item);
            // the tutorial explains a booster the player has: one without stock is shown as in stock,
            // but nothing is taken from the stock by showing it
            if (toggle.GetCurrentState() != BoosterSelect.State.AMOUNT) toggle.SetState(BoosterSelect.State.AMOUNT);
            int order = Popups.Canvas.SortingOrder;
            tutorial.SetActive(true);
            tutorial.Lift(order + 1);
            item.Lift(order + 2);
            if (txtDescription != null) txtDescription.Value = Localization.Get(toggle.Type + "_DES_TUTORIAL");
            foreach (var b in boosters) b.ActiveRaycastTarget(false);
            break;
        }
        while (needWaitingTutorial && IsAlive) await Tasks.WaitForEndOfFrame();
        // the first-streak tutorial waits until no booster tutorial is open
        if (IsAlive) winStreak?.NeedShowTutorialAnim();
    }

    /// <summary>The arrow over the toggle of the open tutorial, kept there while the popup settles.</summary>
    void PlaceArrow(GameObject item)
    {
        if (arrowTransf == null || tutorial == null) return;
        var layer = RectTransform.Of(tutorial);
        var screen = layer.ScreenRect;
        if (screen.Width <= 0) return;
        float x = (RectTransform.Of(item).ScreenRect.Center.X - screen.Center.X) * layer.Size.X / screen.Width;
        arrowTransf.AnchoredPosition = new System.Numerics.Vector2(x, arrowTransf.AnchoredPosition.Y);
    }

    protected override void LateUpdate()
    {
        if (needWaitingTutorial && tutIndex >= 0 && tutIndex < boosters.Length)
            PlaceArrow(tutIndex < tutorialItems.Length ? tutorialItems[tutIndex] : boosters[tutIndex].GameObject);
    }

    /// <summary>The tutorial's tap to continue: passed, and its booster chosen.</summary>
    public void OnTapContinuePressed()
    {
        if (!needWaitingTutorial) return;
        tutorial?.SetActive(false);
        if (tutIndex >= 0 && tutIndex < boosters.Length)
        {
            var item = tutIndex < tutorialItems.Length ? tutorialItems[tutIndex] : boosters[tutIndex].GameObject;
            item.Unlift();
        }
        GameMaster.Instance?.GetUserProfile()?.FinishTutorial(tutorialType);
        foreach (var b in boosters) b.ActiveRaycastTarget(true);
        needWaitingTutorial = false;
        if (tutIndex >= 0 && tutIndex < boosters.Length)
        {
            var toggle = boosters[tutIndex];
            // a booster without stock was only shown as in stock: it cannot be chosen
            var data = GameMaster.Instance?.GetUserProfile()?.GetBoosterData((int)toggle.Type);
            if (data is { amount: <= 0 }) toggle.Initialize();
            else if (toggle.CanSelectByTut) toggle.OnBtnPressed();
        }
    }

    /// <summary>The play button's click.</summary>
    public void OnPlay() => OnBtnPlayPressed();

    public virtual async void OnBtnPlayPressed()
    {
        if (needWaitingTutorial || !await lockButton.Press(this)) return;
        if (isRestart && GameMaster.Instance is { } gm) gm.ShowHighestRevInterstitial(PlayGame);
        else PlayGame();
    }

    void PlayGame()
    {
        var play = onPlayGame;
        onPlayGame = null;
        play?.Invoke();
        GetComponent<UIPopup>()?.Hide();
        var chosen = boosters.Where(b => b.IsSelected).Select(b => b.Type).ToArray();
        if (chosen.Length > 0 && GameMaster.Instance is { } gm) gm.boosterInLevel = chosen;
        lockButton.Release();
    }

    /// <summary>The close button.</summary>
    public async void Hide()
    {
        if (needWaitingTutorial || !await lockButton.Press(this)) return;
        lockButton.Release();
        GetComponent<UIPopup>()?.Hide();
    }
}
