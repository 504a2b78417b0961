using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The in-level view: the level number, the stars and the countdown at the top, and for now a win and
/// a home button at the bottom. It reports itself to the game flow once its data arrive.
/// </summary>
public class MainGameView : UIContent
{
    public const int ButtonDelayMs = 150;

    Base.Level? level;
    Text? levelText, starsText, timerText;
    GameObject? hudParent;
    ProgressBar? timerBar;
    bool isHustle;
    bool isButtonPressed;
    int stars;

    public Base.Level? Level => Alive(level) ? level : null;
    public int Stars => stars;

    protected override void Start()
    {
        FindParts();
        GameObject.Find<Button>("WinButton")?.onClick.AddListener(OnWinPressed);
        GameObject.Find<Button>("HomeButton")?.onClick.AddListener(OnHomePressed);
    }

    void FindParts()
    {
        levelText ??= GameObject.Find<Text>("LevelText");
        starsText ??= GameObject.Find<Text>("StarsText");
        timerText ??= GameObject.Find<Text>("TimerText");
        hudParent ??= GameObject.FindDeep("HUD");
        timerBar ??= GameObject.Find<ProgressBar>("TimerBar");
    }

    public override void OnDataLoaded(object[] data)
    {
        base.OnDataLoaded(data);
        level = data.Length > 1 ? data[1] as Base.Level : null;
        FindParts();
        if (game != null) game.OnMainGameViewLoaded(this);
    }

    public override void OnHideView() => isButtonPressed = false;

    // ---- what the level shows through the game flow ----

    public GameObject? GetHUDParent() => hudParent;

    public void SetLevelNumber(int levelNo)
    {
        FindParts();
        if (levelText != null) levelText.Value = HomeView.LevelLabel(levelNo);
    }

    public void UpdateStars(int value, bool triggerAnim)
    {
        stars = value;
        FindParts();
        if (starsText != null) starsText.Value = "★ " + value.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateLevelTimer(float timer)
    {
        FindParts();
        if (timerText != null) timerText.Value = CommonUtils.GetTimerString(Math.Max(0, (int)MathF.Ceiling(timer)));
    }

    public void AddTimer(float addingtimer, Action? onAddEndEvent) => onAddEndEvent?.Invoke();

    public void HideTimer()
    {
        FindParts();
        timerText?.GameObject.SetActive(false);
    }

    public void ClearHUD()
    {
        FindParts();
        if (hudParent == null) return;
        foreach (var child in hudParent.Children.ToArray()) GameObject.Destroy(child);
    }

    public bool IsHustle() => isHustle;
    public void SetActiveHustle(bool active) => isHustle = active;

    public Vector3 GetStarsUIPosition() => starsText?.Transform.Position ?? Vector3.Zero;
    public Vector3 GetTimerUIPosition() => timerText?.Transform.Position ?? Vector3.Zero;
    public Vector3 GetEventItemPosition() => Vector3.Zero;
    public Vector3 GetEventItemWorldPosition() => Vector3.Zero;
    public void SetEventItemVFX(ParticleEmitter? effect) { }
    public void TriggerCollectedEventItem(int count, bool force) { }
    public void SetActiveEventItem(bool active) { }
    public void StartGame() { }
    public void HideBtnPause() { }
    public ProgressBar? GetTimerBar() => timerBar;

    // ---- buttons ----

    async void OnWinPressed()
    {
        if (!await Press()) return;
        if (Level is { } l) l.SetWin(false);
        else game?.EndLevel(true, false);
    }

    async void OnHomePressed()
    {
        if (!await Press()) return;
        game?.GoHome();
    }

    async Task<bool> Press()
    {
        if (isButtonPressed) return false;
        isButtonPressed = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(ButtonDelayMs);
        return IsAlive;
    }
}
