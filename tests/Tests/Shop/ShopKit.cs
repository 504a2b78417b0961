using Corvane.GameFramework;
using Engine;
using Platform.Store;
using Engine.UI;
using Morvela3D;
using Tests.Purchases;

namespace Tests.Shop;

/// <summary>
/// A run with the game's store products, the pack catalogue, the purchase guard, the flyer layer (coins
/// and "+N" counters) and the network up; the shop popup can be opened as the game opens it.
/// </summary>
public abstract class ShopKit : PurchaseKit
{
    protected PackagesHandler Packages = null!;
    protected UserProfile Profile => Gm.GetUserProfile();

    protected void StartShop(StoreSettings? store = null, bool online = true, bool init = true, params PackageData[] rows)
    {
        StartRun();
        AppInfo.IsInternetReachable = () => online;
        StartStore(store, catalogue: StoreCatalogue.LoadBuiltIn(), init: init);
        Packages = new GameObject("Packages").AddComponent<PackagesHandler>();
        Packages.SetConfigs(rows.Length > 0 ? rows : BuiltInRows());
        ShopPurchases.Hook(Iap);
        var flyers = new GameObject("FlyersCanvas");
        flyers.AddComponent<RectTransform>();
        var canvas = flyers.AddComponent<Canvas>();
        canvas.SortingOrder = 500;
        var mapper = flyers.AddComponent<PositionMapper>();
        mapper.canvasRect = flyers.GetComponent<RectTransform>();
        mapper.canvasScaler = canvas;
        Morvela3D.ArtCatalog.RegisterAll();
        Ui.Adopt(flyers, new[] { FlyerTemplates.Layer() });
        ShopTemplates.Register();
        App.RunUntil(() => FlyerUpManager.Instance is { IsInitialized: true } && FlyerManager.Instance is { IsInitialized: true }, 60);
    }

    protected static PackageData[] BuiltInRows() =>
        JsonHelper.FromJson<PackageData>(File.ReadAllText(Path.Combine(EnginePaths.StreamingAssetsPath, "PackagesData.dat")))!;

    protected ShopView OpenShop()
    {
        Gm.OpenShop();
        App.RunUntil(() => Shop != null, 30);
        return Shop ?? throw new InvalidOperationException("the shop did not open");
    }

    protected static ShopView? Shop => Popups.OnScreen.FirstOrDefault(p => p.PopupName == UINameConstants.Shop)?.GetComponent<ShopView>();

    protected void TapBuy(GameObject tile) => TapOn(tile.FindDeep(ShopTemplates.BuyButtonName)!);

    /// <summary>Presses a tile's buy button (wherever the list has scrolled it), taps the store sheet's confirm, then lets the store answer.</summary>
    protected void BuyOn(GameObject tile)
    {
        tile.GetComponent<IAPButton>()!.OnButtonPressed();
        var dialog = Dialog();
        TapOn(dialog.ConfirmButton);
        App.RunSeconds(LatencyMs / 1000f * 2 + 0.05f);
    }

    protected static List<(string Item, long Amount, string Location)> Sources() =>
        Events("source").Select(e => (e.Parameter("item_id")?.StringValue ?? "", e.Parameter("amount")?.LongValue ?? 0, e.Parameter("location")?.StringValue ?? "")).ToList();
}
