using Corvane.Auth;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Engine.UI;

/// <summary>
/// The settings page's account flows: signing in with Google or Facebook, finding or writing the
/// account's link to a data id, switching the game to the linked progress, and signing out. Each flow
/// holds <see cref="lockAction"/> from start to end; one that ends in a switch leaves it set, since the
/// restart replaces the page.
/// </summary>
public partial class SettingMenu
{
    /// <summary>How long, in frame time, a switch waits for the other progress before it restarts anyway.</summary>
    public const int SwitchFetchLimitMs = 15_000;

    /// <summary>A link that could not be read (failed or timed out): the sign-in counts as failed.</summary>
    public sealed class LinkReadFailedException : Exception
    {
        public LinkReadFailedException() : base("the account's link could not be read") { }
    }

    static CorvaneAuthen? Auth => CorvaneAuthen.Instance;

    /// <summary>
    /// The data id an account leads to: its link when it has one; otherwise this device's user id (for the
    /// profile's own account or a first one) or the account's own id (another account of the same
    /// provider), written as the new link. A read that fails or times out throws.
    /// </summary>
    public static async Task<string> RequestLinkedDataUserID(string userID, Func<string> getProfileID, Action<string> setProfileID)
    {
        var auth = Auth ?? throw new InvalidOperationException("sign-in is not running");
        var linked = await auth.GetLinkDataIDWithUserID(userID);
        if (linked == "") throw new LinkReadFailedException();
        if (!string.IsNullOrEmpty(linked)) return linked;
        var stored = getProfileID() ?? "";
        string dataId;
        if (stored.Length == 0 || stored == userID)
        {
            dataId = GameMaster.Instance?.UserID ?? "";
            setProfileID(userID);
        }
        else dataId = userID;
        auth.LinkedDataIDWithUserID(dataId, userID);
        return dataId;
    }

    /// <summary>Switches to another data id (upload, fresh profile, fetch, the follow-up checks, restart); false when it is the one in use.</summary>
    public async Task<bool> CheckFetchingOnlineData(string linkedDataID, string displayName)
    {
        var gm = GameMaster.Instance;
        if (gm == null || string.Equals(gm.DataID, linkedDataID, StringComparison.Ordinal)) return false;
        if (!await AccountLinking.SwitchAccount(linkedDataID, SwitchFetchLimitMs, displayName)) return false;
        Cell?.RestartGame();
        return true;
    }

    public async void OnLoginGoogleButtonPressed()
    {
        if (lockAction) return;
        var gm = GameMaster.Instance;
        var auth = Auth;
        if (gm == null || auth == null) return;
        if (!gm.HasInternetConnection())
        {
            Warning.Instance?.Trigger(Localization.Get("UI_NO_INTERNET"));
            return;
        }
        if (auth.IsGoogleLoggedIn())
        {
            ShowConfirmPopup("UI_GOOGLE", ConfirmSignOutGoole);
            return;
        }
        await SignInAndLink("Google", "UI_GOOGLE", OnLoginGoogleButtonPressed,
            async () => (await auth.SignInWithGoogle())?.UserId,
            profile => profile.GoogleId, (profile, id) => profile.GoogleId = id,
            () =>
            {
                if (auth.IsFacebookLoggedIn()) auth.SignOutFacebook();
                return Task.CompletedTask;
            });
    }

    public async void OnLoginFacebookButtonPressed()
    {
        if (lockAction) return;
        var gm = GameMaster.Instance;
        var auth = Auth;
        if (gm == null || auth == null) return;
        if (!gm.HasInternetConnection())
        {
            Warning.Instance?.Trigger(Localization.Get("UI_NO_INTERNET"));
            return;
        }
        if (auth.IsFacebookLoggedIn())
        {
            ShowConfirmPopup("UI_FACEBOOK", ConfirmSignOutFacebook);
            return;
        }
        await SignInAndLink("Facebook", "UI_FACEBOOK", OnLoginFacebookButtonPressed,
            async () => (await auth.SignInWithFacebook())?.UserId,
            profile => profile.FacebookId, (profile, id) => profile.FacebookId = id,
            async () =>
            {
                if (!auth.IsGoogleLoggedIn()) return;
                auth.SignOut();
                await auth.RequestSignInAnonymous();
            });
    }

