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
