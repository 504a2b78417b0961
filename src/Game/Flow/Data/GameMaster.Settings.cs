/*
 * Holds tunable values in plain fields, each read through a property and changed through a setter
 * that may drop out-of-range input, leaving the earlier value in place. ReadRemoteSettings feeds
 * most setters, while the leaderboard, daily-task, event and endless-reward levels are fetched by
 * their own load methods here. The unlock tests compute their answer from these fields and the
 * profile's level on each call, so a changed setting takes effect at the next test. None of the
 * fields is saved here, so a new run starts from the defaults.
 */
using Engine;

// The settings remote configuration tunes, with their defaults and bounds, and the unlock tests
// built on them. Each test names the level form it compares: the displayed number or CurrentLevel + 1.
public partial class GameMaster
{
    public const int MIN_DAILY_REWARD_LEVEL = 5;
    /// <summary>
    /// How many displayed levels before the win-streak level the lightning-bolt tutorial falls; the
    /// free-bolt range starts one level after it.
    /// </summary>
    public const int freeLBLevelOffset = 2;
    public const int FTUE_LEVEL = 1;
    /// <summary>The audio-ad unit's own default delay, answered while no unit is set.</summary>
    public const float DefaultAudioAdDelayTimer = 120f;

    string _abGroup = "";
    int _specialOfferLevel = 20;
    int dailyRewardLevel = 6;
    int autoHintMaxLevel = 5;
    string _eventByWeek = GameEventCalendar.DEFAULT_EVENT_BY_WEEK;
    float _reviveRatio = 0.5f;
    bool _fs_rewarded;
    int closeSOfferDelay = 3;
    bool _enableEventOffer = true;
    /// <summary>
    /// In seconds: 21600 is 6 hours.
    /// </summary>
    int _freeCoin6hTimer = 21600;
    public int winstreakLevel = 23;
    int _notiLevel = 10;
    int maxThunderRevive = 6;
    int maxdecreaseTypes = 9;
    bool _enableAudioAd;
    int _AOADay;
    int _AudioAdDay;
    int maxObjects = 75;
    int aoaDelayTimer = 30;
    public bool activeLeaderBoard = true;
    public int levelUnlockLeaderBoard = 10;
    int _levelUnlockDailyTasks = 5;
    public int levelUnlockGameEvent = 11;
    int _levelUnlockEndlessReward = 5;

    int _minHomeLevel = 1;
    bool _enableFPSCheck;
    bool _darkMode = true;
    public string levelMode = "Easy";
    int bonusInterstitial = 2;
    int _rwCoins = 10;
    int _maxRW = 10;
    bool enableBoosterTutorial = true;
    readonly bool activeTutorial = true;

    /// <summary>The audio-ad unit's delay lives in the unit; set when the unit exists.</summary>
    public Func<float>? AudioAdDelayGetter;
    public Action<float>? AudioAdDelaySetter;

    // ---- remote-tuned settings ----

    public string ABGroup => _abGroup;
    /// <summary>
    /// A null or empty group is ignored, so a group once set cannot be cleared through here.
    /// </summary>
    public void SetABGroup(string? group) { if (!string.IsNullOrEmpty(group)) _abGroup = group; }

    public int SpecialOfferLevel => _specialOfferLevel;
    public void SetSpecialOfferLevel(int level) { if (level > 0) _specialOfferLevel = level; }

    public int DailyRewardLevel => dailyRewardLevel;
    /// <summary>
    /// The lowest accepted level is 5; 4 or less keeps the current one.
    /// </summary>
    public void SetDailyRewardLevel(int level) { if (level > MIN_DAILY_REWARD_LEVEL - 1) dailyRewardLevel = level; }

    public int AutoHintMaxLevel => autoHintMaxLevel;
    /// <summary>
    /// Stored without a bound; see EnableAutoHint for how it is compared.
    /// </summary>
    public void SetAutoHintMaxLevel(int level) => autoHintMaxLevel = level;

    public string EventByWeek => _eventByWeek;
    public void SetEventByWeek(string value) => _eventByWeek = value ?? "";

    public float ReviveRatio => _reviveRatio;
    /// <summary>
    /// Zero, negative and NaN ratios fail the test and are ignored; there is no upper bound.
    /// </summary>
    public void SetReviveRatio(float ratio) { if (ratio > 0f) _reviveRatio = ratio; }

