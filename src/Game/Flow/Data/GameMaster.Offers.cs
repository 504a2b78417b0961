using System.Text.Json;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using GeneralGame;
using Morvela3D;

// When the offers may open: the daily gift popup, the no-ads offer, the special offer, the shop and
// the booster offer; the offers' bought marks; and the level sets of an attribution creative.
public partial class GameMaster
{
    public const int OFFER_PER_INTERSTITIAL = 3;
    public const int CREATIVE_MAX_LEVEL = 5;
    public const string IS_PURCHASED_SPECIAL_OFFER = "PurchasedSOffer";
    public const string CACHE_PURCHASED_SOFFER = "CachePurchasedSOffer";

    bool isShopOnScreen;
    bool isShowDailyReward;
    int showNoAdsOfferCount;
    bool isShowingNoAdsOffer;
    bool isShowSpecialOffer;
    string adjustCreativeName = "";
    Dictionary<string, LevelsData>? creativeLevels;

    /// <summary>Raised when the special offer is bought (the home menu refreshes).</summary>
    public event Action? OnPurchasedOfferSuccess;

    public int ShowNoAdsOfferCount => showNoAdsOfferCount;
    public bool IsShowingNoAdsOffer => isShowingNoAdsOffer;

    bool StoreReady => IAPHelper.Instance is { IsInitialized: true };

    // ---- the daily gift ----

    /// <summary>Once per run: the daily gift popup, from its level on, while today's gift is unclaimed.</summary>
    public void CheckShowDailyReward()
    {
        if (isShowDailyReward) return;
        if (CurrentLevel + 1 < DailyRewardLevel) return;
        // without the daily gift in the game there is no gift to offer
        if (DailyGiftSystem.Instance is not { } gifts || gifts.IsClaimedGift) return;
        Popups.ShowPopup(UINameConstants.DailyRewards, queued: true);
        isShowDailyReward = true;
    }

    // ---- the no-ads offer ----

    public bool CanShowNoAdsSpecialOffer(bool force)
    {
        int shown = DisplayLevelNumber;
        var pacing = AdInteligentHelper.Instance;
        bool open = !IsAdTurnOff()
            && StoreReady
            && pacing.ReachAdLevel(shown)
            && HasInternetConnection()
            && (TimerHandler.Instance?.GetNoADsSpecialOfferTimer() ?? 0f) > 0f;
        if (!open) return false;
        return countInterstitial >= showNoAdsOfferCount + OFFER_PER_INTERSTITIAL
            || force
            || (pacing.IsSameLevelInters(shown) && !isShowingNoAdsOffer);
    }

    public void CheckShowNoAdsSpecialOffer()
    {
        if (!CanShowNoAdsSpecialOffer(false)) return;
        if (AdInteligentHelper.Instance.IsSameLevelInters(DisplayLevelNumber) && !isShowingNoAdsOffer) isShowingNoAdsOffer = true;
        countInterstitial = 0;
        showNoAdsOfferCount++;
        if (!Popups.QueueContains(UINameConstants.NoAdsOffer)) Popups.ShowPopup(UINameConstants.NoAdsOffer, queued: true);
    }

    /// <summary>The no-ads offer from the special-offer flow, unless the level trigger already queued it.</summary>
    public void ShowSpecialAdsOffer()
    {
        if (!isShowingNoAdsOffer) Popups.ShowPopup(UINameConstants.NoAdsOffer, queued: true);
        isShowingNoAdsOffer = false;
    }

    // ---- the special offer ----

    public bool CanShowSpecialOffer(bool force) =>
        EnableEventOffer
        && (force || !isShowSpecialOffer)
        && !IsPurchasedSpecialOffer()
        && CurrentLevel >= SpecialOfferLevel
        && StoreReady
        && HasInternetConnection()
        && (TimerHandler.Instance?.GetSpecialOfferTimer() ?? 0f) > 0f
        && PackagesHandler.Instance is { Count: > 0 };

