using Corvane.GameFramework;
using Engine;

/// <summary>
/// The game's wall-clock countdowns (offer windows, free coins, time to midnight with the new-day
/// test, the weekly event and the endless-reward reset). Each is kept as an absolute end time so it
/// survives restarts and time in the background; while the app runs the seconds left are counted
/// down by frame time and reported once a second.
/// </summary>
public class TimerHandler : SingletonMonoNoAutoGen<TimerHandler>
{
    public const float MAX_NO_ADS_TIMER = 86400f;
    public const float MIN_NO_ADS_TIMER = 60f;
    public const float MAX_SPECIAL_OFFER_TIMER = 259200f;
    public const float MIN_SPECIAL_OFFER_TIMER = 60f;
    public const float MIN_FREE_COIN_6H_TIMER = 60f;
    public const float MAX_BEGINNER_BUNDLE_TIMER = 604800f;
    public const string NO_ADS_OFFER = "NO_ADS_OFFER";
    public const string TODAY_TIME = "TODAY_TIME";
    public const string SPECIAL_OFFER = "SPECIAL_OFFER";
    public const string BEGINNER_BUNDLE = "BEGINNER_BUNDLE";
    public const float SECONDS_PER_DAY = 86400f;

    // Counted down by small frame deltas for hours: kept in double, because a float near 86400
    // rounds each 1/60 s step by up to a quarter of it and drifts by minutes.
    public double noAdsSpecialOfferTimer;
    public double remainTimerUntilTomorrow;
    public float maxFreeCoin6hTimer = 21600f;
    public double ticker;
    public double specialOfferTimer;
    public double freeCoin6hTimer;
    public double remainTimerUntilEndEvent;
    public double beginnerBundleTimer;
    public bool isNewDay;
    public double remainTimerUntilResetEndlessReward;

    public event Action<float>? noAdsSpecialOfferTickerAction;
    public event Action<float>? untilTomorrowTickerAction;
    public event Action<bool>? newdayEvent;
    public event Action<float>? specialOfferTickerAction;
    public event Action<float>? freeCoin6hTickerAction;
    public event Action<float>? beginnerBundleTickerAction;
    public event Action<float>? untilEndEventTickerAction;
    public event Action? eventEndTimeAction;
    public event Action? freeCoin6hEndTimeAction;
    public event Action<float>? untilResetEndlessRewardTickerAction;
    public event Action? endlessRewardEndTimeAction;

    UserProfile? _userProfile;
    bool _initialized;
    // absolute ends (local seconds since 1970) of the countdowns set from an end time, for resuming
    double _eventEnd, _endlessEnd;
    // the local day start (seconds) the new-day test last looked at
    double _checkedDay;

    UserProfile? Profile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    // ---- time base ----

    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Seconds from 1970-01-01 to the date, both read as local clock time.</summary>
    public static double GetTimeInSeconds(DateTime date) => (DateTime.SpecifyKind(date, DateTimeKind.Unspecified) - Epoch).TotalSeconds;
    public static double GetTimeInMiliSeconds(DateTime date) => (DateTime.SpecifyKind(date, DateTimeKind.Unspecified) - Epoch).TotalMilliseconds;
    public static double GetTimeInDays(DateTime date) => (DateTime.SpecifyKind(date, DateTimeKind.Unspecified) - Epoch).TotalDays;
    /// <summary>The device's local date and time of day, from the runtime's wall clock.</summary>
    static DateTime LocalNow() => WallTime.LocalNow;
    public static double NowInSeconds() => GetTimeInSeconds(LocalNow());
    public static string NowInSecondsStr() => CommonUtils.ConverDoubleToString(NowInSeconds());

    public string TodayTimer
    {
        get => Profile?.TodayTime ?? "";
        set { if (Profile is { } p && p.TodayTime != value) p.TodayTime = value; }
    }

    public string FreeCoinTimer
    {
        get => Profile?.FreecoinTimer ?? "";
        set { if (Profile is { } p && p.FreecoinTimer != value) p.FreecoinTimer = value; }
    }

    // ---- start ----

    public void Initialize(Action<bool> onNewDay)
    {
        newdayEvent += onNewDay;
        noAdsSpecialOfferTimer = StartWindow(NO_ADS_OFFER, MAX_NO_ADS_TIMER, MIN_NO_ADS_TIMER);
        specialOfferTimer = StartWindow(SPECIAL_OFFER, MAX_SPECIAL_OFFER_TIMER, MIN_SPECIAL_OFFER_TIMER);
        RefreshFreeCoin6hTimer();
        beginnerBundleTimer = StartWindow(BEGINNER_BUNDLE, MAX_BEGINNER_BUNDLE_TIMER, MIN_NO_ADS_TIMER);
        _initialized = true;
        CheckNewDay();
    }

