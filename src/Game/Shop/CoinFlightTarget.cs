using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>A coin counter that is the coin flights' target while it shows (an offer's own counter over the dimming).</summary>
public class CoinFlightTarget : Component
{
    Transform? before;

    Transform Icon => (GameObject.FindDeep("CoinIcon") ?? GameObject).Transform;

    protected override void OnEnable()
    {
        if (GameMaster.Instance is { } gm) before = gm.TakeCoinTarget(Icon);
    }

    protected override void OnDisable() => GameMaster.Instance?.ReleaseCoinTarget(Icon, before);
}
