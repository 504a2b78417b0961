/*
 * Drives Google, Facebook and anonymous sign-in through the account chooser, and checks which user
 * results and which "linkers/" entry is read or written. The constructor brings up the backend,
 * the authentication, the chooser and the Facebook SDK, then clears the recorded requests. Tests
 * start a sign-in task, tap a chooser button and run frames until the task completes, because
 * nothing advances unless the host runs. A second class starts from a remembered user on disk
 * instead of signing in.
 */
using Corvane.Auth;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Engine.UI;
using Xunit;

namespace Tests.Flow;

public sealed class SignInTests : CloudFixture
{
    readonly FirebaseManager _backend;
    readonly CorvaneAuthen _auth;
    readonly AccountChooser _chooser;

    public SignInTests()
    {
        _backend = new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        _backend.enableFirebaseRemoteConfig = false;
        _backend.Init();
        Assert.True(Host.RunUntil(() => _backend.CheckFirebaseInit()));
        _auth = new GameObject("CorvaneAuthen").AddComponent<CorvaneAuthen>();
        _chooser = new GameObject("AccountChooser").AddComponent<AccountChooser>();
        new GameObject("FacebookManager").AddComponent<FacebookManager>();
        Assert.True(Host.RunUntil(() => FacebookSdk.DefaultInstance.IsInitialized));
        // Drops the traffic of start-up, so that a later check for no requests or no writes sees
        // only what the test itself caused.
        Requests.Clear();
    }

    /// <summary>
    /// Needs a sign-in that has already been started. If the chooser does not open within the
    /// limit, the test fails here with a clear message and not at the missing button.
    /// </summary>
    void TapChooser(string name)
    {
        Assert.True(Host.RunUntil(() => _chooser.IsOpen, 10), "the chooser did not open");
        ButtonTaps.Tap(Host, name);
    }

    /// <summary>
    /// Use this only where the sign-in should succeed: the "!" silences the compiler but does not
    /// check for null, which is how a cancelled sign-in ends. The default choice makes a new
    /// account, while AccountPrefix picks one that is already listed.
    /// </summary>
    BackendUser SignInGoogle(string choice = AccountChooser.NewAccountName)
    {
        var signIn = _auth.SignInWithGoogle();
        TapChooser(choice);
        Assert.True(Host.RunUntil(() => signIn.IsCompleted));
        return Answer(signIn)!;
    }

    [Fact]
    public void Google_sign_in_through_the_chooser_gives_one_backend_user_per_account()
    {
        var first = SignInGoogle();
        Assert.False(first.IsAnonymous);
        Assert.True(_auth.IsGoogleLoggedIn());
        _auth.SignOut();
        Assert.False(_auth.IsGoogleLoggedIn());

        // the same account again: the same backend user
        var again = SignInGoogle(AccountChooser.AccountPrefix);
        Assert.Equal(first.UserId, again.UserId);
        Assert.False(_chooser.IsOpen);
    }

    [Fact]
    public void A_cancelled_chooser_signs_nobody_in()
    {
        var signIn = _auth.SignInWithGoogle();
        TapChooser(AccountChooser.CancelName);
        Assert.True(Host.RunUntil(() => signIn.IsCompleted));
        // Cancelling completes the task with null and does not fault it, so a caller has to test
        // the result.
        Assert.Null(Answer(signIn));
        Assert.False(_auth.IsGoogleLoggedIn());
        Assert.True(Log.Contains("======User cancel?=====", LogLevel.Warning));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("forged-token-000000000000000000000000000")]
    public void A_token_that_fails_the_check_signs_nobody_in(string? token)
    {
        // Taken before the attempt, so the test shows that a refused token leaves the session as
        // it was, whoever was signed in.
        var before = _backend.Backend.Auth.CurrentUser;
        var signIn = _backend.Backend.Auth.SignInWithGoogleIdTokenAsync(token);
        Assert.True(Host.RunUntil(() => signIn.IsCompleted));
        // A refused token faults the task, unlike a cancelled chooser; null, empty and unknown
        // tokens all end this way.
        Assert.True(signIn.IsFaulted);
        Assert.Equal(before, _backend.Backend.Auth.CurrentUser);
        Assert.Null(_backend.Backend.Auth.VerifiedUser);
    }

