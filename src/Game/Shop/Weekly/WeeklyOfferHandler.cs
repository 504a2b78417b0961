using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The weekly pack in the shop: once, when it starts, the pack of the rotation is loaded by its key and
/// placed in its slot (which stays collapsed when there is none); a purchase delivers it (the credit moves
/// the rotation on) and fades the pack out. The next pack shows when a shop opens again after the week's pause.
/// </summary>
public class WeeklyOfferHandler : Component
{
    public const int AWAIT_OFFSET = 20;
    public const string KeyPrefix = "Prefabs/";
    /// <summary>What the names of the weekly packs begin with.</summary>
    public const string ProductPrefix = "Weekly Offer ";

    public GameObject? parentTransf;
    public AssetHandle<GameObject>? weeklyOfferOperation;
    bool initialised;

    /// <summary>The placed pack, while there is one.</summary>
    public GameObject? Placed { get; private set; }

    /// <summary>The template key of a weekly product: "Prefabs/" and the name in lower case without blanks.</summary>
    public static string TemplateKey(string productName) => KeyPrefix + productName.ToLowerInvariant().Replace(" ", "");

    protected override void Start() => InitOffer();

    public void InitOffer()
    {
        if (initialised) return;
        initialised = true;
        if (parentTransf == null || !parentTransf.IsAlive || PackagesHandler.Instance is not { } packages) return;
        string name = packages.GetWeeklyOffer();
        if (string.IsNullOrEmpty(name)) return;
        var handle = Catalog.LoadAsync<GameObject>(TemplateKey(name));
        weeklyOfferOperation = handle;
        handle.Completed += OnLoaded;
    }

    void OnLoaded(AssetHandle<GameObject> handle)
    {
        if (!IsAlive || parentTransf == null || !parentTransf.IsAlive || handle.Status != AssetStatus.Succeeded || handle.Result == null) return;
        var copy = GameObject.Instantiate(handle.Result, parentTransf);
        copy.SetActive(true);
        Placed = copy;
        if (copy.GetComponent<BundlePackage>() is { } pack)
        {
            pack.purchasedAction = OnPurchaseOfferCompleted;
            copy.FindDeep(ShopTemplates.BuyButtonName)?.GetComponent<Button>()?.onClick.AddListener(pack.OnButtonPressed);
        }
        FitSlot(copy);
    }

    /// <summary>The slot takes the pack's height in the list (none while empty).</summary>
    void FitSlot(GameObject? pack)
    {
        var slot = parentTransf?.GetComponent<LayoutElement>();
        if (slot == null) return;
        var size = pack != null ? RectTransform.Of(pack).SizeDelta : System.Numerics.Vector2.Zero;
        slot.PreferredWidth = size.X;
        slot.PreferredHeight = size.Y;
        RectTransform.Of(parentTransf!).SizeDelta = size;
    }

    public async void OnPurchaseOfferCompleted(string packageName, IAPButton package)
    {
        try
        {
            // the rotation and the week's pause move with the credit itself
            await PackDelivery.Deliver(packageName, package, packageName);
            if (package != null && package.IsAlive)
                package.Hide(() =>
                {
                    if (!package.IsAlive) return;
                    package.GameObject.SetActive(false);
                    if (IsAlive) FitSlot(null);
                });
        }
        catch (Exception e)
        {
            Log.Exception(e, "[WeeklyOffer] delivery of " + packageName);
        }
    }

    public void TrackingSourceItem(string item_id, int amount, string location) =>
        GeneralGame.Analytics.LogSourceItem((GameMaster.Instance?.CurrentLevel ?? 0) + 1, item_id, amount, location, "");

    protected override void OnDestroy()
    {
        if (weeklyOfferOperation is { IsValid: true } handle) Catalog.Release(handle);
        weeklyOfferOperation = null;
    }
}

/// <summary>The three weekly pack templates and the shop's slot heading its full list.</summary>
public static class WeeklyOfferTemplates
{
    public const string SlotName = "WeeklyOffer";
    static readonly (string Product, string Icon)[] Offers =
    {
        ("Weekly Offer 1", "bundle_blue"), ("Weekly Offer 2", "bundle_purple"), ("Weekly Offer 3", "bundle_gold"),
    };

    public static void Register()
    {
        foreach (var (product, icon) in Offers)
        {
            string p = product, i = icon;
            Catalog.RegisterTemplate(WeeklyOfferHandler.TemplateKey(p), () =>
            {
                var tile = ShopTemplates.BundleTile(Theme.Current, new ShopTemplates.Pack(p, i, "UI_PACK_WEEKLY_OFFER", "Weekly Offer", true, Highlight: true));
                tile.SetParent(Catalog.TemplateParent, false);
                return AsleepTemplate(tile);
            });
        }
        ShopTemplates.HeadTiles.Clear();
        ShopTemplates.HeadTiles.Add(BuildSlot);
    }

    /// <summary>
    /// The tile's pack button woke while the tile was built in the open (its purchase listener belongs to
    /// the template): a fresh one with the same parts replaces it now that the tile rests under the template
    /// holder, so each copy wakes with a listener of its own.
    /// </summary>
    static GameObject AsleepTemplate(GameObject tile)
    {
        if (tile.GetComponent<ShopBundlePackage>() is not { } woken) return tile;
        var fresh = tile.AddComponent<ShopBundlePackage>();
        fresh.packageName = woken.packageName;
        fresh.moneyPrice = woken.moneyPrice;
        fresh.coinAmount = woken.coinAmount;
        fresh.coinPosition = woken.coinPosition;
        fresh.amounts = woken.amounts;
        fresh.iconsTransf = woken.iconsTransf;
        fresh.cells = woken.cells;
        GameObject.DestroyImmediate(woken);
        return tile;
    }

    /// <summary>The slot: empty and collapsed until the handler places the week's pack in it.</summary>
    public static GameObject BuildSlot(Theme t)
    {
        var slot = Ui.Node(SlotName, size: new System.Numerics.Vector2(ShopTemplates.TileWidth, 0));
        var le = slot.AddComponent<LayoutElement>();
        le.PreferredWidth = ShopTemplates.TileWidth;
        le.PreferredHeight = 0;
        slot.AddComponent<WeeklyOfferHandler>().parentTransf = slot;
        return slot;
    }
}
