using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The piggy bank: a coin saving that grows with every won level once unlocked, counts up to a cap, and
/// can be bought out from the middle value on. Until its record has loaded (or without a usable one)
/// the piggy bank counts as locked: nothing is saved, no animation is waited for, its button stays hidden.
/// </summary>
public class PiggyBankSystem : SingletonMonoNoAutoGen<PiggyBankSystem>
{
    /// <summary>The store product that buys the saving out.</summary>
    public const string ProductName = "Piggy Bank";
    public const int ShowAnimDelayMs = 250;

    public string remoteKey = "PiggyBankConfig";
    public PiggyBankConfig? piggyBankConfig;
    /// <summary>The saving value the screens are to show.</summary>
    public event Action<int>? onPiggyValueChange;
    /// <summary>The running coin drop; the home screen waits for it.</summary>
    public Coroutine? piggyAimCoroutine;
    public float PiggyAnimDuration = 3f;
    /// <summary>Where bought-out coins start their flight: the home piggy button.</summary>
    public Transform? piggyButtonPosition;
    public bool isShowPopup;
    /// <summary>Raised once the record has loaded and can be used.</summary>
    public event Action? Loaded;

    PiggyBankPopup? takingPopup;

    public async Task Initialize()
    {
        try
        {
            var record = await JsonHelper.ConvertJsonToConfig<PiggyBankConfig>(remoteKey);
            if (record == null) Log.Error($"[PiggyBank] no record under {remoteKey}: the piggy bank stays locked");
            else if (!Usable(record)) Log.Error($"[PiggyBank] the record under {remoteKey} has no cap or no saving per level: the piggy bank stays locked");
            piggyBankConfig = record;
            if (IsLoaded) Loaded?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[PiggyBank] reading {remoteKey}");
        }
    }

    static bool Usable(PiggyBankConfig c) => c.max_value > 0 && c.coins_for_rank is { Length: > 0 };

    /// <summary>The record has loaded and can be used.</summary>
    public bool IsLoaded => piggyBankConfig is { } c && Usable(c);

    static UserProfile? Profile => GameMaster.Instance?.GetUserProfile();

    public int GetRealPiggyBankSaving() => Profile?.PiggyBankSaving ?? 0;

    public int GetPiggyBankSaving() => IsLoaded ? Math.Clamp(GetRealPiggyBankSaving(), 0, PIGGY_MAXIMUM_VALUE) : 0;

    public int PIGGY_MAXIMUM_VALUE => piggyBankConfig?.max_value ?? 0;

    public int PIGGY_MIDDLE_VALUE => piggyBankConfig?.mid_value ?? 0;

    public int GetCachedPiggyCoinReward() => IsLoaded ? piggyBankConfig!.coins_for_rank[0] : 0;

    public bool IsPiggyBankFull() => IsLoaded && GetPiggyBankSaving() >= PIGGY_MAXIMUM_VALUE;

    public bool CanBuyPiggy() => IsLoaded && GetRealPiggyBankSaving() >= PIGGY_MIDDLE_VALUE;

    public bool IsUnlocked() => IsLoaded && GameMaster.Instance is { } gm && gm.CurrentLevel + 1 >= piggyBankConfig!.UnlockLevel;

    public bool IsUnlockedInHome() => IsLoaded && GameMaster.Instance is { } gm && gm.CurrentLevel >= piggyBankConfig!.UnlockLevel;

    public void ChangePiggySavingCount(int value)
    {
        if (Profile is not { } p) return;
        p.PiggyBankSaving += value;
        onPiggyValueChange?.Invoke(p.PiggyBankSaving);
    }

    /// <summary>
    /// Moves the capped saving to the coins pending credit, empties the saving and saves the profile at
    /// once, so a quit while the coins fly loses nothing. Answers the coins claimed; only these fly.
    /// </summary>
    public int ClaimPiggyBankCurrency()
    {
        if (Profile is not { } p) return 0;
        int claimed = GetPiggyBankSaving();
        p.CachedInGameCurrency += claimed;
        p.PiggyBankSaving = 0;
        GameMaster.Instance?.SaveUserProfile();
        onPiggyValueChange?.Invoke(0);
        return claimed;
    }

