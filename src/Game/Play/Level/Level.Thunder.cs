using System.Numerics;
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

// Thunder: the pre-level booster's strike and the lightning pickups hovering over the box. A strike
// takes whole sets of three out of the level without the bar: each tile is hit in turn and vanishes.
public partial class Level
{
    public const float SCALE_RATIO_THUNDER = 0.3f;
    /// <summary>How high a placed pickup hovers.</summary>
    public const float THUNDER_HEIGHT = 7f;
    public const int THUNDER_MARK_MS = 250;
    public const int THUNDER_HIT_MS = 100;
    public const int THUNDER_GAP_MS = 75;
    public const int THUNDER_PLACE_GAP_MS = 50;
    /// <summary>The pickups' pool, named after their kind.</summary>
    public static readonly string ThunderPoolName = nameof(TileType.Thunder);

    public int thunderActiveCount = 6;
    Action? onThunderDone;

    /// <summary>The pre-level thunder's icon appears at the HUD; when it lands, <paramref name="done"/> runs once.</summary>
    public void TriggerThunder(Action? done)
    {
        onThunderDone = done;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.ItemAppear);
        HapticManager.Instance?.TriggerHaptic(HapticType.Light);
        var at = Hud?.FlyerAnimTransf is { } a ? CanvasPoint.Of(a) : Vector3.Zero;
        var flyers = FlyerManager.Instance;
        // an icon the manager cannot launch lands at once through the same callback
        if (flyers == null) OnThunderFlyerReachDestination(1, (int)FlyerType.THUNDER);
        else flyers.SpawnAt(at, at, (int)FlyerType.THUNDER, 1, 5, OnThunderFlyerReachDestination, 50);
    }

    public void OnThunderFlyerReachDestination(int value, int type)
    {
        if (tilesGroup == null || onThunderDone == null) return;
        var done = onThunderDone;
        onThunderDone = null;
        done();
    }

    /// <summary>Strikes <paramref name="count"/> tiles (whole sets of three); <paramref name="onDone"/> runs also when nothing is struck.</summary>
    public async Task TriggerActiveThunder(int count, Action? onDone)
    {
        if (tiles == null || tiles.Count < count || tileTypes.Count < count / GameConst.MATCH_TILE_NUM)
        {
            onDone?.Invoke();
            CheckWinState(false);
            return;
        }
        if (tiles.Count < 4 || tileTypes.Count <= 1) lastThunderPlayingAnim = true;

        var found = new List<Tile>();
        int k = Math.Min(rng.Next(tiles.Count), tileTypes.Count - 1);
        for (int attempt = 0; attempt < tileTypes.Count && tiles.Count > 0; attempt++)
        {
            var set = GetActivesListOnBoard(tileTypes[k], false, GameConst.MATCH_TILE_NUM);
            k = (k + 1) % tileTypes.Count;
            if (set.Count == GameConst.MATCH_TILE_NUM) found.AddRange(set);
            if (found.Count >= count) break;
        }
        if (found.Count >= GameConst.MATCH_TILE_NUM)
        {
            await PlayThunderAnim(found, onDone);
            return;
        }

        // nothing whole in the box: the bar's most nearly complete kind is finished from box and bar together
        SetLockTilesBoosterAction(true);
        var (list, _) = tilesGroup?.GetTileHasHighestNum() ?? (new List<Tile>(), 0);
        if (list.Count > 0)
        {
            var set = GetActivesListOnBoard(list[0].Type, true, GameConst.MATCH_TILE_NUM);
            if (set.Count == GameConst.MATCH_TILE_NUM)
            {
                await PlayThunderAnim(set, onDone);
                return;
            }
        }
        onDone?.Invoke();
        CheckWinState(false);
    }

    async Task PlayThunderAnim(List<Tile> list, Action? onDone)
    {
        foreach (var t in list)
        {
            t.SetNextScale(baseScale + SCALE_RATIO_THUNDER, false);
            t.SetHighlight(true);
            t.GetByHint = true;
            thunderEffectedTiles.Add(t);
        }
        await Tasks.Delay(THUNDER_MARK_MS);
        while (isActiveClearSlots && IsAlive) await Tasks.WaitForEndOfFrame();
        if (!IsAlive) return;

        var bar = tilesGroup;
        if (bar != null)
            foreach (var t in list)
            {
                if (!Alive(t) || !t.IsOnBar) continue;
                int slot = bar.GetSlotKeyByTile(t);
                if (slot < 0) continue;
                bar.RemoveSlot(slot);
                bar.ArrangeSlot(slot + 1, 1);
            }

        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (Alive(t)) GetFreeVFX(t.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f)), nameof(VFXType.VFXThunder)).Forget("[Level] thunder bolt");
            SoundHelper.Instance?.PlaySfx(LaserShotOf(i));
            HapticManager.Instance?.TriggerHaptic(HapticType.Medium);
            await Tasks.Delay(THUNDER_HIT_MS);
            if (!IsAlive) return;
            if (Alive(t) && tiles.Contains(t))
            {
                thunderEffectedTiles.Remove(t);
                ReturnTile(t);
            }
            await Tasks.Delay(THUNDER_GAP_MS);
            if (!IsAlive) return;
        }
        tilesGroup?.ArrangeSlotInList();
        onDone?.Invoke();
        if (tiles.Count <= 2) CheckWinState(false);
        TriggerCanSaveLevel();
    }

    /// <summary>The sound of the strike's hit <paramref name="index"/> (from 0): higher for the second, and the third on.</summary>
    public static string LaserShotOf(int index) => index switch
    {
        0 => SoundLibrary.LaserShot1,
        1 => SoundLibrary.LaserShot2,
        _ => SoundLibrary.LaserShot4,
    };

    partial void InitThunders(int count) => PlaceThunders(count).Forget("[Level] placing pickups");

    /// <summary>Places lightning pickups over the box: <paramref name="forceValue"/>, or with 0 one per game of the win streak.</summary>
    async Task PlaceThunders(int forceValue)
    {
        int count = forceValue;
        if (count == 0 && GameMaster.Instance is { } gm && Profile is { } profile && gm.ActiveWinStreak())
            count = profile.Winstreak;
        for (int i = 0; i < count; i++)
        {
            var pickup = await GetFreeItem<Thunder>(ThunderPoolName, false);
            if (!IsAlive) return;
            if (pickup == null) continue;
            var turn = RandomRotation();
            pickup.Transform.Position = RandomPosition() with { Y = THUNDER_HEIGHT };
            pickup.Transform.EulerAngles = new Vector3(turn.X, 180f, turn.Z);
            pickup.Hover();
            await Tasks.WaitForEndOfFrame();
            if (!IsAlive) return;
            if (!pickup.GameObject.ActiveSelf) pickup.GameObject.SetActive(true);
            AddItem(pickup);
            thunders.Add(pickup);
            await Tasks.Delay(THUNDER_PLACE_GAP_MS);
            if (!IsAlive) return;
        }
    }

    /// <summary>A pickup was tapped: it bursts and strikes one set of three.</summary>
    public async Task StrikeFromPickup(Thunder pickup)
    {
        FrameMarks.Note(FrameMark.Booster);
        var at = pickup.Transform.Position;
        ReturnThunder(pickup);
        await GetFreeVFX(at, nameof(VFXType.VFXThunderExplo));
        if (!IsAlive) return;
        await TriggerActiveThunder(GameConst.MATCH_TILE_NUM, null);
        if (IsAlive) HideUIIfNeeded();
    }
}
