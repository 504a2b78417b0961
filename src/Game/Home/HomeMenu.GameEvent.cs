/*
 * Shows the weekly event on the home tab and plays the claim of a reached reward. AwakeGameEvent
 * finds the widgets, and RefreshGameEventUI picks between bar, locked panel and nothing, both on a
 * tab refresh and when the event system reports the event's end. PlayEventItems and
 * OnBtnClaimPressed run side by side and meet in claimedEventReward: the first puts up the claim
 * and polls the flag each frame, the second pays the reward and sets it. Both test IsAlive after
 * waits, because the tab can be destroyed in the meantime.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

// The home tab's weekly event: its panel (the bar, or its locked state below the unlock level), the
// ladder or offline intro behind its button, and the arrival step that brings the last win's items home.
public partial class HomeMenu
{
    /// <summary>
    /// Pause between hiding the reward's picture and starting its payout, so the particles stay on
    /// screen a moment longer.
    /// </summary>
    public const int ClaimWaitMs = 200;
    public const float ClaimFadeSeconds = 0.2f;
    // highlight orders over the home view's canvas: the claim's dark overlay, the bar and coin bar above it, the claim on top
    const int OverlayOrder = 1, WidgetOrder = 2, ClaimOrder = 3;

    public EventItemProgress? eventItemProgress;
    public GameObject? lockAtLevel;
    public Text? lockAtLevelText;
    public Image? lockEventIcon;
    public Panel? bgEventLock;
    public Image? lockEventBgBorder;
    public GameObject? overlay;
    public GameObject? rewardGroup;
    public GameObject? particleTransf;
    public Text? txtEventItemNum;
    public RectTransform? coinIconTransf;

    /// <summary>
    /// Set by the first claim press, so another tap while the reward is being paid returns at once.
    /// </summary>
    bool lockAction;
    /// <summary>
    /// PlayEventItems clears this before it waits, and OnBtnClaimPressed sets it once the payout
    /// and the refresh of the bar are done.
    /// </summary>
    bool claimedEventReward;
    /// <summary>
    /// Remembers that the subscription was really made, since the event system may be absent when
    /// the tab is enabled.
    /// </summary>
    bool listeningEvent;
    /// <summary>
    /// A handle that is not null means its load was already started, so repeated refreshes do not
    /// load the sprite again. DestroyGameEvent releases both.
    /// </summary>
    AssetHandle<Sprite>? iconSpriteOperator, lockBgBorderSpriteOperator;

    public bool ClaimedEventReward => claimedEventReward;
    public bool IsClaimShown => Alive(rewardGroup) && rewardGroup!.ActiveInHierarchy;

    void AwakeGameEvent()
    {
        // References that are already set are kept; only the missing ones are looked up by name. A
        // widget that is not found stays null, and the code below tolerates that.
        eventItemProgress ??= groupGameEvent?.FindDeep(GameEventTemplates.ProgressName)?.GetComponent<EventItemProgress>();
        lockAtLevel ??= groupGameEvent?.FindDeep(GameEventTemplates.LockName);
        lockAtLevelText ??= lockAtLevel?.FindDeep("LockText")?.GetComponent<Text>();
        lockEventIcon ??= lockAtLevel?.FindDeep("LockIcon")?.GetComponent<Image>();
        bgEventLock ??= lockAtLevel?.GetComponent<Panel>();
        lockEventBgBorder ??= lockAtLevel?.FindDeep("LockBorder")?.GetComponent<Image>();
        overlay ??= GameObject.FindDeep(GameEventTemplates.ClaimOverlayName);
        rewardGroup ??= GameObject.FindDeep(GameEventTemplates.ClaimGroupName);
        particleTransf ??= rewardGroup?.FindDeep("ParticleRoot");
        txtEventItemNum ??= eventItemProgress?.GameObject.FindDeep(GameEventTemplates.EventItemNumName)?.GetComponent<Text>();
        coinIconTransf ??= coinBar?.GameObject.FindDeep("CoinIcon") is { } icon ? RectTransform.Of(icon) : null;
        eventItemProgress?.GetComponent<Button>()?.onClick.AddListener(OnGameEventBtnPressed);
        rewardGroup?.FindDeep(GameEventTemplates.ClaimButtonName)?.GetComponent<Button>()?.onClick.AddListener(OnBtnClaimPressed);
    }

    void EnableGameEvent()
    {
        if (GameEventSystem.Instance is not { } events) return;
        events.eventEndTimeAction += RefreshGameEventUI;
        listeningEvent = true;
    }

    void DisableGameEvent()
    {
        if (listeningEvent && GameEventSystem.Instance is { } events) events.eventEndTimeAction -= RefreshGameEventUI;
        listeningEvent = false;
    }

    void DestroyGameEvent()
    {
        if (iconSpriteOperator is { IsValid: true }) iconSpriteOperator.Release();
        if (lockBgBorderSpriteOperator is { IsValid: true }) lockBgBorderSpriteOperator.Release();
    }

    /// <summary>The panel shows while an event is live with a rung left: the bar from the unlock level on, its locked state before.</summary>
    public void RefreshGameEventUI()
    {
        var events = GameEventSystem.Instance;
        var config = events?.GameEventConfig;
        var gm = GameMaster.Instance;
        // Without a running event, or with every reward claimed, the whole group goes, bar and
        // locked panel alike.
        if (events == null || config == null || events.IsClaimAllEventReward() || gm == null)
        {
            Hide(groupGameEvent);
            return;
        }
        Show(groupGameEvent);
        // The end-of-event callback can arrive before the first Refresh has filled userProfile,
        // hence the fallback.
        var profile = userProfile ?? gm.GetUserProfile();
        // With an unlock level of 10, a CurrentLevel of 9 gives 10 and shows the bar, while 8
        // gives 9 and shows the locked panel.
        if (profile.CurrentLevel + 1 >= gm.LevelUnlockGameEvent)
        {
            Show(eventItemProgress?.GameObject);
            Hide(lockAtLevel);
            return;
        }
        Hide(eventItemProgress?.GameObject);
        Show(lockAtLevel);
        if (lockAtLevelText != null)
            lockAtLevelText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get("UI_EVENT_UNLOCK_AT_LEVEL"), gm.LevelUnlockGameEvent);
        // Comes after the panel is shown, because LoadLockArt skips the border while it is
        // inactive in the hierarchy.
        LoadLockArt(config);
    }

    void LoadLockArt(GameEventConfig config)
    {
        if (lockEventIcon != null && iconSpriteOperator == null)
            iconSpriteOperator = GameEventArtLoads.Sprite(GameEventArt.Key(config.Festival, "icon_lock"), sprite =>
            {
                // The load may finish after the icon is destroyed, so the sprite is dropped in
                // that case.
                if (!Alive(lockEventIcon)) return;
                lockEventIcon!.Color = Color32.White;
                lockEventIcon.Sprite = sprite;
            });
        GameEventArtLoads.ApplyGradient(bgEventLock, config.LockTopColor, config.LockBotColor);
        // An inactive border leaves the handle null, so a later refresh tries the load again.
        if (lockEventBgBorder == null || !lockEventBgBorder.GameObject.ActiveInHierarchy || lockBgBorderSpriteOperator != null) return;
        lockBgBorderSpriteOperator = GameEventArtLoads.LockBorder(lockEventBgBorder, GameEventArt.Key(config.Festival, "lock_border"));
    }

    /// <summary>Online the ladder, offline the offline intro.</summary>
    public async void OnGameEventBtnPressed()
    {
        // playingAnim is tested first, so a tap during the arrival sequence does not even take the
        // press lock.
        if (playingAnim || !await lockButton.Press(this)) return;
        lockButton.Release();
        if (GameMaster.Instance?.HasInternetConnection() == true)
        {
            var popup = Popups.ShowPopup(UINameConstants.GameEventPopup, queued: true);
            popup?.GetComponent<GameEventPopup>()?.Initialize();
        }
        else
        {
            var popup = Popups.ShowPopup(UINameConstants.GameEventNoInternet, queued: true);
            popup?.GetComponent<GameEventIntroPopup>()?.Initialize();
        }
    }

    // ---- the arrival step: the last win's event items ----

    /// <summary>
    /// The items brought home fly into the bar; below the rung they are credited, a reached rung stops the
    /// sequence at its claim until the claim button is pressed.
    /// </summary>
    bool EventItemsDue(UserProfile? profile) =>
        profile != null && eventItemProgress is { } w && w.GameObject.ActiveInHierarchy && (profile.CachedEventItemCollected > 0 || w.HasRewardNotClaimYet());

    /// <summary>
    /// Turns the widget's callback and the claim button into one awaitable sequence. It writes the
    /// profile's counters itself only when no claim is shown; otherwise the payout is left to
    /// OnBtnClaimPressed.
    /// </summary>
    async Task PlayEventItems()
    {
        var w = eventItemProgress;
        var profile = userProfile ?? GameMaster.Instance?.GetUserProfile();
        if (w == null || profile == null || !EventItemsDue(profile)) return;
        int n = profile.CachedEventItemCollected;
        // Read before the animation starts, so the widget is told whether a reward was already
        // waiting. In that case the step runs even with no new items.
        bool full = w.HasRewardNotClaimYet();
        if (txtEventItemNum != null) txtEventItemNum.Value = "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Cell?.LockScroll(true);
        w.GameObject.Lift(WidgetOrder);
        // Set before PlayAnimation, so a callback that fires at once still ends the loop below.
        bool needWaiting = true, hasReward = false;
        // The target is the total after crediting, though nothing is credited yet: 12 collected
        // and 5 brought home animate to 17.
        w.PlayAnimation(profile.CollectedGameEventItem + n, reached => { hasReward = reached; needWaiting = false; }, full);
        while (needWaiting && IsAlive && Alive(w)) await Tasks.NextFrame();
        // Leaving here touches neither counter, so this method has not used up the items.
        if (!IsAlive) return;
        // A reached rung also ends here when there is no overlay, since the claim could not be
        // shown over one.
        if (!hasReward || overlay == null)
        {
            // Add first, then clear: 12 and 5 become 17 and 0. In the other order the items would
            // be lost.
            profile.CollectedGameEventItem += profile.CachedEventItemCollected;
            profile.CachedEventItemCollected = 0;
            if (Alive(w)) w.GameObject.Unlift();
            return;
        }
        var play = btnPlay?.GetComponent<Button>();
        // Keeps a level from being started while the claim is open; it is switched back on at the
        // end.
        if (play != null) play.Interactable = false;
        Hide(lockedOverlay);
        Show(overlay);
        overlay.Lift(OverlayOrder);
        coinBar?.GameObject.Lift(WidgetOrder);
        Show(rewardGroup);
        rewardGroup?.Lift(ClaimOrder);
        // An earlier fade leaves the alpha close to 0, so it is restored before the group is seen
        // again.
        if (rewardGroup?.GetComponent<CanvasGroup>() is { } g0) g0.Alpha = 1f;
        if (particleTransf != null) Show(particleTransf);
        // Must be cleared before the loop, or a value left from an earlier claim would end the
        // wait at once.
        claimedEventReward = false;
        while (!claimedEventReward && IsAlive) await Tasks.NextFrame();
        if (!IsAlive) return;
        if (rewardGroup?.GetComponent<CanvasGroup>() is { } g)
            for (float elapsed = 0f; elapsed < ClaimFadeSeconds && IsAlive; elapsed += Time.DeltaTime)
            {
                // After 0.05 of the 0.2 seconds the alpha is 0.75. The loop can stop just short of
                // 0, and hiding the group below finishes the job.
                g.Alpha = 1f - MathF.Min(1f, elapsed / ClaimFadeSeconds);
                await Tasks.NextFrame();
            }
        if (!IsAlive) return;
        Hide(rewardGroup);
        Hide(overlay);
        overlay.Unlift();
        rewardGroup?.Unlift();
        if (Alive(w)) w.GameObject.Unlift();
        coinBar?.GameObject.Unlift();
        if (play != null) play.Interactable = true;
    }

    /// <summary>Claims the reached rung once per tab: its reward (coins fly to the coin bar), then the next rung comes in.</summary>
    public async void OnBtnClaimPressed()
    {
        if (lockAction) return;
        lockAction = true;
        var profile = userProfile ?? GameMaster.Instance?.GetUserProfile();
        if (profile == null)
        {
            // PlayEventItems is waiting for this flag, so it is set even though there is nothing
            // to pay out.
            claimedEventReward = true;
            return;
        }
        var w = eventItemProgress;
        Vector3 from = Vector3.Zero;
        if (w != null)
        {
            if (w.GetReward() is { } reward)
            {
                // The start of the flight is read while the reward is still shown, then the
                // picture is hidden.
                from = new Vector3(RectTransform.Of(reward.GameObject).ScreenPivot, 0f);
                reward.Hide();
            }
            await Tasks.Delay(ClaimWaitMs);
            if (!IsAlive) return;
            Hide(particleTransf);
        }
        // A missing coin icon gives Vector3.Zero as the target; the claim itself still goes ahead.
        var to = coinIconTransf != null ? new Vector3(coinIconTransf.ScreenPivot, 0f) : Vector3.Zero;
        if (GameEventSystem.Instance is { } events) await events.TriggerAddEventItemCollected(coinBar?.GameObject, from, to, false);
        if (!IsAlive) return;
        // When the refresh returns false the group is hidden. This happens before the flag is set,
        // so the bar has changed before the claim fades away.
        if (w != null && Alive(w) && !await w.RefreshProgressAndReward() && groupGameEvent is { ActiveSelf: true }) Hide(groupGameEvent);
        claimedEventReward = true;
    }
}