    [Fact]
    public void The_linked_data_id_comes_from_google_first_then_the_social_network_and_not_read_for_neither()
    {
        // With no account signed in, the task is already complete when it is returned, so no
        // frames are run before its empty answer is read.
        var none = _auth.GetLinkedDataID();
        Assert.True(none.IsCompleted);
        Assert.Equal("", Answer(none));
        Assert.Empty(Requests);

        var fbLogin = _auth.SignInWithFacebook();
        TapChooser(AccountChooser.NewAccountName);
        Assert.True(Host.RunUntil(() => fbLogin.IsCompleted));
        var fbUser = Answer(fbLogin)!.UserId;
        Store.SetJson("linkers/" + fbUser, "\"fbdata0001\"");
        var viaSocial = _auth.GetLinkedDataID();
        Settle(() => viaSocial.IsCompleted);
        Assert.Equal("fbdata0001", Answer(viaSocial));

        // The Facebook login is not undone and its link stays in the store, so getting "abc" and
        // not "fbdata0001" shows that Google takes precedence.
        var google = SignInGoogle();
        Store.SetJson("linkers/" + google.UserId, "\"abc\"");
        var viaGoogle = _auth.GetLinkedDataID();
        Settle(() => viaGoogle.IsCompleted);
        Assert.Equal("abc", Answer(viaGoogle));

        // A stored link containing path steps is not passed on; the caller gets the same empty
        // string as when there is no link.
        Store.SetJson("linkers/" + google.UserId, "\"../users/other\"");
        var bad = _auth.GetLinkedDataID();
        Settle(() => bad.IsCompleted);
        Assert.Equal("", Answer(bad));
    }

    [Fact]
    public void A_link_is_written_only_for_the_account_signed_in_now_with_a_checked_token()
    {
        var user = SignInGoogle();
        // Two refused writes: first a user id that is not the one signed in, then a data id with a
        // path step. Settle runs before the check so that a delayed write would still be noticed.
        _auth.LinkedDataIDWithUserID("dataid0001", "someoneelse01");
        _auth.LinkedDataIDWithUserID("../x", user.UserId);
        Settle();
        Assert.Empty(Writes());
        _auth.LinkedDataIDWithUserID("dataid0001", user.UserId);
        Settle();
        Assert.Equal("\"dataid0001\"", Store.GetJson("linkers/" + user.UserId));

        // remembered from an earlier run, the user is signed in but its token was not checked in this one
        Host.Dispose();
        using var host = HeadlessHost.Start();
        var later = new CloudBackend();
        Assert.NotNull(later.Auth.CurrentUser);
        Assert.Null(later.Auth.VerifiedUser);
    }

    [Fact]
    public void The_social_sign_in_gives_up_after_its_limit_and_closes_the_chooser()
    {
        var login = _auth.SignInWithFacebook();
        Assert.True(Host.RunUntil(() => _chooser.IsOpen, 10));
        // The limit is in milliseconds and RunSeconds takes seconds, hence the division; the extra
        // half second carries the run past the limit while nobody touches the chooser.
        Host.RunSeconds(CorvaneAuthen.SocialSignInLimitMs / 1000f + 0.5f);
        Assert.True(Host.RunUntil(() => login.IsCompleted, 10));
        Assert.Null(Answer(login));
        Assert.False(_chooser.IsOpen);
        Assert.False(_auth.IsFacebookLoggedIn());
    }

    [Fact]
    public void Anonymous_sign_in_leaves_a_signed_in_user_alone()
    {
        var user = SignInGoogle();
        var anon = _auth.RequestSignInAnonymous();
        Assert.True(Host.RunUntil(() => anon.IsCompleted));
        Assert.Equal(user, _backend.Backend.Auth.CurrentUser);
    }

    [Fact]
    public void The_social_network_is_activated_at_start_and_on_every_resume()
    {
        // The count at start is only a baseline of at least one. One pause and resume must then
        // add exactly one.
        int at = FacebookSdk.DefaultInstance.Activations;
        Assert.True(at >= 1);
        Host.PauseApp();
        Host.ResumeApp();
        Assert.Equal(at + 1, FacebookSdk.DefaultInstance.Activations);
    }
}

public sealed class SignInProviderTests : CloudFixture
{
    /// <summary>
    /// Being a Google login and having a link read are separate rules: the password user is no
    /// Google login, yet its link is requested, while the anonymous user causes no read at all.
    /// </summary>
    [Theory]
    [InlineData("""{"uid":"anonuser01","anonymous":true}""", false, false)]
    [InlineData("""{"uid":"pwuser0001","anonymous":false,"providers":["password"]}""", false, true)]
    [InlineData("""{"uid":"gguser0001","anonymous":false,"providers":["google.com"]}""", true, true)]
    public void Google_counts_only_for_a_non_anonymous_user_with_a_google_provider(string remembered, bool google, bool linkRead)
    {
        // The file has to be in place before Init, because the remembered user is taken from it as
        // the backend starts.
        File.WriteAllText(Path.Combine(DataDir, AuthService.FileName), remembered);
        var backend = new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        backend.enableFirebaseRemoteConfig = false;
        backend.Init();
        Assert.True(Host.RunUntil(() => backend.CheckFirebaseInit()));
        var auth = new GameObject("CorvaneAuthen").AddComponent<CorvaneAuthen>();
        Requests.Clear();
        Assert.Equal(google, auth.IsGoogleLoggedIn());
        var link = auth.GetLinkedDataID();
        Settle(() => link.IsCompleted);
        Assert.Equal(linkRead, Requests.Any(r => r.Kind == "get"));
    }
}
