using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>The delivery of a session offer: the coin counter shows and the pack goes out (its credit moves the offer index on and records the purchase).</summary>
static class OfferDelivery
{
    public static async Task Deliver(string packageName, IAPButton package, GameObject? coinBar)
    {
        var b = PackagesHandler.Instance?.GetBundle(packageName) ?? default;
        if (b.Gold > 0 && coinBar != null && coinBar.IsAlive && !coinBar.ActiveSelf) coinBar.SetActive(true);
        await PackDelivery.Deliver(packageName, package, packageName);
    }
}
