/*
 * Moves one player from a first phone to a second within one process. The first makes progress,
 * signs in with Google, links its data id and closes; the second starts with its own folder and
 * ids, signs in to the same account and is switched to the first one's data. Boot builds either
 * phone, and SignInAndLink runs the same steps on both, with the expected outcome passed in. The
 * hosts run one after the other, never together.
 */
using Corvane.Auth;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Engine.UI;
using Xunit;

namespace Tests.Flow;

/// <summary>Two data folders sharing one cloud database, as two phones of one player.</summary>
public sealed class TwoDevicesTests : EngineTest
{
    readonly string _sharedDb;
    readonly string _secondDir;

    public TwoDevicesTests()
    {
        _sharedDb = Path.Combine(DataDir, "shared", "cloud.db");
        _secondDir = Path.Combine(DataDir, "second-phone");
        Directory.CreateDirectory(_secondDir);
    }

    /// <summary>
    /// These objects belong to the host that was running at Boot, so they must not be used once
    /// that host is disposed.
    /// </summary>
    sealed record Device(GameMaster Gm, GameOnlineData Sync, CorvaneAuthen Auth, AccountChooser Chooser);

    Device Boot(HeadlessHost host)
    {
        // Static settings, put in place before the backend is initialized so that both phones open
        // the same database file.
        CloudBackend.DatabaseFile = _sharedDb;
        CloudBackend.Simulation = BackendSimulation.Default;
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        var backend = new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        backend.enableFirebaseRemoteConfig = false;
        backend.Init();
        new GameObject("FirebaseDB").AddComponent<FirebaseDB>();
        var sync = new GameObject("GameOnlineData").AddComponent<GameOnlineData>();
        var auth = new GameObject("CorvaneAuthen").AddComponent<CorvaneAuthen>();
        var chooser = new GameObject("AccountChooser").AddComponent<AccountChooser>();
        Assert.True(host.RunUntil(backend.CheckFirebaseInit));
        return new Device(gm, sync, auth, chooser);
    }

    static void Choose(HeadlessHost host, AccountChooser chooser, string buttonPrefix)
    {
        Assert.True(host.RunUntil(() => chooser.IsOpen, 10));
        ButtonTaps.Tap(host, buttonPrefix);
    }

    static BackendUser SignIn(HeadlessHost host, Device d, string buttonPrefix)
    {
        var signIn = d.Auth.SignInWithGoogle();
        Choose(host, d.Chooser, buttonPrefix);
        Assert.True(host.RunUntil(() => signIn.IsCompleted));
        return Result(signIn)!;
    }

    /// <summary>
    /// Call it only on a completed task: waiting here would block the thread that runs the frames,
    /// and the task could not finish. GetResult rethrows the task's own exception, not an
    /// AggregateException.
    /// </summary>
    static T Result<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>The settings page's Google flow without its page: sign in, find or write the link, switch when it names another data id.</summary>
    static void SignInAndLink(HeadlessHost host, Device d, string buttonPrefix, bool switches)
    {
        var user = SignIn(host, d, buttonPrefix);
        var profile = d.Gm.GetUserProfile();
        // The getter and setter give the request access to the profile's GoogleId, which the test
        // later reads as the account's key under "linkers/".
        var link = SettingMenu.RequestLinkedDataUserID(user.UserId, () => profile.GoogleId, id => profile.GoogleId = id);
        Assert.True(host.RunUntil(() => link.IsCompleted));
        var linked = Result(link);
        // An answer equal to the phone's own data id means the account is linked to this phone, so
        // there is nothing to switch. A different id belongs to the other phone's data.
        Assert.Equal(switches, linked != d.Gm.DataID);
        if (!switches) return;
        var to = AccountLinking.SwitchAccount(linked);
        Assert.True(host.RunUntil(() => to.IsCompleted, 600));
        Assert.True(Result(to));
    }

    [Fact]
    public void Progress_made_on_one_phone_is_found_on_the_other_after_signing_in_with_the_same_account()
    {
        // the first phone: six levels, then a Google sign-in that links its data id
        var first = Boot(Host);
        var profile = first.Gm.GetUserProfile();
        profile.CurrentLevel = 6;
        profile.InGameCurrency = 480;
        first.Gm.SetUserId("phoneone0001");
        first.Gm.SetDataID("phoneone0001");
        first.Sync.FetchOnlineData("phoneone0001", profile);
        Assert.True(Host.RunUntil(first.Sync.IsFetchedData));
        SignInAndLink(Host, first, AccountChooser.NewAccountName, switches: false);
        var account = profile.GoogleId;
        Assert.False(string.IsNullOrEmpty(account));
        // Changed after the link was made, so finding 500 and not 480 on the second phone shows
        // that the upload at quitting arrived.
        profile.InGameCurrency = 500;
        Host.CloseApp();
        // the quit's upload reaches the file before the phone is put away
        Assert.True(Host.RunUntil(() =>
        {
            // A new store is opened and closed at each check, so it reads what has reached the
            // file and not what the running backend holds in memory.
            using var file = new JsonTreeStore(_sharedDb);
            return file.GetJson("users/phoneone0001/g") == "500" && file.GetJson("linkers/" + account) == "\"phoneone0001\"";
        }));

        // the second phone: its own folder, its own fresh profile and data id
        Host.Dispose();
        // The order matters: the first host is gone before the folder changes, and the preferences
        // are reset before they are pointed at the second folder, so nothing held in memory
        // carries over.
        EnginePaths.DataDir = _secondDir;
        PlayerPrefs.ResetForTests();
        PlayerPrefs.Configure(_secondDir);
        using var host = HeadlessHost.Start();
        var second = Boot(host);
        second.Gm.SetUserId("phonetwo0002");
        second.Gm.SetDataID("phonetwo0002");
        second.Sync.FetchOnlineData("phonetwo0002", second.Gm.GetUserProfile());
        Assert.True(host.RunUntil(second.Sync.IsFetchedData));
        // Level 0 before signing in proves that the progress found later came with the account and
        // was not left over.
        Assert.Equal(0, second.Gm.GetUserProfile().CurrentLevel);

        SignInAndLink(host, second, AccountChooser.AccountPrefix, switches: true);
        // Fetched again after the switch, so the checks look at the profile now in use.
        var switched = second.Gm.GetUserProfile();
        Assert.Equal("phoneone0001", second.Gm.DataID);
        Assert.Equal(6, switched.CurrentLevel);
        Assert.Equal(500, switched.InGameCurrency);
        Assert.Equal(account, switched.GoogleId);
    }
}
