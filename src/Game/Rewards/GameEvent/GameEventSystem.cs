using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Morvela3D;
using GeneralGame;

/// <summary>
/// The weekly collection event: picks the event of the week from its table by the week of the month,
/// builds its reward ladder, decides whether it shows, and credits and claims rungs. The player's
/// progress (event id, week, items toward the current rung, rungs claimed) lives in the profile and
/// starts again whenever the week of the year or the event changes.
/// </summary>
public class GameEventSystem : SingletonMonoNoAutoGen<GameEventSystem>
{
    public const string EASTER_EGG_EVENT = "easter_egg_challenger";
    public const string SOURCE_LOCATION_PREFIX = "GameEvent_";
    public const int MAX_COIN_FLYERS = 10;
    public const int COIN_FLYER_DELAY_MS = 50;

    /// <summary>The object-name marks of the event tiles a saved level in progress may hold.</summary>
    public static readonly string[] EventTileMarks = { "_Event", "_MidAutumn", "_Halloween", "Thanksgiving" };

    public string remoteKey = "GameEventConfig";
    public string rewardsRemoteKey = "GameEventRewards";
    public GameEventConfig[]? configs;
    GameEventConfig? gameEventConfig;
    List<GameEventContent>? listGameEventContents;
    public GameEventRewards[]? rewards;
    public int[] eventByWeek = { 4, 3, 2, 1, 4 };
    UserProfile? _userProfile;
    int totalFlyers;
    int _weekNum = -1;
    DateTime _weekDate;
    bool initialized;
    TimerHandler? listenedTimer;

    /// <summary>Raised when the live event's end is reached (the reload of the tables is then under way).</summary>
    public event Action? eventEndTimeAction;

    public GameEventConfig? GameEventConfig => gameEventConfig;
    public UserProfile? userProfile => _userProfile ??= GameMaster.Instance?.GetUserProfile();
    public int Count => configs?.Length ?? 0;
    public string EventName => gameEventConfig?.EventName ?? "";
    public string ItemName => gameEventConfig?.ItemName ?? "";
    /// <summary>The tables have been read once (whether or not an event is live).</summary>
    public bool IsInitialized => initialized;
    public int TotalFlyers => totalFlyers;

    /// <summary>A saved tile's id names an event tile.</summary>
    public static bool IsEventTileName(string? id) =>
        !string.IsNullOrEmpty(id) && EventTileMarks.Any(m => id.Contains(m, StringComparison.Ordinal));

    protected override void OnEnable() => ListenToTimer();

    protected override void OnDisable()
    {
        if (listenedTimer != null && Alive(listenedTimer)) listenedTimer.eventEndTimeAction -= EventEndTimeAction;
        listenedTimer = null;
    }

    // the timer service may wake after this system: it is looked for again when the tables are read
    void ListenToTimer()
    {
        var timer = TimerHandler.Instance;
        if (timer == null || ReferenceEquals(timer, listenedTimer)) return;
        if (listenedTimer != null && Alive(listenedTimer)) listenedTimer.eventEndTimeAction -= EventEndTimeAction;
        timer.eventEndTimeAction += EventEndTimeAction;
        listenedTimer = timer;
    }

    // ---- picking the event ----

    /// <summary>Reads both tables, picks this week's event, checks the player's progress against it, starts its countdown and builds its ladder.</summary>
    public async Task Initialize()
    {
        var gm = GameMaster.Instance;
        if (gm != null && !string.IsNullOrEmpty(gm.EventByWeek)) SetRemoteEventByWeek(gm.EventByWeek);
        configs = await LoadTable<GameEventConfig>(remoteKey);
        rewards = await LoadTable<GameEventRewards>(rewardsRemoteKey);
        if (!IsAlive) return;
        ListenToTimer();
        gameEventConfig = GetGameConfigLive();
        initialized = true;
        if (gameEventConfig == null) return;
        CheckNewGameEvent();
        TimerHandler.Instance?.InitRemainTimerUntilEndEvent(TimerHandler.GetTimeInSeconds(gameEventConfig.EndTime));
        if (rewards == null || rewards.Length == 0)
        {
            Log.Error("[GameEventSystem] no ladder table: the event " + gameEventConfig.EventName + " has no rungs");
            return;
        }
        int row = gameEventConfig.RewardsID >= 0 && gameEventConfig.RewardsID < rewards.Length ? gameEventConfig.RewardsID : 0;
        var ladder = rewards[row];
        gameEventConfig.NumGen = ladder.NumGen ?? "";
        listGameEventContents = GameEventContent.ParseLadder(ladder.Content);
    }

