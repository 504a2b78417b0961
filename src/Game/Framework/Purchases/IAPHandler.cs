using Engine;
using Platform.Store;

namespace Corvane.GameFramework;

/// <summary>
/// The game's answer to every store result, placed on the purchase service. A one-time product reaches
/// <see cref="PurchaseComplete"/> again at every start and after a restore, so what it does for one must be harmless twice.
/// </summary>
public abstract class IAPHandler : Component
{
    public abstract void PurchaseComplete(StoreProduct product);

    public abstract void PurchaseFailed(StoreProduct product, string error);

    public abstract void RestoreCompleted();

    public abstract void RestoreFailed();

    public abstract void PurchaseDeferredHandler(StoreProduct product);

    public abstract void PromotionalPurchaseInterceptedHandler(StoreProduct product);
}
