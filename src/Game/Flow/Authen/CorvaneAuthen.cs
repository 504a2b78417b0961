using Corvane.GameFramework;
using Engine;
using Platform.Services;

namespace Corvane.Auth;

/// <summary>
/// Sign-in with Google or the social network, and the account links that tie an account to the data
/// id its progress is stored under ("linkers/" + account id → data id). A link is written only for
/// the account signed in now with a token that passed its check, and a data id read from a link is
/// used only when it has the form of one.
/// </summary>
public class CorvaneAuthen : SingletonMonoNoAutoGen<CorvaneAuthen>
{
    public const string GOOGLE = "google";
    public const string LINKERS = "linkers/";
    public const int LinkReadTimeoutSeconds = 3;
    /// <summary>How long, in frame time, the social sign-in may take before it gives up with none.</summary>
    public const int SocialSignInLimitMs = 120_000;

    public string webClientID = "";
    GoogleSignInConfiguration? _configuration;
    List<string>? _fbPermission;

    public GoogleSignInConfiguration configuration => _configuration ??= new GoogleSignInConfiguration(true, webClientID);

    static GoogleSignInService Google => GoogleSignInService.DefaultInstance;
    static FacebookSdk Facebook => FacebookSdk.DefaultInstance;

    static AuthService? Auth
    {
        get
        {
            var fm = FirebaseManager.Instance;
            if (fm == null) return null;
            try { _ = fm.Backend.DefaultApp; }
            catch (BackendException) { return null; }
            return fm.Backend.Auth;
        }
    }

    static BackendUser? BackendUser => Auth?.CurrentUser;

    // ---------------------------------------------------------------- Google

    /// <summary>Signs in with Google and then the backend with that account's id token; none when the Google step gave none.</summary>
    public async Task<BackendUser?> SignInWithGoogle()
    {
        var user = await RequestGoogleSignIn();
        if (user == null) return null;
        var auth = Auth ?? throw new BackendException("the backend is not started");
        return await auth.SignInWithGoogleIdTokenAsync(user.IdToken);
    }

    public async Task<GoogleSignInUser?> RequestGoogleSignIn()
    {
        if (Google.Configuration != configuration) Google.Configuration = configuration;
        try
        {
            return await Google.SignIn();
        }
        catch (Exception e) when (e is SignInException or OperationCanceledException)
        {
            Log.Warning("======User cancel?=====" + e.Message);
            return null;
        }
    }

    public async Task RequestSignInAnonymous()
    {
        var auth = Auth;
        if (auth == null || auth.CurrentUser != null) return;
        await auth.SignInAnonymouslyAsync();
    }

    public void SignOut()
    {
        if (IsGoogleLoggedIn())
        {
            if (Google.Configuration != configuration) Google.Configuration = configuration;
            Google.SignOut();
        }
        Auth?.SignOut();
    }

    public bool IsLoggedIn(string provider)
    {
        var user = BackendUser;
        if (user == null || user.IsAnonymous) return false;
        foreach (var id in user.ProviderIds)
        {
            Log.Info("==[Auth]====Provider ID: " + id);
            if (id.Contains(provider, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public bool IsGoogleLoggedIn() => IsLoggedIn(GOOGLE);

    // ---------------------------------------------------------------- social network

    public bool IsFacebookLoggedIn() => Facebook.IsLoggedIn;

    public List<string> GetFBPermission() => _fbPermission ??= new List<string> { "public_profile" };

    /// <summary>Logs in to the social network through the chooser; its access token, or none (also after the time limit).</summary>
    public async Task<FacebookAccessToken?> SignInWithFacebook()
    {
        Log.Info("====[Auth]=====Start FB Signin Progress");
        using var limit = Tasks.CancelAfter(SocialSignInLimitMs, ignoreTimeScale: true);
        if (!await Tasks.SuppressCancellation(Tasks.WaitUntil(() => Facebook.IsInitialized, limit.Token)))
        {
            Log.Warning("====[Auth]=====the social network did not start in time");
            return null;
        }
        bool callbackDone = false;
        FacebookAccessToken? token = null;
        Log.Info("====[Auth]=====Call FB Login Progress");
        // the limit also closes the chooser: its overlay cannot stay up for ever
        Facebook.LogInWithReadPermissions(GetFBPermission(), loggedIn =>
        {
            if (loggedIn && Facebook.IsLoggedIn) token = Facebook.CurrentAccessToken;
            callbackDone = true;
        }, limit.Token);
        if (!await Tasks.SuppressCancellation(Tasks.WaitUntil(() => callbackDone, limit.Token)))
        {
            Log.Warning("====[Auth]=====the social sign-in took too long; it ends with none");
            return null;
        }
        return Facebook.IsLoggedIn ? token ?? Facebook.CurrentAccessToken : null;
    }

    public void SignOutFacebook()
    {
        if (Facebook.IsLoggedIn || Facebook.CurrentAccessToken != null) Facebook.LogOut();
    }

    // ---------------------------------------------------------------- links

    /// <summary>The data id linked to an account: quotes removed; empty when none, unreadable or not of a data id's form.</summary>
    public async Task<string?> GetLinkDataIDWithUserID(string userID)
    {
        var db = FirebaseDB.Instance;
        if (db == null || !CloudPaths.IsDataId(userID)) return "";
        var text = await db.GetStringValue(LINKERS + userID, LinkReadTimeoutSeconds);
        if (string.IsNullOrEmpty(text)) return text;
        var id = text.Replace("\"", "");
        if (CloudPaths.IsDataId(id)) return id;
        Log.Warning("[Auth] the linked data id does not have the form of one; the account counts as not linked");
        return "";
    }

    /// <summary>The data id linked to the signed-in account (the backend's Google user first, then the social network); empty at once when neither is signed in.</summary>
    public async Task<string?> GetLinkedDataID()
    {
        var user = BackendUser;
        if (user is { IsAnonymous: false }) return await GetLinkDataIDWithUserID(user.UserId);
        if (Facebook.IsLoggedIn && Facebook.CurrentAccessToken is { } token)
        {
            var id = await GetLinkDataIDWithUserID(token.UserId);
            Log.Info("[Auth] social network link: " + (string.IsNullOrEmpty(id) ? "none" : "found"));
            return id;
        }
        return "";
    }

    /// <summary>
    /// Writes the data id as the account's link, only when the account is the one signed in now with a
    /// checked token (the backend's Google user, or the social network's logged-in user).
    /// </summary>
    public void LinkedDataIDWithUserID(string dataID, string userID)
    {
        if (!CloudPaths.IsDataId(dataID) || !CloudPaths.IsDataId(userID))
        {
            Log.Warning("[Auth] a link needs a data id and an account id of their proper form; nothing is written");
            return;
        }
        bool google = Auth?.VerifiedUser?.UserId == userID;
        bool social = Facebook.IsLoggedIn && Facebook.CurrentAccessToken?.UserId == userID;
        if (!google && !social)
        {
            Log.Warning("[Auth] a link is written only for the account signed in now; nothing is written");
            return;
        }
        FirebaseDB.Instance?.SetValueAsync(LINKERS + userID, dataID);
    }

    /// <summary>Links the backend's signed-in user to the given id (written under the backend user's id).</summary>
    public void LinkedFirebaseUID(string userID)
    {
        var user = Auth?.VerifiedUser;
        if (user == null) return;
        Log.Info("===[Auth]=====Linked userID: " + CloudPaths.Short(userID) + " - with Firebase ID: " + CloudPaths.Short(user.UserId));
        LinkedDataIDWithUserID(userID, user.UserId);
    }
}
