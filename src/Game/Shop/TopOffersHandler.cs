/*
 * Two things move the flow: TriggerPurchased applies a purchase at once, while GetOffers re-reads
 * the stored flow, reconciles it with what GameMaster reports as owned, and applies the passing of
 * a week. A move is written to the preferences immediately, so the field and the stored number
 * agree. The CanShow gates only read the flow and never check the week, so a flow that is due to
 * change stays as it is until GetOffers is next called.
 */
using Engine;

namespace Morvela3D;

/// <summary>
/// Which two packs stand at the top of the shop and which one-time packs it may show: six flows kept in
/// the preferences, moved on by the beginner bundle, removing ads and the weekly bundle, and by a week
/// passing since the last top-offer purchase.
/// </summary>
public class TopOffersHandler : Component, ITopOffers
{
    /// <summary>
    /// The numbers are what SaveFlow stores, so renumbering a member would change the meaning of
    /// flows already saved.
    /// </summary>
    public enum Flow
    {
        Beginner = 0,
        Purchased_RemoveAds = 1,
        Purchased_Beginner = 2,
        Beginner_AfterDay7 = 3,
        Purchased_Both = 4,
        Final = 5,
    }

    public const string FLOW_KEY = "TOP_OFFER_FLOW";
    /// <summary>
    /// Holds 1 once the daily offer is bought and 0 when it is available again; CanShowDailyOffer
    /// treats a missing key as not available.
    /// </summary>
    public const string PURCHASED_DAILY_KEY = "PURCHASED_DAILY_OFFER";
    public const string LAST_PURCHASED_OFFER_KEY = "LAST_PURCHASED_TOP_OFFER";
    public const int AWEEK = 7;

    /// <summary>
    /// TriggerPurchased matches these names exactly against the product id, spelling included.
    /// </summary>
    public const string BeginnerBundle = "Beginers Bundle";
    public const string DailyOffer = "Daily Offer";
    public const string WeeklyBundle = "Weekly Bundle";
    public const string LegendaryBundle = "Legendary Bundle";

    Flow currentFlow = Flow.Beginner;
    bool loaded;

    /// <summary>
    /// GetOffers hands out these arrays themselves, not copies, so a caller must not write to their
    /// elements.
    /// </summary>
    public readonly string[] BEGGINER_OFFERS = { BeginnerBundle, HomeStore.RemoveAdsSpecialOffer };
    public readonly string[] PURCHASED_REMOVEADS_OFFERS = { BeginnerBundle, DailyOffer };
    public readonly string[] PURCHASED_BEGINNER_OFFERS = { HomeStore.RemoveAdsSpecialOffer, DailyOffer };
    public readonly string[] BEGINNER_AFTER_DAY7_OFFERS = { WeeklyBundle, HomeStore.RemoveAdsSpecialOffer };
    public readonly string[] PURCHASED_BOTH_OFFERS = { WeeklyBundle, DailyOffer };
    public readonly string[] FINAL_OFFERS = { LegendaryBundle, DailyOffer };

    /// <summary>
    /// Reads nothing from the preferences: it gives Beginner until another call has loaded or set
    /// the flow.
    /// </summary>
    public Flow CurrentFlow => currentFlow;

    /// <summary>
    /// Dropping the time of day makes the week count in calendar dates rather than in spans of 24
    /// hours.
    /// </summary>
    static float Today() => (float)TimerHandler.GetTimeInDays(WallTime.LocalNow.Date);

    public int GetFlow() => PlayerPrefs.GetInt(FLOW_KEY, 0);

    public float GetLastPurchasedDay() => PlayerPrefs.GetFloat(LAST_PURCHASED_OFFER_KEY, 0f);

    public void SaveFlow() => PlayerPrefs.SetInt(FLOW_KEY, (int)currentFlow);

    public void TriggerChangeFlow(Flow flow)
    {
        currentFlow = flow;
        loaded = true;
        SaveFlow();
    }

