/*
 * Turns a player's tap on a modal card into the result of an awaited task. While enabled, the
 * component publishes itself through SignInAccounts.Chooser; Choose builds the card and returns a
 * pending task. The buttons, a cancelled token, a newer Choose and disabling the component all end
 * in Answer, which removes the card and completes that task.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Platform.Services;
using Engine.UI;

namespace Corvane.Auth;

/// <summary>
/// The account chooser the sign-in stand-ins show: a card over a dimmed screen with the provider's
/// accounts, "use another account" and cancel. One choice at a time; a cancelled wait (the sign-in's
/// time limit) closes it as a cancel.
/// </summary>
public class AccountChooser : Component, IAccountChooser
{
    /// <summary>Over the popups and the loading spinner: the chooser belongs to the sign-in, not to a screen.</summary>
    public const int SortingOrder = Popups.SortingOrder + 35;
    public const string CardName = "AccountCard";
    public const string NewAccountName = "NewAccount";
    public const string CancelName = "Cancel";
    public const string AccountPrefix = "Account_";

    GameObject? _open;
    TaskCompletionSource<AccountChoice>? _pending;

    public bool IsOpen => _open != null;

    protected override void OnEnable() => SignInAccounts.Chooser = this;

    protected override void OnDisable()
    {
        // Clears the slot only while it still holds this instance, so a chooser enabled later
        // stays registered.
        if (SignInAccounts.Chooser == this) SignInAccounts.Chooser = null;
        Answer(AccountChoice.Cancel);
    }

    public Task<AccountChoice> Choose(string provider, IReadOnlyList<SignInAccount> accounts, CancellationToken cancel)
    {
        // a second sign-in while one is open ends the first as cancelled
        Answer(AccountChoice.Cancel);
        var tcs = new TaskCompletionSource<AccountChoice>();
        _pending = tcs;
        _open = Build(provider, accounts);
        _open.SetParent(GameObject, false);
        // A token's callback runs on whichever thread cancels it, so the closing is queued on the
        // dispatcher rather than done there.
        if (cancel.CanBeCanceled) cancel.Register(() => Runtime.Current?.Dispatcher.Enqueue(() =>
        {
            // By the time this runs the player may have answered or a newer Choose may have
            // replaced the card; comparing with the captured source keeps a late cancel from
            // closing that newer card.
            if (_pending == tcs) Answer(AccountChoice.Cancel);
        }));
        return tcs.Task;
    }

    void Answer(AccountChoice choice)
    {
        // Both fields are emptied before the result is set, because the awaiting code can resume
        // inside TrySetResult and call Choose again. With nothing open this does nothing.
        var pending = _pending;
        _pending = null;
        if (_open != null)
        {
            GameObject.Destroy(_open);
            _open = null;
        }
        pending?.TrySetResult(choice);
    }

    GameObject Build(string provider, IReadOnlyList<SignInAccount> accounts)
    {
        var t = Theme.Current;
        // Any provider other than FacebookSdk.Provider gets the Google label.
        var providerName = Localization.Get(provider == FacebookSdk.Provider ? "UI_FACEBOOK" : "UI_GOOGLE");
        var rows = new List<GameObject?>
        {
            Ui.Text("Title", Format(Localization.Get("UI_LOGIN"), providerName), t.Title, size: new Vector2(840, 100), literal: true),
            Ui.Text("Subtitle", Localization.Get("UI_CHOOSE_ACCOUNT"), t.Body, size: new Vector2(840, 60), literal: true),
        };
        foreach (var a in accounts)
        {
            var account = a;
            rows.Add(Ui.Button(AccountPrefix + account.Id, t.PrimaryButton, account.Name, () => Answer(AccountChoice.Pick(account)), size: new Vector2(780, 110)));
        }
        rows.Add(Ui.Button(NewAccountName, t.ConfirmButton, Localization.Get("UI_NEW_ACCOUNT"), () => Answer(AccountChoice.New), size: new Vector2(780, 110)));
        rows.Add(Ui.Button(CancelName, t.DangerButton, Localization.Get("UI_CANCEL"), () => Answer(AccountChoice.Cancel), size: new Vector2(780, 110)));
        // Each row gets 128: a 110 button plus the column's spacing of 18. Two accounts make six
        // rows, so 868; the height grows with the list, without a cap.
        float height = 100 + rows.Count * 128;

        var root = Ui.Canvas("AccountChooserCanvas", SortingOrder, children: new[]
        {
            Ui.Overlay("Dim", new Color32(0, 0, 0, 160)),
            Ui.Panel(CardName, t.Popup, anchor: Anchor.Center, size: new Vector2(900, height), children: new[]
            {
                Ui.Column("Rows", spacing: 18, align: Alignment.Center, padding: new Padding(30), anchor: Anchor.Stretch, children: rows),
            }),
        });
        return root;
    }

    static string Format(string pattern, string value)
    {
        // A translated pattern with broken placeholders is shown as it stands instead of stopping
        // the card from opening.
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, value); }
        catch (FormatException) { return pattern; }
    }
}
