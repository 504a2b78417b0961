using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>A shop bundle: the booster cells of kinds the pack does not hold are left out.</summary>
public class ShopBundlePackage : BundlePackage
{
    public GameObject[] cells = Array.Empty<GameObject>();

    public override void SetValue()
    {
        base.SetValue();
        var b = PackagesHandler.Instance?.GetBundle(packageName) ?? default;
        for (int k = 0; k < cells.Length; k++) cells[k].SetActive(b.Booster(k) > 0);
        if (coinAmount != null) coinAmount.GameObject.SetActive(b.Gold > 0);
    }
}