    static double StartWindow(string key, float length, float min)
    {
        double now = NowInSeconds();
        double stored = PlayerPrefs.HasKey(key) ? CommonUtils.TryGetDouble(PlayerPrefs.GetString(key), 0) : 0;
        double left = Math.Min(stored - now, length);
        if (left < min)
        {
            left = length;
            PlayerPrefs.SetString(key, CommonUtils.ConverDoubleToString(now + length));
        }
        return left;
    }

    public void RefreshFreeCoin6hTimer()
    {
        var gm = GameMaster.Instance;
        if (gm != null) maxFreeCoin6hTimer = gm.FreeCoin6hTimer;
        double now = NowInSeconds();
        double end = CommonUtils.TryGetDouble(FreeCoinTimer, 0);
        double left = end - now;
        if (left > maxFreeCoin6hTimer)
        {
            left = maxFreeCoin6hTimer;
            FreeCoinTimer = CommonUtils.ConverDoubleToString(now + maxFreeCoin6hTimer);
        }
        freeCoin6hTimer = left;
        if (left < MIN_FREE_COIN_6H_TIMER)
        {
            freeCoin6hTimer = maxFreeCoin6hTimer;
            FreeCoinTimer = CommonUtils.ConverDoubleToString(now + maxFreeCoin6hTimer);
        }
        gm?.InitRW6hAvailable(left < MIN_FREE_COIN_6H_TIMER);
    }

    public void ClaimFreeCoin6hTimer()
    {
        freeCoin6hTimer = maxFreeCoin6hTimer;
        FreeCoinTimer = CommonUtils.ConverDoubleToString(NowInSeconds() + maxFreeCoin6hTimer);
    }

    public void ResetBeginnerBundleTimer()
    {
        beginnerBundleTimer = MAX_BEGINNER_BUNDLE_TIMER;
        PlayerPrefs.SetString(BEGINNER_BUNDLE, CommonUtils.ConverDoubleToString(NowInSeconds() + MAX_BEGINNER_BUNDLE_TIMER));
    }

    public void InitRemainTimerUntilEndEvent(double endTime)
    {
        _eventEnd = endTime;
        remainTimerUntilEndEvent = endTime - NowInSeconds();
    }

    public void InitRemainTimerUntilResetEndlessReward(double endTime)
    {
        _endlessEnd = endTime;
        remainTimerUntilResetEndlessReward = endTime - NowInSeconds();
    }

    public float GetRemainTimerUntilTomorrow() => (float)remainTimerUntilTomorrow;
    public float GetNoADsSpecialOfferTimer() => (float)noAdsSpecialOfferTimer;
    public float GetSpecialOfferTimer() => (float)specialOfferTimer;
    public float GetFreeCoin6hTimer() => (float)freeCoin6hTimer;
    public float GetBeginnerBundleTimer() => (float)beginnerBundleTimer;
    public double GetRemainTimerUntilEndEvent() => remainTimerUntilEndEvent;
    public double GetRemainTimerUntilResetEndlessReward() => remainTimerUntilResetEndlessReward;

    // ---- the new day ----

