using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

namespace Morvela3D;

// Stars, the win with its bonus stars for the time left, and the losses by a full bar or the clock.
public partial class Level
{
    public const int LOSE_POPUP_DELAY_MS = 1000;

    public int bonusStars;
    public int starCount;
    readonly ComboMeter comboMeter = new() { WindowFor = c => GameMaster.Instance?.GetComboTimer(c) ?? MathF.Max(1f, 5f - 0.25f * c) };

    /// <summary>The merge combo the next set is scored by (shown on the bar's meter).</summary>
    public ComboMeter ComboMeter => comboMeter;
    /// <summary>The combo meter on screen (the HUD's), which counts with <see cref="ComboMeter"/>.</summary>
    public ProgressBar? ComboBar => Hud?.progressBar is { IsAlive: true } bar ? bar : null;
    public int BonusStars => bonusStars;
    public int FlyerStarsCount => flyerStarsCount;
    /// <summary>The stars credited to the profile at the win.</summary>
    public int CreditedStars { get; private set; }
    /// <summary>The praise shown for the last scored set, <see cref="CheerTextType.NONE"/> when none.</summary>
    public CheerTextType LastCheer { get; private set; } = CheerTextType.NONE;
    /// <summary>Raised when a set merged and a praise is due (the HUD shows it).</summary>
    public event Action<CheerTextType>? CheerRequested;

    /// <summary>A set of three has merged; <paramref name="tile"/> is its last tile.</summary>
    public void UpdateStars(Tile tile, bool force) => UpdateStarsAsync(tile, force).Forget("[Level] UpdateStars");

    async Task UpdateStarsAsync(Tile tile, bool force)
    {
        isHintDone = true;
        if (force || tilesGroup == null || tile == null) return;
        var (starNum, cheer) = ScoreOfSet(comboMeter.Combo, IsInTutorial && levelNumber == GameConst.TUT_LEVEL);
        if (ComboBar is { } bar) bar.OnCheckCombo();
        else comboMeter.OnCheckCombo();
        HapticManager.Instance?.TriggerHaptic(HapticType.Light);
        OnTriggerFlyerStar(starNum, tile.Transform.Position).Forget("[Level] star flight");
        TurnOffAutoHint();
        var vfx = tile.TriggerPlayVFX(Math.Max(1, comboMeter.Combo));
        LastCheer = cheer;
        if (cheer != CheerTextType.NONE) CheerRequested?.Invoke(cheer);
        await vfx;
        if (!IsAlive) return;
        SpawnSpecialItem(tile.Type, tile.Transform.Position).Forget("[Level] special item");
        if (cheer != CheerTextType.NONE && Hud != null) SpawnCheerText(cheer).Forget("[Level] praise");
        TriggerMatch3Action();
        canSaveLevel = true;
        Hud?.AdBreak?.TriggerShowingAction();
    }

    /// <summary>
    /// What a set merged at a combo is worth (1 below a combo of 2) and the praise it shows: the table's
    /// for that worth, or always the first in the first level's tutorial.
    /// </summary>
    public static (int Stars, CheerTextType Cheer) ScoreOfSet(int combo, bool firstLevelTutorial)
    {
        int stars = combo < 2 ? 1 : combo;
        return (stars, firstLevelTutorial ? CheerTextType.Nice : GameConst.CheerTextForCombo(stars));
    }

    async Task OnTriggerFlyerStar(int starNum, Vector3 startPosition)
    {
        var target = game?.GetStarsUIPosition() ?? Vector3.Zero;
        var flyers = FlyerManager.Instance;
        if (target == Vector3.Zero || flyers == null)
        {
            stars += starNum;
            game?.UpdateStars(stars, false);
            return;
        }
        var start = UiStart(startPosition);
        // raised before the first wait, so the win waits for every icon of this set
        flyerStarsCount += starNum;
        for (int i = 0; i < starNum; i++)
        {
            if (i > 0) await Tasks.Delay(100);
            if (!IsAlive) return;
            int launched = flyers.SpawnAt(start, target, (int)FlyerType.STAR, 1, 1, OnFlyerStarReachDestination, 50);
            // SpawnAt credits an icon it cannot launch at once, through the same landing
            _ = launched;
        }
    }

