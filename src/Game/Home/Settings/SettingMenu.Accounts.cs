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

    /// <summary>What tells one account's flow from the other's: its name, its texts and the calls it makes.</summary>
    sealed record AccountFlow(string Account, string ProviderKey,
        Func<CorvaneAuthen, bool> IsSignedIn, Func<SettingMenu, Action> ConfirmSignOut,
        Func<CorvaneAuthen, Task<string?>> SignIn,
        Func<UserProfile, string> GetId, Action<UserProfile, string> SetId,
        Func<CorvaneAuthen, Task> LeaveOther);

    static readonly AccountFlow Google = new("Google", "UI_GOOGLE",
        auth => auth.IsGoogleLoggedIn(), page => page.ConfirmSignOutGoole,
        async auth => (await auth.SignInWithGoogle())?.UserId,
        profile => profile.GoogleId, (profile, id) => profile.GoogleId = id,
        auth =>
        {
            if (auth.IsFacebookLoggedIn()) auth.SignOutFacebook();
            return Task.CompletedTask;
        });

    static readonly AccountFlow Facebook = new("Facebook", "UI_FACEBOOK",
        auth => auth.IsFacebookLoggedIn(), page => page.ConfirmSignOutFacebook,
        async auth => (await auth.SignInWithFacebook())?.UserId,
        profile => profile.FacebookId, (profile, id) => profile.FacebookId = id,
        async auth =>
        {
            if (!auth.IsGoogleLoggedIn()) return;
            auth.SignOut();
            await auth.RequestSignInAnonymous();
        });

    public void OnLoginGoogleButtonPressed() => OnAccountButtonPressed(Google);

    public void OnLoginFacebookButtonPressed() => OnAccountButtonPressed(Facebook);

    /// <summary>Online only: a signed-in account asks to sign out, any other signs in.</summary>
    async void OnAccountButtonPressed(AccountFlow flow)
    {
        if (lockAction.Held) return;
        var gm = GameMaster.Instance;
        var auth = Auth;
        if (gm == null || auth == null) return;
        if (!gm.HasInternetConnection())
        {
            Warning.Instance?.Trigger(Localization.Get("UI_NO_INTERNET"));
            return;
        }
        if (flow.IsSignedIn(auth))
        {
            ShowConfirmPopup(flow.ProviderKey, flow.ConfirmSignOut(this));
            return;
        }
        await SignInAndLink(flow, auth);
    }

    /// <summary>
    /// One account's sign-in behind the loading overlay: the account is signed in, its linked progress
    /// looked up (or this phone's linked to it), the other account let go when the progress switches, and
    /// the game reloaded on a switch. A failure (its popup names the account) offers the whole flow again.
    /// </summary>
    async Task SignInAndLink(AccountFlow flow, CorvaneAuthen auth)
    {
        var gm = GameMaster.Instance!;
        Action retry = () => OnAccountButtonPressed(flow);
        lockAction.Hold();
        bool reload = false;
        gm.ActiveLoading(true);
        try
        {
            var userId = await flow.SignIn(auth);
            if (userId == null) ShowSignInFailedPopup(flow.ProviderKey, retry);
            else
            {
                var profile = gm.GetUserProfile();
                var linked = await RequestLinkedDataUserID(userId, () => flow.GetId(profile), id => flow.SetId(profile, id));
                if (linked != gm.DataID) await flow.LeaveOther(auth);
                reload = await CheckFetchingOnlineData(linked, "");
            }
        }
        catch (Exception e) when (e is LinkReadFailedException or BackendException or SignInException)
        {
            Log.Warning($"[SettingMenu] {flow.Account} sign-in failed: " + e.Message);
            ShowSignInFailedPopup(flow.ProviderKey, retry);
        }
        catch (Exception e) { Log.Exception(e, $"[SettingMenu] {flow.Account} sign-in"); }
        gm.ActiveLoading(false);
        if (!reload) lockAction.Release();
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
        lockAction.Hold();
        bool reload = false;
        try
        {
            await signOut();
            var remaining = await auth.GetLinkedDataID();
            if (string.IsNullOrEmpty(remaining)) remaining = gm.UserID;
            reload = await CheckFetchingOnlineData(remaining, "");
        }
        catch (Exception e) { Log.Exception(e, "[SettingMenu] sign-out"); }
        if (!reload) lockAction.Release();
        gm.ActiveLoading(false);
    }

    public void ShowSignInFailedPopup(string providerStr, Action confirmAction) =>
        ShowDialog(UINameConstants.FailInfoPopup, "UI_FAIL", "UI_SIGNIN_FAIL", providerStr, confirmAction);

    public void ShowConfirmPopup(string providerStr, Action confirmAction) =>
        ShowDialog(UINameConstants.ConfirmPopup, "UI_CONFIRM_TITLE", "UI_SIGNOUT_CONFIRM", providerStr, confirmAction);

    static void ShowDialog(string popupName, string titleKey, string descriptionKey, string providerStr, Action confirmAction)
    {
        var popup = Popups.ShowPopup(popupName, queued: true);
        popup?.GetComponent<ConfirmPopup>()?.Setup(Localization.Get(titleKey),
            SaveProgressPopup.Format(Localization.Get(descriptionKey), Localization.Get(providerStr)), confirmAction);
    }
}
