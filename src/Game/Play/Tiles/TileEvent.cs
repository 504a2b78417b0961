using System.Numerics;

namespace Morvela3D;

/// <summary>An event item in the box: tapped, it flies to the event's counter instead of the bar, and bows toward the camera.</summary>
public class TileEvent : Tile
{
    public TileEvent() => tileType = TileType.Event;

    protected override Vector3 GetExtraDirection() => (-Vector3.UnitZ + Vector3.UnitY) * 5f;

    // the event's template carries its own art
    protected override void LoadTexture() { }

    protected override void ApplyKindShape() { }

    public override void TriggerTouchUp()
    {
        if (level != null) level.MoveEventTileToCollectedEventItemPos(GameConst.MOVE_TO_EVENT_COLLECTED_POS_TIMER_BASE, this);
    }
}
