using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>
/// Which time-limited offer greets the player on arriving home: a flow (start, no purchase, a purchase this
/// week) and a session number walking through the flow's offers, kept in the preferences. Once per life it
/// tries the session's offer and, when that cannot show, the next one (two attempts at most). Every purchase
/// is recorded here and handed on to the shop's top-offers flow.
/// </summary>
public class SpecialOfferHandler : SingletonMonoNoAutoGen<SpecialOfferHandler>
{
    public const string LAST_DAY_PURCHASED = "LAST_DAY_PURCHASED_OFFER";
    public const string LAST_DAY_PURCHASED_TRIPLE = "LAST_DAY_PURCHASED_TRIPLE";
    public const string FLOW = "SPECIALOFFER_FLOW";
    public const string SESSION = "SPECIALOFFER_SESSION";
    public const int FLOW_YES = 1;
    public const int FLOW_NO = 0;
    public const int START = -1;
    public const int AWEEK = 7;
    public const string TRIPLE_OFFER = "Triple";
    public const string REMOVE_ADS = "RemoveAds";
    public const string SPECIAL_OFFER = "SpecialOffer";

    static readonly string[] TripleProducts = { "Extra Special Offer 1", "Extra Special Offer 2", "Extra Special Offer 3" };

    int session = 1;
    int currentFlow = START;
    public int MAX_OFFER_FLOW_YES = 3;
    public int MAX_OFFER_FLOW_NO = 2;
    bool isCheck;
    UserProfile? _userProfile;
    public readonly string[] FLOW_YES_OFFER = { TRIPLE_OFFER, REMOVE_ADS, SPECIAL_OFFER };
    public readonly string[] FLOW_NO_OFFER = { SPECIAL_OFFER, REMOVE_ADS };
    int count;
    public TopOffersHandler? topOffersHandler;

    UserProfile? userProfile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    public TopOffersHandler? TopOffersHandler => topOffersHandler;

    /// <summary>The shop's view of the top-offers flow.</summary>
    public ITopOffers? TopOffers => topOffersHandler;

    public int Session => session;
    public int CurrentFlow => currentFlow;
    public bool IsChecked => isCheck;

    protected override void Awake()
    {
        topOffersHandler ??= GetComponent<TopOffersHandler>() ?? GameObject.AddComponent<TopOffersHandler>();
        // the home screen's arrival asks for the session's offer
        HomeEntryHooks.CheckOfferFlow = () => Instance?.CheckFlow();
    }

    static float Today() => (float)TimerHandler.GetTimeInDays(WallTime.LocalNow.Date);

    public int GetCurrentFlow() => PlayerPrefs.HasKey(FLOW) ? PlayerPrefs.GetInt(FLOW) : START;

    public int GetCurrentSession() => PlayerPrefs.HasKey(SESSION) ? PlayerPrefs.GetInt(SESSION) : 1;

    public float GetLastDayPurchased() => PlayerPrefs.HasKey(LAST_DAY_PURCHASED) ? PlayerPrefs.GetFloat(LAST_DAY_PURCHASED) : Today();

    public float GetLastDayPurchasedTriple() => PlayerPrefs.GetFloat(LAST_DAY_PURCHASED_TRIPLE, 0f);

    /// <summary>Every completed purchase: an offer product turns the flow to "bought" for a week.</summary>
    public void TriggerPurchased(string productID)
    {
        var ids = PackagesHandler.Instance?.SpecialOfferIDs;
        if (ids == null) return;
        bool triple = TripleProducts.Contains(productID);
        bool offer = triple || ids.Contains(productID) || HomeStore.IsNoAdsProduct(productID);
        if (offer)
        {
            if (GetCurrentFlow() != FLOW_YES) session = 1;
            PlayerPrefs.SetInt(FLOW, FLOW_YES);
            PlayerPrefs.SetFloat(LAST_DAY_PURCHASED, Today());
            if (triple) PlayerPrefs.SetFloat(LAST_DAY_PURCHASED_TRIPLE, Today());
        }
        topOffersHandler?.TriggerPurchased(productID);
    }

