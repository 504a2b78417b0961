using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The player's coins with a "+" that opens the shop. While enabled it follows the profile's coins and
/// ticks at each change (only while on screen); coins that changed while it was off just show.
/// </summary>
public class CoinBar : Component
{
    public const string TickTrigger = "tick";
    public const int PressWaitMs = 150;

    public Animator? animator;
    public Text? txtCoin;
    public string format = "{0}";
    public GameObject? iconTransf;
    UserProfile? _userProfile;
    bool lockAction;
    bool listening;

    public UserProfile? userProfile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        txtCoin ??= GameObject.FindDeep("CoinText")?.GetComponent<Text>();
        iconTransf ??= GameObject.FindDeep("CoinIcon");
        GameObject.FindDeep("PlusButton")?.GetComponent<Button>()?.onClick.AddListener(OnButtonAddPressed);
    }

    public GameObject GetCoinTransf() => iconTransf ?? GameObject;

    protected override void OnEnable()
    {
        // coin flights land on the coin bar on screen
        if (GameMaster.Instance is { } gm) gm.coinIcon = GetCoinTransf().Transform;
        var profile = userProfile;
        if (profile == null) return;
        profile.InGameCurrencyChanged += OnCoinsChanged;
        listening = true;
        UpdateCoinText(profile.InGameCurrency);
    }

    protected override void OnDisable()
    {
        GameMaster.Instance?.ReleaseCoinTarget(GetCoinTransf().Transform);
        if (!listening || _userProfile == null) return;
        _userProfile.InGameCurrencyChanged -= OnCoinsChanged;
        listening = false;
    }

    public void UpdateCoinText(int coins)
    {
        if (txtCoin == null) return;
        try { txtCoin.Value = string.Format(CultureInfo.InvariantCulture, format, coins); }
        catch (FormatException) { txtCoin.Value = coins.ToString(CultureInfo.InvariantCulture); }
    }

    void OnCoinsChanged(int coins)
    {
        UpdateCoinText(coins);
        if (Alive(animator) && animator!.GameObject.ActiveInHierarchy) animator.SetTrigger(TickTrigger);
    }

    /// <summary>"+": the shop opens at once; further presses wait out the moment after.</summary>
    public async void OnButtonAddPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockAction) return;
        lockAction = true;
        HomeStore.OpenShop();
        await Tasks.Delay(PressWaitMs);
        lockAction = false;
    }
}