    /// <summary>
    /// A new day is when today's local midnight is at least a day after the stored day start.
    /// A clock moved back never counts; a clock moved forward by days counts as one new day.
    /// </summary>
    public void CheckNewDay()
    {
        var now = LocalNow();
        double today = GetTimeInSeconds(now.Date);
        _checkedDay = today;
        remainTimerUntilTomorrow = GetTimeInSeconds(now.Date.AddDays(1)) - GetTimeInSeconds(now);
        isNewDay = true;
        bool hasPref = PlayerPrefs.HasKey(TODAY_TIME);
        if (hasPref || !string.IsNullOrEmpty(TodayTimer))
        {
            string stored = hasPref ? PlayerPrefs.GetString(TODAY_TIME) : TodayTimer;
            if (!string.IsNullOrEmpty(stored))
                isNewDay = today - CommonUtils.TryGetDouble(stored, 0) >= SECONDS_PER_DAY;
        }
        if (isNewDay)
        {
            string text = CommonUtils.ConverDoubleToString(today);
            PlayerPrefs.SetString(TODAY_TIME, text);
            if (Profile is { } p) p.TodayTime = text;
            GameMaster.Instance?.SaveUserProfile();
        }
        try { newdayEvent?.Invoke(isNewDay); }
        catch (Exception e) { Log.Exception(e, "[TimerHandler] new-day callback"); }
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!_initialized) return;
        // wall-clock countdowns follow real time, also while the game is paused by time scale
        Tick(Time.UnscaledDeltaTime);
    }

    internal void Tick(float delta)
    {
        ticker += delta;
        CountDown(ref noAdsSpecialOfferTimer, delta);
        CountDown(ref specialOfferTimer, delta);
        CountDown(ref beginnerBundleTimer, delta);

        if (freeCoin6hTimer > 0)
        {
            freeCoin6hTimer -= delta;
            if (freeCoin6hTimer <= 0)
            {
                GameMaster.Instance?.InitRW6hAvailable(true);
                Raise(freeCoin6hEndTimeAction, "free-coin end");
            }
        }

        if (remainTimerUntilTomorrow > 0)
        {
            remainTimerUntilTomorrow -= delta;
            if (remainTimerUntilTomorrow <= 0)
            {
                remainTimerUntilTomorrow = 0;
                CheckNewDay();
            }
        }

        if (remainTimerUntilEndEvent > 0)
        {
            remainTimerUntilEndEvent -= delta;
            if (remainTimerUntilEndEvent <= 0)
            {
                remainTimerUntilEndEvent = 0;
                Raise(eventEndTimeAction, "event end");
            }
        }

        if (remainTimerUntilResetEndlessReward > 0)
        {
            remainTimerUntilResetEndlessReward -= delta;
            if (remainTimerUntilResetEndlessReward <= 0)
            {
                remainTimerUntilResetEndlessReward = 0;
                Raise(endlessRewardEndTimeAction, "endless reward end");
            }
        }

        if (ticker >= 1)
        {
            ticker -= 1;
            Report(noAdsSpecialOfferTickerAction, (float)noAdsSpecialOfferTimer);
            Report(specialOfferTickerAction, (float)specialOfferTimer);
            Report(freeCoin6hTickerAction, (float)freeCoin6hTimer);
            Report(untilTomorrowTickerAction, (float)remainTimerUntilTomorrow);
            Report(untilEndEventTickerAction, (float)remainTimerUntilEndEvent);
            Report(untilResetEndlessRewardTickerAction, (float)remainTimerUntilResetEndlessReward);
            Report(beginnerBundleTickerAction, (float)beginnerBundleTimer);
        }
    }

    static void CountDown(ref double value, float delta)
    {
        if (value <= 0) return;
        value -= delta;
        if (value < 0) value = 0;
    }

    static void Report(Action<float>? action, float value)
    {
        if (action == null) return;
        try { action(value); }
        catch (Exception e) { Log.Exception(e, "[TimerHandler] report"); }
    }

    static void Raise(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "[TimerHandler] " + what); }
    }

    // ---- back from the background ----

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _initialized) ResyncFromClock();
    }

    /// <summary>
    /// Frame time stops while the app is in the background: on return every countdown is read again
    /// from its absolute end, so offer windows, free coins, the event end and the new day are never late.
    /// </summary>
    public void ResyncFromClock()
    {
        double now = NowInSeconds();
        noAdsSpecialOfferTimer = LeftOf(NO_ADS_OFFER, now, noAdsSpecialOfferTimer);
        specialOfferTimer = LeftOf(SPECIAL_OFFER, now, specialOfferTimer);
        beginnerBundleTimer = LeftOf(BEGINNER_BUNDLE, now, beginnerBundleTimer);

        if (freeCoin6hTimer > 0)
        {
            double end = CommonUtils.TryGetDouble(FreeCoinTimer, 0);
            if (end > 0)
            {
                freeCoin6hTimer = Math.Min(end - now, maxFreeCoin6hTimer);
                if (freeCoin6hTimer <= 0)
                {
                    GameMaster.Instance?.InitRW6hAvailable(true);
                    Raise(freeCoin6hEndTimeAction, "free-coin end");
                }
            }
        }

        if (_eventEnd > 0 && remainTimerUntilEndEvent > 0)
        {
            remainTimerUntilEndEvent = _eventEnd - now;
            if (remainTimerUntilEndEvent <= 0)
            {
                remainTimerUntilEndEvent = 0;
                Raise(eventEndTimeAction, "event end");
            }
        }
        if (_endlessEnd > 0 && remainTimerUntilResetEndlessReward > 0)
        {
            remainTimerUntilResetEndlessReward = _endlessEnd - now;
            if (remainTimerUntilResetEndlessReward <= 0)
            {
                remainTimerUntilResetEndlessReward = 0;
                Raise(endlessRewardEndTimeAction, "endless reward end");
            }
        }

        // midnight may have passed while away: the test decides, and sets the time to the next one.
        // Decided by the date, not by the time left to midnight: back a whole day later at the same
        // hour leaves the same time to midnight, and it is still a new day.
        var clock = LocalNow();
        double untilTomorrow = GetTimeInSeconds(clock.Date.AddDays(1)) - GetTimeInSeconds(clock);
        if (GetTimeInSeconds(clock.Date) != _checkedDay || remainTimerUntilTomorrow <= 0) CheckNewDay();
        else remainTimerUntilTomorrow = untilTomorrow;
    }

    static double LeftOf(string key, double now, double current)
    {
        if (current <= 0 || !PlayerPrefs.HasKey(key)) return current;
        double end = CommonUtils.TryGetDouble(PlayerPrefs.GetString(key), 0);
        return Math.Max(0, end - now);
    }
}
