using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The on-screen button of one store product: the store's price, the buy tap, and the hand-over of a
/// completed purchase to the owner's purchase action. Only the button that asked for the purchase takes
/// it; another of the same product (an offer over the shop) gets nothing.
/// </summary>
public class IAPButton : Component
{
    public const float hideTimer = 0.3f;
    public const int PressWaitMs = 150;

    public string packageName = "";
    public Text? moneyPrice;
    public bool lockButton;
    public Action<string, IAPButton>? purchasedAction;
    public CanvasGroup? canvasGroup;
    public float hideTicker;

    Coroutine? priceRoutine;
    Coroutine? hideRoutine;
    Action<string, decimal, string, string>? completion;
    IAPHelper? subscribed;

    /// <summary>The transaction this button took last (its owner's delivery settles it).</summary>
    public string TransactionId { get; private set; } = "";

    public string PackageName => packageName;

    protected override void OnEnable() => GetPriceAddPurchaseEvent();

    protected override void OnDisable()
    {
        StopCoroutine(priceRoutine);
        priceRoutine = null;
        if (subscribed != null && completion != null) subscribed.PurchaseCompletedEvent -= completion;
        subscribed = null;
        StopCoroutine(hideRoutine);
        hideRoutine = null;
    }

    /// <summary>The price tag ("..." until the store is up) and the subscription to completed purchases.</summary>
    protected void GetPriceAddPurchaseEvent()
    {
        priceRoutine ??= StartCoroutine(ShowPrice());
        var iap = IAPHelper.Instance;
        if (iap == null) return;
        completion ??= (name, price, currency, transaction) => PurchaseIAPComplete(name, price, currency, transaction);
        if (subscribed != null) subscribed.PurchaseCompletedEvent -= completion;
        iap.PurchaseCompletedEvent += completion;
        subscribed = iap;
    }

    IEnumerator ShowPrice()
    {
        var iap = IAPHelper.Instance;
        if (iap == null || moneyPrice == null)
        {
            priceRoutine = null;
            yield break;
        }
        moneyPrice.Value = IAPHelper.DefaultPrice;
        while (IAPHelper.Instance is { IsInitialized: false }) yield return null;
        if (moneyPrice != null) moneyPrice.Value = IAPHelper.Instance?.GetLocalizationPrice(packageName) ?? IAPHelper.DefaultPrice;
        priceRoutine = null;
    }

    /// <summary>The buy tap: nothing while the store is not up or a request runs; offline a toast.</summary>
    public virtual void OnButtonPressed() => Press().Forget("[IAPButton] buy");

    async Task Press()
    {
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        var iap = IAPHelper.Instance;
        if (iap is not { IsInitialized: true } || lockButton) return;
        if (GameMaster.Instance?.HasInternetConnection() != true)
        {
            Warning.Instance?.Trigger(Localization.Get("UI_NO_INTERNET"));
            return;
        }
        lockButton = true;
        await Tasks.Delay(PressWaitMs, ignoreTimeScale: true);
        if (IAPHelper.Instance is { } store)
        {
            ShopPurchases.Asked(this);
            store.PurchaseItem(packageName);
        }
        await Tasks.Delay(PressWaitMs, ignoreTimeScale: true);
        // a button that began fading out meanwhile stays locked for good
        if (hideRoutine == null && hideTicker <= 0f) lockButton = false;
    }

    /// <summary>A completed purchase: the button that asked for it takes it and hands it to its owner.</summary>
    public virtual void PurchaseIAPComplete(string productName, decimal localizedPrice, string isoCurrencyCode, string transaction_id)
    {
        if (productName != packageName) return;
        // another button's purchase, or none's: that is credited without this screen
        if (!ShopPurchases.IsFor(this, productName) || !ShopPurchases.TryClaim(productName, transaction_id)) return;
        TransactionId = transaction_id;
        purchasedAction!(packageName, this);
    }

    /// <summary>Fades the button out over 0.3 s (at once without a canvas group), then calls back; it stays locked.</summary>
    public void Hide(Action? hideDoneCB)
    {
        if (!GameObject.IsAlive) return;
        canvasGroup ??= GameObject.GetComponent<CanvasGroup>();
        if (canvasGroup == null)
        {
            GameObject.SetActive(false);
            hideDoneCB?.Invoke();
            return;
        }
        lockButton = true;
        StopCoroutine(hideRoutine);
        hideRoutine = StartCoroutine(FadeOut(hideDoneCB));
    }

    IEnumerator FadeOut(Action? done)
    {
        while (hideTicker < hideTimer)
        {
            hideTicker += Time.UnscaledDeltaTime;
            if (canvasGroup != null && canvasGroup.Alpha > 0f) canvasGroup.Alpha = 1f - Math.Clamp(hideTicker / hideTimer, 0f, 1f);
            yield return null;
        }
        hideRoutine = null;
        done?.Invoke();
    }
}
