/*
 * Plays the full app through HeadlessHost and checks a purchase from the tap on the home screen
 * down to the files in the data folder. StartApp ends any running host, points the app at this
 * test's temporary folder, then waits until Boot is done and IAPHelper is initialised. Calling it
 * a second time in one test is a restart: the folder is kept, so the new start reads what the last
 * one saved. The engine's data path, the log echo and the preferences are static state, so Dispose
 * puts the path back and resets the preferences.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Platform.Store;
using Engine.UI;
using Xunit;

namespace Tests.Purchases;

/// <summary>The whole app, headless: the home screen's Remove Ads button, the store's sheet, and what the next start remembers.</summary>
public sealed class AppPurchaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test an empty folder of
    /// its own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tileheap-iap-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read while the instance is being built, before StartApp overwrites the static path.
    /// </summary>
    readonly string _originalDataDir = EnginePaths.DataDir;
    HeadlessHost? _host;

    public void Dispose()
    {
        // The host ends while DataDir still names the test folder, so anything written on the way
        // out cannot land in the original folder.
        _host?.Dispose();
        EnginePaths.DataDir = _originalDataDir;
        PlayerPrefs.ResetForTests();
        // A missing folder also raises an IOException, so a test that stopped before StartApp
        // created it still cleans up quietly.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>Starts the app in the test's data folder (a first start writes a profile at <paramref name="freshAt"/>) and waits for start-up and the store.</summary>
    HeadlessHost StartApp(DateTimeOffset at, int? freshAt = null, params string[] args)
    {
        _host?.Dispose();
        Directory.CreateDirectory(_dir);
        var options = App.AppOptions.Parse([.. args, "--headless", "--data-dir", _dir, "--seed", "7"]);
        Log.EchoToConsole = false;
        EnginePaths.DataDir = _dir;
        PlayerPrefs.ResetForTests();
        Rng.SetSeed(7);
        _host = HeadlessHost.Start(clockStart: at);
        // With null no fresh profile is written, so a restart keeps the progress and purchases
        // already in the folder.
        if (freshAt is { } level) Morvela3D.AutoPlayStart.FreshProfileAt(level);
        Launch = new App.GameLaunch(_host.Runtime, options) { Press = _host.PointerPress, Release = _host.PointerRelease };
        Launch.Configure();
        Assert.True(_host.RunUntil(() => GameObject.FindFirst<Boot>() is { IsDone: true } && IAPHelper.Instance is { IsInitialized: true }, 1200));
        _host.RunSeconds(1f);
        return _host;
    }

    App.GameLaunch? Launch;

    /// <summary>
    /// Looked up anew at each read, because a restart replaces the scene; null while there is no
    /// HomeMenu.
    /// </summary>
    static GameObject? RemoveAdsButton => GameObject.FindFirst<HomeMenu>()?.btnRemoveAds;

    void Tap(GameObject go)
    {
        _host!.Tap(RectTransform.Of(go).ScreenRect.Center);
        _host.RunFrames(3);
    }

    /// <summary>
    /// Gives one entry per matching event in the analytics file, so the length is the number of
    /// times it was logged, earlier starts on the same folder included.
    /// </summary>
    static List<string> Logged(string name) =>
        AnalyticsService.ReadFile().Where(r => r.IsEvent && r.Name == name).Select(r => r.Name).ToList();

    [Fact]
    public void Remove_ads_bought_from_the_home_button_removes_ads_once_and_stays_bought_after_a_restart_and_a_restore()
    {
        // a player past the first level starts on the home screen
        var host = StartApp(new DateTimeOffset(2027, 1, 4, 9, 0, 0, TimeSpan.Zero), freshAt: 2);
        var button = RemoveAdsButton;
        Assert.NotNull(button);
        Assert.True(host.RunUntil(() => button!.ActiveInHierarchy, 120));

        Tap(button!);
        Assert.True(host.RunUntil(() => StoreDialog.Showing != null, 120));
        Assert.Equal("$2.99", StoreDialog.Showing!.GameObject.FindDeep("Line")!.GetComponent<Text>()!.Value);
        // The loading view is already up behind the sheet, before the player has confirmed
        // anything.
        Assert.True(GameMaster.Instance!.IsLoadingShow);
        Tap(StoreDialog.Showing!.ConfirmButton);
        Assert.True(host.RunUntil(() => GameMaster.Instance!.IsAdTurnOff(), 120));
        host.RunFrames(10);

        Assert.False(GameMaster.Instance!.IsLoadingShow);
        // ActiveSelf shows the button itself was switched off, not just hidden by an inactive
        // parent.
        Assert.False(button.ActiveSelf);
        Assert.Single(Logged(AnalyticsHelper.iap_purchase_success));
        Assert.Single(Logged("fn_iap_no_ads"));
        Assert.Single(Logged("iap_sdk"));
        Assert.True(File.Exists(Path.Combine(_dir, LocalStore.PurchasesFile)));

        host.Runtime.Quit();
        host = StartApp(new DateTimeOffset(2027, 1, 4, 10, 0, 0, TimeSpan.Zero));
        Assert.True(GameMaster.Instance!.IsAdTurnOff());
        Assert.False(RemoveAdsButton?.ActiveInHierarchy ?? false);

        // The restore hands over the owned product again, so the three sale events must stay at
        // one while the restore event is new.
        IAPHelper.Instance!.RestorePurchase();
        host.RunSeconds(1f);
        Assert.True(GameMaster.Instance!.IsAdTurnOff());
        Assert.Single(Logged(AnalyticsHelper.iap_purchase_success));
        Assert.Single(Logged("fn_iap_no_ads"));
        Assert.Single(Logged("iap_sdk"));
        Assert.Single(Logged(AnalyticsHelper.iap_restore_success));
    }

    [Fact]
    public void The_bot_winning_level_five_brings_the_store_review_prompt_once()
    {
        // Two levels from level 5: winning the first brings the prompt, and playing the second
        // shows that it does not return.
        var host = StartApp(new DateTimeOffset(2027, 1, 4, 9, 0, 0, TimeSpan.Zero), null, "--autoplay", "--start-level", "5", "--levels", "2");
        Assert.True(host.RunUntil(() => StoreDialog.Showing != null, 20 * 60 * 60));
        Assert.Equal(Localization.Get("UI_REVIEW_TITLE"), StoreDialog.Showing!.Title);

        // the bot leaves the sheet as a player would and plays on; the prompt never comes again
        var bot = Launch!.Bot!;
        Assert.True(host.RunUntil(() => bot.IsDone, 20 * 60 * 60));
        Assert.Equal((5, "win"), (bot.Report.Levels[0].Level, bot.Report.Levels[0].Result));
        Assert.Equal(1, PlayerPrefs.GetInt(InAppReview.IsReviewShowKey));
        Assert.Equal(2, bot.Report.Levels.Count);
        Assert.Null(StoreDialog.Showing);
        Assert.False(InAppReview.Instance!.IsPrompting);
    }
}