    /// <summary>
    /// A flown coin share has landed: from pending into the coins, saved at once, so the saved profile
    /// never lags behind the coins the cloud record may already hold. The buy-out flies every pending
    /// coin, so a share moves only what is still pending: coins another flight already credited are
    /// not credited twice.
    /// </summary>
    public static void CreditLandedCoins(int amount)
    {
        if (Profile is not { } p) return;
        int moved = Math.Min(amount, p.CachedInGameCurrency);
        if (moved <= 0) return;
        p.InGameCurrency += moved;
        p.CachedInGameCurrency -= moved;
        GameMaster.Instance?.SaveUserProfile();
    }

    /// <summary>
    /// A buy-out the store completed while no purchase popup was open to take it: the saving is claimed
    /// and credited straight away. Answers the coins credited.
    /// </summary>
    public int CreditUntakenPurchase()
    {
        int claimed = ClaimPiggyBankCurrency();
        CreditLandedCoins(claimed);
        return claimed;
    }

    /// <summary>Opens the coin drop (queued), waits a moment and starts its routine; done once the routine has started.</summary>
    public async Task ShowPiggyAnim()
    {
        var popup = Popups.ShowPopup(UINameConstants.PiggyAnim, queued: true);
        if (popup == null) return;
        await Tasks.Delay(ShowAnimDelayMs);
        if (!IsAlive || !popup.IsAlive) return;
        var controller = popup.GetComponent<PiggyAnimationController>();
        if (controller == null) return;
        piggyAimCoroutine = StartCoroutine(controller.DropCoinsInPiggyCorou());
    }

    /// <summary>Tells the screens a saving value to show (the coin drop counts up through it).</summary>
    public void RaiseValueChange(int value) => onPiggyValueChange?.Invoke(value);

    public void TriggerShowPopup() => isShowPopup = true;

    public bool IsShowedPopup() => isShowPopup;

    // ---- the buy-out's purchase: the open popup takes it, otherwise it is credited here ----

    IAPHelper? store;

    protected override void Start()
    {
        store = IAPHelper.Instance;
        if (store != null) store.PurchaseCompletedEvent += OnPurchaseCompleted;
    }

    protected override void OnDestroy()
    {
        if (store != null) store.PurchaseCompletedEvent -= OnPurchaseCompleted;
        store = null;
    }

    internal void SetTakingPopup(PiggyBankPopup? popup, bool taking)
    {
        if (taking) takingPopup = popup;
        else if (ReferenceEquals(takingPopup, popup)) takingPopup = null;
    }

    void OnPurchaseCompleted(string product, decimal price, string currency, string transaction)
    {
        if (product != ProductName) return;
        if (takingPopup is { IsActiveAndEnabled: true } popup) popup.OnSuccessfulPiggyPurchase(product);
        else CreditUntakenPurchase();
    }

    // ---- what the home screen does with the piggy bank on arrival ----

    /// <summary>The label the home button shows before the drop: the saving from before the last win while its drop is still to play.</summary>
    public (bool IsManual, int Value) ArrivalLabel(UserProfile profile)
    {
        if (profile.CachedStars < 1 || profile.hasWatchedPiggyAnim) return (false, 0);
        return (true, Math.Clamp(GetRealPiggyBankSaving() - GetCachedPiggyCoinReward(), 0, Math.Max(0, PIGGY_MAXIMUM_VALUE)));
    }

    /// <summary>The home's coin drop: played when the win did not show it, otherwise the mark is consumed. Ends when the drop has.</summary>
    public async Task PlayHomeDrop(UserProfile profile)
    {
        if (!profile.hasWatchedPiggyAnim && IsUnlockedInHome())
        {
            await ShowPiggyAnim();
            while (IsAlive && piggyAimCoroutine is { IsDone: false }) await Tasks.WaitForEndOfFrame();
            return;
        }
        profile.hasWatchedPiggyAnim = false;
    }

    /// <summary>The full piggy bank offers itself once in this system's life, online, after a won level.</summary>
    public bool CheckShowFullPopup()
    {
        var gm = GameMaster.Instance;
        if (gm == null || !IsPiggyBankFull() || isShowPopup || !gm.HasInternetConnection() || !gm.ShouldUpdateUnlockProgress) return false;
        TriggerShowPopup();
        Popups.ShowPopup(UINameConstants.PiggyBankPopup, queued: true);
        return true;
    }
}
