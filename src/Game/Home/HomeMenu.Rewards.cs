/*
 * Keeps the rank badge and the tile-set unlock bar up to date and plays their two arrival steps.
 * UpdateUnlockTilesProgress sets the slider and decides whether the bar is visible;
 * PlayUnlockTilesStep later reads both to tell whether a stage was just reached, so the update has
 * to come first. Both steps wait by checking a flag or a popup's state frame by frame, and stop
 * waiting when the tab is destroyed.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>The home tab's rank badge and tile-set unlock bar, and the two arrival steps that play them.</summary>
public partial class HomeMenu
{
    /// <summary>
    /// The fill is shifted by at most half of this width, 334, when the slider stands at 1.
    /// </summary>
    public const float PROGRESS_WIDTH = 668f;

    Slider? unlockSlider;
    Text? txtAlbumPercentage;
    RectTransform? unlockFillTransf;
    Button? rankingButton;
    /// <summary>
    /// BindUnlockBar runs on each update of the bar; this keeps the slider's listener from being
    /// added twice.
    /// </summary>
    bool unlockBound;

    /// <summary>The arrival step's unlock popup while it plays (tests and the bot look at it).</summary>
    public UnlockTilesPopup? UnlockPopup { get; private set; }

    RankingIcon? RankingBadge => Alive(rankingIcon) ? rankingIcon!.GetComponent<RankingIcon>() : null;

    void RefreshRankingBadge()
    {
        // The badge needs both an initialized ranking system and a RankingIcon component; without
        // either it is hidden.
        bool shown = RankingSystem.Instance is { IsInitialized: true } && RankingBadge != null;
        SetShown(rankingIcon, shown);
    }

    void SetRankingButtonInteractable(bool on)
    {
        rankingButton ??= Alive(rankingIcon) ? rankingIcon!.GetComponent<Button>() : null;
        if (rankingButton != null) rankingButton.Interactable = on;
    }

    /// <summary>The rank path, opened by the rank badge.</summary>
    public async void OnBtnRankingPressed()
    {
        if (!await lockButton.Press(this)) return;
        lockButton.Release();
        Popups.ShowPopup(UINameConstants.Ranking, queued: true);
    }

    // ---- the unlock bar ----

    void BindUnlockBar()
    {
        // A bar that is not there yet leaves unlockBound false, so the next update tries again.
        if (unlockBound || !Alive(unlockTilesProgress)) return;
        unlockBound = true;
        unlockSlider = unlockTilesProgress!.GetComponentInChildren<Slider>(true) ?? unlockTilesProgress.GetComponent<Slider>();
        txtAlbumPercentage = unlockTilesProgress.FindDeep("Percent")?.GetComponent<Text>();
        unlockFillTransf = unlockTilesProgress.FindDeep("Fill")?.GetComponent<RectTransform>();
        unlockSlider?.onValueChanged.AddListener(_ => OnAlbumProgressValueChanged());
    }

    /// <summary>The bar towards the next tile-set stage; hidden past the last one and once a full bar's stage is shown.</summary>
    void UpdateUnlockTilesProgress()
    {
        BindUnlockBar();
        var system = UnlockTilesSystem.Instance;
        var gm = GameMaster.Instance;
        if (gm == null || !Alive(unlockTilesProgress) || unlockSlider == null)
        {
            Hide(unlockTilesProgress);
            return;
        }
        if (system == null || !system.IsInitialized)
        {
            Hide(unlockTilesProgress);
            return;
        }
        int d = gm.DisplayLevelNumber;
        if (system.IsUnlockAll(d))
        {
            Hide(unlockTilesProgress);
            return;
        }
        var (last, next) = system.GetLastAndNextUnlockLevel(d);
        var value = HomeRules.UnlockProgress(d, last, next);
        // No value means there is no progress to show between these two levels, so the bar is
        // hidden.
        if (value == null)
        {
            Hide(unlockTilesProgress);
            return;
        }
        SetShown(unlockTilesProgress, true);
        unlockSlider.Value = value.Value;
        // Called directly so the fill's place does not depend on the slider reporting a change.
        OnAlbumProgressValueChanged();
        if (txtAlbumPercentage != null) txtAlbumPercentage.Value = HomeRules.UnlockPercent(value.Value);
        var (_, index) = system.GetConfig(d);
        // A full bar whose tiles are not unlocked in the profile yet stays visible, because
        // PlayUnlockTilesStep gives up on an inactive bar.
        if (value.Value == 1f && index >= 0 && userProfile?.IsUnlockTiles(index) == true) Hide(unlockTilesProgress);
    }

    public void OnAlbumProgressValueChanged()
    {
        if (unlockFillTransf == null || unlockSlider == null) return;
        // A slider value of 0.5 gives an X of -167 and 1 gives -334; Y is left as it is.
        unlockFillTransf.AnchoredPosition = new Vector2(unlockSlider.Value * -PROGRESS_WIDTH / 2f, unlockFillTransf.AnchoredPosition.Y);
    }

    // ---- arrival steps ----

    /// <summary>A due rank-up: the badge lifted over a dimming, its animation, then the dimming fades.</summary>
    async Task PlayRankingUpStep()
    {
        var badge = RankingBadge;
        if (badge == null || !rankingIcon!.ActiveInHierarchy) return;
        var gm = GameMaster.Instance;
        var ladder = RankingSystem.Instance;
        var profile = gm?.GetUserProfile();
        // Worked out before the badge animates. When no rank-up is due the animation still plays,
        // only without the dimming.
        bool newRank = gm != null && ladder != null && profile != null && ladder.IsRankUpDue(profile.RankingID, gm.DisplayLevelNumber);
        GameObject? dim = null;
        if (newRank)
        {
            // Both go above the popup canvas: if that sorts at 100, the dimming gets 101 and the
            // badge 102.
            int order = Popups.Canvas.SortingOrder;
            dim = Ui.Panel("RankUpDim", new Engine.UI.PanelStyle { Fill = new Engine.Rendering.Color32(10, 14, 30, 170), Radius = 0f }, anchor: Anchor.Stretch);
            dim.SetParent(GameObject, false);
            dim.Lift(order + 1);
            rankingIcon.Lift(order + 2);
        }
        bool done = false;
        badge.PlayAnim(() => done = true, false);
        while (!done && IsAlive) await Tasks.WaitForEndOfFrame();
        // Nothing was lifted or dimmed without a new rank, so there is nothing to undo.
        if (!newRank) return;
        await Tasks.Delay(250);
        if (dim is { IsAlive: true })
        {
            var panel = dim.GetComponent<Panel>()!;
            // The starting alpha is kept apart, since scaling the current one each frame would
            // fade faster and faster. From 170, half the time gives 85.
            byte a0 = panel.Color.A;
            for (float t = 0f; t < 0.2f && dim.IsAlive; t += Time.DeltaTime)
            {
                panel.Color = panel.Color with { A = (byte)(a0 * (1f - MathF.Min(1f, t / 0.2f))) };
                await Tasks.NextFrame();
            }
            if (dim.IsAlive) GameObject.Destroy(dim);
        }
        if (Alive(rankingIcon)) rankingIcon!.Unlift();
    }

    /// <summary>A tile-set stage reached at this very level: its popup, the tiles flown to the play button.</summary>
    async Task PlayUnlockTilesStep()
    {
        var system = UnlockTilesSystem.Instance;
        var gm = GameMaster.Instance;
        if (system == null || gm == null || !Alive(unlockTilesProgress) || !unlockTilesProgress!.ActiveSelf || unlockSlider == null) return;
        var (stage, index) = system.GetConfig(gm.DisplayLevelNumber);
        float value = unlockSlider.Value;
        // Only a bar at exactly 0 or 1 counts as a stage reached. Comparing with != false also
        // stops the step when there is no profile, not just when the tiles are already unlocked.
        if (stage == null || index < 0 || !(value == 0f || value == 1f) || userProfile?.IsUnlockTiles(index) != false) return;
        if (value == 1f) Hide(unlockTilesProgress);
        // Runs before the popup opens, because it resets the sparkle index and starts the load
        // that the tile arrivals draw on.
        InitVFXTiles();
        var popup = Popups.ShowPopup(UINameConstants.UnlockTiles, queued: true);
        var unlock = popup?.GetComponent<UnlockTilesPopup>();
        UnlockPopup = unlock;
        if (unlock != null && Alive(btnPlay)) unlock.Initialize(UnlockTilesPopup.WorldPointOf(btnPlay!), OnTileReachDestiation);
        // Gives the queued popup a frame before its state is polled below.
        await Tasks.NextFrame();
        if (popup != null)
        {
            while (popup.IsAlive && popup.IsShownOrShowing && IsAlive) await Tasks.NextFrame();
            // The popup can be gone from view before its tiles have landed, so the end of the
            // animation is awaited separately.
            if (unlock != null) while (Alive(unlock) && !unlock.animDone && IsAlive) await Tasks.NextFrame();
        }
        UnlockPopup = null;
        // Leaves the last sparkle on screen briefly before all are hidden.
        await Tasks.Delay(200);
        if (IsAlive) HideVFXTiles();
    }
}
