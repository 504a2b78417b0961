/*
 * Runs the whole app on a headless host and checks what signing in and quitting leave in the cloud
 * database file. The sign-in tests store a profile, start the app, wait for the home screen, tap
 * through the account chooser and then compare the screen, the profile and the database. Anything
 * another phone is meant to have left in the cloud is written before the app starts.
 * CloudAfterQuitTests passes levels, closes the app and only then reads the file.
 */
using Corvane.Auth;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Services;
using Engine.UI;
using Xunit;

namespace Tests.Flow;

/// <summary>The home screen's sign-in button in the whole app: chooser, link, and the switch to an account's progress.</summary>
public sealed class HomeSignInTests : FlowTest
{
    void TapNamed(string prefix) => ButtonTaps.Tap(Host, prefix);

    void WaitForHome()
    {
        var home = GuiHelper.GetGeneralView(UINameConstants.UI_View_Home)!;
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        // The home view can be visible while the loading screen still covers it, so both
        // conditions are needed before a button is tapped.
        Assert.True(Host.RunUntil(() => home.IsVisible && loading.IsHidden, 120), "no home screen");
    }

    static string LevelShown() => GameObject.FindAll<Text>().First(t => t.GameObject.Name == "LevelText" && t.IsActiveAndEnabled).Value;

    [Fact]
    public void Signing_in_with_a_new_account_links_this_phones_data_id()
    {
        StoreProfile(6);
        var game = StartApp();
        WaitForHome();
        var dataId = GameMaster.Instance!.DataID;
        Assert.True(CloudPaths.IsDataId(dataId));
        TapNamed(SignInTestButton.ObjectName);
        TapNamed(AccountChooser.NewAccountName);
        Assert.True(Host.RunUntil(() => CorvaneAuthen.Instance!.IsGoogleLoggedIn(), 120));
        var uid = FirebaseManagerUser();
        // The link runs from the account's user id to this phone's data id. The stored value is
        // raw JSON, so the expected string carries its own quotes.
        Assert.True(Host.RunUntil(() => Stored("linkers/" + uid) == "\"" + dataId + "\"", 120));
        Assert.Equal(uid, GameMaster.Instance.GetUserProfile().GoogleId);
    }

    [Fact]
    public void Signing_in_with_an_account_that_has_progress_brings_it_to_the_home_screen()
    {
        // another phone's progress, linked to a Google account, already in the cloud
        var accounts = new SignInAccounts(CloudBackend.DatabaseFile);
        var account = accounts.Create(GoogleSignInService.Provider);
        var uid = accounts.BackendUserOf(account);
        // Closed before the tree store opens the same database file, and that store is closed in
        // turn before the app starts.
        accounts.Dispose();
        using (var file = new JsonTreeStore(CloudBackend.DatabaseFile))
        {
            file.SetJson("linkers/" + uid, "\"otherphone01\"");
            // In a $$ string single braces are plain JSON and only {{uid}} is filled in. The 700
            // and the 6 come back below as the currency and, counted from zero, as the label for
            // level 7.
            file.SetJson("users/otherphone01", $$"""{"g":700,"l":6,"ll":0,"gg":"{{uid}}","sync":"1"}""");
        }

        StoreProfile(2);
        var game = StartApp();
        WaitForHome();
        // Shows the phone's own progress first, so the later change to level 7 must come from the
        // account.
        Assert.Equal(HomeView.LevelLabel(3), LevelShown());
        TapNamed(SignInTestButton.ObjectName);
        TapNamed(AccountChooser.AccountPrefix);
        Assert.True(Host.RunUntil(() => LevelShown() == HomeView.LevelLabel(7), 300));
        Assert.Equal("otherphone01", GameMaster.Instance!.DataID);
        Assert.Equal(700, GameMaster.Instance.GetUserProfile().InGameCurrency);
    }

    [Fact]
    public void A_cancelled_sign_in_leaves_the_home_screen_as_it_was_without_a_warning()
    {
        StoreProfile(3);
        var game = StartApp();
        WaitForHome();
        TapNamed(SignInTestButton.ObjectName);
        TapNamed(AccountChooser.CancelName);
        Host.RunFrames(30);
        Assert.False(GameObject.FindFirst<AccountChooser>()!.IsOpen);
        Assert.False(CorvaneAuthen.Instance!.IsGoogleLoggedIn());
        // If no Warning was ever created, that counts as none on screen.
        Assert.False(Warning.Instance?.IsOnScreen ?? false);
    }

    static string FirebaseManagerUser() => FirebaseManager.Instance!.GetUserID();

    static string? Stored(string path)
    {
        // Opens the file anew for each read and closes it at once, so a polling loop sees what the
        // running app has written since.
        using var file = new JsonTreeStore(CloudBackend.DatabaseFile);
        return file.GetJson(path);
    }
}

public sealed class CloudAfterQuitTests : FlowTest
{
    [Fact]
    public void Six_levels_passed_are_in_the_cloud_record_after_quit_and_no_row_below_displayed_level_10()
    {
        StoreProfile(0);
        StartApp();
        var gm = GameMaster.Instance!;
        var dataId = gm.DataID;
        Assert.True(CloudPaths.IsDataId(dataId));
        // Six wins from level 0 give a stored level of 6, displayed as 7. That is under 10, so the
        // leaderboard must stay empty.
        for (int i = 0; i < 6; i++)
        {
            // what a won level does to the profile
            gm.IncreaseLevel();
            gm.SaveUserProfile();
            Host.RunFrames(30);
        }
        Host.CloseApp();
        Host.RunFrames(2);
        using var file = new JsonTreeStore(CloudBackend.DatabaseFile);
        // A number is stored as bare JSON, so it has no inner quotes, unlike the data id in the
        // sign-in tests.
        Assert.Equal("6", file.GetJson("users/" + dataId + "/l"));
        Assert.Null(file.GetJson("leaderboards/global/" + dataId));
        // Stricter than the check before it: not even an empty parent node may be left behind.
        Assert.Null(file.GetJson("leaderboards"));
    }
}
