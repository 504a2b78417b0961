using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.UI;
using Morvela3D;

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