    static async Task<T[]?> LoadTable<T>(string key)
    {
        try
        {
            return await JsonHelper.ConvertJsonToConfigs<T>(key);
        }
        catch (Exception e)
        {
            Log.Error("[GameEventSystem] the table " + key + " could not be read: " + e.Message);
            return null;
        }
    }

    public void SetRemoteEventByWeek(string? eventByWeekRemote)
    {
        if (GameEventCalendar.ParseEventByWeek(eventByWeekRemote) is { } weeks) eventByWeek = weeks;
    }

    public static int GetWeekNumberOfMonth(DateTime date) => GameEventCalendar.GetWeekNumberOfMonth(date);

    /// <summary>This week's event (its end time set to the next Monday at midnight), or null when the week names no row.</summary>
    public GameEventConfig? GetGameConfigLive()
    {
        if (configs == null || configs.Length == 0) return null;
        var now = WallTime.LocalNow;
        int w = GetWeekNumberOfMonth(now);
        int e = w >= 1 && w <= eventByWeek.Length ? eventByWeek[w - 1] : 0;
        if (e < 1 || e > configs.Length) return null;
        var config = configs[e - 1];
        config.EndTime = GameEventCalendar.EndTime(now);
        return config;
    }

    /// <summary>The week of the year of the local date, worked out again whenever the date has changed (a run that passes midnight).</summary>
    public int GetWeekNumOfYear()
    {
        var today = WallTime.LocalNow.Date;
        if (_weekNum >= 0 && today == _weekDate) return _weekNum;
        _weekDate = today;
        try
        {
            _weekNum = GameEventCalendar.WeekOfYear(today);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            _weekNum = 0;
        }
        return _weekNum;
    }

    /// <summary>
    /// This week as one rising value, year × 100 + week (the first days of January in the previous year's
    /// last week count in that year), which is what the profile stores.
    /// </summary>
    public int GetWeekKey()
    {
        int week = GetWeekNumOfYear();
        int year = _weekDate.Year;
        if (_weekDate.Month == 1 && week > 50) year--;
        return year * 100 + week;
    }

    /// <summary>
    /// The player's progress belongs to the live event of this week, or it starts again when the week has
    /// moved on (or the event changed). A clock moved back to an earlier week keeps the stored event and
    /// its progress, so no claimed rung can be earned again. A stored week without its year (profiles
    /// saved before the year was kept) is compared by the week alone.
    /// </summary>
    public void CheckNewGameEvent()
    {
        var config = gameEventConfig;
        var profile = userProfile;
        if (config == null || profile == null) return;
        int key = GetWeekKey();
        int stored = profile.CurrentGameEventWeek;
        if (stored >= 0 && profile.IdGameEvent >= 0)
        {
            bool yearless = stored < 100;
            bool sameWeek = yearless ? stored == GetWeekNumOfYear() : stored == key;
            if (sameWeek && profile.IdGameEvent == config.Id) return;
            if (!yearless && key < stored)
            {
                Log.Warning("[GameEventSystem] the clock is back before the stored event's week: its progress is kept");
                return;
            }
        }
        ResetGameEvent(key);
    }

    public void ResetGameEvent(int weekNumOfYear)
    {
        var profile = userProfile;
        var config = gameEventConfig;
        if (profile == null || config == null) return;
        profile.CurrentGameEventWeek = weekNumOfYear;
        profile.IdGameEvent = config.Id;
        profile.CollectedGameEventItem = 0;
        profile.LevelGameEvent = 0;
        profile.ShowedGameEventIntro = false;
        profile.PassFirstLevelOfNewEvent = false;
        // items won just before the change stay cached: they count toward the new event
        GameMaster.Instance?.SaveUserProfile();
    }

    // ---- who sees it ----

    public bool IsGameEventLive(bool checkFromResult) =>
        GameMaster.Instance?.HasInternetConnection() == true && CanShowEvent(checkFromResult);

    /// <summary>The unlock level is reached (by the next level, or by the level index from a result), an event is live and a rung is left.</summary>
    public bool CanShowEvent(bool checkFromResult)
    {
        var gm = GameMaster.Instance;
        var profile = userProfile;
        if (gm == null || profile == null || gameEventConfig == null) return false;
        int reached = checkFromResult ? profile.CurrentLevel : profile.CurrentLevel + 1;
        return reached >= gm.LevelUnlockGameEvent && !IsClaimAllEventReward();
    }

    public bool IsClaimAllEventReward() =>
        listGameEventContents == null || (userProfile?.LevelGameEvent ?? 0) >= listGameEventContents.Count;

    public List<GameEventContent>? GetListGameEventContents() => listGameEventContents;

    public GameEventContent? GetCurrentGameEventLevelContent()
    {
        var ladder = listGameEventContents;
        int index = userProfile?.LevelGameEvent ?? 0;
        return ladder != null && index >= 0 && index < ladder.Count ? ladder[index] : null;
    }

