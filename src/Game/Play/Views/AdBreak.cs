using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using GeneralGame;
using Morvela3D;

/// <summary>
/// The timed ad break, a small widget on the level's HUD: after a stretch of counted play (the level's
/// own countdown time) it counts five seconds down, then says an ad comes after the next match; the next
/// merge of three opens the popup "Adbreak", which offers the interstitial and closes, and the break waits
/// again. Only while enough tiles and time are left, never in cheat mode or once ads were removed.
/// </summary>
public class AdBreak : Component
{
    public enum State { WAITING = 0, COUNTDOWN = 1, READY = 2, SHOWING = 3, HIDE = 4, CANCEL = 5 }

    public const int COUNT_DOWN_TIMER = 5;
    /// <summary>How soon a break tries again when no ad could be shown at its time.</summary>
    public const int RetrySeconds = 5;
    public const int ShowDelayMs = 500;

    public Text? txtCountDown;
    public GameObject? txtReady;
    public string remoteKey = AdBreakConfig.Key;
    /// <summary>Whether an interstitial may be offered now; by default a connection and the ad pacing's consent.</summary>
    public Func<bool>? adAllowed;

    int countDownTime = COUNT_DOWN_TIMER;
    int appearTime = 90;
    float ticker;
    int minTiles, minTimer;
    bool activeAdBreak = true;
    Level? level;
    string countDownFormat = "";
    AdBreakConfig? config;
    State state = State.WAITING;
    bool listening;

    public State CurrentState => state;
    public bool IsActive => activeAdBreak;
    public int AppearTime => appearTime;
    public int CountDownTime => countDownTime;
    public AdBreakConfig? Config => config;

    /// <summary>A record to use instead of loading one (tests, demos).</summary>
    public void UseConfig(AdBreakConfig record) => config = record;

    /// <summary>Starts the break for a level whose play begins.</summary>
    public async Task Initialize(Level? level)
    {
        var gm = GameMaster.Instance;
        if (gm == null || gm.IsCheatActive() || gm.IsAdTurnOff() || level == null
            || !(AdInteligentHelper.Instance?.ReachAdLevel(gm.CurrentLevel) ?? false))
        {
            activeAdBreak = false;
            HideWidget();
            Log.Info("[AdBreak] not for this level");
            return;
        }
        this.level = level;
        config ??= await LoadConfig(remoteKey);
        if (!IsAlive) return;
        appearTime = AppearSeconds(config);
        ticker = 0f;
        minTiles = config.MinTiles;
        minTimer = config.MinTimer;
        countDownTime = COUNT_DOWN_TIMER;
        if (!listening && Localization.Instance is { } loc)
        {
            loc.languageChangedEvent += UpdateFormat;
            listening = true;
        }
        UpdateFormat();
        SetState(State.WAITING);
    }

    protected override void OnDestroy()
    {
        if (listening && Localization.Instance is { } loc) loc.languageChangedEvent -= UpdateFormat;
        listening = false;
    }

    static async Task<AdBreakConfig> LoadConfig(string key)
    {
        try
        {
            return await JsonHelper.ConvertJsonToConfig<AdBreakConfig>(key) ?? new AdBreakConfig();
        }
        catch (Exception e)
        {
            Log.Warning($"[AdBreak] the \"{key}\" settings are unreadable, the defaults are used: {e.Message}");
            return new AdBreakConfig();
        }
    }

    /// <summary>Seconds before a break for this player: the first days wait longer.</summary>
    static int AppearSeconds(AdBreakConfig c) => c.AppearSecondsOnDay(AnalyticsHelper.TimeSinceFirstOpen / 86400);

    void UpdateFormat()
    {
        countDownFormat = Localization.Get("UI_AD_BREAK_COUNT_DOWN");
        WriteCountDown();
        txtCountDown?.GameObject.SetActive(state == State.COUNTDOWN);
    }

    void WriteCountDown()
    {
        if (txtCountDown == null) return;
        try { txtCountDown.Value = string.Format(CultureInfo.CurrentCulture, countDownFormat, countDownTime); }
        catch (FormatException) { txtCountDown.Value = countDownTime.ToString(CultureInfo.CurrentCulture); }
    }

    void SetState(State next)
    {
        if (next == state) return;
        state = next;
        Log.Info("[AdBreak] " + next);
        txtCountDown?.GameObject.SetActive(next == State.COUNTDOWN);
        switch (next)
        {
            case State.HIDE: HideWidget(); break;
            case State.READY: txtReady?.SetActive(true); break;
            case State.COUNTDOWN:
                GameObject.SetActive(true);
                txtReady?.SetActive(false);
                WriteCountDown();
                break;
        }
    }

    void HideWidget()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>One step of counted play: called in every frame in which the level's countdown runs.</summary>
    public void CountDown(float dt)
    {
        if (!activeAdBreak) return;
        ticker += dt;
        if (ticker < 1f) return;
        if (level == null || level.LevelTimer <= minTimer)
        {
            Cancel();
            return;
        }
        ticker -= 1f;
        if (state == State.COUNTDOWN)
        {
            countDownTime--;
            WriteCountDown();
            if (countDownTime <= 0) SetState(State.READY);
        }
        else if (state == State.WAITING)
        {
            appearTime--;
            if (appearTime == 0 && CanShowAd()) SetState(State.COUNTDOWN);
        }
    }

    bool LevelHasRoom => level != null && level.TilesCount > minTiles && level.LevelTimer > minTimer;

    bool CanShowAd()
    {
        if (!LevelHasRoom)
        {
            Cancel();
            return false;
        }
        if ((adAllowed ?? DefaultAdAllowed)()) return true;
        appearTime = RetrySeconds;
        return false;
    }

    static bool DefaultAdAllowed() => GameMaster.Instance is { } gm && gm.HasInternetConnection() && gm.CanShowHighRevInterstitial();

    /// <summary>After every merge of three: a ready break shows its ad now.</summary>
    public void TriggerShowingAction()
    {
        if (!LevelHasRoom)
        {
            Cancel();
            return;
        }
        if (state == State.READY) ShowAd().Forget("[AdBreak] showing");
    }

    async Task ShowAd()
    {
        SetState(State.SHOWING);
        await Tasks.Delay(ShowDelayMs);
        if (!IsAlive) return;
        SetState(State.HIDE);
        var popup = Popups.ShowPopup(UINameConstants.Adbreak, queued: true);
        if (popup?.GetComponent<AdBreakPopup>() is { } p) p.Initialize(Reset);
        else Reset();
    }

    /// <summary>The popup closed, or the level was revived: the break waits its full time again.</summary>
    public void Reset()
    {
        if (config == null) return;
        var gm = GameMaster.Instance;
        activeAdBreak = gm != null && level != null && !gm.IsCheatActive() && !gm.IsAdTurnOff();
        if (!activeAdBreak) return;
        appearTime = AppearSeconds(config);
        countDownTime = COUNT_DOWN_TIMER;
        minTiles = config.MinTiles;
        minTimer = config.MinTimer;
        txtReady?.SetActive(false);
        SetState(State.WAITING);
    }

    /// <summary>The level is about to be won, was lost, or lacks tiles or time: no break in it.</summary>
    public void Cancel()
    {
        activeAdBreak = false;
        HideWidget();
        SetState(State.CANCEL);
    }
}
