/*
 * Exercises AdjustHelper against the attribution service's record file: login day, ad and level
 * milestones, purchases and the attribution id. A test calls StartRun, then StartAttribution,
 * which builds the helper and starts it; after Restart it calls StartAttribution again, because
 * the helper belongs to the closed host. Preferences and the record file outlive a restart, and
 * the once-per-install rules rest on that. Tokens reads back what has been sent over all starts so
 * far.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using GeneralGame;
using Xunit;

namespace Tests.Flow;

[Collection("PlayerPrefs")]
public class AttributionTests : AnalyticsKit
{
    /// <summary>
    /// The helper of the current start; StartAttribution replaces it, and after a Restart the old
    /// one must not be used.
    /// </summary>
    AdjustHelper Adjust = null!;

    /// <summary>
    /// Turns "1:d1 3:d3" into the pairs (1, "d1") and (3, "d3"). The order of the text is kept,
    /// which the unsorted login list below relies on.
    /// </summary>
    static AdjustEventInfo[] List(string rows) =>
        rows.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(':'))
            .Select(p => new AdjustEventInfo(int.Parse(p[0]), p[1]))
            .ToArray();

    /// <summary>One start of the app: the attribution helper set up as a scene would, then started.</summary>
    void StartAttribution(string loginDays = "", string ads = "", string rewarded = "", string firstOpen = "")
    {
        Adjust = new GameObject("AdjustHelper").AddComponent<AdjustHelper>();
        Adjust.androidAppToken = "app001";
        Adjust.firstOpenToken_and = firstOpen;
        // A list that a test doesn't name becomes null rather than an empty array; the test on
        // missing lists covers both forms.
        Adjust.androidLoginDays = loginDays.Length > 0 ? List(loginDays) : null;
        Adjust.androidAdCompleteCount = ads.Length > 0 ? List(ads) : null;
        Adjust.androidAdRWCompleteCount = rewarded.Length > 0 ? List(rewarded) : null;
        // Has to come last: Init sends the first open and any login milestones that are due, so
        // tokens and lists must be in place by then.
        Adjust.Init();
    }

    static List<string> Tokens() =>
        AttributionService.ReadFile().Where(r => r.Kind == AttributionRecord.EventKind).Select(r => r.Token).ToList();

    /// <summary>
    /// In the third row day 3 stands behind day 7, and after three days just d1 goes out: the entry
    /// for 7 is not reached yet and ends the walk. Milestone lists therefore have to be in
    /// ascending order.
    /// </summary>
    [Theory]
    [InlineData("1:d1 3:d3 7:d7", 3, new[] { "d1", "d3" })]
    [InlineData("1:d1 3:d3 7:d7", 10, new[] { "d1", "d3", "d7" })]
    [InlineData("1:d1 7:d7 3:d3", 3, new[] { "d1" })]
    [InlineData("1:d1 3:d3 7:d7", 0, new string[0])]
    public void Login_day_milestones_go_out_once_for_each_day_count_reached(string list, int daysLater, string[] sent)
    {
        StartRun();
        StartAttribution(list);
        // The first start just stores the first login day; with zero days passed no milestone is
        // due.
        Assert.Empty(Tokens());
        Assert.True(PlayerPrefs.HasKey(AdjustHelper.FirstLoginDayKey));

        Restart(TimeSpan.FromDays(daysLater));
        StartAttribution(list);
        Assert.Equal(sent, Tokens());
        // A third start an hour later adds nothing, as the tokens already sent are remembered
        // across restarts.
        Restart(TimeSpan.FromHours(1));
        StartAttribution(list);
        Assert.Equal(sent, Tokens());
    }

    [Fact]
    public void The_first_login_day_is_a_local_calendar_day()
    {
        // 23:30 local on the first day, 00:30 local an hour later: one day has passed for the player
        App.Dispose();
        // In UTC this is 16:30, and the restart an hour later is 17:30 on the same date. A count
        // of UTC days would give 0 and send nothing; the local date changes, so d1 is due.
        App = HeadlessHost.Start(clockStart: DateTimeOffset.Parse("2027-03-01T23:30:00+07:00"));
        StartRun();
        StartAttribution("1:d1");
        Restart(TimeSpan.FromHours(1));
        StartAttribution("1:d1");
        Assert.Equal(["d1"], Tokens());
    }

    [Fact]
    public void Ad_milestones_send_on_exact_hits_only()
    {
        StartRun();
        StartAttribution(ads: "5:a5 10:a10", rewarded: "2:r2");
        var sentAt = new Dictionary<int, List<string>>();
        for (int ad = 1; ad <= 12; ad++)
        {
            // Remembering the count before the call ties each new token to the ad that caused it.
            int before = Tokens().Count;
            Adjust.TrackAdCompleted();
            // Rewarded ads complete on ads 4, 8 and 12, so the second one, which r2 waits for,
            // comes with ad 8.
            if (ad % 4 == 0) Adjust.TrackRWCompleted();
            sentAt[ad] = Tokens().Skip(before).ToList();
        }
        Assert.Equal(["a5"], sentAt[5]);
        Assert.Equal(["a10"], sentAt[10]);
        Assert.Equal(["r2"], sentAt[8]);
        // A count past a milestone must not send it again: 6 and 7 are beyond 5, yet stay silent.
        Assert.All(new[] { 6, 7, 9 }, ad => Assert.Empty(sentAt[ad]));
        Assert.Equal((12, 3), (PlayerPrefs.GetInt(AdjustHelper.AdCompleteKey), PlayerPrefs.GetInt(AdjustHelper.AdRWCompleteKey)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_milestone_list_ads_are_not_even_counted(bool emptyList)
    {
        StartRun();
        StartAttribution();
        // Assigned after Init, which works because the list is looked up when an ad completes.
        if (emptyList) Adjust.androidAdCompleteCount = [];
        for (int i = 0; i < 6; i++) Adjust.TrackAdCompleted();
        Assert.False(PlayerPrefs.HasKey(AdjustHelper.AdCompleteKey));
        Assert.Empty(Tokens());
    }

    /// <summary>
    /// Zero and negative amounts are raised to 0.01, while 1.99 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.01)]
    [InlineData(-1.0, 0.01)]
    [InlineData(1.99, 1.99)]
    public void A_purchase_reports_its_revenue_with_a_floor_and_without_transaction_or_receipt(double value, double reported)
    {
        StartRun();
        StartAttribution();
        Adjust.TrackPurchaseEvent("buy001", value, "USD", "LS.1234-5678", "coins_pack", "ptok-1", "receipt-text");
        // Single holds because StartAttribution was given no first open token, leaving the
        // purchase as the one event.
        var e = AttributionService.ReadFile().Single(r => r.Kind == AttributionRecord.EventKind);
        Assert.Equal(("buy001", reported, "USD", "coins_pack", "ptok-1"), (e.Token, e.Revenue!.Value, e.Currency, e.ProductId, e.PurchaseToken));
        // The search runs over the raw text, so the transaction id and receipt are found under
        // whatever field they might be written.
        var raw = File.ReadAllText(AttributionService.FilePath);
        Assert.DoesNotContain("LS.1234-5678", raw);
        Assert.DoesNotContain("receipt-text", raw);
    }

    [Fact]
    public void A_completed_purchase_goes_to_attribution_under_the_purchase_token_of_the_settings()
    {
        StartRun();
        StartAttribution();
        // The purchase call names no token; GameMaster takes it from the tokens applied here, so
        // they must be applied first.
        Gm.ApplyAttributionTokens(new AttributionTokens { purchaseToken = "buy777" });
        Gm.OnPurchaseProductCompleted("remove_ads", 2.49m, "EUR", "LS.1", "ptok-2", "receipt");
        var e = AttributionService.ReadFile().Single(r => r.Kind == AttributionRecord.EventKind);
        Assert.Equal(("buy777", 2.49, "EUR", "remove_ads"), (e.Token, e.Revenue!.Value, e.Currency, e.ProductId));
    }

    [Fact]
    public void A_token_shared_by_several_lists_and_the_first_open_token_go_out_once_per_install()
    {
        StartRun();
        StartAttribution(loginDays: "1:shared", ads: "1:shared", firstOpen: "open01");
        // On the first day the login milestone is not due, so this first ad is what sends
        // "shared". Two days later the login list reaches it again and must skip it.
        Adjust.TrackAdCompleted();
        Restart(TimeSpan.FromDays(2));
        StartAttribution(loginDays: "1:shared", ads: "1:shared", firstOpen: "open01");
        // Set on the GameMaster of the second start, since Restart has replaced Gm.
        Gm.androidLevels = List("5:lv5");
        Gm.GetUserProfile().CurrentLevel = 5; // level 6 is shown: level 5 was just won
        Gm.LogLevelFinish();
        // A repeated finish of the same level must not send lv5 a second time.
        Gm.LogLevelFinish();
        Assert.Equal(["open01", "shared", "lv5"], Tokens());
    }

    [Fact]
    public void The_attribution_id_is_made_once_per_install_and_becomes_the_user_id()
    {
        StartRun();
        StartAttribution();
        string? received = null;
        // The id arrives through a callback in a later frame. OnAdjustIDReturn makes it the user
        // id and returns the id in use.
        Adjust.TryGetAdjustID(id => received = AttributionIdentity.OnAdjustIDReturn(id));
        Assert.True(App.RunUntil(() => received != null, 30));
        Assert.True(AttributionService.IsWellFormedId(received));
        Assert.Equal(received, Gm.UserID);
        // The analytics record is queued, so it needs frames before it can be read from the file.
        Flush();
        Assert.Contains(AnalyticsService.ReadFile(), r => r.Name == "adjust_id" && r.Value == received);

        Restart(TimeSpan.FromDays(1));
        StartAttribution();
        string? again = null;
        Adjust.TryGetAdjustID(id => again = id);
        Assert.True(App.RunUntil(() => again != null, 30));
        Assert.Equal(received, again);

        // the id is in the analytics and attribution records, never in the log in the clear
        Assert.DoesNotContain(Log.Entries(), e => e.Message.Contains(received!, StringComparison.Ordinal));
        // The log keeps just the last four characters, behind a mask.
        Assert.True(Log.Contains("adid : ****" + received![^4..]));
    }

    [Fact]
    public void A_late_id_arrives_after_its_delay_and_an_absent_one_never()
    {
        StartRun();
        // The delay is 1000 ms: nothing after 0.9 s, and the id is there after 1.1 s in total.
        // Until then GetAdid gives an empty string, not null.
        AttributionService.Settings = new AttributionSettings { IdDelayMs = 1000 };
        StartAttribution();
        string? id = null;
        Adjust.TryGetAdjustID(x => id = x);
        App.RunSeconds(0.9f);
        Assert.Null(id);
        Assert.Equal("", Adjust.GetAdid());
        App.RunSeconds(0.2f);
        Assert.NotNull(id);

        Restart(TimeSpan.FromHours(1));
        AttributionService.Settings = new AttributionSettings { IdAbsent = true };
        StartAttribution();
        string? never = null;
        Adjust.TryGetAdjustID(x => never = x);
        App.RunFrames(300);
        Assert.Null(never);
    }

    [Fact]
    public void An_empty_id_is_replaced_by_the_backend_user_and_reported_once()
    {
        // Goes through the settings file rather than the Settings property, so the parsing of
        // idEmpty is tested too.
        File.WriteAllText(Path.Combine(DataDir, AttributionService.SettingsFileName), "{\"idEmpty\": true}");
        AttributionService.LoadSettingsFromDataFolder();
        StartRun();
        StartAttribution();
        string? used = null;
        Adjust.TryGetAdjustID(id => used = AttributionIdentity.OnAdjustIDReturn(id));
        Assert.True(App.RunUntil(() => used != null, 30));
        var backendUser = FirebaseManager.Instance!.GetUserID();
        Assert.False(string.IsNullOrEmpty(backendUser));
        Assert.Equal(backendUser, used);
        Assert.Equal(backendUser, Gm.UserID);
        // Further frames give a second report time to show up, so that Assert.Single means once.
        App.RunFrames(30);
        var nulls = Events("adjust_id_null");
        Assert.Equal(backendUser, Assert.Single(nulls).Parameter("anonymousID")!.Value.StringValue);
        // An empty id must not be stored as if it were this install's attribution id.
        Assert.False(File.Exists(AttributionService.IdFilePath));
        Assert.DoesNotContain(Log.Entries(), e => e.Message.Contains(backendUser, StringComparison.Ordinal));
    }

    [Fact]
    public void Events_before_the_service_starts_are_refused_without_a_throw()
    {
        StartRun();
        Adjust = new GameObject("AdjustHelper").AddComponent<AdjustHelper>();
        // An event refused before Init is dropped, not queued: early1 is missing from the tokens
        // at the end.
        Adjust.TrackEvent("early1");
        Adjust.TrackFunnelEvent("early2");
        // The sent mark is a preference under the token's own name. Setting it for a refused event
        // would block the later send for good.
        Assert.False(PlayerPrefs.HasKey("early2"), "a token that never left is not marked as sent");
        Adjust.Init();
        Adjust.TrackFunnelEvent("early2");
        Assert.Equal(["early2"], Tokens());
    }
}
