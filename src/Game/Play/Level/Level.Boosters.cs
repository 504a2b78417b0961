using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Physics;

namespace Morvela3D;

// What each booster does to the level once its button has fired it. Every action that can fail after
// its check said yes answers whether it really acted, so the button spends the stock on success alone.
public partial class Level
{
    /// <summary>Milliseconds the magnet's tiles hang lifted before they fly.</summary>
    public const int HINT_LIFT_MS = 250;
    public const float EXPLO_POWER = 30f;
    public const float EXPLO_RADIUS = 100f;
    public const float EXPLO_UPWARD = 10f;
    public const float EXPLO_UPWARD_EVENT = 12f;
    public const int EXPLO_TOTAL_TIME = 2000;
    /// <summary>Above this many seconds left the countdown is out of its hurry.</summary>
    public const float HUSTLE_TIME = 15f;

    public HUD? hud;
    public int tilesHintCount;
    public bool addingTimer;

    public HUD? Hud => Alive(hud) ? hud : null;

    // ---- the magnet ----

    public bool CanUseHint()
    {
        if (tilesGroup == null || tilesGroup.IsFullSlots() || isActiveClearSlots || IsPreWin()) return false;
        if (tiles.Count >= 4) return true;
        if (tiles.Count <= 2) return false;
        if (tiles[0].GetByHint) return false;
        return !tiles.Take(3).Any(t => t.IsMoving || t.IsExplo || t.IsMovingToBar);
    }

    /// <summary>The magnet: completes a set from the box. True when tiles were sent to the bar.</summary>
    public async Task<bool> Hint()
    {
        SoundHelper.Instance?.PlaySfx(SoundLibrary.BoosterHint);
        idleTicker = 0f;
        hasInteraction = true;
        TurnOffAutoHint();
        ForceDeselectedItem();
        SetLockTilesBoosterAction(true);
        var bar = tilesGroup;
        if (bar == null)
        {
            SetLockTilesBoosterAction(false);
            return false;
        }
        var (list, need) = bar.GetTileHasHighestNum();
        bool ok;
        if (list.Count > 0)
        {
            foreach (var t in list) t.GetByHint = true;
            ok = await MoveAvailableTiles(need, list[0].GameObject.Name);
            if (!ok)
                foreach (var t in list)
                    if (Alive(t)) t.GetByHint = false;
        }
        else
        {
            if (tiles.Count == 0)
            {
                SetLockTilesBoosterAction(false);
                return false;
            }
            var first = tiles.FirstOrDefault(t => !t.GetByHint);
            ok = await MoveAvailableTiles(GameConst.MATCH_TILE_NUM, first?.GameObject.Name ?? "");
        }
        if (!ok) SetLockTilesBoosterAction(false);
        return ok;
    }

    public async Task<bool> MoveAvailableTiles(int needFreeSlotCount, string tileName)
    {
        var bar = tilesGroup;
        if (!IsAlive || string.IsNullOrEmpty(tileName) || Pool == null || bar == null) return false;
        var candidates = tiles.Where(t => t.GameObject.Name == tileName && t.GameObject.ActiveSelf && !t.IsOnBar && !t.GetByHint && !t.IsExplo).ToList();
        if (candidates.Count == 0 || candidates.Count < needFreeSlotCount || isActiveClearSlots) return false;
        isHintDone = false;
        var chosen = candidates.Take(needFreeSlotCount).ToList();
        foreach (var t in chosen)
        {
            t.Hint(GameConst.HINT_TIMER);
            t.SetNextScale(baseScale + HIGHLIGHT_SCALE_OFFSET, false);
            t.GetByHint = true;
            tilesHintCount++;
        }
        await Tasks.Delay(HINT_LIFT_MS);
        if (!IsAlive) return false;
        if (isActiveClearSlots)
        {
            foreach (var t in chosen) if (Alive(t)) t.Undo();
            TurnOffAutoHint();
            isHintDone = true;
            return false;
        }
        int sent = 0;
        foreach (var t in chosen)
        {
            if (!Alive(t)) continue;
            MoveSelectedTileToGroup(GameConst.HINT_TO_BAR_TIMER, t, OnTileMoveEnd, true, true);
            if (t.IsOnBar) { sent++; continue; }
            // the bar refused it: it lies in the box again, free to be tapped
            t.GetByHint = false;
            t.SetHighlight(false);
            t.SetNextScale(baseScale, false);
            tilesHintCount--;
        }
        foreach (var t in tiles)
            if (t.GameObject.ActiveSelf && t.mRigidbody is { IsSleeping: true } body) body.WakeUp();
        if (sent == 0) isHintDone = true;
        return sent > 0;
    }

