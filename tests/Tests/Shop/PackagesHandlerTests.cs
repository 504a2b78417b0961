/*
 * Checks the pack catalogue in PackagesHandler and the contents text that Bundle.Parse reads.
 * Parsing is tested as a pure function; the other tests call StartRun first, then put a handler on
 * a game object and fill it either with hand-made rows through Loaded or with the shipped table
 * through Initialize. The weekly tests also pass a priority list as JSON to StartRun, keep the
 * position and purchase day in PlayerPrefs, and move App.WallClock by whole days, so purchase,
 * clock jump and lookup must come in that order.
 */
using System.Text.Json;
using Corvane.GameFramework;
using Engine;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Shop;

/// <summary>The pack catalogue: the contents grammar, coin lookups, the special-offer list and the weekly rotation.</summary>
public class PackagesHandlerTests : AnalyticsKit
{
    /// <summary>
    /// Expected numbers stand in the order Gold, Magnet, Undo, Timer, Fan, AddSlot, Thunder. The
    /// text splits at "_" into parts and each part at "|" into kind and amount, so booster kinds 0
    /// to 5 fill the last six places: "5|6" puts 6 in Thunder. Only the first part gives coins, and
    /// it needs a "G" before its bar; when it has none, as in "C|700", the boosters of a seven-part
    /// text still count.
    /// </summary>
    public static TheoryData<string, int[]> Contents => new()
    {
        { "G|500", [500, 0, 0, 0, 0, 0, 0] },
        { "G|1500_0|2_1|2_2|2_3|2_4|1_5|1", [1500, 2, 2, 2, 2, 1, 1] },
        { "_0|3_1|3_2|3_3|3_4|2_5|2", [0, 3, 3, 3, 3, 2, 2] },
        // fewer than seven parts: no boosters at all
        { "G|500_0|4", [500, 0, 0, 0, 0, 0, 0] },
        { "G|500_0|1_1|1_2|1_3|1_4|1", [500, 0, 0, 0, 0, 0, 0] },
        // the kind decides the field, not the position
        { "G|9_5|6_4|5_3|4_2|3_1|2_0|1", [9, 1, 2, 3, 4, 5, 6] },
        // a repeated kind: the later part wins, the kind left out stays 0
        { "G|9_0|1_0|3_2|1_3|1_4|1_5|1", [9, 3, 0, 1, 1, 1, 1] },
        // kind 7, a bad amount, a part without "|": skipped
        { "G|9_7|5_1|x_2|1_3_4|1_5|1", [9, 0, 0, 1, 0, 1, 1] },
        // parts after the seventh are ignored; negative amounts are taken as written
        { "G|9_0|1_1|1_2|1_3|1_4|1_5|-2_0|8", [9, 1, 1, 1, 1, 1, -2] },
        { "G|abc", [0, 0, 0, 0, 0, 0, 0] },
        { "xG|700", [700, 0, 0, 0, 0, 0, 0] },
        { "G700", [0, 0, 0, 0, 0, 0, 0] },
        { "C|700_0|1_1|1_2|1_3|1_4|1_5|1", [0, 1, 1, 1, 1, 1, 1] },
        { "", [0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void A_contents_text_reads_as_coins_and_six_booster_kinds(string value, int[] expected)
    {
        var b = Bundle.Parse(value);
        Assert.Equal(expected, new[] { b.Gold, b.Magnet, b.Undo, b.Timer, b.Fan, b.AddSlot, b.Thunder });
    }

    /// <summary>
    /// One name fills both BundleName and PackageName, so these rows do not show which of the two a
    /// lookup compares.
    /// </summary>
    static PackageData Row(string name, string value) => new() { BundleName = name, PackageName = name, Value = value };

    /// <summary>
    /// SetConfigs fills the table at once, without the asynchronous load of Initialize, so the
    /// handler can be queried with no frames run.
    /// </summary>
    PackagesHandler Loaded(params PackageData[] rows)
    {
        var handler = new GameObject("Packages").AddComponent<PackagesHandler>();
        handler.SetConfigs(rows);
        return handler;
    }

    [Fact]
    public void Lookups_answer_by_name_and_an_unknown_pack_holds_nothing()
    {
        StartRun();
        // A handler that was given no table must still answer each lookup with an empty value
        // instead of throwing.
        var empty = new GameObject("Empty").AddComponent<PackagesHandler>();
        Assert.Equal(0, empty.Count);
        Assert.Equal(default, empty.GetBundle("Small Golds Package"));
        Assert.Equal("", empty.GetWeeklyOffer());

        // Seven rows go in and Count stays 7: a repeated name and an empty name are both kept as
        // rows. The nameless row's 999 coins must not leak into the answer for an unknown pack,
        // which is 0 below.
        var p = Loaded(
            Row("Boosters", "_0|1_1|1_2|1_3|1_4|1_5|1"),
            Row("Odd", "_0|1_G|1"), Row("Odd", "G|300"),
            Row("Plain", "0|1"), Row("Plain", "G|400"),
            Row("Coins", "G|250"), Row("", "G|999"));
        Assert.Equal(7, p.Count);
        Assert.Equal(0, p.GetCoinAmount("Boosters"));
        // the "G" outside the first part passes the walk on to the later row of the name
        Assert.Equal(300, p.GetCoinAmount("Odd"));
        // no "G" at all ends the walk at 0, though a later row has coins
        Assert.Equal(0, p.GetCoinAmount("Plain"));
        // "Coins" is found past the earlier rows with other names, and GetRewardStr hands back the
        // row's text unparsed, here "G|250".
        Assert.Equal(250, p.GetCoinAmount("Coins"));
        Assert.Equal(0, p.GetCoinAmount("Missing"));
        Assert.Equal(default, p.GetBundle("Missing"));
        Assert.Equal("G|250", p.GetRewardStr("Coins"));
        Assert.Equal("", p.GetRewardStr("Missing"));
    }

    [Fact]
    public void The_special_offers_are_the_numbered_rows_in_table_order_without_extra_or_no_ads()
    {
        StartRun();
        var p = Loaded(Row("Special Offer 2", "G|1"), Row("Extra Special Offer 1", "G|1"), Row("Remove Ads Special Offer", "G|1"),
            Row("Special Offer 1", "G|1"), Row("Special Offer 2", "G|2"));
        // Order follows the first appearance in the table, not the number, so 2 comes before 1.
        // The second "Special Offer 2" row adds no second entry.
        Assert.Equal(new[] { "Special Offer 2", "Special Offer 1" }, p.SpecialOfferIDs);
    }

    [Fact]
    public void The_built_in_table_loads_and_every_product_the_store_sells_has_a_row()
    {
        StartRun();
        var p = new GameObject("Packages").AddComponent<PackagesHandler>();
        // The load is only started here. Count is still 0 when the call returns, and the table
        // fills while the run advances, so a caller has to wait for completion before any lookup.
        var load = p.Initialize();
        Assert.Equal(0, p.Count);
        Assert.True(App.RunUntil(() => load.IsCompleted, 60));
        // IsCompleted is also true for a failed load, so success is checked separately.
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(new[] { "Special Offer 1", "Special Offer 2", "Special Offer 3" }, p.SpecialOfferIDs);
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(EnginePaths.StreamingAssetsPath, "store_catalogue.json")));
        var sold = store.RootElement.GetProperty("products").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).ToHashSet();
        var rows = p.Rows.Select(r => r.PackageName).ToHashSet();
        // The comparison works both ways: a product without a row fails it, and so does a row
        // without a product. Sets have no order to rely on, hence the sorting. Names that repeat
        // on one side collapse and are not reported.
        Assert.Equal(sold.Order(), rows.Order());
        // These names are matched letter for letter, including the spelling "Beginers Bundle".
        // Correcting one here alone breaks the match with the table.
        string[] named = ["Small Golds Package", "Beginers Bundle", "Daily Offer", "Weekly Bundle", "Legendary Bundle",
            "Remove Ads", "Remove Ads Special Offer", "Weekly Offer 1", "Weekly Offer 2", "Weekly Offer 3",
            "Extra Special Offer 1", "Extra Special Offer 2", "Extra Special Offer 3"];
        Assert.All(named, n => Assert.Contains(n, rows));
        // every pack but the piggy bank holds something
        Assert.All(p.Rows.Where(r => r.PackageName != "Piggy Bank"), r => Assert.True(p.GetBundle(r.PackageName) != default, r.PackageName));
    }

