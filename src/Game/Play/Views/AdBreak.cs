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
        var popup = PopupManager.ShowPopup(UINameConstants.Adbreak, queued: true);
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

/// <summary>The popup "Adbreak": a moment's notice, then the interstitial, then it closes.</summary>
public class AdBreakPopup : Component
{
    public const int BeforeAdMs = 1000;
    public const int AfterAdMs = 500;

    public UIPopup? popup;
    Action? onCloseAction;

    UIPopup? Popup => popup ??= GetComponent<UIPopup>();

    public void Initialize(Action closeAction) => onCloseAction = closeAction;

    protected override void Start()
    {
        var p = Popup;
        if (p == null) return;
        if (p.IsVisible) OnFinishLoadView().Forget("[AdBreakPopup] ad");
        else p.ShowFinished += _ => OnFinishLoadView().Forget("[AdBreakPopup] ad");
    }

    public async Task OnFinishLoadView()
    {
        await Tasks.Delay(BeforeAdMs);
        if (!IsAlive) return;
        void Close() => CloseAfterAd().Forget("[AdBreakPopup] close");
        if (GameMaster.Instance is { } gm) gm.ShowHighestRevInterstitial(Close);
        else Close();
    }

    async Task CloseAfterAd()
    {
        await Tasks.Delay(AfterAdMs);
        if (!IsAlive) return;
        Popup?.Hide();
        var close = onCloseAction;
        onCloseAction = null;
        close?.Invoke();
    }
}

/// <summary>The ad break's HUD widget and its popup.</summary>
public static class AdBreakTemplate
{
    public const string WidgetName = "AdBreak";

    public static void Register() => PopupManager.RegisterTemplate(UINameConstants.Adbreak, () => BuildPopup(Theme.Current));

    public static GameObject BuildWidget(Theme t)
    {
        var outlined = t.Caption with { Bold = true, Size = 38f, Color = Color32.White, Outline = t.Palette.TextOutline, OutlineWidth = 3f, AutoSizeMin = 24f };
        // the badge takes its word's width and the two texts share what is left of the pill, so a long
        // badge in one language narrows the text's box instead of running under it
        var badge = SelectBoosterTemplate.Keyed(Ui.Badge("AdBadge", new PanelStyle { Fill = t.Palette.Accent, Radius = 14f }, "AD",
            t.Caption with { Bold = true, Size = 34f, Color = t.Palette.TextDark }, Anchor.Left, 56f, padding: 12f), "UI_AD_BADGE")
            .With<LayoutElement>(e => e.PreferredHeight = 56f);
        var go = Ui.Row(WidgetName, spacing: 12f, align: Alignment.Left, padding: new Padding(18f, 14f, 0f, 0f),
            anchor: Anchor.TopRight, size: new Vector2(WidgetWidth, 96), position: new Vector2(-30, -300), children: new[]
        {
            badge,
            FillsRow(Ui.Text("CountDown", "", outlined, wrap: false)),
            FillsRow(SelectBoosterTemplate.Keyed(Ui.Text("Ready", "Ad after your next match", outlined, wrap: false), "UI_AD_BREAK_READY")),
        });
        var pill = go.AddComponent<Panel>();
        pill.ApplyStyle(new PanelStyle { Fill = new Color32(30, 20, 80, 190), Radius = 999f, Border = t.Palette.Accent, BorderWidth = 4f });
        pill.RaycastTarget = false;
        var c = go.AddComponent<AdBreak>();
        c.txtCountDown = go.Find<Text>("CountDown");
        c.txtReady = go.FindDeep("Ready");
        c.txtReady!.SetActive(false);
        c.txtCountDown!.GameObject.SetActive(false);
        go.SetActive(false);
        return go;
    }

    /// <summary>The ad-break pill's width on the level screen.</summary>
    public const float WidgetWidth = 500f;

    static GameObject FillsRow(GameObject text) => text.With<LayoutElement>(e => { e.MinWidth = 0f; e.PreferredWidth = 0f; e.FlexibleWidth = 1f; e.FlexibleHeight = 1f; });

    public static GameObject BuildPopup(Theme t)
    {
        var root = Ui.Node(UINameConstants.Adbreak, children: new[]
        {
            PopupTemplates.Frame(t, t.Header with { Fill = t.Palette.Accent, FillBottom = Theme.Darken(t.Palette.Accent, 0.2f) }, new Vector2(820, 560), new GameObject[]
            {
                Ui.Image("Spinner", SelectBoosterTemplate.Icon("audio_ad"), anchor: Anchor.Center, size: new Vector2(150, 150), position: new Vector2(0, 40)),
                SelectBoosterTemplate.Keyed(Ui.Text("Description", "A quick ad, then back to the fun!", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 30f },
                    anchor: Anchor.Bottom, size: new Vector2(720, 130), position: new Vector2(0, 50)), "UI_AD_BREAK_DES"),
            }, "Title"),
        }).With<UIPopup>(p => p.SetCloseSwitches(backButton: false, anyTap: false, containerTap: false, overlayTap: false));
        SelectBoosterTemplate.Keyed(root.FindDeep("Title")!, "UI_AD_BREAK");
        root.FindDeep("Spinner")!.With<Breathe>(b => { b.amount = 0.08f; b.period = 1.2f; });
        var c = root.AddComponent<AdBreakPopup>();
        c.popup = root.GetComponent<UIPopup>();
        return root;
    }
}
