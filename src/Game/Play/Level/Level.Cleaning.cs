using System.Numerics;
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

// The extra slot chosen before the level, the cleaning of the bar and the two continuations of a lost
// level (clean the bar, or add time), each of which may also bring lightning pickups.
public partial class Level
{
    /// <summary>Milliseconds between two tiles of a bar cleaning.</summary>
    public const int CLEAN_SLOT_DELAY_MS = 100;
    /// <summary>Milliseconds after a cleaning revive before the pickups come and play goes on.</summary>
    public const int AFTER_CLEAN_REVIVE_MS = 250;

    Action? onAddSlotDone;

    partial void StartPreLevelBooster(BoosterType booster, Action done, ref bool started)
    {
        if (tilesGroup == null) return;
        switch (booster)
        {
            case BoosterType.ADDSLOT:
                started = true;
                TriggerAddSlot(() =>
                {
                    SpendPreLevelBooster(BoosterType.ADDSLOT);
                    done();
                });
                break;
            case BoosterType.THUNDER:
                started = true;
                // a row of no whole sets would strike nothing: the default count stands then
                if (BoostersConfig.Instance?.GetConfig((int)BoosterType.THUNDER) is { Value: > 0 } row && row.Value % GameConst.MATCH_TILE_NUM == 0)
                    thunderActiveCount = row.Value;
                TriggerThunder(() => TriggerActiveThunder(thunderActiveCount, () =>
                {
                    SpendPreLevelBooster(BoosterType.THUNDER);
                    done();
                }).Forget("[Level] pre-level thunder"));
                break;
        }
    }

    /// <summary>One of a pre-level booster is used: the stock goes down by one (never below zero) and the sink is logged.</summary>
    void SpendPreLevelBooster(BoosterType type)
    {
        var profile = Profile;
        if (profile != null) profile.UpDataBoosterAmount((int)type, Math.Max(0, profile.GetBoosterData((int)type).amount - 1));
        GeneralGame.Analytics.LogSinkItem((GameMaster.Instance?.CurrentLevel ?? 0) + 1, ((Source_ID)((int)type + 1)).ToString(), 1, "SelectBooster", "");
        canSaveLevel = true;
    }

    /// <summary>The extra slot: an icon flies to the bar's end and the eighth slot opens at once.</summary>
    public void TriggerAddSlot(Action? done)
    {
        onAddSlotDone = done;
        var bar = tilesGroup;
        if (bar == null) return;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.ItemAppear);
        HapticManager.Instance?.TriggerHaptic(HapticType.Light);
        var flyers = FlyerManager.Instance;
        var hud = Hud;
        var from = hud?.FlyerAnimTransf is { } a ? CanvasPoint.Of(a) : Vector3.Zero;
        var to = hud?.AddSlotTransf is { } b ? CanvasPoint.Of(b) : Vector3.Zero;
        bar.AddSlot(false);
        // a flight the manager cannot launch lands at once through the same callback
        if (flyers == null) OnAddSlotFlyerReachDestination(1, (int)FlyerType.ADDSLOT);
        else flyers.SpawnAt(from, to, (int)FlyerType.ADDSLOT, 1, 5, OnAddSlotFlyerReachDestination, 50);
    }

    public void OnAddSlotFlyerReachDestination(int value, int type) => AddSlotLanded().Forget("[Level] add slot");

    async Task AddSlotLanded()
    {
        var done = onAddSlotDone;
        onAddSlotDone = null;
        if (tilesGroup is { } bar) await GetFreeVFX(bar.GetSlotPosition(TilesGroup.MAXIMUM_SLOTS - 1, true), nameof(VFXType.VFXAddSlot));
        done?.Invoke();
    }

    // ---- the cleaning ----

    public bool CanUseCleanup() =>
        tilesGroup != null && tilesGroup.HasTilesOnBar && !tilesGroup.IsFullSlots() && !isActiveClearSlots && isHintDone;

    public async Task TriggerCleanSlots()
    {
        if (!CanUseCleanup()) return;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.BoosterHint);
        hasInteraction = true;
        await CleanSlots();
    }

    /// <summary>Every tile of the bar goes back to the box, one each 100 ms, in slot order.</summary>
    public async Task CleanSlots()
    {
        var bar = tilesGroup;
        if (bar == null || isActiveClearSlots) return;
        idleTicker = 0f;
        isActiveClearSlots = true;
        SetLockTilesBoosterAction(true);
        var copied = bar.Slots.Values.ToList();
        TurnOffAutoHint();
        foreach (var tile in copied)
        {
            await Tasks.Delay(CLEAN_SLOT_DELAY_MS);
            if (!IsAlive) return;
            if (!Alive(tile)) continue;
            SoundHelper.Instance?.PlaySfx(SoundLibrary.PickTile);
            tile.Undo();
        }
        bar.ClearSlots();
        SetLockTilesBoosterAction(false);
        isActiveClearSlots = false;
    }

    /// <summary>The cleaning continuation of a full bar.</summary>
    public async Task ForceCleanSlots(int thunders)
    {
        thunderRevive = thunders;
        await CleanSlots();
        await Tasks.Delay(AFTER_CLEAN_REVIVE_MS);
        if (!IsAlive) return;
        if (thunderRevive > 0) InitThunders(thunderRevive);
        SetState(State.PLAYING);
        canSaveLevel = true;
    }

    /// <summary>The time continuation: a clock flies to the countdown; it runs again with the player's next action.</summary>
    public bool TriggerAdditionTimer(int thunders)
    {
        var row = BoostersConfig.Instance?.GetConfig((int)BoosterType.ReviveClock);
        if (row == null)
        {
            Log.Error("[Level] the time revive needs the booster catalogue's ReviveClock row");
            return false;
        }
        thunderRevive = thunders;
        hasInteraction = false;
        var hud = Hud;
        var from = hud?.BottomTouchTransf is { } b ? CanvasPoint.Of(b) : Vector3.Zero;
        OnTriggerClockFlyer(from, row.Value, OnClockReachDestination);
        return true;
    }

    public void OnClockReachDestination(int value, int type)
    {
        SoundHelper.Instance?.PlaySfx(SoundLibrary.AddTimer);
        Hud?.SetBtnTimerLockAction(false);
        AddTimerAndResumeBGM(value);
        if (thunderRevive > 0) InitThunders(thunderRevive);
        canSaveLevel = true;
    }

    void AddTimerAndResumeBGM(float addTimer)
    {
        levelTimer += addTimer;
        if (game != null)
        {
            game.AddTimer(addTimer, null);
            if (levelTimer > HUSTLE_TIME) game.ResumeBGM();
        }
        SetState(State.PLAYING);
    }
}