    /// <summary>The stored flow, read once per run before the first purchase or gate, so a purchase made before the shop opened moves the right flow.</summary>
    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        currentFlow = (Flow)GetFlow();
    }

    public bool IsPassAweek()
    {
        // With no purchase stored the day is 0, which counts as a week passed. Otherwise the
        // seventh day already qualifies: bought on day 100, true from day 107.
        float last = GetLastPurchasedDay();
        return last <= 0f || Today() - last >= AWEEK;
    }

    /// <summary>
    /// GetOffers calls this on each move it makes into a flow that lists the weekly bundle.
    /// </summary>
    static void RestartBeginnerWindow() => TimerHandler.Instance?.ResetBeginnerBundleTimer();

    /// <summary>
    /// Callers load the stored flow first; this does not set the loaded flag itself.
    /// </summary>
    void MoveTo(Flow flow)
    {
        currentFlow = flow;
        SaveFlow();
    }

    public string[] GetOffers()
    {
        currentFlow = (Flow)GetFlow();
        loaded = true;
        switch (currentFlow)
        {
            case Flow.Beginner:
                // Without a GameMaster ownership is unknown, so the preferences stay untouched.
                if (GameMaster.Instance is not { } gm) return BEGGINER_OFFERS;
                PlayerPrefs.SetInt(PURCHASED_DAILY_KEY, 0);
                bool bundle = gm.IsPurchasedSpecialBundle(), adsOff = gm.IsAdTurnOff();
                if (bundle && !adsOff)
                {
                    MoveTo(Flow.Purchased_Beginner);
                    return PURCHASED_BEGINNER_OFFERS;
                }
                if (adsOff && !bundle)
                {
                    MoveTo(Flow.Purchased_RemoveAds);
                    return PURCHASED_REMOVEADS_OFFERS;
                }
                if (adsOff && bundle)
                {
                    MoveTo(Flow.Purchased_Both);
                    RestartBeginnerWindow();
                    return PURCHASED_BOTH_OFFERS;
                }
                return BEGGINER_OFFERS;
            case Flow.Purchased_RemoveAds:
                return PURCHASED_REMOVEADS_OFFERS;
            case Flow.Purchased_Beginner:
                if (!IsPassAweek()) return PURCHASED_BEGINNER_OFFERS;
                MoveTo(Flow.Beginner_AfterDay7);
                RestartBeginnerWindow();
                return BEGINNER_AFTER_DAY7_OFFERS;
            case Flow.Beginner_AfterDay7:
                return BEGINNER_AFTER_DAY7_OFFERS;
            case Flow.Purchased_Both:
                return PURCHASED_BOTH_OFFERS;
            case Flow.Final:
                if (!IsPassAweek()) return FINAL_OFFERS;
                MoveTo(Flow.Purchased_Both);
                // Purchased_Both has no time limit, and buying the weekly bundle there stores no
                // new day, so the next Final week counts from this one unless another top offer is
                // bought meanwhile. Stored 107, weekly bought on 109: Final ends from 114.
                PlayerPrefs.SetFloat(LAST_PURCHASED_OFFER_KEY, Today());
                RestartBeginnerWindow();
                return PURCHASED_BOTH_OFFERS;
            default:
                return BEGGINER_OFFERS;
        }
    }

    public void TriggerPurchased(string productId)
    {
        EnsureLoaded();
        bool topOffer = true;
        switch (productId)
        {
            case BeginnerBundle:
                if (currentFlow == Flow.Beginner) MoveTo(Flow.Purchased_Beginner);
                else if (currentFlow == Flow.Purchased_RemoveAds) MoveTo(Flow.Purchased_Both);
                break;
            case HomeStore.RemoveAdsSpecialOffer:
            case HomeStore.RemoveAds:
                if (currentFlow == Flow.Beginner) MoveTo(Flow.Purchased_RemoveAds);
                else if (currentFlow == Flow.Purchased_Beginner) MoveTo(Flow.Purchased_Both);
                break;
            case DailyOffer:
                PlayerPrefs.SetInt(PURCHASED_DAILY_KEY, 1);
                break;
            case WeeklyBundle:
                // From Beginner_AfterDay7 the flow goes back to Purchased_Beginner, and the day
                // stored below starts another week of waiting.
                if (currentFlow == Flow.Beginner_AfterDay7) MoveTo(Flow.Purchased_Beginner);
                else if (currentFlow == Flow.Purchased_Both) MoveTo(Flow.Final);
                break;
            default:
                topOffer = false;
                break;
        }
        if (!topOffer) return;
        // Tested after the move, so neither the weekly purchase that enters Final nor a daily one
        // made during it prolongs the running week.
        if (currentFlow != Flow.Final) PlayerPrefs.SetFloat(LAST_PURCHASED_OFFER_KEY, Today());
        if (productId == BeginnerBundle) GameMaster.Instance?.PurchasedSpecialBundle();
    }

    public void TriggerNewDay() => PlayerPrefs.SetInt(PURCHASED_DAILY_KEY, 0);

    public bool CanShowBeginnerBundle()
    {
        EnsureLoaded();
        return currentFlow is Flow.Beginner or Flow.Purchased_RemoveAds;
    }

    public bool CanShowDoublePack()
    {
        EnsureLoaded();
        return currentFlow is Flow.Beginner or Flow.Purchased_Beginner;
    }

    public bool CanShowWeeklyBundle()
    {
        EnsureLoaded();
        return currentFlow is Flow.Beginner_AfterDay7 or Flow.Purchased_Both;
    }

    public bool CanShowDailyOffer()
    {
        EnsureLoaded();
        // The excluded flows are the two whose lists lack the daily offer.
        return PlayerPrefs.HasKey(PURCHASED_DAILY_KEY) && PlayerPrefs.GetInt(PURCHASED_DAILY_KEY) == 0
            && currentFlow is not (Flow.Beginner or Flow.Beginner_AfterDay7);
    }
}
