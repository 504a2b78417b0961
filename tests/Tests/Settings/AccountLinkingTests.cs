/*
 * Plays the save-progress flow from the settings page and checks what ends up in the backend's
 * database file, the profile and the page. The flow goes from `OpenSettings` to `TapGoogle`, which
 * leaves the account chooser open, and then to a tap on an account or on cancel. What follows
 * depends on the link stored for the chosen account: with none, the current data id is written as
 * its link; with another id, the game switches to that id and restarts. The page is locked while
 * this runs, so `IsLocked` turning false is the usual sign of the end. Data seeded in the file
 * must be written before the app starts.
 */
using Corvane.Auth;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Engine.UI;
using Tests.Engine;
using Tests.Flow;
using Xunit;

namespace Tests.Settings;

/// <summary>Saving progress from the settings page: the sign-in stand-ins' chooser, links in the cloud, switches and failures.</summary>
public class AccountLinkingTests : SettingsAppTest
{
    /// <summary>
    /// Goes as far as the Google button. No account is picked here, so the caller has to tap
    /// something in the chooser next.
    /// </summary>
    void TapGoogle()
    {
        Tap("SaveProgressButton");
        var popup = WaitForPopup<SaveProgressPopup>(UINameConstants.SaveProgresssPopup);
        Assert.Equal(SaveProgressPopup.Format(Localization.Get("UI_LOGIN"), Localization.Get("UI_GOOGLE")), popup.googleTMP!.Value);
        Assert.False(popup.appleBtn!.ActiveSelf);
        Tap(SaveProgressPopup.GoogleButtonName);
    }

    /// <summary>
    /// Opens the database file anew for each read, and so sees what has really been written. The
    /// result is raw JSON: a stored string comes back with its quotes, and a path with nothing
    /// under it gives null.
    /// </summary>
    static string? Stored(string path)
    {
        using var file = new JsonTreeStore(CloudBackend.DatabaseFile);
        return file.GetJson(path);
    }

    static string GoogleUser() => FirebaseManager.Instance!.GetUserID();

    [Fact]
    public void A_first_link_on_this_phones_own_data_id_writes_the_link_and_does_not_reload()
    {
        var page = OpenSettings();
        var gm = GameMaster.Instance!;
        var dataId = gm.DataID;
        // The starting condition of this case: the phone still uses its own id, so there is no
        // other progress to switch to.
        Assert.Equal(gm.UserID, dataId);
        TapGoogle();
        Tap(AccountChooser.NewAccountName);
        Assert.True(Host.RunUntil(() => CorvaneAuthen.Instance!.IsGoogleLoggedIn() && !page.IsLocked, 300));
        var uid = GoogleUser();
        // Polled on its own, since the page being unlocked does not say that the write has reached
        // the file.
        Assert.True(Host.RunUntil(() => Stored("linkers/" + uid) == "\"" + dataId + "\"", 120));
        Assert.Equal(uid, Profile.GoogleId);
        Assert.Equal(dataId, gm.DataID);
        Assert.Same(page, Page()); // no restart: the same page
    }

