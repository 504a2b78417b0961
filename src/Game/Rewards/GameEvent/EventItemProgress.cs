using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The home tab's event bar: the event's item icon, the items shown over the items the current rung
/// needs, the rung's reward, and the time left (or an offline notice). Its animations are timed states
/// set by position frame by frame: the items flying into the bar and filling it, the reward flying out
/// when it is full, and after a claim the next reward flying in while the leftover runs into the empty bar.
/// Only one animation runs at a time.
/// </summary>
public class EventItemProgress : Component
{
    public const float progress_width = 594f;
    public const float ANIM_TIMER = 0.75f;
    public const float SCALE_ICON_TIMER = 0.3f;
    public const float UPDATE_PROGRESS_BAR_TIMER = 0.5f;
    public const int END_WAIT_MS = 100;

    public const string EVENT_ICON_FLY = "EventProgress_IconFly";
    public const string SCALE_EVENT_ICON = "EventProgress_ScaleIcon";
    public const string RUN_PROGRESS_BAR = "EventProgress_Run";
    public const string RUN_PROGRESS_BAR2 = "EventProgress_Run2";
    public const string REWRAD_FLY = "EventProgress_RWFly";
    public const string NEXT_REWRAD_FLY = "EventProgress_NextRWFly";
    public const string END = "EventProgress_End";
    public const string HIDE = "EventProgress_Hide";

    public Image? eventItemImage;
    public GameObject? timerGroup;
    public Text? timerText;
    public GameObject? offlineGroup;
    /// <summary>Progress toward the current rung, 0 to its maximum, 1.</summary>
    public ValueBar? slider;
    public const float SLIDER_MAX = 1f;
    public Text? sliderText;
    public RectTransform? fillTransf;
    public RewardIconAndNum? rewardIconAndNum;
    public RewardIconAndNum? nextReward;
    public RectTransform? targerRewardTransf;
    public Animator? animator;
    public GameObject?[] eventParticleTransf = Array.Empty<GameObject?>();

    float currentValue, nextValue;
    int target;
    int newItemCollected;
    Coroutine? animCoroutine;
    AssetHandle<Sprite>? iconSpriteOperator;
    bool listening;
    TimerHandler? tickerOwner;

    public float CurrentValue => currentValue;
    public float NextValue => nextValue;
    public int Target => target;
    public int NewItemCollected => newItemCollected;
    public bool IsAnimating => animCoroutine is { IsDone: false };
    public float BarValue => slider?.Value ?? 0f;

    protected override void OnEnable()
    {
        RefreshTimerOfflineGroup();
        RefreshUI(false);
        if (GameMaster.Instance is { } gm) gm.actionAfterCheckInternet += ActionAfterCheckInternet;
        if (GameEventSystem.Instance is { } events) events.eventEndTimeAction += RefreshUIWhenEndTimeEvent;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (tickerOwner != null && Alive(tickerOwner)) tickerOwner.untilEndEventTickerAction -= UpdateTimer;
        tickerOwner = null;
        if (!listening) return;
        listening = false;
        if (GameMaster.Instance is { } gm) gm.actionAfterCheckInternet -= ActionAfterCheckInternet;
        if (GameEventSystem.Instance is { } events) events.eventEndTimeAction -= RefreshUIWhenEndTimeEvent;
    }

    protected override void Start() => InitEventRewardParticle();

    protected override void OnDestroy()
    {
        StopAnim();
        if (iconSpriteOperator is { IsValid: true }) iconSpriteOperator.Release();
    }

    // ---- what the bar shows ----

    static GameEventSystem? Events => GameEventSystem.Instance;
    static UserProfile? Profile => GameMaster.Instance?.GetUserProfile();

    /// <summary>The credited items over the current rung's need; after a claim (<paramref name="forceNext"/>) only the next reward's picture.</summary>
    public void RefreshUI(bool forceNext)
    {
        var rung = Events?.GetCurrentGameEventLevelContent();
        var profile = Profile;
        if (rung == null || profile == null) return;
        target = rung.numEventItemNeedCollect;
        int c = Math.Min(profile.CollectedGameEventItem, target);
        if (!forceNext)
        {
            rewardIconAndNum?.ActiveTrailEffect(false);
            SetBar(Fill(c, target));
            SetSliderText(c, target);
            currentValue = nextValue = BarValue;
            LoadItemIcon();
        }
        else
        {
            if (nextReward != null) nextReward.GameObject.SetActive(true);
            newItemCollected = c;
        }
        (forceNext ? nextReward : rewardIconAndNum)?.Initialize(rung.rewardType, rung.numReward);
    }