    /// <summary>The weekly pack on each day from a purchase on day 0 (after the pack shown first) to day 8.</summary>
    [Theory]
    [InlineData("1_2_3", 0, "Weekly Offer 1", "Weekly Offer 2")]
    [InlineData("3_1", 0, "Weekly Offer 3", "Weekly Offer 1")]
    [InlineData("1_2_3", 5, "Weekly Offer 3", "Weekly Offer 1")]
    public void A_weekly_purchase_hides_the_offer_for_seven_days_then_the_next_pack_shows(string priority, int savedPosition, string first, string next)
    {
        // The position is stored before the run starts, and only when it is not 0, so the other
        // cases begin with whatever a fresh run holds. A stored 5 lies past a three-entry list;
        // the case expects the third pack, and the first after a purchase.
        if (savedPosition != 0) PlayerPrefs.SetInt(PackagesHandler.OFFER_ID_KEY, savedPosition);
        StartRun($$"""{"WeeklyOfferPriority": "{{priority}}"}""");
        // One row is enough even where "Weekly Offer 2" or "Weekly Offer 3" is expected: the
        // answer is built from the priority list and does not need a row of that name.
        var p = Loaded(Row("Weekly Offer 1", "G|1"));
        Assert.Equal(first, p.GetWeeklyOffer());
        p.TriggerPurchasedWeeklyOffer();
        for (int day = 0; day <= 8; day++)
        {
            // The check comes before the jump, so day 0 is the moment of purchase. Days 0 to 6
            // answer "", day 7 shows the next pack, and day 8 shows that it stays.
            Assert.Equal(day < 7 ? "" : next, p.GetWeeklyOffer());
            App.WallClock.Jump(TimeSpan.FromDays(1));
        }
        // After the wait has run out, the stored purchase day reads 0 again.
        Assert.Equal(0f, PlayerPrefs.GetFloat(PackagesHandler.LASTDAY_PURCHASED_WEEKLY_KEY));
    }