    public bool IsFSReward => _fs_rewarded;
    public void SetEnableFSReward(bool on) => _fs_rewarded = on;

    public int CloseSOfferDelay => closeSOfferDelay;
    public void SetCloseOfferDelay(int seconds) => closeSOfferDelay = seconds;

    public bool EnableEventOffer => _enableEventOffer;
    public void SetEnableEventOffer(bool on) => _enableEventOffer = on;

    public int FreeCoin6hTimer => _freeCoin6hTimer;
    public void SetFreeCoin6hTimer(int seconds) => _freeCoin6hTimer = seconds;

    public int WinstreakLevel => winstreakLevel;
    public void SetWinstreakLevel(int level) => winstreakLevel = level;

    public int NotificationLevel => _notiLevel;
    public void SetNotifLevel(int level) => _notiLevel = level;

    public int MaxThunderRevive => maxThunderRevive;
    public void SetMaxThunderRevive(int n) => maxThunderRevive = n;

    public int MaxdecreaseTypes => maxdecreaseTypes;
    public void SetMaxdecreaseTypes(int n) => maxdecreaseTypes = n;

    public float AudioAdDelayTimer => AudioAdDelayGetter?.Invoke() ?? DefaultAudioAdDelayTimer;
    /// <summary>
    /// Nothing is kept here: without a delegate the value is lost, and AudioAdDelayTimer goes on
    /// answering the default.
    /// </summary>
    public void SetAudioAdDelayTimer(float seconds) => AudioAdDelaySetter?.Invoke(seconds);

    public bool EnableAudioAd => _enableAudioAd;
    public void SetEnableAudioAd(bool on) => _enableAudioAd = on;

    public int AOADay => _AOADay;
    /// <summary>
    /// Only a positive count is taken, so the initial 0 can be replaced but not restored through
    /// here.
    /// </summary>
    public void SetAOAShowDay(int days) { if (days > 0) _AOADay = days; }

    public int AudioAdDay => _AudioAdDay;
    public void SetAudioAdsShowDay(int days) { if (days > 0) _AudioAdDay = days; }

    /// <summary>The board's cap on objects: a multiple of 3, or -1 for no cap.</summary>
    public int MaxObjects => maxObjects;

    public void SetMaxObjects(int n)
    {
        // For example 76 becomes 75 and 77 also 75, while 2, 0 or a negative number falls below 3
        // and ends as -1.
        int v = n > 2 ? n - n % 3 : n;
        maxObjects = v < 3 ? -1 : v;
    }

    public int AOADelayTimer => aoaDelayTimer;
    public void SetAOADelayTimer(int seconds) => aoaDelayTimer = seconds;

    public bool ActiveLeaderBoard => activeLeaderBoard;
    public int LevelUnlockLeaderBoard => levelUnlockLeaderBoard;
    public int LevelUnlockDailyTasks => _levelUnlockDailyTasks;
    public int LevelUnlockGameEvent => levelUnlockGameEvent;
    public int LevelUnlockEndlessReward => _levelUnlockEndlessReward;

    /// <summary>Reads the leaderboard switch and, only while it is on, its unlock level.</summary>
    public void LeaderBoardGetRemoteConfigValue()
    {
        var remote = Corvane.GameFramework.FirebaseManager.Instance;
        if (remote == null) return;
        // The fallbacks here are fixed defaults, not the values in force. With the switch off, the
        // unlock level keeps its earlier value.
        activeLeaderBoard = remote.GetBoolValueRemoteConfig("ActiveLeaderBoard", true);
        if (activeLeaderBoard) levelUnlockLeaderBoard = remote.GetIntValueRemoteConfig("LevelUnlockLeaderBoard", 10);
    }

    /// <summary>
    /// Answers 5 both when there is no remote instance and as the key's fallback, so a call
    /// overwrites whatever level was held.
    /// </summary>
    public void LoadingLevelUnlockDailyTasks() =>
        _levelUnlockDailyTasks = Corvane.GameFramework.FirebaseManager.Instance?.GetIntValueRemoteConfig("LevelUnlockDailyTasks", 5) ?? 5;