    /// <summary>The home check, once per life: the flow is brought up to date, then the session's offer is tried.</summary>
    public void CheckFlow()
    {
        if (isCheck) return;
        var gm = GameMaster.Instance;
        if (gm == null) return;
        while (true)
        {
            var profile = userProfile;
            currentFlow = GetCurrentFlow();
            session = GetCurrentSession();
            if (currentFlow == FLOW_YES)
            {
                if (Today() - GetLastDayPurchased() < AWEEK) break;
                PlayerPrefs.SetInt(FLOW, FLOW_NO);
                session = 1;
                PlayerPrefs.SetInt(SESSION, 1);
                if (profile != null) profile.OfferID = 0;
                gm.SaveUserProfile();
                continue;
            }
            if (currentFlow == START)
            {
                if ((profile != null && profile.OfferID > 0) || gm.IsAdTurnOff())
                {
                    PlayerPrefs.SetInt(FLOW, FLOW_YES);
                    // a flow turned on without a purchase has its week from today, so it ends like any other
                    if (!PlayerPrefs.HasKey(LAST_DAY_PURCHASED)) PlayerPrefs.SetFloat(LAST_DAY_PURCHASED, Today());
                    continue;
                }
                PlayerPrefs.SetInt(FLOW, FLOW_NO);
                currentFlow = FLOW_NO;
            }
            break;
        }
        if (ShowOfferWithSession()) isCheck = true;
        IncreaseSession();
    }

    /// <summary>Tries the session's offer, then the next one; at most two attempts in the handler's life.</summary>
    public bool ShowOfferWithSession()
    {
        bool answer = false;
        for (int attempt = 0; ; attempt++)
        {
            var gm = GameMaster.Instance;
            if (gm == null) return answer;
            count++;
            if (count > 2) return answer;
            answer = true;
            var offers = currentFlow == FLOW_YES ? FLOW_YES_OFFER : FLOW_NO_OFFER;
            int length = currentFlow == FLOW_YES ? MAX_OFFER_FLOW_YES : MAX_OFFER_FLOW_NO;
            var item = offers[Math.Clamp(session - 1, 0, Math.Min(length, offers.Length) - 1)];
            switch (item)
            {
                case TRIPLE_OFFER:
                    if (!CanShowSpecialOffer()) return true;
                    if (CanShowTripleOffer())
                    {
                        gm.ShowTripleOffer();
                        return true;
                    }
                    break;
                case REMOVE_ADS:
                    if (gm.CanShowNoAdsSpecialOffer(true))
                    {
                        gm.ShowSpecialAdsOffer();
                        return true;
                    }
                    break;
                case SPECIAL_OFFER:
                    if (CanShowSpecialOffer() && !gm.IsPurchasedSpecialOffer())
                    {
                        gm.ShowSpecialOffer();
                        return true;
                    }
                    break;
                default:
                    return true;
            }
            IncreaseSession();
        }
    }

    public void ForceShowNextOffer()
    {
        IncreaseSession();
        ShowOfferWithSession();
    }

    public void IncreaseSession()
    {
        session++;
        int length = currentFlow == FLOW_YES ? MAX_OFFER_FLOW_YES : MAX_OFFER_FLOW_NO;
        if (session > length) session = 1;
        PlayerPrefs.SetInt(SESSION, session);
    }

    public void ResetSession() => session = 1;

    public bool CanShowSpecialOffer()
    {
        var gm = GameMaster.Instance;
        var profile = userProfile;
        return gm != null && profile != null
            && profile.CurrentLevel >= gm.SpecialOfferLevel
            && gm.EnableEventOffer
            && IAPHelper.Instance is { IsInitialized: true }
            && gm.HasInternetConnection()
            && (TimerHandler.Instance?.GetSpecialOfferTimer() ?? 0f) > 0f
            && PackagesHandler.Instance is { Count: > 0 };
    }

    public bool CanShowTripleOffer()
    {
        var gm = GameMaster.Instance;
        var profile = userProfile;
        if (gm == null || profile == null || profile.CurrentLevel < gm.SpecialOfferLevel) return false;
        float last = GetLastDayPurchasedTriple();
        return last == 0f || Today() - last >= AWEEK;
    }

    public void TriggerNewday() => topOffersHandler?.TriggerNewDay();
}
