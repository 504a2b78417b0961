/*
 * Drives the weekly offer slot end to end: each check builds a fresh slot canvas, lets a few
 * frames run and reads which product was placed in it. The slot object is thrown away between
 * checks, so what carries over from one opening to the next is the stored purchase state and the
 * wall clock. Both tests that open a slot call StartShop, then register the templates, and only
 * then open it.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Shop;

/// <summary>The weekly pack in its shop slot: which template is placed each day, and a purchase that delivers, moves the rotation on and pauses it for a week.</summary>
public class WeeklyOfferTests : ShopKit
{
    GameObject? canvas;

    /// <summary>A fresh slot as a shop opening builds it; answers its handler once it has had its chance to place.</summary>
    WeeklyOfferHandler OpenSlot()
    {
        // The lookup below searches the new canvas alone, so an old canvas still waiting to be
        // destroyed cannot give a second handler.
        if (canvas != null) GameObject.Destroy(canvas);
        canvas = Ui.Canvas("ShopCanvas", sortingOrder: 100, children: new[] { WeeklyOfferTemplates.BuildSlot(Theme.Current) });
        App.RunFrames(5);
        return canvas.GetComponentsInChildren<WeeklyOfferHandler>().Single();
    }

    /// <summary>
    /// Null stands for an empty slot, but also for a placed object without an IAPButton.
    /// </summary>
    static string? PlacedProduct(WeeklyOfferHandler h) => h.Placed?.GetComponent<IAPButton>()?.packageName;

    [Theory]
    [InlineData("Weekly Offer 1", "Prefabs/weeklyoffer1")]
    [InlineData("Weekly Offer 3", "Prefabs/weeklyoffer3")]
    public void A_weekly_product_is_placed_from_its_name_in_lower_case_without_blanks(string product, string key)
    {
        Assert.Equal(key, WeeklyOfferHandler.TemplateKey(product));
    }

    [Fact]
    public void After_a_purchase_the_slot_stays_empty_for_six_days_and_the_next_pack_comes_on_the_seventh()
    {
        StartShop();
        WeeklyOfferTemplates.Register();
        var handler = OpenSlot();
        Assert.Equal("Weekly Offer 1", PlacedProduct(handler));
        var slot = handler.GameObject.GetComponent<LayoutElement>()!;
        Assert.True(slot.PreferredHeight > 0);

        int coins = Profile.InGameCurrency;
        BuyOn(handler.Placed!);
        Assert.True(App.RunUntil(() => !handler.Placed!.ActiveSelf, 300));
        App.RunSeconds(2f);
        Assert.Equal(coins + Packages.GetBundle("Weekly Offer 1").Gold, Profile.InGameCurrency);
        Assert.Equal(1, PlayerPrefs.GetInt("WEEKLY_OFFER_ID"));
        Assert.Equal(0f, slot.PreferredHeight);

        // Day 0 is checked straight after the purchase, with no jump. Each later pass adds one
        // day, so day 6 is still empty and day 7, a full week on, shows "Weekly Offer 2".
        for (int day = 0; day <= 7; day++)
        {
            if (day > 0)
            {
                App.PauseApp();
                App.WallClock.Jump(TimeSpan.FromDays(1));
                App.ResumeApp();
            }
            var next = OpenSlot();
            Assert.Equal(day < 7 ? null : "Weekly Offer 2", PlacedProduct(next));
        }
    }

    [Fact]
    public void Within_the_week_after_a_purchase_the_slot_stays_collapsed()
    {
        StartShop();
        WeeklyOfferTemplates.Register();
        Packages.TriggerPurchasedWeeklyOffer();
        var handler = OpenSlot();
        Assert.Null(handler.Placed);
        Assert.Equal(0f, handler.GameObject.GetComponent<LayoutElement>()!.PreferredHeight);
    }
}