    public void LoadingLevelUnlockGameEvent() =>
        levelUnlockGameEvent = Corvane.GameFramework.FirebaseManager.Instance?.GetIntValueRemoteConfig("LevelUnlockGameEvent", 11) ?? 11;

    public void LoadingLevelUnlockEndlessReward() =>
        _levelUnlockEndlessReward = Corvane.GameFramework.FirebaseManager.Instance?.GetIntValueRemoteConfig("LevelUnlockEndlessReward", 5) ?? 5;

    // ---- settings without a remote key ----

    public int MinHomeLevel => _minHomeLevel;
    /// <summary>
    /// With the default of 1, CanGoHome first holds at displayed level 2.
    /// </summary>
    public void SetMinHomeLevel(int level) { if (level > 0) _minHomeLevel = level; }

    public bool EnableFPSCheck => _enableFPSCheck;
    public void SetEnableFPS(bool on) => _enableFPSCheck = on;

    public bool DefaultDarkMode => _darkMode;
    public void SetDefaultDarkMode(bool on) => _darkMode = on;

    public string LevelMode => levelMode;
    public void SetLevelMode(string mode) => levelMode = mode ?? "";

    public int BonusInterstitial => bonusInterstitial;
    public void SetBonusInterstitial(int n) { if (n > 0) bonusInterstitial = n; }

    public int RWCoins => _rwCoins;
    public void SetRWCoins(int n) { if (n > 0) _rwCoins = n; }

    public int MaxRWAvailable => _maxRW;
    /// <summary>A new daily maximum (above 0 only); today's allowance comes down to it when above.</summary>
    public void SetMaxRW(int n)
    {
        if (n <= 0) return;
        _maxRW = n;
        // Assigning through the property also stores the lower count. With 10 left, a maximum of 6
        // leaves 6; with 4 left, 4 stays. Raising the maximum adds nothing today, as
        // InitRWAvailable hands it out on the next new day.
        if (RWAvailable > n) RWAvailable = n;
    }

    public bool EnableBoosterTutorial => enableBoosterTutorial;
    public void SetEnableBoosterTut(bool on) => enableBoosterTutorial = on;

    public bool ActiveTutorial => activeTutorial;

    // ---- unlock tests ----

    public bool CanGoHome() => DisplayLevelNumber > _minHomeLevel;
    public bool ActiveWinStreak() => DisplayLevelNumber >= winstreakLevel;
    /// <summary>
    /// With the win streak at 23 this holds at displayed levels 22 and 23 only, since the lower
    /// end, 21, is excluded.
    /// </summary>
    public bool ActiveFreeLightningBolt() => winstreakLevel - freeLBLevelOffset < DisplayLevelNumber && DisplayLevelNumber <= winstreakLevel;
    /// <summary>
    /// Exactly one displayed level matches: 21 when the win streak starts at 23.
    /// </summary>
    public bool ActiveLightningBoltTutorial() => DisplayLevelNumber + freeLBLevelOffset == winstreakLevel;
    public bool IsUnlockLeaderboard() => DisplayLevelNumber >= levelUnlockLeaderBoard;
    /// <summary>
    /// Loop levels are left out here, unlike in DisplayLevelNumber. CurrentLevel 3 with LoopLevel 4
    /// displays 8 but is compared as 4, so an unlock level of 5 is not reached.
    /// </summary>
    public bool CanActiveDailyTasks() => CurrentLevel + 1 >= _levelUnlockDailyTasks;
    public bool CanActiveDailyGift() => CurrentLevel + 1 >= dailyRewardLevel;
    public bool CanActiveEndlessReward() => CurrentLevel + 1 >= _levelUnlockEndlessReward;
    /// <summary>
    /// Compares the zero-based level: with 5, hints run through CurrentLevel 4, which is displayed
    /// as 5 while LoopLevel is 0.
    /// </summary>
    public bool EnableAutoHint() => CurrentLevel < autoHintMaxLevel;
    public bool ShouldCheckConsent() => CurrentLevel > 0;

    /// <summary>From the notification level on, the backend switches push messages on.</summary>
    public void CheckAskNotification(int level)
    {
        // The caller chooses the level form it passes. No flag is kept, so each call from that
        // level on sends the request again; without a remote instance nothing happens.
        if (level >= _notiLevel) Corvane.GameFramework.FirebaseManager.Instance?.RequestFirebaseCloudMessage();
    }
}
