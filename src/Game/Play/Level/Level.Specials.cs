using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

namespace Morvela3D;

// What a merge shows besides its stars: a paper plane flying off for a plane kind, and the praise banner.
public partial class Level
{
    /// <summary>The pool (and template, after "Prefabs/") of a kind's flying decoration.</summary>
    public static string SpecialPoolName(string kind) => "Special/" + kind;

    public PathGeneration? pathGen;

    /// <summary>A merged set of a plane kind sends a paper plane off along one of the paths.</summary>
    public async Task SpawnSpecialItem(string name, Vector3 spawnPosition)
    {
        if (string.IsNullOrEmpty(name) || !name.Contains(TileArt.PlanePrefix, StringComparison.Ordinal)) return;
        var item = await GetFreeItem<SpecialItem>(SpecialPoolName(name), false);
        if (item == null || !IsAlive) return;
        var path = pathGen?.GetRandomPath();
        // a flight of no whole segment would leave the plane standing where the set merged
        if (path == null || path.Length <= SpecialItem.SEGMENT_POINTS)
        {
            DeactivePoolItem(item.GameObject);
            return;
        }
        AddItem(item);
        item.InitPath(path, spawnPosition);
        item.GameObject.SetActive(true);
    }

    /// <summary>The praise banner over the box, and the HUD's sparkle with it.</summary>
    async Task SpawnCheerText(CheerTextType type)
    {
        var hud = Hud;
        var group = hud?.CheerTextGroup;
        if (hud == null || group == null) return;
        var cheer = await GetFreeItem<CheerText>(CheerTextTemplate.PoolName, false, group.Transform);
        if (cheer == null || !IsAlive || !Alive(hud)) return;
        cheer.Initialize(type);
        if (!cheer.GameObject.ActiveSelf) cheer.GameObject.SetActive(true);
        AddItem(cheer);
        RectTransform.Of(cheer.GameObject).AnchoredPosition = Vector2.Zero;
        hud.PlayCheerTextEffect();
    }
}
