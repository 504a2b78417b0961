using System.Numerics;
using Engine;

namespace Morvela3D;

/// <summary>
/// A lightning pickup in the box. It lifts like a tile but keeps its rotation, scales faster, and aims
/// at exactly the scale it is given; tapped, it bursts and strikes a set of three tiles.
/// </summary>
public class Thunder : TileBase
{
    public const float scaleDelta = 10f;

    public Thunder() => tileType = TileType.Thunder;

    public override void SetNextScale(float nextScale, bool isOnBar)
    {
        endScaleValue = new Vector3(nextScale);
        endScale = nextScale;
    }

    protected override void UpdateScale(float dt) => StepScale(scaleDelta, dt);

    /// <summary>Floats where it was put: under physics, without gravity.</summary>
    public void Hover()
    {
        var body = mRigidbody;
        if (body == null) return;
        SetGravity(false);
        body.IsKinematic = false;
    }

    public override void TriggerTouchUp()
    {
        DeselectedItem();
        level?.StrikeFromPickup(this).Forget("[Thunder] strike");
    }
}