    [Theory]
    [InlineData("1_2_3", new[] { "Weekly Offer 1", "Weekly Offer 2", "Weekly Offer 3", "Weekly Offer 1" }, 1)]
    // the position wraps at three: a two-entry priority rests on its last entry
    [InlineData("3_1", new[] { "Weekly Offer 3", "Weekly Offer 1", "Weekly Offer 1", "Weekly Offer 1" }, 2)]
    // a fourth entry is never reached
    [InlineData("2_3_1_2", new[] { "Weekly Offer 2", "Weekly Offer 3", "Weekly Offer 1", "Weekly Offer 2", "Weekly Offer 3" }, 2)]
    public void The_weekly_packs_rotate_through_the_priority_list_and_wrap_at_three(string priority, string[] expected, int savedPosition)
    {
        StartRun($$"""{"WeeklyOfferPriority": "{{priority}}"}""");
        var p = Loaded(Row("Weekly Offer 1", "G|1"));
        var seen = new List<string>();
        foreach (var _ in expected)
        {
            seen.Add(p.GetWeeklyOffer());
            p.TriggerPurchasedWeeklyOffer();
            // Seven days is exactly the hiding time. With a shorter jump the next pass would
            // collect "" instead of a pack.
            App.WallClock.Jump(TimeSpan.FromDays(7));
        }
        Assert.Equal(expected, seen);
        // The last purchase moves the position too, though no lookup follows it. With "1_2_3" four
        // purchases go 0, 1, 2, 0 and leave 1. With "3_1" the result 2 fits a position pulled back
        // to the last entry, 1, before each purchase adds one.
        Assert.Equal(savedPosition, PlayerPrefs.GetInt(PackagesHandler.OFFER_ID_KEY));
    }

    /// <summary>
    /// "x" is no number and "4" is beyond the three packs. A bad entry at the current position
    /// gives "" and is not skipped: "x_1" does not fall through to pack 1.
    /// </summary>
    [Theory]
    [InlineData("x_1")]
    [InlineData("4")]
    public void A_priority_entry_that_names_no_pack_gives_no_weekly_offer(string priority)
    {
        StartRun($$"""{"WeeklyOfferPriority": "{{priority}}"}""");
        Assert.Equal("", Loaded(Row("Weekly Offer 1", "G|1")).GetWeeklyOffer());
    }
}