    public void CheckShowSpecialOffer()
    {
        if (!CanShowSpecialOffer(false)) return;
        ShowSpecialOffer();
        isShowSpecialOffer = true;
    }

    public void ShowSpecialOffer() => Popups.ShowPopup(UINameConstants.SpecialOfferPopup, queued: true);

    public void ShowTripleOffer() => Popups.ShowPopup(UINameConstants.ExtraOffer, queued: true);

    // ---- bought marks ----

    /// <summary>The special offer's mark lasts one run: start-up clears it.</summary>
    public bool IsPurchasedSpecialOffer() => PlayerPrefs.HasKey(CACHE_PURCHASED_SOFFER) && PlayerPrefs.GetInt(CACHE_PURCHASED_SOFFER) == 1;

    public void PurchasedSpecialOffer()
    {
        PlayerPrefs.SetInt(CACHE_PURCHASED_SOFFER, 1);
        OnPurchasedOfferSuccess?.Invoke();
    }

    public void ResetSpecialOfferStatus() => PlayerPrefs.SetInt(CACHE_PURCHASED_SOFFER, 0);

    /// <summary>The special bundle's mark lasts one day: each new day clears it.</summary>
    public bool IsPurchasedSpecialBundle() => PlayerPrefs.GetInt(IS_PURCHASED_SPECIAL_OFFER) == 1;

    public void PurchasedSpecialBundle() => PlayerPrefs.SetInt(IS_PURCHASED_SPECIAL_OFFER, 1);

    public void ResetSpecialBundleStatus() => PlayerPrefs.SetInt(IS_PURCHASED_SPECIAL_OFFER, 0);

    // ---- the shop and the booster offer ----

    /// <summary>
    /// One shop at a time; offline a short warning instead. The mark follows a shop that really opened,
    /// so a failed open cannot keep the shop shut for the rest of the run.
    /// </summary>
    public void OpenShop()
    {
        if (isShopOnScreen) return;
        if (!HasInternetConnection())
        {
            Warning.Instance?.Trigger(Localization.Get("UI_NO_INTERNET"));
            return;
        }
        var popup = Popups.ShowPopup(UINameConstants.Shop, queued: Popups.IsQueueEmpty);
        if (popup != null) isShopOnScreen = true;
    }

    public void HideShop() => isShopOnScreen = false;

    public bool IsShopOnScreen() => isShopOnScreen;

    public void OpenBoosterOffer(int boosterType)
    {
        var popup = Popups.ShowPopup(UINameConstants.BoosterOffer, queued: Popups.IsQueueEmpty);
        popup?.GetComponent<BoosterOffer>()?.Initialize((BoosterType)boosterType);
    }

    // ---- attribution creatives ----

    public string AdjustCreativeName => adjustCreativeName;
    public IReadOnlyDictionary<string, LevelsData>? CreativeLevels => creativeLevels;

    public void SetAdjustCreativeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name == adjustCreativeName) return;
        adjustCreativeName = name;
        LoadCreativeLevels(name).Forget("[GameMaster] creative levels");
    }

    async Task LoadCreativeLevels(string name)
    {
        if (CurrentLevel >= CREATIVE_MAX_LEVEL) return;
        while (FirebaseManager.Instance is { } backend && !backend.IsRemoteConfigReady)
        {
            if (!Alive(this)) return;
            await Tasks.WaitForEndOfFrame();
        }
        var text = FirebaseManager.Instance?.GetStringValueRemoteConfig(name, "") ?? "";
        if (string.IsNullOrEmpty(text)) return;
        Dictionary<string, LevelsData>? levels;
        try { levels = JsonSerializer.Deserialize<Dictionary<string, LevelsData>>(text, CreativeJson); }
        catch (JsonException e)
        {
            LogError("[Creative] " + name + ": " + e.Message);
            return; // the earlier set stays
        }
        if (levels == null) return;
        creativeLevels = levels;
        if (levels.Count > 0) FirebaseManager.Instance?.SetUserProperty("att_creative", name);
    }

    static readonly JsonSerializerOptions CreativeJson = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };
}
