using System.Globalization;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

/// <summary>
/// The content of the home view: the displayed level and the play button. It reports itself to the
/// game flow once its data arrive; the flow waits for it to be on its home page.
/// </summary>
public class HomeView : UIContent
{
    /// <summary>The page of the home screen's carousel that holds the home menu.</summary>
    public const int HomePageIndex = 2;
    public const int ButtonDelayMs = 150;

    int pageIndex = HomePageIndex;
    bool isInitialized;
    bool isPlayPressed;
    Text? levelText;

    public bool IsInitialized => isInitialized;

    /// <summary>The page the carousel shows.</summary>
    public int PageIndex => pageIndex;

    public bool IsOnHomePage() => pageIndex == HomePageIndex;

    protected override void Start()
    {
        levelText = GameObject.Find<Text>("LevelText");
        GameObject.Find<Button>("PlayButton")?.onClick.AddListener(OnPlayButtonPressed);
        // a sign-in that brings the account's progress changes the level shown
        var signIn = GameObject.Find<SignInTestButton>(SignInTestButton.ObjectName);
        if (signIn != null) signIn.SignInFinished += outcome => { if (outcome == Corvane.Auth.SignInOutcome.Switched) RefreshLevel(); };
        RefreshLevel();
    }

    public override void OnDataLoaded(object[] data)
    {
        base.OnDataLoaded(data);
        RefreshLevel();
        isInitialized = true;
        if (game != null) game.OnHomeViewLoaded(this);
    }

    public override void OnHideView() => isPlayPressed = false;

    void RefreshLevel()
    {
        levelText ??= GameObject.Find<Text>("LevelText");
        if (levelText == null) return;
        int shown = GameMaster.Instance?.DisplayLevelNumber ?? 1;
        levelText.Value = LevelLabel(shown);
    }

    /// <summary>"Level {0}" in the player's language.</summary>
    public static string LevelLabel(int shown)
    {
        var format = Localization.Get("UI_LEVEL_NUM");
        if (format == "UI_LEVEL_NUM") format = "Level {0}";
        return string.Format(CultureInfo.InvariantCulture, format, shown);
    }

    /// <summary>Starts the displayed level: a light pulse, then after a moment the level loads.</summary>
    public async void OnPlayButtonPressed()
    {
        if (isPlayPressed) return;
        isPlayPressed = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(ButtonDelayMs);
        if (!IsAlive) return;
        game?.NextLevel(true);
    }
}