    /// <summary>
    /// One account's sign-in behind the loading overlay: the account is signed in, its linked progress
    /// looked up (or this phone's linked to it), the other account let go when the progress switches, and
    /// the game reloaded on a switch. A failure (its popup names <paramref name="provider"/>) offers the whole flow again through <paramref name="retry"/>.
    /// </summary>
    async Task SignInAndLink(string account, string provider, Action retry, Func<Task<string?>> signIn,
        Func<UserProfile, string> getId, Action<UserProfile, string> setId, Func<Task> leaveOther)
    {
        var gm = GameMaster.Instance!;
        lockAction = true;
        bool reload = false;
        gm.ActiveLoading(true);
        try
        {
            var userId = await signIn();
            if (userId == null) ShowSignInFailedPopup(provider, retry);
            else
            {
                var profile = gm.GetUserProfile();
                var linked = await RequestLinkedDataUserID(userId, () => getId(profile), id => setId(profile, id));
                if (linked != gm.DataID) await leaveOther();
                reload = await CheckFetchingOnlineData(linked, "");
            }
        }
        catch (Exception e) when (e is LinkReadFailedException or BackendException or SignInException)
        {
            Log.Warning($"[SettingMenu] {account} sign-in failed: " + e.Message);
            ShowSignInFailedPopup(provider, retry);
        }
        catch (Exception e) { Log.Exception(e, $"[SettingMenu] {account} sign-in"); }
        gm.ActiveLoading(false);
        if (!reload) lockAction = false;
    }

    public async void OnLoginAppleButtonPressed() => await Tasks.WaitForEndOfFrame();

    public async void ConfirmSignOutGoole()
    {
        var auth = Auth;
        if (auth == null) return;
        await SignOutAndSwitch(async () =>
        {
            auth.SignOut();
            await auth.RequestSignInAnonymous();
        });
    }

    public async void ConfirmSignOutFacebook()
    {
        var auth = Auth;
        if (auth == null) return;
        await SignOutAndSwitch(() =>
        {
            auth.SignOutFacebook();
            return Task.CompletedTask;
        });
    }

    /// <summary>Signs out, then goes to the progress of whatever account is still signed in, else this device's own.</summary>
    async Task SignOutAndSwitch(Func<Task> signOut)
    {
        var gm = GameMaster.Instance;
        var auth = Auth;
        if (gm == null || auth == null) return;
        gm.ActiveLoading(true);
        lockAction = true;
        bool reload = false;
        try
        {
            await signOut();
            var remaining = await auth.GetLinkedDataID();
            if (string.IsNullOrEmpty(remaining)) remaining = gm.UserID;
            reload = await CheckFetchingOnlineData(remaining, "");
        }
        catch (Exception e) { Log.Exception(e, "[SettingMenu] sign-out"); }
        if (!reload) lockAction = false;
        gm.ActiveLoading(false);
    }

    public void ShowSignInFailedPopup(string providerStr, Action confirmAction) =>
        ShowDialog(UINameConstants.FailInfoPopup, "UI_FAIL", "UI_SIGNIN_FAIL", providerStr, confirmAction);

    public void ShowConfirmPopup(string providerStr, Action confirmAction) =>
        ShowDialog(UINameConstants.ConfirmPopup, "UI_CONFIRM_TITLE", "UI_SIGNOUT_CONFIRM", providerStr, confirmAction);

    static void ShowDialog(string popupName, string titleKey, string descriptionKey, string providerStr, Action confirmAction)
    {
        var popup = PopupManager.ShowPopup(popupName, queued: true);
        popup?.GetComponent<ConfirmPopup>()?.Setup(Localization.Get(titleKey),
            SaveProgressPopup.Format(Localization.Get(descriptionKey), Localization.Get(providerStr)), confirmAction);
    }
}