    /// <summary>Tiles of a kind, in pool order: free ones in the box, or with the bar's also when no set of that kind merges.</summary>
    public List<Tile> GetActivesListOnBoard(string tileType, bool isGetTileOnBarBoard, int totalGet)
    {
        var found = new List<Tile>();
        foreach (var t in tiles)
        {
            if (t.GameObject.Name != tileType || !t.GameObject.ActiveSelf) continue;
            bool ok = isGetTileOnBarBoard
                ? !(tilesGroup?.IsMatchedTile(tileType) ?? false) && !t.GetByHint
                : !t.IsMoving && !t.GetByHint && !t.IsOnBar;
            if (!ok) continue;
            found.Add(t);
            if (totalGet > 0 && found.Count >= totalGet) break;
        }
        return found;
    }

    public Tile? GetActiveOnBoard(string tileType) =>
        tiles.FirstOrDefault(t => t.GameObject.Name == tileType && t.GameObject.ActiveSelf && !t.IsMoving && !t.IsOnBar && !t.GetByHint);

    // ---- the undo ----

    public UndoStatus CanUseUndo()
    {
        var bar = tilesGroup;
        if (bar == null || state != State.PLAYING || TilesGroup.IsMerging) return UndoStatus.WAIT_A_LITTLE;
        if (!bar.HasTilesOnBar) return UndoStatus.CAN_NOT_UNDO;
        if (bar.Slots.Values.Any(t => !t.GameObject.ActiveSelf || t.IsMovingToBar)) return UndoStatus.WAIT_A_LITTLE;
        return UndoStatus.CAN_UNDO;
    }

    /// <summary>Sends one tile back from the bar to the box; true when one went.</summary>
    public bool Undo()
    {
        var bar = tilesGroup;
        if (bar == null || !bar.HasTilesOnBar) return false;
        var tile = bar.GetTileHasMinNum();
        if (tile == null) return false;
        int slot = bar.GetSlotKeyByTile(tile);
        SoundHelper.Instance?.PlaySfx(SoundLibrary.BoosterHint);
        tile.Undo();
        bar.RemoveSlot(slot);
        bar.ArrangeSlot(slot + 1, 1);
        bar.ArrangeSlotInList();
        canSaveLevel = true;
        return true;
    }

    // ---- the extra time ----

    public bool CanAddTimer() => tilesGroup != null && !tilesGroup.IsFullSlots() && state == State.PLAYING;

