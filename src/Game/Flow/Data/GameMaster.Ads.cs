using System.Text.Json;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using GeneralGame;

// The ad side of GameMaster: whether a banner, an interstitial, an app-open ad, an audio ad or a
// rewarded video may show now, the marks and counters those decisions use, and the loading overlay
// shown while an ad is being prepared. Showing is the ad wrapper's work.
public partial class GameMaster
{
    public const string AdDataKey = "AdData";
    /// <summary>How long cheat mode's stand-in for a rewarded video keeps the loading overlay up.</summary>
    public const int CheatRewardMs = 500;

    public AdData? adData;
    bool isLoadingShow;
    bool isAdTurnOff;
    bool isFirstInter = true;
    public int countInterstitial;
    bool isShowRewardAds;
    /// <summary>The audio-ad unit, set by the scene.</summary>
    public OdeeoAds? odeeoAd;

    static readonly JsonSerializerOptions AdDataJson = new() { IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    AdWrapper? _ads;
    AdWrapper? Ads => Alive(_ads) ? _ads : (_ads = GameObject.FindFirst<AdWrapper>());
    OdeeoAds? AudioUnit => Alive(odeeoAd) ? odeeoAd : null;

    /// <summary>Reads "AdData"; no text or an unreadable one gives the defaults.</summary>
    public void LoadingAdData()
    {
        var text = FirebaseManager.Instance?.GetStringValueRemoteConfig(AdDataKey, "") ?? "";
        AdData? record = null;
        if (!string.IsNullOrEmpty(text))
        {
            if (_enableLog) Log.Warning("[AdData]" + text);
            try { record = JsonSerializer.Deserialize<AdData>(text, AdDataJson); }
            catch (JsonException e) { LogError("[AdData]" + e.Message); }
        }
        adData = record ?? new AdData();
    }

    // ---- banner ----

    public bool CanShowBanner() => adData != null && !isAdTurnOff && CurrentLevel >= adData.BannerLevel;

    public void ShowBanner()
    {
        if (!isCheatActive && CanShowBanner()) Ads?.ShowBanner();
    }

    public void HideBanner() => Ads?.HideBanner();

    // ---- no ads ----

    /// <summary>Ads removed by purchase: the audio unit closes, the banner goes, no interstitial loads any more.</summary>
    public void TurnOffAds()
    {
        isAdTurnOff = true;
        AudioUnit?.ForceClose();
        HideBanner();
        Advertising.RemoveAds();
    }

    public bool IsAdTurnOff() => isAdTurnOff;

    // ---- app-open ads on resume ----

    public bool IsReachLevelShowAOA() => adData != null && CurrentLevel >= adData.AllInterstitialLevel;

    public bool IsReachFrequencyAOA()
    {
        if (adData == null) return false;
        float since = Time.RealtimeSinceStartup - lastCheckTime;
        return since >= (isFirstInter ? adData.StartDelayInterTimer : adData.DelayInterTimer);
    }

    public bool CanShowAOA() =>
        !isAdTurnOff
        && !isLoadingShow
        && IsLoadHomeDone
        && TrackingHistoryHelper.Instance.CurrentDay >= AOADay
        && IsReachLevelShowAOA()
        && IsReachFrequencyAOA();

    public void CheckShowAOA()
    {
        if (!CanShowAOA()) return;
        if (isShowRewardAds)
        {
            // the pause was the rewarded video itself
            isShowRewardAds = false;
            return;
        }
        var ads = Ads;
        if (ads == null) return;
        if (ads.IsAppOpenAdReady()) ads.ShowAppOpenAd(isAdTurnOff, OnShowAOADone, OnShowAOADone);
        else ads.ShowInterstitialAd(isAdTurnOff, OnShowAOADone, OnShowAOADone);
    }

    public void OnShowAOADone()
    {
        lastCheckTime = Time.RealtimeSinceStartup;
        isFirstInter = false;
    }

    /// <summary>Back from the background: after at least the app-open delay away, the app-open ad check runs.</summary>
    void OnPauseAds(bool paused)
    {
        if (paused)
        {
            pauseTime = Time.RealtimeSinceStartup;
            return;
        }
        if (Time.RealtimeSinceStartup - pauseTime >= AOADelayTimer) CheckShowAOA();
    }

    // ---- interstitials ----

    /// <summary>An interstitial is loaded for the best placement there is.</summary>
    public bool HasInterstitial()
    {
        var ads = Ads;
        return ads != null && (ads.IsInterstitialAdReady(nameof(InterstitialPlacement.VeryHigh_ECPM))
                               || ads.IsInterstitialAdReady(nameof(InterstitialPlacement.High_2_ECPM))
                               || ads.IsInterstitialAdReady());
    }

    public bool IsInterstitialReady() => !isAdTurnOff && !isCheatActive && HasInterstitial();

    public bool CanShowHighRevInterstitial()
    {
        if (isAdTurnOff || isCheatActive || !HasInterstitial()) return false;
        var pacing = AdInteligentHelper.Instance;
        return pacing.IsInitialized() ? pacing.ShouldShowInterstitial(CurrentLevel) : IsReachFrequencyAOA();
    }

    /// <summary>Shows an interstitial when one is allowed; the callback runs at once either way, the flow never waits for the ad.</summary>
    public void ShowHighestRevInterstitial(Action? callback)
    {
        if (CanShowHighRevInterstitial())
        {
            if (isShowRewardAds) isShowRewardAds = false;
            else
            {
                var pacing = AdInteligentHelper.Instance;
                if (Ads?.ShowInterstitialAd(isAdTurnOff, pacing.SaveLastCheckTime, pacing.SaveLastCheckTime) == true)
                {
                    pacing.TrackingInterstitialLTV(InterstitialPlacement.Default);
                    countInterstitial++;
                    Analytics.LogWatchInterstitial(CurrentLevel + 1, nameof(InterstitialPlacement.Default));
                }
            }
        }
        callback?.Invoke();
    }

    // ---- rewarded videos ----

    /// <summary>
    /// A rewarded video with the reward and the failure of the caller. In cheat mode the reward comes
    /// after a short loading overlay, with no ad. Only a video that really shows counts towards the pacing.
    /// </summary>
    public async void ShowRewardedVideo(Action? reward, Action<string>? failed)
    {
        if (isCheatActive)
        {
            ActiveLoading(true);
            try { await Tasks.Delay(CheatRewardMs); }
            catch (OperationCanceledException) { return; }
            reward?.Invoke();
            ActiveLoading(false);
            return;
        }
        var ads = Ads;
        if (ads == null)
        {
            RewardedFailedEvents(AdWrapper.NotAvailableKey, () => failed?.Invoke(AdWrapper.NotAvailableKey));
            return;
        }
        ads.ShowRewardVideo(reward, failed, null, isAdOff: false);
        if (ads.isFullScreenOnScreen) AdInteligentHelper.Instance.TrackingRewardedLTV(RVPlacement.Default);
    }

    public bool IsShowRewardAds => isShowRewardAds;
    public void MarkWatchRW() => isShowRewardAds = true;
    public void ResetWatchRewardAds() => isShowRewardAds = false;

    // ---- the loading overlay and the wrapper's hooks ----

    public bool IsLoadingShow => isLoadingShow;

    public void ActiveLoading(bool on)
    {
        isLoadingShow = on;
        if (on) GuiHelper.ShowGeneralGUI(UINameConstants.UI_View_Loading, true, null);
        else GuiHelper.HideGeneralGUI(UINameConstants.UI_View_Loading, true, false);
    }

    public void RegisterAdsEvents()
    {
        var ads = Ads;
        if (ads == null) return;
        ads.activeLoadingEvent = ActiveLoading;
        ads.rewardVideoFailedEvent = RewardedFailedEvents;
    }

    /// <summary>The rewarded-failure notice; its button runs the failure. Without the popup service the failure runs at once.</summary>
    public void RewardedFailedEvents(string error, Action? failAction)
    {
        var popups = PopUpManager.Instance;
        if (popups == null)
        {
            failAction?.Invoke();
            return;
        }
        var message = Localization.Get(string.IsNullOrEmpty(error) ? AdWrapper.NotAvailableKey : error);
        popups.ShowPopup(Localization.Get("UI_NOTICE"), message, failAction);
    }

    // ---- audio ads ----

    public void ShowAudioAd()
    {
        var unit = AudioUnit;
        if (EnableAudioAd && !isAdTurnOff && unit != null && AdInteligentHelper.Instance.ReachAdLevel(CurrentLevel)) unit.ShowAd();
    }

    public void SetAudioAdPos(Engine.UI.RectTransform? anchor) => AudioUnit?.SetAnchorPosition(anchor);
}
