using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

namespace Morvela3D;

/// <summary>A pack with coins: its coin amount tag and the point its coins fly from.</summary>
public class CoinPackage : IAPButton
{
    public const string CoinFormat = "<sprite=0> {0}";

    public Text? coinAmount;
    public Transform? coinPosition;

    protected override void OnEnable()
    {
        GetPriceAddPurchaseEvent();
        if (coinAmount != null) coinAmount.Value = string.Format(CoinFormat, PackagesHandler.Instance?.GetCoinAmount(packageName) ?? 0);
    }

    public Vector3 GetCoinPosition() => coinPosition != null && coinPosition.GameObject.IsAlive ? coinPosition.Position : Vector3.Zero;

    /// <summary>The element the coins fly from (the coin anchor, else the button).</summary>
    public RectTransform? CoinRect =>
        coinPosition != null && coinPosition.GameObject.IsAlive ? coinPosition.GameObject.GetComponent<RectTransform>() : GameObject.GetComponent<RectTransform>();
}
