using Engine;

namespace Platform.Services;

public sealed partial class AuthService
{
    public const string GoogleProviderId = "google.com";

    /// <summary>
    /// Signs in with a Google id token. The token is checked first (given by the Google stand-in to
    /// one of its accounts, and not run out); a token that fails the check signs nobody in and ends
    /// the task with a <see cref="BackendException"/>. Each Google account signs in as its own backend
    /// user, whichever device it signs in on.
    /// </summary>
    public Task<BackendUser> SignInWithGoogleIdTokenAsync(string? idToken)
    {
        _backend.EnsureStarted("authentication");
        var path = FilePath;
        var step = CloudBackend.Simulation.SignIn;
        return Runtime.Require.Services.Run(() =>
        {
            if (step.Fail) throw new BackendException("sign-in refused (simulated)");
            var accounts = SignInAccounts.Current;
            var account = accounts.CheckToken(GoogleSignInService.Provider, idToken)
                          ?? throw new BackendException("the Google id token is not valid");
            var user = new BackendUser(accounts.BackendUserOf(account), false) { ProviderIds = new[] { GoogleProviderId } };
            lock (_gate)
            {
                _user = user;
                _loaded = true;
                _signedInWithCheckedToken = true;
                Save(path, user);
            }
            return user;
        }, TimeSpan.FromMilliseconds(Math.Max(0, step.DelayMs)));
    }

    bool _signedInWithCheckedToken;

    /// <summary>
    /// The signed-in user when it signed in in this run with a token that passed the check (not one
    /// remembered from an earlier run and not an anonymous one): only such a user may write its account links.
    /// </summary>
    public BackendUser? VerifiedUser
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                return _signedInWithCheckedToken && _user is { IsAnonymous: false } u ? u : null;
            }
        }
    }
}
