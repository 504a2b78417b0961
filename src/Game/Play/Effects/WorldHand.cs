using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>The tutorial's pointing hand over a piece in the box; it follows the piece as it moves.</summary>
public class WorldHand : LevelItem
{
    public const float HAND_OFFSET = 0.25f;

    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    Transform? followItem;
    Vector3 cachedPos;

    public Transform? FollowItem => followItem;

    public void SetFollowItem(Transform? item)
    {
        followItem = item;
        if (item == null) return;
        cachedPos = item.Position;
        Place();
    }

    // a quarter unit along the piece's own up, as the UI camera sees it
    void Place()
    {
        if (followItem == null) return;
        var point = followItem.Position + Vector3.Transform(Vector3.UnitY * HAND_OFFSET, followItem.Rotation);
        Transform.Position = level != null ? level.GetUICamPosition(point) : point;
    }

    public override void UpdateLevel(float dt)
    {
        base.UpdateLevel(dt);
        if (!GameObject.ActiveInHierarchy || followItem == null || followItem.Position == cachedPos) return;
        cachedPos = followItem.Position;
        Place();
    }

    public override void SetTutHighLight(bool active)
    {
        base.SetTutHighLight(active);
        int layer = level != null ? level.GetLayer(active ? "HighLight" : "Default") : Layers.NameToLayer(active ? "HighLight" : "Default");
        foreach (var r in renderers)
            if (Alive(r)) r.GameObject.Layer = layer;
    }
}