    [Fact]
    public void An_account_linked_to_another_id_switches_restarts_and_the_new_id_shows()
    {
        var accounts = new SignInAccounts(CloudBackend.DatabaseFile);
        var account = accounts.Create(GoogleSignInService.Provider);
        var uid = accounts.BackendUserOf(account);
        // Released before the same file is opened again below.
        accounts.Dispose();
        using (var file = new JsonTreeStore(CloudBackend.DatabaseFile))
        {
            file.SetJson("linkers/" + uid, "\"otherphone01\"");
            // that phone's player has claimed today's gift: no calendar opens over the new home
            // ... and is two rungs up the event of last year's last week
            file.SetJson("users/otherphone01", $$"""{"g":700,"l":6,"ll":0,"gg":"{{uid}}","sync":"1","cr":true,"eid":1,"ei":4,"el":2,"ew":202652}""");
        }
        // Only now does the app start, with the link and the other progress already in the file.
        var page = OpenSettings(level: 2);
        TapGoogle();
        // Picks the existing account by its name prefix, where the other tests create a new one.
        ButtonTaps.Tap(Host, AccountChooser.AccountPrefix);
        Assert.True(Host.RunUntil(() => GameMaster.Instance!.DataID == "otherphone01", 300));
        // Unlike a first link, a switch does not unlock the page: it stays locked until the
        // restart destroys it, which the next wait checks through `Alive`.
        Assert.True(page.IsLocked); // the restart replaces the page
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && !EngineObject.Alive(page), 900), "no new home screen");
        Assert.True(Host.RunUntil(() => Profile.InGameCurrency == 700, 300));
        // the switch ran the weekly event's check: that progress belongs to another week
        Assert.Equal((1, 202701, 0, 0), (Profile.IdGameEvent, Profile.CurrentGameEventWeek, Profile.CollectedGameEventItem, Profile.LevelGameEvent));
        // The switched id is also kept in the preferences, not just in memory.
        Assert.Equal("otherphone01", PlayerPrefs.GetString(GameMaster.UserDataID));
        // the switched progress's first visit plays its arrival (a rank-up) before the carousel is free
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<HomeMenu>() is { IsChecked: true, PlayingAnim: false }, 600));
        Host.RunFrames(10);
        var view = game.HomeView!;
        Host.Tap(Center(view.icons[(int)HomeView.HOME_MENU.SETTINGS].GameObject));
        Assert.True(Host.RunUntil(() => !view.IsMoving && Page() != null, 120));
        Assert.Equal(SettingMenu.IdPrefix + "otherphone01", Page()!.userID!.Value);
    }

    [Fact]
    public void A_cancelled_sign_in_offers_a_retry_that_runs_the_whole_flow_again()
    {
        var page = OpenSettings();
        TapGoogle();
        Tap(AccountChooser.CancelName);
        var fail = WaitForPopup<ConfirmPopup>(UINameConstants.FailInfoPopup);
        Assert.False(page.IsLocked);
        Assert.Equal(SaveProgressPopup.Format(Localization.Get("UI_SIGNIN_FAIL"), Localization.Get("UI_GOOGLE")), fail.description!.Value);
        // The retry leads straight back to the chooser, with no new visit to the save-progress
        // popup, so the next tap can pick an account.
        Tap(ConfirmPopup.YesButtonName);
        Tap(AccountChooser.NewAccountName);
        Assert.True(Host.RunUntil(() => CorvaneAuthen.Instance!.IsGoogleLoggedIn() && !page.IsLocked, 300));
        Assert.Equal(GoogleUser(), Profile.GoogleId);
    }

    [Fact]
    public void Offline_the_sign_in_only_shows_the_no_internet_toast()
    {
        PingAnswers = false;
        var page = OpenSettings();
        // Losing the connection is noticed with a delay, so the test waits for it before pressing.
        Assert.True(Host.RunUntil(() => !GameMaster.Instance!.HasInternetConnection(), 600));
        // Calls the handler directly, without the popup, so only the handler's own connection
        // check is tested.
        page.OnLoginGoogleButtonPressed();
        Host.RunFrames(3);
        Assert.Equal(Localization.Get("UI_NO_INTERNET"), Warning.Instance!.CurrentText);
        Assert.False(page.IsLocked);
        // Passes both when there is no chooser and when one exists but is closed.
        Assert.Null(GameObject.FindFirst<AccountChooser>() is { IsOpen: true } ? "open" : null);
    }

    [Fact]
    public void A_link_read_that_times_out_is_a_failed_sign_in_with_no_link_written_and_no_switch()
    {
        var page = OpenSettings();
        var dataId = GameMaster.Instance!.DataID;
        TapGoogle();
        Tap(AccountChooser.NewAccountName);
        // from here every service answer takes longer than the link read's 3 s limit
        Host.Runtime.Services = new SlowerRuns(Host.Runtime.Services, _ => TimeSpan.FromSeconds(4));
        WaitForPopupLong(UINameConstants.FailInfoPopup);
        Assert.False(page.IsLocked);
        Assert.Equal(dataId, GameMaster.Instance.DataID);
        Assert.Equal("", Profile.GoogleId);
        // Longer than the 4 s delay, so the late answer has time to come in. Even then it must not
        // write a link, because the sign-in has already been reported as failed.
        Host.RunSeconds(6f);
        Assert.Null(Stored("linkers/" + GoogleUser()));
    }

    /// <summary>
    /// Has a larger limit than the other waits, because the popup comes only after slowed answers
    /// and a timeout.
    /// </summary>
    void WaitForPopupLong(string name) =>
        Assert.True(Host.RunUntil(() => Popups.IsShown(name), 1200), "no popup " + name);
}