    /// <summary>The time booster: a clock with the row's seconds flies from its button to the countdown.</summary>
    public bool AddTimer(BoosterConfig? config)
    {
        if (config == null) return false;
        addingTimer = true;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.BoosterHint);
        var start = Hud?.GetBtnTimeUIPosition() ?? Vector3.Zero;
        OnTriggerClockFlyer(start, config.Value, OnTriggerBoosterTimerReachDestination);
        return true;
    }

    void OnTriggerClockFlyer(Vector3 startPosition, float addTimer, Action<int, int> onReachDestination)
    {
        var target = game?.GetTimerUIPosition() ?? Vector3.Zero;
        var flyers = FlyerManager.Instance;
        if (target == Vector3.Zero || flyers == null)
        {
            // no countdown on screen to fly to: the time is there at once
            onReachDestination((int)addTimer, (int)FlyerType.CLOCK);
            return;
        }
        // an icon the manager cannot launch is credited through the same landing
        flyers.SpawnAt(startPosition, target, (int)FlyerType.CLOCK, (int)MathF.Floor(addTimer), 1, onReachDestination, 50);
    }

    public void OnTriggerBoosterTimerReachDestination(int value, int type)
    {
        SoundHelper.Instance?.PlaySfx(SoundLibrary.AddTimer);
        levelTimer += value;
        if (game == null || game.GetTimerBar() == null)
        {
            EndAddingTimer();
            return;
        }
        game.AddTimer(value, EndAddingTimer);
    }

    void EndAddingTimer()
    {
        addingTimer = false;
        if (levelTimer > HUSTLE_TIME)
        {
            EndHustle();
            StopCountDown();
            game?.ResumeBGM();
        }
    }

    // ---- the fan ----

    public bool CanUseFan() => exploTime <= 0f && state == State.PLAYING;

    /// <summary>The fan: blows the heap about for two seconds. True when it started.</summary>
    public bool TriggerForceExplo()
    {
        if (!CanUseFan()) return false;
        TriggerForceExploAsync().Forget("[Level] fan");
        return true;
    }

    async Task TriggerForceExploAsync()
    {
        Hud?.SetBtnFanLockAction(true);
        SoundHelper.Instance?.PlaySfx(SoundLibrary.BoosterHint);
        exploTime = EXPLO_TOTAL_TIME / 1000f;
        DeselectedTile();
        foreach (var t in tiles)
        {
            if (!t.CanSelect || t.mRigidbody is not { } body) continue;
            float r = (float)rng.NextDouble() * 0.25f;
            float side = rng.Next(2) == 0 ? -r : r;
            var p = t.Transform.Position;
            Blow(body, new Vector3(p.X + side, p.Y - 1f, p.Z), EXPLO_UPWARD);
        }
        foreach (var t in tilesEvent)
            if (t.CanSelect && t.mRigidbody is { } body) Blow(body, t.Transform.Position - Vector3.UnitY, EXPLO_UPWARD_EVENT);
        foreach (var th in thunders)
            if (Alive(th) && th.GetComponent<Rigidbody>() is { } body) Blow(body, th.Transform.Position - Vector3.UnitY, EXPLO_UPWARD);
        await Tasks.Delay(EXPLO_TOTAL_TIME);
        if (!IsAlive) return;
        Hud?.SetBtnFanLockAction(false);
        exploTime = 0f;
    }

    static void Blow(Rigidbody body, Vector3 from, float upward)
    {
        body.WakeUp();
        body.AddForce(ExplosionImpulse(body.Position, from, EXPLO_POWER, EXPLO_RADIUS, upward), ForceMode.Impulse);
    }

    /// <summary>
    /// An explosion's push on a body: along the line from the blast (raised by the upward modifier) to the
    /// body, falling off linearly to nothing at the radius.
    /// </summary>
    public static Vector3 ExplosionImpulse(Vector3 body, Vector3 blast, float force, float radius, float upward)
    {
        var d = body - blast;
        float dist = d.Length();
        if (dist >= radius) return Vector3.Zero;
        var lifted = body - (blast - Vector3.UnitY * upward);
        var dir = lifted.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(lifted);
        return dir * force * (1f - dist / radius);
    }
}

// The level's HUD and what its buttons tell the level.
public partial class Level
{
    readonly List<Tutorial> pushedTutorials = new();

    /// <summary>Tutorials asked for during the level (a booster's first unlocked level), in order.</summary>
    public IReadOnlyList<Tutorial> PushedTutorials => pushedTutorials;

    /// <summary>Raised with a named player action ("OpenBooster", ...) that a tutorial may wait for.</summary>
    public event Action<string>? ActionRaised;

    public void RaiseAction(string action)
    {
        ActionRaised?.Invoke(action);
        TriggerAction(action);
    }

    public void PushTutorial(Tutorial tutorial)
    {
        if (!pushedTutorials.Contains(tutorial)) pushedTutorials.Add(tutorial);
        CheckPushTutorial(tutorial);
    }

    /// <summary>Makes the level's HUD under the game view's HUD parent (nothing without a view).</summary>
    void SpawnHUD()
    {
        var parent = game?.GetHUDParent();
        if (parent == null || Hud != null) return;
        var go = HudTemplates.BuildHUD(Engine.UI.Theme.Current);
        go.SetParent(parent, false);
        go.GetComponent<HUD>()?.SetLevel(this);
    }
}
