using System.Numerics;

namespace Morvela3D;

/// <summary>
/// A lightning pickup in the box. It lifts like a tile but keeps its rotation, scales faster, and aims
/// at exactly the scale it is given; what a tap on it does belongs to the thunder.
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
}
