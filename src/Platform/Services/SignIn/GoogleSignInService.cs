using Engine;

namespace Platform.Services;

/// <summary>What the Google sign-in is asked for.</summary>
public sealed record GoogleSignInConfiguration(bool RequestIdToken, string WebClientId);

/// <summary>A signed-in Google user; its id token is there when the configuration asked for one.</summary>
public sealed record GoogleSignInUser(string UserId, string DisplayName, string? IdToken);

/// <summary>
/// The Google sign-in stand-in: shows the account chooser (pick an account, make a new one, or
/// cancel) and answers the chosen account with a fresh id token. A cancel, or no chooser, ends the
/// task with a <see cref="SignInException"/>.
/// </summary>
public sealed class GoogleSignInService
{
    public const string Provider = "google";

    static GoogleSignInService? _default;

    static GoogleSignInService() => Runtime.RegisterStaticReset(() => _default = null);

    public static GoogleSignInService DefaultInstance => _default ??= new GoogleSignInService();

    public GoogleSignInConfiguration? Configuration { get; set; }

    /// <summary>The account signed in during this run, until sign-out.</summary>
    public GoogleSignInUser? CurrentUser { get; private set; }

    public async Task<GoogleSignInUser> SignIn(CancellationToken cancel = default)
    {
        var config = Configuration ?? throw new SignInException("the sign-in has no configuration");
        var chooser = SignInAccounts.Chooser ?? throw new SignInException("no account chooser");
        var accounts = SignInAccounts.Current;
        var choice = await chooser.Choose(Provider, accounts.List(Provider), cancel);
        if (choice.Cancelled) throw new SignInException("the player cancelled the sign-in");
        var account = choice.Account ?? accounts.Create(Provider);
        // the token is made where the provider would make it: off the main thread, answered later
        var token = await Runtime.Require.Services.Run(() => config.RequestIdToken ? accounts.IssueToken(account) : null, TimeSpan.Zero);
        CurrentUser = new GoogleSignInUser(account.Id, account.Name, token);
        return CurrentUser;
    }

    public void SignOut() => CurrentUser = null;
}
