/*
 * Builds the shop's list by moving ready-made tiles under the scroll content, one at a time. On
 * enable, the tiles are indexed by key and either the brief or the full build starts; both run as
 * async tasks that place top offers first. Placing a tile also wires its buy button, so a purchase
 * comes back here, goes through PackDelivery and may hide the tile. The scroll view's Vertical
 * flag doubles as the sign that no build is running, and needReload tells whether the full list
 * must be rebuilt. Restore state is shared between the restore button, the store's callback and
 * no-ads deliveries.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>
/// The shop's list of tiles. As a popup it opens on the brief list (top offers, the finder bundle when at
/// most one top offer shows, free coins, the coin pouch, "more offers"); the full list shows every tile
/// that may show. It wires each buy button it places and delivers what is bought there.
/// </summary>
public class ShopView : Component
{
    public const int BRIEF_OFFERS_COUNT = 5;
    public const string MORE_OFFER_KEY = "MoreOffer";
    public const string RESTORE_KEY = "RestoreButton";
    public const string FIND_BUNDLE_KEY = "Find Bundle";
    public const string FREE_COIN_KEY = "FreeCoin";
    public const int MAX_WAIT_ITEMS = 7;
    public const int DELAY_ANIM = 50;
    public const int AWAIT_OFFSET = PackDelivery.AWAIT_OFFSET;
    public const int NOT_RESTORE = 0;
    public const int RESTORING = 1;
    public const int RESTORE_SUCCESS = 2;
    public const int PressWaitMs = 150;

    /// <summary>
    /// Packs whose tile is hidden once delivered; the names must match the package names passed by
    /// the buttons.
    /// </summary>
    static readonly HashSet<string> OneTimePacks = new() { "Beginers Bundle", "Daily Offer", "Weekly Bundle" };

    public UIPopup? popup;
    public GameObject[] itemLists = Array.Empty<GameObject>();
    public ScrollView? scrollRect;
    public bool isPopup = true;
    public RectTransform? contentTransf;
    Dictionary<string, GameObject>? dictItems;
    /// <summary>
    /// Shared by Restore and Close: while one holds it, a press on the other gives only the haptic.
    /// Restore frees it after PressWaitMs, Close keeps it.
    /// </summary>
    bool lockAction;
    /// <summary>
    /// Placed in this order below the top offers when the brief list is built.
    /// </summary>
    readonly string[] avalaiblePacks = { FREE_COIN_KEY, "Small Golds Package", MORE_OFFER_KEY };
    string[]? topOffers;
    bool isMoreActive;
    /// <summary>
    /// Starts true, is cleared when a full list is complete and set again by a completed purchase.
    /// </summary>
    bool needReload = true;
    /// <summary>
    /// Goes from NOT_RESTORE to RESTORING on a press, then to RESTORE_SUCCESS or back to
    /// NOT_RESTORE. Success stays until the next restore starts.
    /// </summary>
    int restore = NOT_RESTORE;
    public IFreeCoinTile? freecoin;
    public IFreeCoinTile? freeCoin6h;
    /// <summary>The coin counter coins fly to while the shop shows (the home's is under the dimming).</summary>
    public Transform? coinCounter;

    /// <summary>
    /// The helper subscribed to in Start, kept so that OnDestroy unsubscribes from that same
    /// instance.
    /// </summary>
    IAPHelper? hooked;
    /// <summary>
    /// Kept so that MoreOffers can wait for the brief build before it moves the same tiles.
    /// </summary>
    Task? briefBuild;
    /// <summary>
    /// What TakeCoinTarget returned on enable; OnDisable hands it back with the shop's own counter.
    /// </summary>
    Transform? counterBefore;

    public int RestoreState => restore;
    /// <summary>The CPU time of the last full list's placing, its staggers left out.</summary>
    public double LastFullBuildMs { get; private set; }
    public bool NeedReload => needReload;
    public bool IsMoreActive => isMoreActive;
    /// <summary>The daily task of free coins (its id).</summary>
    public const int GetFreeCoinTask = 1;

    /// <summary>Moves a daily task one step on (the daily tasks, when they are in the scene).</summary>
    public static Action<int> TriggerDailyTask = DailyTask;

    static ShopView() => Runtime.RegisterStaticReset(() => TriggerDailyTask = DailyTask);

    static void DailyTask(int id) => DailyTaskSystem.Instance?.TriggerTask(id);

    public IReadOnlyDictionary<string, GameObject> Items => dictItems ?? new Dictionary<string, GameObject>();

    /// <summary>The top-offers flow, when the special-offer flow has one.</summary>
    static ITopOffers? TopFlow => SpecialOfferHandler.Instance?.TopOffers;

    /// <summary>The keys of the tiles now in the list, top to bottom.</summary>
    public IReadOnlyList<string> ShownKeys()
    {
        var keys = new List<string>();
        if (contentTransf == null) return keys;
        foreach (var child in contentTransf.GameObject.Children)
            if (child.ActiveSelf) keys.Add(KeyOf(child));
        return keys;
    }

    /// <summary>
    /// A tile without a buy button, or whose button has no package name, goes by its object name.
    /// That is how a plain tile can match a key such as "MoreOffer".
    /// </summary>
    static string KeyOf(GameObject tile) =>
        tile.GetComponent<IAPButton>() is { } b && !string.IsNullOrEmpty(b.PackageName) ? b.PackageName : tile.Name;

    protected override void Start()
    {
        hooked = IAPHelper.Instance;
        if (hooked != null)
        {
            hooked.PurchaseCompletedEvent += OnPurchaseProductCompleted;
            hooked.RestoreFinished += RestoreCompleted;
        }
    }

    protected override void OnEnable()
    {
        // The index is built on the first enable only and must exist before the no-ads tiles are
        // disabled or a build starts. Null entries are skipped, and the first tile with a given
        // key wins.
        if (dictItems == null)
        {
            dictItems = new Dictionary<string, GameObject>();
            foreach (var item in itemLists)
            {
                if (item == null) continue;
                var key = KeyOf(item);
                if (string.IsNullOrEmpty(key) || dictItems.ContainsKey(key)) continue;
                dictItems[key] = item;
            }
        }
        var gm = GameMaster.Instance;
        if (gm != null && coinCounter != null) counterBefore = gm.TakeCoinTarget(coinCounter);
        if (gm?.IsAdTurnOff() == true) DisableRemoveAdsPacks();
        // The offer names are read once per enable; both lists use this array, while
        // ShouldShowItem asks the flow again for each tile.
        if (SpecialOfferHandler.Instance != null && TopFlow is { } flow) topOffers = flow.GetOffers();
        if (isPopup) briefBuild = ShowBriefOffers();
        else ShowFullOffers().Forget("[ShopView] full list");
        // Assigned rather than added, so enabling the shop again does not pay a claim twice.
        if (freecoin != null) freecoin.purchaseSuccess = OnFreeCoinSuccess;
        if (freeCoin6h != null) freeCoin6h.purchaseSuccess = OnFreeCoinSuccess;
    }

    protected override void OnDisable() => GameMaster.Instance?.ReleaseCoinTarget(coinCounter, counterBefore);

    /// <summary>
    /// Only marks the list as outdated; the tiles are rearranged the next time the full list is
    /// asked for.
    /// </summary>
    void OnPurchaseProductCompleted(string productID, decimal value, string currency, string transactionID) => needReload = true;

    // ---- the showing rule ----

    public bool ShouldShowItem(string packageName)
    {
        // Without a top-offers flow there is nothing to restrict a pack, so every name may show.
        var flow = SpecialOfferHandler.Instance != null ? TopFlow : null;
        if (flow == null) return true;
        return packageName switch
        {
            "Beginers Bundle" => flow.CanShowBeginnerBundle(),
            "Daily Offer" => flow.CanShowDailyOffer(),
            HomeStore.RemoveAds or HomeStore.RemoveAdsSpecialOffer => flow.CanShowDoublePack(),
            "Weekly Bundle" => flow.CanShowWeeklyBundle(),
            _ => true,
        };
    }

    public void DisableRemoveAdsPacks()
    {
        // The tiles are deactivated but stay in the index, so a later build can still find them.
        foreach (var key in new[] { HomeStore.RemoveAds, HomeStore.RemoveAdsSpecialOffer })
            if (dictItems != null && dictItems.TryGetValue(key, out var tile) && tile.IsAlive) tile.SetActive(false);
    }

    // ---- the lists ----

    void Place(GameObject tile)
    {
        if (contentTransf == null) return;
        tile.SetParent(contentTransf.GameObject, false);
        // Moving the tile to the end makes the order of Place calls the order of the list.
        RectTransform.Of(tile).SetAsLastSibling();
        tile.Transform.LocalPosition = Vector3.Zero;
        tile.SetActive(true);
        // The handler is replaced, not added, so a tile placed by the brief and then the full list
        // delivers once. No-ads products get their own handler because they must take a running
        // restore into account.
        if (tile.GetComponent<IAPButton>() is { } button)
            button.purchasedAction = HomeStore.IsNoAdsProduct(button.PackageName) ? OnPurchaseNoAds : OnPurchaseIAP;
    }

    bool Gone => !GameObject.IsAlive || !GameObject.ActiveInHierarchy;

    /// <summary>
    /// Outside a popup this completes at once, so tiles follow each other without a pause. In a
    /// popup the wait ignores the time scale and runs on while the game is paused.
    /// </summary>
    async Task Stagger()
    {
        if (isPopup) await Tasks.Delay(DELAY_ANIM, ignoreTimeScale: true);
    }

    async Task ShowTopOffers()
    {
        // Counts down for the finder bundle's test below; it does not limit how many offers are
        // placed.
        int counter = BRIEF_OFFERS_COUNT;
        foreach (var name in topOffers ?? Array.Empty<string>())
        {
            if (dictItems == null || !dictItems.TryGetValue(name, out var tile) || !tile.IsAlive || !ShouldShowItem(name)) continue;
            Place(tile);
            counter--;
            await Stagger();
            // The shop may have been closed or destroyed during the pause, so the remaining offers
            // are dropped.
            if (Gone) return;
        }
        // True when at most one offer was placed: one leaves 5 - 1 = 4, which passes 4 >= 4, while
        // two leave 3 and the finder bundle stays out.
        if (counter >= BRIEF_OFFERS_COUNT - 1 && dictItems != null && dictItems.TryGetValue(FIND_BUNDLE_KEY, out var find) && find.IsAlive)
        {
            Place(find);
            await Stagger();
        }
    }

    async Task ShowBriefOffers()
    {
        if (contentTransf == null) return;
        if (SpecialOfferHandler.Instance != null) await ShowTopOffers();
        // The top offers may have taken several pauses, and the shop can be destroyed meanwhile.
        if (!GameObject.IsAlive) return;
        foreach (var key in avalaiblePacks)
        {
            if (dictItems == null || !dictItems.TryGetValue(key, out var tile) || !tile.IsAlive) continue;
            Place(tile);
            await Stagger();
        }
        // Enables scrolling and also lets ShowFullOffers through, which turns back while Vertical
        // is false.
        if (scrollRect != null) scrollRect.Vertical = true;
    }

    async Task ShowFullOffers()
    {
        if (scrollRect == null || contentTransf == null) return;
        // Either a build is still running or nothing was bought since the last full list; in both
        // cases the tiles stay and only the scroll position changes.
        if (!scrollRect.Vertical || !needReload)
        {
            scrollRect.ScrollTo(new Vector2(0, 1));
            return;
        }
        // Holds off a second full build until this one ends, as both would move the same tiles.
        scrollRect.Vertical = false;
        // Every live tile is switched off and taken out of the content first, so that from here on
        // an active tile is one this build has placed.
        foreach (var tile in dictItems!.Values)
        {
            if (!tile.IsAlive) continue;
            tile.SetActive(false);
            tile.SetParent(GameObject, false);
        }
        await Tasks.WaitForEndOfFrame();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await ShowTopOffers();
        int staggered = 0;
        foreach (var (key, tile) in dictItems)
        {
            // The full list is what "more offers" opens, so that tile is left out; the restore
            // tile is not placed either.
            if (key is MORE_OFFER_KEY or RESTORE_KEY) continue;
            // ActiveSelf skips the top offers already placed above, which would otherwise move
            // down the list.
            if (!tile.IsAlive || tile.ActiveSelf || !ShouldShowItem(key)) continue;
            Place(tile);
            // In a popup the first seven tiles placed by this loop wait 50 ms each, about 350 ms
            // together; the rest follow without a pause. The clock is stopped around each of these
            // waits.
            if (staggered++ < MAX_WAIT_ITEMS && isPopup)
            {
                clock.Stop();
                await Stagger();
                clock.Start();
            }
        }
        scrollRect.Vertical = true;
        needReload = false;
        LastFullBuildMs = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>"More offers": the full list, once per screen; a tap while the brief list builds waits for it.</summary>
    public void OnMoreOffersPressed()
    {
        // Set on the first press and not cleared in this class, so further presses do nothing.
        if (isMoreActive) return;
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        isMoreActive = true;
        MoreOffers().Forget("[ShopView] more offers");
    }

    async Task MoreOffers()
    {
        // Two builds at once would mix their tiles in one list. A cancelled brief build is not
        // passed on as an exception, and the full list can still follow.
        if (briefBuild is { IsCompleted: false } brief) await Tasks.SuppressCancellation(brief);
        if (GameObject.IsAlive) await ShowFullOffers();
    }

    // ---- purchases ----

    public void OnPurchaseIAP(string packageName, IAPButton package) => PurchaseIAP(packageName, package).Forget("[ShopView] delivery");

    async Task PurchaseIAP(string packageName, IAPButton package)
    {
        await PackDelivery.Deliver(packageName, package, packageName);
        // Delivery is awaited, so the button may be gone by now; packs that can be bought again
        // keep their tile.
        if (!OneTimePacks.Contains(packageName) || !package.GameObject.IsAlive) return;
        package.Hide(() => package.GameObject.SetActive(false));
    }

    public void OnPurchaseNoAds(string packageName, IAPButton package) => PurchaseNoAds(packageName, package).Forget("[ShopView] no-ads delivery");

    async Task PurchaseNoAds(string packageName, IAPButton package)
    {
        // only a completion that arrives while a restore runs waits for it; one after its end is a new purchase
        if (restore == RESTORING)
        {
            // Polls at each frame's end until RestoreCompleted changes the state.
            while (restore == RESTORING)
            {
                Log.Info("Waiting for Restore...");
                await Tasks.WaitForEndOfFrame();
            }
            // After a successful restore this completion is declined instead of delivered; after a
            // failed one it falls through and is delivered as a purchase.
            if (restore == RESTORE_SUCCESS)
            {
                PackDelivery.Decline(package);
                return;
            }
        }
        await PackDelivery.Deliver(packageName, package, packageName);
        // Buying either no-ads pack takes both tiles away.
        DisableRemoveAdsPacks();
    }

    public void OnRestoreButtonPressed() => Restore().Forget("[ShopView] restore");

    async Task Restore()
    {
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        if (lockAction) return;
        lockAction = true;
        // a store that is not up answers nothing: the state stays as it was, so nothing waits for ever
        if (IAPHelper.Instance is { IsInitialized: true } iap)
        {
            iap.RestorePurchase();
            restore = RESTORING;
        }
        // Guards against double presses only; it does not wait for the store's answer, which
        // arrives in RestoreCompleted.
        await Tasks.Delay(PressWaitMs, ignoreTimeScale: true);
        lockAction = false;
    }

    public void RestoreCompleted(bool isSuccess)
    {
        // Results of a restore that was not started from this shop are ignored.
        if (restore != RESTORING) return;
        if (isSuccess)
        {
            restore = RESTORE_SUCCESS;
            // Ads may be off as a result of the restore, in which case the no-ads tiles have
            // nothing left to sell.
            if (GameMaster.Instance?.IsAdTurnOff() == true) DisableRemoveAdsPacks();
        }
        else restore = NOT_RESTORE;
    }

    /// <summary>Free coins claimed on a tile: they fly to the counter and the daily task of free coins moves on.</summary>
    public void OnFreeCoinSuccess(int coins, Vector3 fromPosition)
    {
        GameMaster.Instance?.BookAndSpawnCoin(coins, fromPosition);
        if (GameMaster.Instance?.CanActiveDailyTasks() == true) TriggerDailyTask(GetFreeCoinTask);
    }

    public void Hide() => Close().Forget("[ShopView] close");

    async Task Close()
    {
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        if (lockAction) return;
        lockAction = true;
        await Tasks.Delay(PressWaitMs, ignoreTimeScale: true);
        // Looked up on first use when not assigned: the shop's own object comes first, then its
        // parents.
        popup ??= GameObject.GetComponent<UIPopup>() ?? GetComponentInParent<UIPopup>();
        popup?.Hide();
    }

    protected override void OnDestroy()
    {
        if (hooked != null)
        {
            hooked.PurchaseCompletedEvent -= OnPurchaseProductCompleted;
            hooked.RestoreFinished -= RestoreCompleted;
        }
        // A shop embedded in a screen is not a popup, so the game master is not told to hide it.
        if (isPopup) GameMaster.Instance?.HideShop();
        Runtime.Current?.UnloadUnusedAssetsAsync().Forget("[ShopView] unload");
    }
}
