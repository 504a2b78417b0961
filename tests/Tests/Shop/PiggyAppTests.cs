/*
 * Runs the complete game headless against a temporary data folder, to test what only a full start
 * can show: saves on disk and levels played by the bot. StartApp builds host, options and launch
 * and returns once boot and store are ready; calling it again in one test disposes the old host
 * and starts over the same folder, which is how a restart is played. Paths, preferences and the
 * random seed are process-wide, so StartApp sets them before the launch and Dispose restores the
 * data path and resets the preferences.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Store;
using Engine.UI;
using Xunit;

namespace Tests.Shop;

/// <summary>The whole app with its data folder: a buy-out through the home piggy and the store, a kill mid-flight, and the bot's wins feeding the piggy.</summary>
public sealed class PiggyAppTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so no saves carry over from one
    /// test to another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tileheap-piggy-" + Guid.NewGuid().ToString("N"));
    readonly string _originalDataDir = EnginePaths.DataDir;
    HeadlessHost? _host;
    App.GameLaunch? _launch;

    public void Dispose()
    {
        _host?.Dispose();
        EnginePaths.DataDir = _originalDataDir;
        PlayerPrefs.ResetForTests();
        // A folder that is missing or still in use raises an IOException, which is ignored so that
        // cleaning up cannot fail a test that passed.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The order matters: the data path is set before the preferences are reset and the host
    /// starts, and beforeStart runs with the host up but before the launch exists, so a profile it
    /// saves is the one the game loads.
    /// </summary>
    HeadlessHost StartApp(Action? beforeStart = null, params string[] args)
    {
        _host?.Dispose();
        Directory.CreateDirectory(_dir);
        var options = App.AppOptions.Parse([.. args, "--headless", "--data-dir", _dir, "--seed", "7"]);
        Log.EchoToConsole = false;
        EnginePaths.DataDir = _dir;
        PlayerPrefs.ResetForTests();
        Rng.SetSeed(7);
        _host = HeadlessHost.Start(clockStart: new DateTimeOffset(2027, 1, 4, 9, 0, 0, TimeSpan.Zero));
        beforeStart?.Invoke();
        _launch = new App.GameLaunch(_host.Runtime, options) { Press = _host.PointerPress, Release = _host.PointerRelease };
        _launch.Configure();
        // Boot and store finish independently, so both are awaited. Returning earlier would let a
        // test press buy before the store knows its products.
        Assert.True(_host.RunUntil(() => GameObject.FindFirst<Boot>() is { IsDone: true } && IAPHelper.Instance is { IsInitialized: true }, 1200));
        return _host;
    }

    /// <summary>
    /// Looked up on each use, so after a second StartApp it reads the new run's profile, not the
    /// old one's.
    /// </summary>
    static UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    void Tap(GameObject go)
    {
        _host!.Tap(RectTransform.Of(go).ScreenRect.Center);
        _host.RunFrames(3);
    }

    [Fact]
    public void A_buy_out_from_the_home_piggy_credits_the_cap_and_a_kill_mid_flight_loses_no_coin()
    {
        // The piggy starts at 2000, which is 200 above the cap of 1800, so the test also shows
        // that the excess is not paid out.
        var host = StartApp(() => GameMaster.ProfileStore.Save(GameMaster.GetAppId(),
            Tests.Flow.FlowTest.WithGiftClaimedToday(Tests.Flow.FlowTest.WithEventIntroSeen(new ProfileData { currentLevel = 12, isOldUser = true, piggyBankSaving = 2000, ingameCurrency = 50 }))));
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        // A tap before the loading view is hidden or while the home animation plays could miss the
        // button, so both must be over.
        Assert.True(host.RunUntil(() => GameObject.FindFirst<HomeMenu>() is { IsChecked: true, PlayingAnim: false } && loading.IsHidden, 600));
        host.RunFrames(5);
        var button = GameObject.FindFirst<PiggyBankButton>()!;
        Assert.True(host.RunUntil(() => button.GameObject.ActiveInHierarchy, 60));
        Tap(button.GameObject);
        Assert.True(host.RunUntil(() => GameObject.FindFirst<PiggyBankPopup>() is { } p && p.popup!.IsVisible, 120));
        var popup = GameObject.FindFirst<PiggyBankPopup>()!;
        Assert.Equal("$2.99", popup.moneyPrice!.Value);
        Tap(popup.buttonBuy!.GameObject);
        Assert.True(host.RunUntil(() => StoreDialog.Showing != null, 120));
        Tap(StoreDialog.Showing!.ConfirmButton);

        // the saving is claimed and saved before the first coin lands; the coins are in the air
        Assert.True(host.RunUntil(() => Profile.PiggyBankSaving == 0, 120));
        // The claimed 1800 wait in CachedInGameCurrency while InGameCurrency stays at 50; each
        // landing coin would move its share across.
        Assert.Equal((50, 1800), (Profile.InGameCurrency, Profile.CachedInGameCurrency));
        Assert.NotNull(GameObject.FindFirst<FlyerItem>());

        // killed here: no quit, no save on the way out
        var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "saves", GameMaster.GetAppId() + ".json"))).RootElement;
        // Read from the file and not from memory, because only what is on disk survives a kill.
        Assert.Equal((0, 50, 1800), (saved.GetProperty("piggyBankSaving").GetInt32(), saved.GetProperty("ingameCurrency").GetInt32(), saved.GetProperty("cachedInGameCurrency").GetInt32()));
        // No beforeStart this time, so the game loads the save just read. The pending 1800 are
        // added to the 50 at startup, giving 1850 with nothing left pending.
        host = StartApp();
        Assert.Equal((50 + 1800, 0, 0), (Profile.InGameCurrency, Profile.PiggyBankSaving, Profile.CachedInGameCurrency));
    }

    [Fact]
    public void Each_won_level_from_the_unlock_saves_forty_and_waits_for_the_drop_before_the_result()
    {
        var host = StartApp(null, "--autoplay", "--start-level", "8", "--levels", "2");
        var bot = _launch!.Bot!;
        var waits = new List<int>();
        int dropShownAt = -1, frame = 0;
        // The condition doubles as a probe that notes frames as the game runs. The limit is ten
        // minutes at 60 frames a second.
        Assert.True(host.RunUntil(() =>
        {
            frame++;
            // -1 means no drop is waiting for its result. The first frame showing the drop is
            // kept, and the result view resets it, so each drop yields one measured wait.
            if (dropShownAt < 0 && Popups.IsShown(UINameConstants.PiggyAnim)) dropShownAt = frame;
            if (dropShownAt >= 0 && GuiHelper.GetGeneralView(UINameConstants.UI_View_Result) is { IsVisible: true })
            {
                waits.Add(frame - dropShownAt);
                dropShownAt = -1;
            }
            return bot.IsDone;
        }, 60 * 60 * 10));
        Assert.Equal(2, bot.Report.Levels.Count(l => l.Result == "win"));
        // Two wins at 40 coins each.
        Assert.Equal(80, Profile.PiggyBankSaving);
        // the last win's result may come after the bot is done
        Assert.NotEmpty(waits);
        // the drop's 3 s (180 frames) pass before the result view
        Assert.All(waits, w => Assert.InRange(w, 180, 260));
    }
}