    /// <summary>A rung that needs nothing shows full, never a division by zero.</summary>
    public static float Fill(int items, int need) => need <= 0 ? 1f : Math.Clamp((float)items / need, 0f, 1f);

    void SetSliderText(int shown, int need)
    {
        if (sliderText != null) sliderText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, need);
    }

    void SetBar(float value)
    {
        if (slider == null) return;
        slider.SetValue(value, instant: true);
        OnProgressBarValueChanged();
    }

    void LoadItemIcon()
    {
        var config = Events?.GameEventConfig;
        if (config == null || string.IsNullOrEmpty(config.EventName) || eventItemImage == null || eventItemImage.Sprite != null) return;
        if (iconSpriteOperator is { IsValid: true }) iconSpriteOperator.Release();
        iconSpriteOperator = GameEventArtLoads.Sprite(GameEventArt.ItemIconKey(config.ItemName), sprite =>
        {
            if (!Alive(eventItemImage)) return;
            eventItemImage!.Color = Color32.White;
            eventItemImage.Sprite = sprite;
        });
    }

    /// <summary>The bar's next value from the items to show (at most the need).</summary>
    public void UpdateProgress()
    {
        var rung = Events?.GetCurrentGameEventLevelContent();
        if (rung == null) return;
        target = rung.numEventItemNeedCollect;
        if (newItemCollected > target) newItemCollected = target;
        nextValue = Fill(newItemCollected, target);
        SetSliderText(newItemCollected, target);
    }

    public void OnProgressBarValueChanged()
    {
        if (fillTransf == null || slider == null) return;
        fillTransf.AnchoredPosition = new Vector2(progress_width * -0.5f * slider.Value, fillTransf.AnchoredPosition.Y);
    }

    public bool HasRewardNotClaimYet() =>
        Events != null && slider != null && slider.Value >= SLIDER_MAX && Events.GetCurrentGameEventLevelContent() != null;

    // ---- time left, or offline ----

    public void RefreshTimerOfflineGroup()
    {
        bool online = GameMaster.Instance?.HasInternetConnection() == true;
        timerGroup?.SetActive(online);
        offlineGroup?.SetActive(!online);
        if (!online) return;
        var timers = TimerHandler.Instance;
        if (timers == null) return;
        UpdateTimer((float)timers.GetRemainTimerUntilEndEvent());
        timers.untilEndEventTickerAction -= UpdateTimer;
        timers.untilEndEventTickerAction += UpdateTimer;
        tickerOwner = timers;
    }

    public void UpdateTimer(float timer)
    {
        if (timerText != null) timerText.Value = CommonUtils.GetTimerString((int)MathF.Ceiling(MathF.Max(0f, timer)));
    }

    public void ActionAfterCheckInternet() => RefreshTimerOfflineGroup();

    public void RefreshUIWhenEndTimeEvent()
    {
        if (Events?.GameEventConfig == null) return;
        if (eventItemImage != null) eventItemImage.Sprite = null;
        RefreshTimerOfflineGroup();
        RefreshUI(false);
    }

    // ---- effects ----

    public void InitEventRewardParticle()
    {
        foreach (var p in eventParticleTransf) p?.SetActive(false);
    }

    public void EnableVFXEventItem(int index)
    {
        if (index >= 0 && index < eventParticleTransf.Length && eventParticleTransf[index] is { } p && Alive(p))
            p.SetActive(true);
    }

    public RewardIconAndNum? GetReward() => rewardIconAndNum;

    /// <summary>The item icon's place on the screen, where event flights start and end.</summary>
    public Vector3 GetEventIconPos() => eventItemImage != null ? new Vector3(RectTransform.Of(eventItemImage.GameObject).ScreenPivot, 0f) : Vector3.Zero;

    public Vector3 GetIconPosition() => eventItemImage == null ? Vector3.Zero : GetEventIconPos();

    public void TriggerPlaySfxRWFly() => SoundHelper.Instance?.PlaySfx(SoundLibrary.StarCollect);

    public void TriggerPlaySfxItemAppear() => SoundHelper.Instance?.PlaySfx(SoundLibrary.ItemAppear);

    static void Sfx(string name) => SoundHelper.Instance?.PlaySfx(name, 1f, SoundHelper.SfxDatabase, 0f, 0f);

    // ---- the animations ----

    /// <summary>
    /// The items of the last win fly into the bar and fill it toward <paramref name="newItemCollected"/>;
    /// a full bar then flies its reward out. <paramref name="animDoneEvent"/> hears whether it did.
    /// With <paramref name="force"/> (a bar left full) the reward flies at once.
    /// </summary>
    public void PlayAnimation(int newItemCollected, Action<bool>? animDoneEvent, bool force)
    {
        this.newItemCollected = newItemCollected;
        StopAnim();
        animCoroutine = StartCoroutine(Collect(ANIM_TIMER, animDoneEvent, force));
    }

    public void StopAnim()
    {
        if (animCoroutine == null) return;
        animCoroutine.Stop();
        animCoroutine = null;
    }

    IEnumerator Collect(float d, Action<bool>? animDoneEvent, bool force)
    {
        if (!force)
        {
            yield return Timed(d, EVENT_ICON_FLY, false);
            Sfx(SoundLibrary.ItemReachDestination);
            yield return Timed(SCALE_ICON_TIMER, SCALE_EVENT_ICON, false);
            Sfx(SoundLibrary.ProgressRun);
            UpdateProgress();
            yield return Timed(UPDATE_PROGRESS_BAR_TIMER, RUN_PROGRESS_BAR, true);
        }
        if (slider == null || slider.Value < SLIDER_MAX)
        {
            animCoroutine = null;
            animDoneEvent?.Invoke(false);
            yield break;
        }
        rewardIconAndNum?.ActiveTrailEffect(true);
        yield return Timed(d, REWRAD_FLY, false);
        rewardIconAndNum?.ActiveTrailEffect(false);
        animCoroutine = null;
        animDoneEvent?.Invoke(true);
    }

    /// <summary>A state set by position for <paramref name="d"/> seconds; with <paramref name="moveBar"/> the bar runs toward its next value.</summary>
    IEnumerator Timed(float d, string state, bool moveBar)
    {
        float elapsed = 0f;
        while (elapsed < d)
        {
            elapsed += Time.DeltaTime;
            float t = elapsed / d;
            animator?.Play(state, Math.Min(t, 1f));
            if (moveBar) MoveBar(t, elapsed >= d);
            yield return null;
        }
    }

    void MoveBar(float t, bool last)
    {
        if (slider == null) return;
        float v = MathF.Min(currentValue + Math.Clamp(t, 0f, 1f) * (nextValue - currentValue), 1f);
        SetBar(v);
        if (!last) return;
        currentValue = nextValue;
        if (slider.Value > SLIDER_MAX) SetBar(SLIDER_MAX);
    }

    /// <summary>
    /// After a claim: false (the bar hides) when no rung is left; otherwise the next reward flies in, the
    /// bar empties and the leftover items run into it, and the answer is true.
    /// </summary>
    public async Task<bool> RefreshProgressAndReward()
    {
        if (Events == null) return false;
        if (Events.GetCurrentGameEventLevelContent() == null)
        {
            rewardIconAndNum?.ActiveTrailEffect(false);
            rewardIconAndNum?.Hide();
            animator?.Play(HIDE);
            return false;
        }
        RefreshUI(true);
        if (nextReward != null)
        {
            var rt = RectTransform.Of(nextReward.GameObject);
            if (targerRewardTransf != null) rt.AnchoredPosition = targerRewardTransf.AnchoredPosition;
            nextReward.ActiveTrailEffect(true);
            StopAnim();
            animCoroutine = StartCoroutine(NextReward());
            while (animCoroutine is { IsDone: false } && IsAlive) await Tasks.WaitForEndOfFrame();
            if (!IsAlive) return true;
            animator?.Play(END);
            ShowCurrentReward();
            await Tasks.Delay(END_WAIT_MS);
        }
        else ShowCurrentReward();
        return true;
    }

    IEnumerator NextReward()
    {
        yield return Timed(ANIM_TIMER, NEXT_REWRAD_FLY, false);
        currentValue = 0f;
        SetBar(0f);
        UpdateProgress();
        Sfx(SoundLibrary.ItemReachDestination);
        if (newItemCollected > 0)
        {
            Sfx(SoundLibrary.ProgressRun);
            yield return Timed(UPDATE_PROGRESS_BAR_TIMER, RUN_PROGRESS_BAR2, true);
        }
        nextReward?.ActiveTrailEffect(false);
    }

    // the next reward has landed where the current one stands: the current one takes its picture and shows again
    void ShowCurrentReward()
    {
        if (Events?.GetCurrentGameEventLevelContent() is { } rung && rewardIconAndNum != null)
        {
            rewardIconAndNum.Initialize(rung.rewardType, rung.numReward);
            rewardIconAndNum.Show();
        }
        if (nextReward != null) nextReward.GameObject.SetActive(false);
    }
}