    /// <summary>A world point as the canvas point the star icons start from.</summary>
    Vector3 UiStart(Vector3 world)
    {
        var cam = MainCamera();
        var mapper = PositionMapper.Instance;
        if (cam == null || mapper == null) return Vector3.Zero;
        var vp = cam.WorldToViewportPoint(world);
        return new Vector3(mapper.ViewportPointToCanvasPosition(vp), 0f);
    }

    public void OnFlyerStarReachDestination(int value, int type)
    {
        if (flyerStarsCount <= 0) return;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Star);
        flyerStarsCount--;
        stars += value;
        game?.UpdateStars(stars, false);
    }

    public void CheckWinState(bool force)
    {
        if ((state == State.PLAYING || force) && tiles != null && tiles.Count == 0) SetState(State.PREPARE_WIN);
    }

    void EnterPrepareWin()
    {
        Hud?.AdBreak?.Cancel();
        game?.TriggerHideBtnPause();
        ComboBar?.ForceHideCombo();
        StopCountDown();
        prepareWinTicker = 0f;
        if (IsPastFirstLevel)
        {
            Hud?.HideBottom();
            bonusStars = BonusStarsFor(levelTimer);
            OnTriggerFlyerStarWin(bonusStars, game?.GetTimerUIPosition() ?? Vector3.Zero).Forget("[Level] bonus stars");
        }
        ForceHidePauseAndShop();
        GameMaster.Instance?.SaveUserProfile();
    }

    /// <summary>One bonus star for every whole 10 s left; never negative.</summary>
    public static int BonusStarsFor(float secondsLeft) => Math.Max(0, (int)MathF.Floor(MathF.Max(0f, secondsLeft) / GameConst.TIMER_PER_STAR));

    async Task OnTriggerFlyerStarWin(int starNum, Vector3 startPosition)
    {
        if (starNum <= 0) return;
        var target = game?.GetStarsUIPosition() ?? Vector3.Zero;
        var flyers = FlyerManager.Instance;
        if (target == Vector3.Zero || flyers == null)
        {
            stars += starNum;
            bonusStars = 0;
            game?.UpdateStars(stars, false);
            return;
        }
        for (int i = 0; i < starNum; i++)
        {
            if (i > 0) await Tasks.Delay(20);
            if (!IsAlive) return;
            flyers.SpawnAt(startPosition, target, (int)FlyerType.STAR_WIN, 1, 1, OnFlyReachDestinationWin, 50);
        }
    }

    public void OnFlyReachDestinationWin(int value, int type)
    {
        if (bonusStars <= 0) return;
        starCount++;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Star);
        bonusStars--;
        stars += value;
        game?.UpdateStars(stars, false);
        levelTimer = bonusStars > 0 ? levelTimer - MathF.Min(levelTimer, GameConst.TIMER_PER_STAR) : 0f;
        game?.UpdateLevelTimer(levelTimer);
    }

    async Task EnterWin()
    {
        await CleanUpPool();
        if (!IsAlive) return;
        await SaveCachedInfo();
        if (!IsAlive) return;
        var gm = GameMaster.Instance;
        if (gm != null && gm.IsFSReward) PlayWinAnim().Forget("[Level] win");
        else LevelAds.ShowHighestRevInterstitial(() => PlayWinAnim().Forget("[Level] win"));
    }

    async Task SaveCachedInfo()
    {
        // the next level, the daily task and the stars reach the disk in one write
        using (GameMaster.HoldSaves())
        {
            game?.IncreaseLevel();
            CreditWin();
        }
        while (bonusStars > 0 && IsAlive) await Tasks.WaitForEndOfFrame();
        ForceHidePauseAndShop();
        GameMaster.Instance?.SaveUserProfile();
    }

    void CreditWin()
    {
        HapticManager.Instance?.TriggerHaptic(HapticType.Medium);
        var gm = GameMaster.Instance;
        var profile = Profile;
        if (profile != null && gm != null)
        {
            CreditedStars = stars;
            profile.CachedStars += stars;
            gm.ShouldUpdateUnlockProgress = true;
            if (gm.ActiveWinStreak()) profile.IncreaseWinstreak();
            profile.CachedEventItemCollected = gm.eventItemCollected;
            gm.eventItemCollected = 0;
            // the one place a win counts for the daily task
            if (gm.CurrentLevel >= gm.LevelUnlockDailyTasks) DailyTaskSystem.Instance?.TriggerTask((int)DailyTaskType.COMPLETE_LEVEL);
        }
        var piggy = PiggyBankSystem.Instance;
        if (piggy != null && piggy.IsUnlocked()) piggy.ChangePiggySavingCount(piggy.GetCachedPiggyCoinReward());
        HideTilesGroup();
    }

    async Task PlayWinAnim()
    {
        var piggy = PiggyBankSystem.Instance;
        if (piggy != null && piggy.IsUnlocked() && IsAlive)
        {
            await piggy.ShowPiggyAnim();
            await Tasks.Delay((int)(piggy.PiggyAnimDuration * 1000f));
            if (IsAlive) NextLevel();
            return;
        }
        if (IsAlive) NextLevel();
    }

    public void HideTilesGroup() => tilesGroup?.GameObject.SetActive(false);

    public void ForceHidePauseAndShop()
    {
        if (Popups.IsQueueEmpty) return;
        if (!Popups.RemoveFirstFromQueue(UINameConstants.Pause)) Popups.RemoveFirstFromQueue(UINameConstants.Shop);
    }

    // ---- losses ----

    public Task OutOfSlot() => Lose(FailReason.OutOfSlot);

    /// <summary>The clock ran out; a level already won (its last set in the air) is not lost by it.</summary>
    public Task OutOfTime()
    {
        if (!isPreWin) isPreWin = IsPreWin();
        return isPreWin ? Task.CompletedTask : Lose(FailReason.OutOfTime);
    }

    /// <summary>Lost once: the lose sound and pulse, then a second later the popup of that reason.</summary>
    async Task Lose(FailReason reason)
    {
        if (state == State.LOSE) return;
        SetState(State.LOSE);
        if (reason == FailReason.OutOfTime) Hud?.SetBtnTimerLockAction(true);
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Lose);
        HapticManager.Instance?.TriggerHaptic(HapticType.Heavy);
        ForceDeselectedItem();
        await Tasks.Delay(LOSE_POPUP_DELAY_MS);
        if (!IsAlive) return;
        ShowOutOfSlotPopup(reason);
    }

    void ShowOutOfSlotPopup(FailReason reason)
    {
        var popup = Popups.ShowPopup(UINameConstants.OutOfSlot, queued: true);
        if (popup != null && popup.GetComponent<OutOfSlot>() is { } controller)
        {
            Action<int> revive = reason == FailReason.OutOfSlot
                ? thunders => { Hud?.AdBreak?.Reset(); ForceCleanSlots(thunders).Forget("[Level] revive"); }
                : thunders => { Hud?.AdBreak?.Reset(); TriggerAdditionTimer(thunders); };
            controller.Initialize(this, stars, reason, revive, RestartLevel, GoHome, reviveCount);
            reviveCount++;
        }
        PlayerPrefs.SetInt(REVIEVE_COUNT, reviveCount);
    }

    void EnterLose()
    {
        Hud?.AdBreak?.Cancel();
        EndHustle();
        Profile?.ResetSaveLevelData();
        StopCountDown();
        hasInteraction = false;
    }

    // ---- the plain countdown ----

    /// <summary>The combo window runs while no popup is waiting or shown.</summary>
    void UpdateCombo(float dt)
    {
        if (!Popups.IsQueueEmpty || Popups.TopPopup != null) return;
        if (ComboBar is { } bar) bar.UpdateBar(dt);
        else comboMeter.Update(dt);
    }

    partial void UpdateLevelTimer(float dt)
    {
        if (!Popups.IsQueueEmpty || Popups.TopPopup != null) return;
        if (!hasInteraction || lastThunderPlayingAnim || isPreWin || addingTimer) return;
        UpdateHighlightBooster(dt);
        Hud?.AdBreak?.CountDown(dt);
        // never below zero, so a win's bonus and the shown time stay sound
        levelTimer = MathF.Max(0f, levelTimer - dt);
        int s = (int)MathF.Floor(levelTimer);
        UpdateHustle(s);
        if (levelTimer <= 0f) OutOfTime().Forget("[Level] out of time");
        game?.UpdateLevelTimer(s);
    }
}
