using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// Grants a bought pack the way every shop screen and offer does: the whole pack goes into the profile
/// and is saved first, then its coins fly from the button into the counter and a "+N" rises over each
/// booster's icon, one kind after the other, 20 ms × kind apart. A screen closed meanwhile only loses the
/// counters; coins still in the air are the player's already (pending until they land, or the next load).
/// </summary>
public static class PackDelivery
{
    public const int AWAIT_OFFSET = 20;
    public const float CounterRise = 50f;

    /// <summary>Delivers the pack the button took. <paramref name="location"/> names the screen in the booster analytics.</summary>
    public static async Task Deliver(string productName, IAPButton? button, string? location = null)
    {
        var bundle = PackagesHandler.Instance?.GetBundle(productName) ?? default;
        string transaction = button?.TransactionId ?? "";
        var coinButton = button as CoinPackage;
        bool fly = bundle.Gold > 0 && coinButton != null && coinButton.GameObject.IsAlive;
        if (bundle.Gold > 0 && !fly) Log.Warning("Something wrong with package: " + productName);
        if (!ShopPurchases.Credit(productName, transaction, coinsPending: fly, location ?? productName)) return;

        if (fly) GameMaster.Instance?.SpawnPendingCoin(bundle.Gold, coinButton!.CoinRect);
        if (!bundle.HasBoosters) return;
        var icons = (button as BundlePackage)?.IconsTransf;
        for (int kind = 0; kind < Bundle.BoosterKinds; kind++)
        {
            int n = bundle.Booster(kind);
            if (n <= 0) continue;
            var start = CounterStart(icons, kind);
            if (kind > 0) await Tasks.Delay(AWAIT_OFFSET * kind, ignoreTimeScale: true);
            if (start == null || button == null || !button.GameObject.IsAlive) continue;
            FlyerUpManager.Instance?.SpawnAt(start.Value, kind, n, null);
        }
    }

    /// <summary>The canvas point 50 above the kind's icon; none when the icon is missing or gone.</summary>
    static Vector2? CounterStart(Transform?[]? icons, int kind)
    {
        if (icons == null || kind >= icons.Length || icons[kind] is not { } icon || !icon.GameObject.IsAlive) return null;
        var rt = icon.GameObject.GetComponent<RectTransform>();
        var p = rt != null ? FlightPoints.CanvasPositionOf(rt) : PositionMapper.Instance?.WorldUIToCanvasPositon(icon.Position) ?? Vector2.Zero;
        return new Vector2(p.X, p.Y + CounterRise);
    }

    /// <summary>The owner gives nothing for this completion (a no-ads pack a restore brought back).</summary>
    public static void Decline(IAPButton button) => ShopPurchases.Settle(button.TransactionId);
}
