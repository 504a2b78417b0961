using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;

namespace Morvela3D;

// The level's pooled objects: tiles, pickups and effects come from the pools and go back to them by name.
public partial class Level
{
    /// <summary>A pooled object of the pool <paramref name="name"/>, named after it so it goes back there; null without a pool.</summary>
    public async Task<T?> GetFreeItem<T>(string name, bool isTile, Transform? parent = null) where T : Component
    {
        var pool = Pool;
        if (pool == null) return null;
        var item = await pool.Get<T>(name, parent ?? mainContent ?? Transform, isTile);
        if (item != null) item.GameObject.Name = name;
        return item;
    }

    /// <summary>
    /// Plays a pooled effect at a point and answers as soon as it plays; it goes back to its pool when it
    /// ends. With the effects off only the effects that must always show play.
    /// </summary>
    public async Task GetFreeVFX(Vector3 position, string poolName)
    {
        var fx = await SpawnVFX(position, poolName);
        if (fx == null) return;
        ReturnVFXWhenDone(fx, poolName).Forget("[Level] effect " + poolName);
    }

    async Task ReturnVFXWhenDone(GameObject fx, string poolName)
    {
        await Tasks.Delay((int)(EffectPresets.Length(poolName) * 1000f));
        if (fx.IsAlive) DeactivePoolItem(fx);
    }

    async Task<GameObject?> SpawnVFX(Vector3 position, string poolName)
    {
        var gm = GameMaster.Instance;
        if (gm != null && !gm.activeEffect && !ingnoreQualityList.Contains(poolName)) return null;
        var pool = Pool;
        if (pool == null) return null;
        var fx = await pool.GetObject(poolName, mainContent ?? Transform, false);
        if (fx == null) return null;
        fx.Name = poolName;
        fx.Transform.Position = position;
        fx.SetActive(true);
        foreach (var emitter in fx.GetComponentsInChildren<ParticleEmitter>(includeInactive: false)) emitter.Play();
        return fx;
    }

    public void DeactivePoolItem(GameObject go)
    {
        var pool = Pool;
        if (pool != null) pool.Deactive(go.Name, go);
    }

    /// <summary>A tile leaves the level: back to its pool, out of the hint and out of the tile list.</summary>
    public void ReturnTile(Tile tile)
    {
        var pool = Pool;
        if (pool != null && Alive(tile)) pool.Deactive(tile.GameObject.Name, tile.GameObject);
        if (hintList.Remove(tile) && hintList.Count == 0) TurnOffAutoHint();
        if (tiles != null)
        {
            if (Alive(tile)) tile.SetHighlight(false);
            tile.Return();
            tiles.Remove(tile);
        }
    }

    public void ReturnThunder(Thunder thunder)
    {
        var pool = Pool;
        if (pool != null && Alive(thunder)) pool.Deactive(thunder.GameObject.Name, thunder.GameObject);
        thunders.Remove(thunder);
    }

    public async Task CleanUpPool()
    {
        Pool?.ClearAll();
        await Tasks.WaitForEndOfFrame();
    }

    /// <summary>The merge's sound.</summary>
    public void PlayMatch3SFX(int combo) => SoundHelper.Instance?.PlaySfx(SoundLibrary.Match3);

    // ---- the moves the bar and touch make ----

    /// <summary>Sends a tapped tile to its place in the slot bar.</summary>
    public void MoveSelectedTileToGroup(float timer, Tile tile, Action<TileBase>? onMoveEnd, bool isHint, bool isMagnet) =>
        SendTileToBar(timer, tile, onMoveEnd, isHint, isMagnet);

    /// <summary>A tile's flight to the bar has ended.</summary>
    public void OnTileMoveEnd(TileBase tile) => TileReachedBar(tile);

    /// <summary>Sends a tapped event item to the event's counter.</summary>
    public void MoveEventTileToCollectedEventItemPos(float timer, Tile tile) => SendEventTileToCounter(timer, tile);

    partial void SendTileToBar(float timer, Tile tile, Action<TileBase>? onMoveEnd, bool isHint, bool isMagnet);
    partial void TileReachedBar(TileBase tile);
    partial void SendEventTileToCounter(float timer, Tile tile);
    partial void TurnOffAutoHint();
}
