using Engine;
using Engine.Services;

namespace Corvane.Auth;

/// <summary>How a sign-in from a button ended.</summary>
public enum SignInOutcome
{
    Cancelled,
    Failed,
    /// <summary>Signed in; this phone's progress is the account's (newly linked, or it was already).</summary>
    Linked,
    /// <summary>Signed in; the account's linked progress replaced this phone's.</summary>
    Switched,
}

/// <summary>
/// Signing in with Google from a button: the account's linked progress replaces this phone's
/// (the account switch), or, when the account has none yet, this phone's data id becomes its link.
/// </summary>
public static class AccountLinking
{
    /// <summary>How long, in frame time, the switch waits for the new account's cloud copy.</summary>
    public const int SwitchWaitMs = 5000;

    public static async Task<SignInOutcome> SignInWithGoogleAndLink()
    {
        var auth = CorvaneAuthen.Instance;
        var gm = GameMaster.Instance;
        if (auth == null || gm == null) return SignInOutcome.Failed;
        BackendUser? user;
        try { user = await auth.SignInWithGoogle(); }
        catch (Exception e) when (e is BackendException or SignInException)
        {
            Log.Warning("[Auth] Google sign-in failed: " + e.Message);
            return SignInOutcome.Failed;
        }
        if (user == null) return SignInOutcome.Cancelled;

        var outcome = SignInOutcome.Linked;
        var linked = await auth.GetLinkedDataID();
        if (!string.IsNullOrEmpty(linked) && linked != gm.DataID)
        {
            await SwitchAccount(linked);
            outcome = SignInOutcome.Switched;
        }
        else if (string.IsNullOrEmpty(linked) && CloudPaths.IsDataId(gm.DataID))
        {
            auth.LinkedDataIDWithUserID(gm.DataID, user.UserId);
        }
        gm.GetUserProfile().GoogleId = user.UserId;
        gm.SaveUserProfile();
        return outcome;
    }

    /// <summary>
    /// The account switch, in its order: the old copy's last upload, a fresh profile, the new data id's
    /// fetch, waited for at most <paramref name="waitMs"/> of frame time. False when nothing was switched
    /// (no services, or an id that is not a data id's form).
    /// </summary>
    public static async Task<bool> SwitchAccount(string dataId, int waitMs = SwitchWaitMs)
    {
        var gm = GameMaster.Instance;
        var sync = GameOnlineData.Instance;
        if (gm == null || sync == null || !CloudPaths.IsDataId(dataId)) return false;
        Log.Info("[Auth] switching to the linked progress " + CloudPaths.Short(dataId));
        sync.SyncData();
        sync.RemoveCallbacks();
        var profile = gm.ResetUserProfile();
        sync.ResetLocalData(profile);
        sync.ResetFetchingData();
        gm.SetDataID(dataId);
        sync.FetchOnlineData(dataId, profile);
        using var timeout = Tasks.CancelAfter(waitMs, ignoreTimeScale: true);
        if (!await Tasks.SuppressCancellation(Tasks.WaitUntil(sync.IsFetchedData, timeout.Token)))
            Log.Warning("[Auth] the linked progress did not arrive in time");
        return true;
    }
}
