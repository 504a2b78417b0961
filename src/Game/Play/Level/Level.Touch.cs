/*
 * Turns the pointer into moves. UpdateTouch casts a ray from the pointer; a held finger lifts the
 * piece under it through SelectTile, and a release hands the piece under it to TriggerTouchUp,
 * while anything else still lifted is put down by ForceDeselectedItem. SendTileToBar books a slot
 * before the flight starts, and TileReachedBar asks the bar for a match once the tile lands. Event
 * tiles skip the bar: they fly to a counter, and OnTileEventMoveEnd returns them and tests for the
 * win. All these steps share selectedTile and the flags on each tile, which IsPreWin reads to
 * decide whether the bottom bar can go early.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Physics;

namespace Morvela3D;

// The play side of the level: reading the finger, lifting a piece, sending it to the bar on release,
// the end of a flight, event tiles, and the near-win test that hides the bottom bar early.
public partial class Level
{
    public const float HIGHLIGHT_SCALE_OFFSET = 0.2f;
    /// <summary>Seconds of real time after a release before the next touch counts.</summary>
    public const float TOUCH_UP_GAP = 0.02f;

    public TilesGroup? tilesGroup;
    public Vector3 DragItemOffset;
    /// <summary>
    /// Touches are refused while this is above zero.
    /// </summary>
    public float exploTime;
    /// <summary>
    /// Set by TriggerActiveThunder when fewer than four tiles or at most one kind is left; IsPreWin
    /// then answers true without counting tiles.
    /// </summary>
    public bool lastThunderPlayingAnim;
    public int numEventItemCollectedInLevel;
    /// <summary>
    /// The one piece now lifted, or null. Clear it before putting a piece down or after sending it,
    /// so that a later deselect does not act on it again.
    /// </summary>
    TileBase? selectedTile;
    bool isMouseDown;
    /// <summary>
    /// Real time of the last handled release; negative until there has been one, which switches the
    /// gap test off.
    /// </summary>
    float lastTouchUpTimer = -1f;
    float idleTicker;

    /// <summary>Seconds of countdown since the last send (the booster nudges read it).</summary>
    public float IdleTicker => idleTicker;

    public TilesGroup? TilesGroup => tilesGroup;
    public TileBase? SelectedTile => selectedTile;
    public bool IsClearingSlots => isActiveClearSlots;

    /// <summary>
    /// Only PLAYING and TUTORIAL take touches. In PLAYING the last 0.35 seconds are also closed
    /// when fewer than two slots are free; a tutorial skips that test.
    /// </summary>
    bool CanTouch
    {
        get
        {
            if (state == State.PLAYING) { if (IsPreFullBar() && levelTimer <= 0.35f) return false; }
            else if (state != State.TUTORIAL) return false;
            return isHintDone && !isActiveClearSlots && exploTime <= 0f;
        }
    }

    bool CanSelectTile() => tilesGroup != null && tilesGroup.FreeSlotsRemaining > 0;

    /// <summary>
    /// A missing bar counts as nearly full, whereas CanSelectTile treats it as having no room.
    /// </summary>
    bool IsPreFullBar() => tilesGroup == null || tilesGroup.FreeSlotsRemaining < 2;

    partial void UpdateTouch()
    {
        if (!CanTouch || animTime || MainCamera() == null) return;
        if (InputWrapper.IsPointerOverGameObject(0) || Input.TouchCount > 1) return;
        // With a release at 10.000 s, a frame at 10.016 is ignored and one at 10.033 is read.
        if (lastTouchUpTimer >= 0f && Time.RealtimeSinceStartup - lastTouchUpTimer < TOUCH_UP_GAP) return;
        if (Input.PointerPressed) isMouseDown = true;
        // isMouseDown remembers an earlier press, so a release frame that no longer reports the
        // pointer as pressed still gets through.
        if (!Input.PointerPressed && !isMouseDown) return;

        if (Input.PointerReleased)
        {
            lastTouchTime = Time.RealtimeSinceStartup;
            // The piece under the finger at release is what counts, even if another was lifted. A
            // piece marked GetByHint is already claimed by a hint or a strike and is left alone.
            if (Cast(out var piece) && CanSelectTile() && !piece!.GetByHint)
            {
                if (piece != selectedTile) DeselectedTile();
                FrameMarks.Note(FrameMark.Tap);
                selectedTile = piece;
                SoundHelper.Instance?.PlaySfx(SoundLibrary.PickItem);
                HapticManager.Instance?.TriggerHaptic(HapticType.Light);
                piece.TriggerTouchUp();
                idleTicker = 0f;
                OnTap(piece);
                piece.SetHighlight(false);
                // Cleared so that the DeselectedTile call below finds nothing; otherwise it would
                // reset the scale and collider of the piece just sent.
                selectedTile = null;
            }
            // released where nothing could be sent: the tutorial's hand points at the piece still lifted
            if (selectedTile != null) SetWorldHandFollowItem(selectedTile.Transform);
            DeselectedTile();
            isMouseDown = false;
            lastTouchUpTimer = Time.RealtimeSinceStartup;
            return;
        }

        // Still held, but off every piece: the lifted one goes back down.
        if (!Cast(out var held))
        {
            DeselectedTile();
            return;
        }
        // a locked tap still lets a tap through on release; it only keeps the tile under a held finger down
        if (held!.CanSelect && held != selectedTile && !IsLockTap)
        {
            DeselectedTile();
            SelectTile(held);
        }
    }

    static Engine.Rendering.Camera? MainCamera() => GameMaster.Instance?.MainCam ?? Engine.Rendering.Camera.Main;

    /// <summary>
    /// True only with a non-null piece, which callers rely on. The collider may sit on a child
    /// object, so the parents are searched as well.
    /// </summary>
    bool Cast(out TileBase? piece)
    {
        piece = null;
        if (!Physics.RaycastFromScreen(Input.PointerPosition, out var hit, RAY_DISTANCE, tileMask)) return false;
        var go = hit.Collider?.GameObject;
        piece = go?.GetComponent<TileBase>() ?? go?.GetComponentInParent<TileBase>();
        return piece != null;
    }

    void SelectTile(TileBase piece)
    {
        lastTouchTime = Time.RealtimeSinceStartup;
        TurnOffAutoHint();
        hasInteraction = true;
        if (piece == selectedTile) return;
        HapticManager.Instance?.TriggerHaptic(HapticType.Soft);
        selectedTile = piece;
        piece.SetHighlight(true);
        piece.SetNextScale(baseScale + HIGHLIGHT_SCALE_OFFSET, false);
        piece.ActiveKinematic(false);
        bool ordinary = piece.TileType == TileType.Tile;
        // Only ordinary tiles rise by DragItemOffset; other kinds are scaled and highlighted where
        // they are.
        piece.SetNextPosition(piece.Transform.Position + (ordinary ? DragItemOffset : Vector3.Zero));
        piece.Selected(GameConst.MOVE_TO_SELECTED_TIMER, MathEx.LookRotation(-Vector3.UnitZ), Easings.Linear, null, !ordinary);
        HideHands();
        if (IsPastFirstLevel)
        {
            game?.TriggerGameViewStart();
            Hud?.StartGame();
        }
    }

    partial void DeselectedTile() => ForceDeselectedItem();

    void ForceDeselectedItem()
    {
        var piece = selectedTile;
        if (piece == null) return;
        selectedTile = null;
        // A piece that is no longer alive is just forgotten; none of its methods are called.
        if (!Alive(piece)) return;
        piece.DeselectedItem();
        piece.SetHighlight(false);
        piece.SetNextScale(baseScale, false);
        piece.ActiveCollider(true, Vector3.Zero);
    }

    /// <summary>
    /// Books a slot for the tile's kind and starts the flight. With no slot, or when AddTile
    /// refuses, the tile is put back as in a deselect.
    /// </summary>
    partial void SendTileToBar(float timer, Tile tile, Action<TileBase>? onMoveEnd, bool isHint, bool isMagnet)
    {
        var bar = tilesGroup;
        if (bar == null) return;
        int slot = bar.GetFreeSlotIndex(tile.Type);
        if (!isMagnet) tile.SetHighlight(false);
        if (slot < 0 || !bar.AddTile(slot, tile))
        {
            // the bar cannot take it: the lifted tile goes back to rest in the box
            tile.DeselectedItem();
            tile.SetNextScale(baseScale, false);
            tile.ActiveCollider(true, Vector3.Zero);
            return;
        }
        var p = bar.GetSlotPosition(slot, true);
        SoundHelper.Instance?.PlaySfx(SoundLibrary.PickTile);
        // A hinted tile lying low starts its flight from height 0.5: one at 0.1 is raised, one at
        // 0.8 stays.
        if (isHint && tile.Transform.Position.Y < 0.5f) tile.Transform.Position = tile.Transform.Position with { Y = 0.5f };
        tile.GetByHint = isHint;
        // Set at take-off, so IsOnBar also covers tiles still in flight; IsMovingToBar tells the
        // two apart.
        tile.IsOnBar = true;
        tile.MoveTo(p, timer, OnTileMoveEnd, Vector3.One, moveToBarCurves, true);
        tile.SetNextScale(bar.SlotScale, true);
        tile.IsMovingToBar = true;
        // Must follow the flags above, since IsPreWin has to count this tile as gone from the box.
        if (tiles != null && tiles.Count <= 9 && IsPreWin()) ForceHideUI();
        canSaveLevel = true;
    }

    partial void TileReachedBar(TileBase tile)
    {
        var bar = tilesGroup;
        if (bar == null) return;
        if (tile is Tile t)
        {
            t.IsMovingToBar = false;
            // No match is looked for while a clear is still running.
            if (!isActiveClearSlots) bar.CheckHasMatchTiles(t, false);
        }
        SetLockTilesBoosterAction(false);
    }

    public void SetLockTilesBoosterAction(bool isLock) => TilesBoosterLockChanged?.Invoke(isLock);

    /// <summary>The magnet and undo buttons lock while a tile is on its way to the bar.</summary>
    public event Action<bool>? TilesBoosterLockChanged;

    partial void SendEventTileToCounter(float timer, Tile tile)
    {
        game?.SetActiveEventItem(true);
        // the lift left the item kinematic: with its collider on, its flight out of the heap's bottom
        // would plough through the tiles above it and throw them over the walls
        tile.ActiveCollider(false, Vector3.Zero);
        var c = GetMainCamPosition(game?.GetEventItemPosition() ?? Vector3.Zero);
        // Flight time grows with distance: a distance equal to the constant adds one second to
        // timer.
        float seconds = Vector3.Distance(tile.Transform.Position, c) / GameConst.MOVE_TO_EVENT_RATIO_TIMER_ADDED + timer;
        tile.MoveTo(c, seconds, OnTileEventMoveEnd, Vector3.One, moveToBarCurves, true);
        tile.SetNextScale(collectEventItemScale, false);
        tile.IsMovingToBar = true;
        tile.RotateWhenGetEventItem();
    }

    public void OnTileEventMoveEnd(TileBase tileBase)
    {
        if (tileBase is not Tile tile) return;
        // The tile leaves tilesEvent before the win test runs.
        ReturnEventTile(tile);
        numEventItemCollectedInLevel++;
        game?.TriggerCollectedEventItem(numEventItemCollectedInLevel, false);
        CheckWinState(false);
    }

    public void ReturnEventTile(Tile tile)
    {
        var pool = Pool;
        // The object's name is the pool key, so renaming a live tile would send it to another
        // pool. The list entry goes even when nothing can be pooled.
        if (pool != null && Alive(tile)) pool.Deactive(tile.GameObject.Name, tile.GameObject);
        tilesEvent.Remove(tile);
    }

    /// <summary>A point on the canvas turned into a world point in front of the main camera.</summary>
    public Vector3 GetMainCamPosition(Vector3 uiPosition)
    {
        var cam = MainCamera();
        var mapper = PositionMapper.Instance;
        if (cam == null || mapper == null) return uiPosition;
        var viewport = mapper.WorldUIToViewPortPosition(uiPosition);
        // The mapper's depth is replaced, putting the point 10 units in front of the camera.
        return cam.ViewportToWorldPoint(viewport with { Z = 10f });
    }

    public Vector3 GetUICamPosition(Vector3 position)
    {
        var cam = MainCamera();
        var mapper = PositionMapper.Instance;
        if (cam == null || mapper == null) return position;
        return mapper.ViewPortToWorldUIPosition(cam.WorldToViewportPoint(position));
    }

    // ---- the near win ----

    bool IsPreWin()
    {
        if (lastThunderPlayingAnim) return true;
        if (tiles == null) return false;
        if (tiles.Count == 0) return true;
        // With any other count, every tile must be on the bar, flying, bursting or claimed; one
        // loose tile makes this false.
        if (tiles.Count != GameConst.MATCH_TILE_NUM)
            return tiles.All(t => t.IsOnBar || t.IsMovingToBar || t.IsExplo || t.GetByHint);
        if (TilesGroup.IsMerging) return true;
        int h = tiles.Count(t => t.GetByHint);
        int b = tiles.Count(t => t.IsOnBar || t.IsMovingToBar);
        // Two tiles on the bar and a third, loose one marked by a hint give b = 2 and h = 1, so
        // the win is near; one on the bar and two unmarked do not.
        return h == 3 || b == 3 || h + b == 3;
    }

    void ForceHideUI()
    {
        game?.TriggerHideBtnPause();
        Hud?.HideBottom();
    }

    public void HideUIIfNeeded()
    {
        // A missing tile list hides the UI too, although IsPreWin alone would answer false for it.
        if (tiles == null || IsPreWin()) ForceHideUI();
    }

    public bool HasTilesOnBar() => tilesGroup != null && tilesGroup.HasTilesOnBar;
    public bool IsLosing() => tilesGroup != null && tilesGroup.IsFullSlots();
    public bool IsInLoseState() => state == State.LOSE;
}
