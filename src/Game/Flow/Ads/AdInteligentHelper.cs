using System.Text.Json;
using Corvane.GameFramework;
using Engine;

namespace GeneralGame;

/// <summary>
/// Paces interstitials by how far the realised ad revenue lags behind a daily target: each day of play
/// adds the target to the expected revenue, each ad shown adds its estimated revenue to the realised
/// one; the larger the lag, the shorter the gap between interstitials. It also decides from which
/// level interstitials load and show. Off (every answer false) unless the remote "EnableAdInteligent" is on.
/// </summary>
public sealed class AdInteligentHelper
{
    public enum TargetARPDAULevel { LEVEL1 = 0, LEVEL2 = 1, LEVEL3 = 2 }

    /// <summary>The record kept in the save-game store under "ad_inteligent".</summary>
    public sealed class Data
    {
        public int currentDay;
        public int totalDayUserLogin = 1;
        public float estimatedLTV;
        public float realLTV;
    }

    public const string keys = "ad_inteligent";
    public const int total_second_perday = 86400;

    static AdInteligentHelper? _instance;
    public static AdInteligentHelper Instance => _instance ??= new AdInteligentHelper();

    static AdInteligentHelper() => Runtime.RegisterStaticReset(() => _instance = null);

    public TargetARPDAULevel targetARPDAULevel;
    public Data data = new();
    public AdConversionRate adConversionRate = new();
    public AdTargetARPDAU adTargetARPDAU = new();
    bool isInitialized;
    public float lastCheckTime;
    public bool isFirstInter = true;
    public float targetARPDAULevel2;
    public float targetARPDAULevel3;

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    static SaveFiles Store => SaveFiles.Default;
    static float Now => Time.RealtimeSinceStartup;

    public bool IsInitialized() => isInitialized;

    /// <summary>Switched on by the remote "EnableAdInteligent": the record, the configuration and today's count.</summary>
    public void Init()
    {
        var remote = FirebaseManager.Instance;
        if (remote == null || !remote.GetBoolValueRemoteConfig("EnableAdInteligent", false)) return;
        data = Store.Load<Data>(keys) ?? new Data();
        LoadConfig();
        CheckNextDay();
        isInitialized = true;
    }

    void LoadConfig()
    {
        adConversionRate = Read<AdConversionRate>("AdConversionRate", "[AdConversionRateStr]") ?? new AdConversionRate();
        adTargetARPDAU = Read<AdTargetARPDAU>("AdTargetARPDAU", "[adTargetARPDAUStr]") ?? new AdTargetARPDAU();
        targetARPDAULevel2 = adTargetARPDAU.ARPDAUMultiplyLevel2 * adTargetARPDAU.TargetARPDAU;
        targetARPDAULevel3 = adTargetARPDAU.ARPDAUMultiplyLevel3 * adTargetARPDAU.TargetARPDAU;
        CheckAllowLoadInterstitialAds(GameMaster.Instance?.CurrentLevel ?? 0);
    }

    static T? Read<T>(string key, string label) where T : class
    {
        var text = JsonHelper.LoadRemoteConfig(key);
        if (string.IsNullOrEmpty(text)) return null;
        Log.Warning(label + text);
        try { return JsonSerializer.Deserialize<T>(text, Json); }
        catch (JsonException e)
        {
            Log.Error(label + e.Message);
            return null;
        }
    }

    /// <summary>Interstitials load from one level before the first that may show one.</summary>
    void CheckAllowLoadInterstitialAds(int levelIndex) =>
        Advertising.allowLoadInterstitialAds = levelIndex >= adTargetARPDAU.InterstitialLevel - 1;

    void CheckNextDay()
    {
        int day = AnalyticsHelper.TimeSinceFirstOpen / total_second_perday;
        if (data.currentDay >= day && MathF.Abs(data.estimatedLTV) > 1e-6f) return;
        data.currentDay = day;
        data.totalDayUserLogin++;
        data.estimatedLTV = adTargetARPDAU.TargetARPDAU * data.totalDayUserLogin;
        Save();
        CalculateTargetARPDAULevel();
    }

    void Save() => Store.Save(keys, data);

    /// <summary>The lag level: strict thresholds, so a lag equal to a threshold stays at the level below.</summary>
    public void CalculateTargetARPDAULevel()
    {
        float lag = data.estimatedLTV - data.realLTV;
        targetARPDAULevel = lag > targetARPDAULevel3 ? TargetARPDAULevel.LEVEL3
            : lag > targetARPDAULevel2 ? TargetARPDAULevel.LEVEL2
            : TargetARPDAULevel.LEVEL1;
        Log.Info("estimatedLTV:" + data.estimatedLTV + " - realLTV:" + data.realLTV);
        Log.Info("targetARPDAULevel:" + targetARPDAULevel);
    }

    public bool ShouldShowInterstitial(int levelIndex)
    {
        if (!isInitialized) return false;
        CheckAllowLoadInterstitialAds(levelIndex);
        return levelIndex >= adTargetARPDAU.InterstitialLevel && IsReachFrequencyInter();
    }

    /// <summary>The gap now asked between interstitials, in seconds of real time.</summary>
    public int CurrentGap => isFirstInter ? adTargetARPDAU.StartDelayInterTimer : targetARPDAULevel switch
    {
        TargetARPDAULevel.LEVEL1 => adTargetARPDAU.DelayInterTimerLevel1,
        TargetARPDAULevel.LEVEL2 => adTargetARPDAU.DelayInterTimerLevel2,
        TargetARPDAULevel.LEVEL3 => adTargetARPDAU.DelayInterTimerLevel3,
        _ => 120,
    };

    bool IsReachFrequencyInter() => Now - lastCheckTime >= CurrentGap;

    public bool ReachAdLevel(int levelIndex) => isInitialized && levelIndex >= adTargetARPDAU.InterstitialLevel;

    public bool IsSameLevelInters(int levelIndex) => isInitialized && levelIndex == adTargetARPDAU.InterstitialLevel;

    public void SaveLastCheckTime()
    {
        lastCheckTime = Now;
        isFirstInter = false;
    }

    public void TrackingInterstitialLTV(InterstitialPlacement placement) => Add(adConversionRate.Of(placement));

    public void TrackingRewardedLTV(RVPlacement placement) => Add(adConversionRate.Of(placement));

    void Add(float revenue)
    {
        if (!isInitialized) return;
        data.realLTV += revenue;
        Save();
        CalculateTargetARPDAULevel();
    }
}
