using System.Globalization;
using Corvane.Auth;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

/// <summary>
/// The home screen's sign-in button (until the settings page has its own): signs in with Google through
/// the account chooser, then takes the account's linked progress or links this phone's. A failure shows
/// a short warning; while a sign-in runs, further taps do nothing.
/// </summary>
public class SignInTestButton : Component
{
    public const int PressWaitMs = 150;
    public const string ObjectName = "SignInButton";

    bool isBusy;
    Text? label;

    /// <summary>Told how each sign-in ended (the home screen's level text follows a switch).</summary>
    public event Action<SignInOutcome>? SignInFinished;

    protected override void Start()
    {
        label = GameObject.Find<Text>("Label");
        GetComponent<Button>()?.onClick.AddListener(OnPressed);
        Refresh();
    }

    void Refresh()
    {
        if (label == null) return;
        var google = Localization.Get("UI_GOOGLE");
        label.Value = Format(Localization.Get("UI_LOGIN"), google);
    }

    public async void OnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (isBusy) return;
        isBusy = true;
        await Tasks.Delay(PressWaitMs);
        var outcome = SignInOutcome.Failed;
        try { outcome = await AccountLinking.SignInWithGoogleAndLink(); }
        catch (Exception e) { Log.Exception(e, "[SignInTestButton] sign-in"); }
        if (!IsAlive) return;
        isBusy = false;
        if (outcome == SignInOutcome.Failed) Warning.Instance?.Trigger(Format(Localization.Get("UI_SIGNIN_FAIL"), Localization.Get("UI_GOOGLE")));
        SignInFinished?.Invoke(outcome);
    }

    static string Format(string pattern, string value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, value); }
        catch (FormatException) { return pattern; }
    }
}
