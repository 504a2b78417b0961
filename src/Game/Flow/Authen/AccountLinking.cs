using Engine;
using Platform.Services;

namespace Corvane.Auth;

/// <summary>
/// The account switch the settings page's sign-in and sign-out flows end in: the account's linked progress
/// replaces this phone's, with every step that follows it.
/// </summary>
public static class AccountLinking
{
    /// <summary>How long, in frame time, the switch waits for the new account's cloud copy.</summary>
    public const int SwitchWaitMs = 5000;

    /// <summary>
    /// The account switch, in its order: the old copy's last upload, a fresh profile, the new data id's
    /// fetch, waited for at most <paramref name="waitMs"/> of frame time, then the steps that follow every
    /// switch: the display name (for a profile without a name of its own), the new-user check, the weekly
    /// event's check and the free-coin countdown. False when nothing was switched (no services, or an id
    /// that is not a data id's form).
    /// </summary>
    public static async Task<bool> SwitchAccount(string dataId, int waitMs = SwitchWaitMs, string displayName = "")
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
        var switched = gm.GetUserProfile();
        if (!string.IsNullOrEmpty(displayName) && (string.IsNullOrEmpty(switched.UserName) || switched.UserName.Contains("Player", StringComparison.Ordinal)))
            switched.UserName = displayName;
        gm.CheckNewUser().Forget("[Auth] new user check");
        GameEventSystem.Instance?.CheckNewGameEvent();
        TimerHandler.Instance?.RefreshFreeCoin6hTimer();
        return true;
    }
}
