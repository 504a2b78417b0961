/*
 * Offers sign-in or sign-out per provider, leaving the actual work to callbacks that the opener
 * passes to Setup. All buttons, close included, go through Press, which lets one tap through
 * lockAction, runs its callback and hides the popup. Labels are filled in Awake and again whenever
 * the language changes, until OnDestroy detaches the handler.
 */
using System.Globalization;
using Corvane.Auth;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The save-progress popup: a Google and a Facebook button (the Apple one stays hidden) whose labels say
/// log in or log out by each provider's state. The first tap wins: it waits a moment, runs its action
/// and closes the popup.
/// </summary>
public class SaveProgressPopup : Component
{
    public const string GoogleButtonName = "GoogleButton";
    public const string FacebookButtonName = "FacebookButton";
    public const string AppleButtonName = "AppleButton";
    public const string CloseButtonName = "CloseButton";

    public UIPopup? popup;
    public Text? googleTMP;
    public Text? facebookTMP;
    public Text? appleTMP;
    public GameObject? appleBtn;
    /// <summary>
    /// Null until Setup runs; a tap on a button without a callback just closes the popup.
    /// </summary>
    Action? facebookCallback, googleCallback, appleCallback;
    readonly PressLock lockAction = new();
    bool subscribed;

    public bool IsLocked => lockAction.Held;

    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        googleTMP ??= GameObject.FindDeep(GoogleButtonName)?.FindDeep("Label")?.GetComponent<Text>();
        facebookTMP ??= GameObject.FindDeep(FacebookButtonName)?.FindDeep("Label")?.GetComponent<Text>();
        appleBtn ??= GameObject.FindDeep(AppleButtonName);
        if (appleBtn != null && appleBtn.ActiveSelf) appleBtn.SetActive(false);
        UpdateLocalization();
        if (Localization.Instance is { } loc)
        {
            loc.languageChangedEvent += UpdateLocalization;
            // Remembers that the handler was really added, so OnDestroy removes it only in that
            // case.
            subscribed = true;
        }
    }

    protected override void Start()
    {
        Listen(GoogleButtonName, OnGoogleButtonPressed);
        Listen(FacebookButtonName, OnFacebookButtonPressed);
        Listen(AppleButtonName, OnAppleButtonPressed);
        Listen(CloseButtonName, ClosePopup);
    }

    /// <summary>
    /// A button that is missing from the layout is skipped without an error.
    /// </summary>
    void Listen(string name, Action action) => GameObject.FindDeep(name)?.GetComponent<Button>()?.onClick.AddListener(action);

    public void Setup(Action? google, Action? facebook, Action? apple)
    {
        googleCallback = google;
        facebookCallback = facebook;
        appleCallback = apple;
    }

    /// <summary>
    /// The callback is read at the moment of the tap, so Setup may run after Start has attached the
    /// buttons.
    /// </summary>
    public void OnGoogleButtonPressed() => Press(googleCallback);
    public void OnFacebookButtonPressed() => Press(facebookCallback);
    public void OnAppleButtonPressed() => Press(appleCallback);
    /// <summary>
    /// Closing takes the same lock, so it cannot run alongside a provider's action.
    /// </summary>
    public void ClosePopup() => Press(null);

    async void Press(Action? action)
    {
        ButtonFeedback.Trigger(HapticType.Light);
        // Taps that do not get the lock end here. This class does not release it after the action,
        // which is how the first tap wins.
        if (!await lockAction.Press(this, pulse: false)) return;
        // An exception is logged and goes no further, so the popup still closes when an action
        // fails. An action that starts asynchronous work is not waited for.
        try { action?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[SaveProgressPopup] button action"); }
        if (popup != null && popup.IsShownOrShowing) popup.Hide();
    }

    public void UpdateLocalization()
    {
        var auth = CorvaneAuthen.Instance;
        // Comparing with true makes a missing auth service count as logged out.
        if (googleTMP != null) googleTMP.Value = Label(auth?.IsGoogleLoggedIn() == true, "UI_GOOGLE");
        if (facebookTMP != null) facebookTMP.Value = Label(auth?.IsFacebookLoggedIn() == true, "UI_FACEBOOK");
    }

    static string Label(bool signedIn, string provider) =>
        signedIn ? Localization.Get("UI_LOGOUT") : Format(Localization.Get("UI_LOGIN"), Localization.Get(provider));

    /// <summary>
    /// The pattern comes from the translations. "Log in: {0}" with "Google" gives "Log in: Google",
    /// while one that asks for {1} or has a stray brace is shown as it stands.
    /// </summary>
    internal static string Format(string pattern, string value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, value); }
        catch (FormatException) { return pattern; }
    }

    /// <summary>
    /// Awake hides the Apple button without asking this method, so changing the answer alone would
    /// not show it.
    /// </summary>
    public bool IsSupportSignInApple() => false;

    protected override void OnDestroy()
    {
        // Left attached, the handler would keep this popup in memory and run on it after its
        // destruction.
        if (subscribed && Localization.Instance is { } loc) loc.languageChangedEvent -= UpdateLocalization;
    }
}