    // ---- claiming a rung ----

    /// <summary>
    /// Credits the items brought home and claims the current rung when they reach it: boosters at once,
    /// coins as up to ten icons flying from <paramref name="startPosition"/> to <paramref name="destinationPos"/>
    /// (screen points). The rung is booked and the profile saved before anything is granted, and the coins
    /// wait as pending coins until their icon lands, so a quit in the middle neither claims twice nor loses them.
    /// One call claims one rung at most.
    /// </summary>
    public async Task TriggerAddEventItemCollected(GameObject? coinBar, Vector3 startPosition, Vector3 destinationPos, bool shouldDeactiveCoinbar)
    {
        var profile = userProfile;
        var rung = GetCurrentGameEventLevelContent();
        if (profile == null || rung == null) return;
        totalFlyers = 0;
        int n = profile.CollectedGameEventItem, c = profile.CachedEventItemCollected;
        if (n + c < rung.numEventItemNeedCollect) return;

        // book first: the items, the rung and the coins still to land
        profile.CollectedGameEventItem = n + c;
        profile.CachedEventItemCollected = 0;
        profile.CollectedGameEventItem = Math.Max(0, n + c - rung.numEventItemNeedCollect);
        var booster = GameEventContent.BoosterOf(rung.rewardType);
        if (booster is { } b && rung.numReward > 0) profile.GetBoosterData((int)b).amount += rung.numReward;
        bool coins = rung.IsCoin && rung.numReward > 0;
        if (coins) profile.CachedInGameCurrency += rung.numReward;
        profile.LevelGameEvent += 1;
        GameMaster.Instance?.SaveUserProfile();

        if (rung.numReward > 0)
            Analytics.LogSourceItem(profile.CurrentLevel + 1, rung.SourceId.ToString(), rung.numReward, SOURCE_LOCATION_PREFIX + EventName, "");
        Analytics.LogGameEventCompleteCheckpoint(profile.CurrentLevel.ToString(CultureInfo.InvariantCulture), EventName, profile.LevelGameEvent);

        if (coins) await FlyCoins(rung.numReward, coinBar, startPosition, destinationPos, shouldDeactiveCoinbar);
    }

    async Task FlyCoins(int amount, GameObject? coinBar, Vector3 from, Vector3 to, bool shouldDeactiveCoinbar)
    {
        if (coinBar != null && Alive(coinBar) && !coinBar.ActiveSelf) coinBar.SetActive(true);
        var flights = FlyerManager.Instance;
        if (flights == null)
        {
            OnCoinFlyerReachDestination(amount, (int)FlyerType.COIN);
            return;
        }
        var mapper = PositionMapper.Instance;
        var a = mapper?.ScreenToCanvasPosition(new Vector2(from.X, from.Y)) ?? Vector2.Zero;
        var z = mapper?.ScreenToCanvasPosition(new Vector2(to.X, to.Y)) ?? Vector2.Zero;
        // a flight that cannot be made credits everything at once through the same callback (and returns 0)
        int started = Math.Min(MAX_COIN_FLYERS, amount);
        totalFlyers = started;
        int flying = flights.SpawnAt(a, z, (int)FlyerType.COIN, amount, MAX_COIN_FLYERS, OnCoinFlyerReachDestination, COIN_FLYER_DELAY_MS);
        if (flying == 0) totalFlyers = 0;
        // every icon lands, or is credited at once when the flights are cut short (pause, quit, the manager gone)
        while (totalFlyers > 0 && IsAlive && Alive(flights)) await Tasks.WaitForEndOfFrame();
        totalFlyers = 0;
        if (shouldDeactiveCoinbar && coinBar != null && Alive(coinBar) && coinBar.ActiveSelf) coinBar.SetActive(false);
    }

    /// <summary>One coin icon of a claim has landed: its share moves from the pending coins into the purse.</summary>
    public void OnCoinFlyerReachDestination(int amount, int type)
    {
        totalFlyers--;
        var profile = userProfile;
        if (profile == null) return;
        int pending = Math.Min(amount, profile.CachedInGameCurrency);
        profile.CachedInGameCurrency -= pending;
        profile.InGameCurrency += amount;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Coin, 1f, SoundHelper.SfxDatabase, 0f, 0f);
        SoundHelper.Instance?.TriggerHaptic(HapticType.Soft);
    }

    // ---- the end of the week ----

    /// <summary>The timer service's end of the event: the tables are read again and the listeners told at once.</summary>
    public void EventEndTimeAction()
    {
        Initialize().Forget("[GameEventSystem] reloading at the event's end");
        eventEndTimeAction?.Invoke();
    }
}
