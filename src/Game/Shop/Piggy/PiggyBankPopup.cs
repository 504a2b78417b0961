using System.Collections;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The purchase popup "PiggyBank": the middle value, the cap and the saving with its fill, the
/// description, and the buy button, greyed below the middle value where a press only warns. A buy-out
/// empties the saving and flies its coins from the home piggy to the coin counter.
/// </summary>
public class PiggyBankPopup : Component
{
    public const int OverlayCloseDelayMs = 1000;
    public const float FillSeconds = 0.4f;
    public const string BuyButtonName = "BuyButton";
    public const string CloseButtonName = "CloseButton";
    public static readonly Color32 GreyEdge = new(81, 81, 81);
    public static readonly Color32 GreenEdge = new(29, 123, 51);

    public string packageName = PiggyBankSystem.ProductName;
    public Button? buttonBuy;
    public Text? moneyPrice;
    public Text? txtMid;
    public Text? txtMax;
    public Text? txtCurrent;
    public Text? txtDescription;
    public Image? progressFill;
    public UIPopup? popup;
    public string strWarning = "Warning";
    readonly PressLock lockButton = new();
    readonly PressLock hiding = new();
    PiggyBankSystem? system;
    Coroutine? priceRoutine;

    public bool IsLocked => lockButton.Held;

    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        buttonBuy ??= GameObject.FindDeep(BuyButtonName)?.GetComponent<Button>();
        moneyPrice ??= buttonBuy?.GameObject.FindDeep("Price")?.GetComponent<Text>();
        txtMid ??= GameObject.FindDeep("MidValue")?.GetComponent<Text>();
        txtMax ??= GameObject.FindDeep("MaxValue")?.GetComponent<Text>();
        txtCurrent ??= GameObject.FindDeep("Current")?.GetComponent<Text>();
        txtDescription ??= GameObject.FindDeep("Description")?.GetComponent<Text>();
        progressFill ??= GameObject.FindDeep("Fill")?.GetComponent<Image>();
        buttonBuy?.onClick.AddListener(OnButtonPressed);
        GameObject.FindDeep(CloseButtonName)?.GetComponent<Button>()?.onClick.AddListener(() => HidePopup().Forget("[PiggyBank] close"));
        if (popup != null) EnableOverlayClose().Forget("[PiggyBank] overlay");
    }

    // a tap on the dark overlay in the first second does nothing
    async Task EnableOverlayClose()
    {
        await Tasks.Delay(OverlayCloseDelayMs);
        if (IsAlive && popup != null) popup.HideOnOverlayTap = true;
    }

    protected override void OnEnable()
    {
        system ??= PiggyBankSystem.Instance;
        system?.SetTakingPopup(this, true);
        priceRoutine ??= StartCoroutine(ShowPrice());
    }

    protected override void OnDisable()
    {
        StopCoroutine(priceRoutine);
        priceRoutine = null;
        system?.SetTakingPopup(this, false);
    }

    // the store's price once the store is up; "..." until then
    IEnumerator ShowPrice()
    {
        if (moneyPrice != null) moneyPrice.Value = IAPHelper.DefaultPrice;
        while (IAPHelper.Instance is { IsInitialized: false }) yield return null;
        if (moneyPrice != null && IAPHelper.Instance != null) moneyPrice.Value = IAPHelper.Instance.GetLocalizationPrice(packageName);
        priceRoutine = null;
    }

    protected override void Start()
    {
        system ??= PiggyBankSystem.Instance;
        if (system != null) system.onPiggyValueChange += ActivateBuyButton;
        var piggy = system;
        ActivateBuyButton(piggy?.GetRealPiggyBankSaving() ?? 0);
        if (txtMid != null) txtMid.Value = PiggyBankButton.CoinPrefix + (piggy?.PIGGY_MIDDLE_VALUE ?? 0);
        if (txtMax != null) txtMax.Value = PiggyBankButton.CoinPrefix + (piggy?.PIGGY_MAXIMUM_VALUE ?? 0);
        if (txtCurrent != null) txtCurrent.Value = (piggy?.GetPiggyBankSaving() ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (buttonBuy?.GameObject.GetComponent<Panel>() is { } face) face.GrayscaleAmount = piggy?.CanBuyPiggy() == true ? 0f : 1f;
        if (progressFill != null && piggy is { IsLoaded: true })
        {
            float target = piggy.GetPiggyBankSaving() / (float)piggy.PIGGY_MAXIMUM_VALUE;
            var fill = progressFill;
            fill.FillAmount = 0f;
            Tweens.Float(0f, target, FillSeconds, v => { if (fill.IsAlive) fill.FillAmount = v; }).SetTarget(this);
        }
        ReplaceInfo();
    }

    /// <summary>The buy button's look for a saving: grey with grey edges below the middle value, else in colour with green edges.</summary>
    public void ActivateBuyButton(int value)
    {
        bool below = value < (system?.PIGGY_MIDDLE_VALUE ?? 0) || system is not { IsLoaded: true };
        if (buttonBuy?.GameObject.GetComponent<Panel>() is { } face) face.GrayscaleAmount = below ? 1f : 0f;
        var edge = below ? GreyEdge : GreenEdge;
        if (moneyPrice != null)
        {
            moneyPrice.ShadowColor = edge;
            moneyPrice.OutlineColor = edge;
        }
    }

    /// <summary>The description, and the warning a press below the middle value shows (the text up to its first "|").</summary>
    public void ReplaceInfo()
    {
        var piggy = system;
        if (piggy != null && piggy.IsPiggyBankFull())
        {
            if (txtDescription != null) txtDescription.Value = Localization.Get("UI_PIGGY_BANK_DES_FULL");
            return;
        }
        var (description, warning) = DescriptionParts(Localization.Get("UI_PIGGY_BANK_DES"), piggy?.PIGGY_MIDDLE_VALUE ?? 0);
        if (txtDescription != null) txtDescription.Value = description;
        strWarning = warning;
    }

    /// <summary>The description text with every "|" taken out, and the warning: the part before the first "|" (all of it without one).</summary>
    public static (string Description, string Warning) DescriptionParts(string format, int midValue)
    {
        string text;
        try { text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, midValue); }
        catch (FormatException) { text = format; }
        int bar = text.IndexOf('|');
        return (text.Replace("|", ""), bar < 0 ? text : text[..bar]);
    }

    public async void OnButtonPressed()
    {
        if (system?.CanBuyPiggy() == true)
        {
            await BuyPress();
            return;
        }
        if (!await lockButton.Press(this)) return;
        lockButton.Release();
        Warning.Instance?.Trigger(strWarning);
    }

    // the store's press: the store must be up and the device online; one request at a time
    async Task BuyPress()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        var store = IAPHelper.Instance;
        if (store == null || !store.IsInitialized || lockButton.Held) return;
        if (GameMaster.Instance?.HasInternetConnection() != true)
        {
            Warning.Instance?.Trigger(Localization.Get("UI_NO_INTERNET"));
            return;
        }
        if (!await lockButton.Press(this, pulse: false)) return;
        store.PurchaseItem(packageName);
        await lockButton.ReleaseAfterWait();
    }

    /// <summary>
    /// The store reported the buy-out: the saving is claimed and saved, then every coin pending credit
    /// (the saving's and any other still owed) flies from the home piggy to the counter.
    /// </summary>
    public void OnSuccessfulPiggyPurchase(string packageName)
    {
        var piggy = system ?? PiggyBankSystem.Instance;
        if (piggy == null) return;
        piggy.ClaimPiggyBankCurrency();
        FlyCoins(GameMaster.Instance?.GetUserProfile()?.CachedInGameCurrency ?? 0, piggy.piggyButtonPosition);
        if (buttonBuy?.GameObject.GetComponent<Panel>() is { } face) face.GrayscaleAmount = 1f;
        if (txtCurrent != null) txtCurrent.Value = "0";
        ActivateBuyButton(0);
        HidePopup().Forget("[PiggyBank] hide");
    }

    void FlyCoins(int amount, Transform? from)
    {
        if (amount <= 0) return;
        var flights = FlyerManager.Instance;
        var to = GameMaster.Instance?.coinIcon?.GameObject.GetComponent<RectTransform>();
        var start = (from?.GameObject is { IsAlive: true } f ? f.GetComponent<RectTransform>() : null) ?? buttonBuy?.GameObject.GetComponent<RectTransform>();
        if (flights == null || to == null || !to.GameObject.IsAlive || start == null)
        {
            OnCoinFlyerReachDestination(amount, (int)FlyerType.COIN);
            return;
        }
        flights.SpawnAt(FlightPoints.CanvasPositionOf(start), FlightPoints.CanvasPositionOf(to), (int)FlyerType.COIN, amount,
            GameMaster.MaxCoinFlyers, OnCoinFlyerReachDestination, GameMaster.CoinFlyerDelayMs);
    }

    /// <summary>A coin landed: its share moves from pending into the coins.</summary>
    public static void OnCoinFlyerReachDestination(int amount, int type)
    {
        PiggyBankSystem.CreditLandedCoins(amount);
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Coin, 1f, SoundHelper.SfxDatabase, 0f, 0f);
        SoundHelper.Instance?.TriggerHaptic(HapticType.Soft);
    }

    public async Task HidePopup()
    {
        if (!await hiding.Press(this)) return;
        if (popup != null && !popup.IsHiding && !popup.IsHidden) popup.Hide();
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (system != null) system.onPiggyValueChange -= ActivateBuyButton;
        system?.SetTakingPopup(this, false);
    }
}
