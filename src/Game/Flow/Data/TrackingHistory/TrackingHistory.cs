namespace GeneralGame;

/// <summary>A count for today and over the player's lifetime.</summary>
public class HistoryCount
{
    public int today;
    public int total_life_time;
}

/// <summary>A count whose lifetime part counts days: at most one a day, never day 0.</summary>
public class HistoryCountOnePerDay : HistoryCount
{
    /// <summary>The day number of the last day that counted toward the lifetime part.</summary>
    public int lastTrackingDay;
}

/// <summary>Seconds played today and ever, with the minute milestones already reported.</summary>
public class HistoryPlayTime
{
    public long today;
    public long total_life_time;
    public List<int> todayCheckPoint = new();
    public List<int> totalLifeTimeCheckPoint = new();
}

/// <summary>The milestone counters, saved whole under "tracking_history".</summary>
public class TrackingHistory
{
    /// <summary>The day number (whole days since the first open) the "today" parts belong to.</summary>
    public int currentDay;
    public HistoryCount adsComplete = new();
    public HistoryCount adsRWComplete = new();
    public HistoryCount adsFS_VeryHighComplete = new();
    public HistoryCount adsFS_High2Complete = new();
    public HistoryCount adsRW_SuperHighComplete = new();
    public HistoryCount adsRW_HighComplete = new();
    public HistoryCount adsRW_VeryHighComplete = new();
    public HistoryCount adsRW_ExtremelyComplete = new();
    public HistoryCount completeLevel = new();
    public HistoryCountOnePerDay loginHistory = new();
    public HistoryPlayTime playTime = new();

    /// <summary>The counts whose "today" part starts again each day (the login count included).</summary>
    internal IEnumerable<HistoryCount> DailyCounts()
    {
        yield return adsComplete;
        yield return adsRWComplete;
        yield return adsFS_VeryHighComplete;
        yield return adsFS_High2Complete;
        yield return adsRW_SuperHighComplete;
        yield return adsRW_HighComplete;
        yield return adsRW_VeryHighComplete;
        yield return adsRW_ExtremelyComplete;
        yield return completeLevel;
        yield return loginHistory;
    }

    /// <summary>A record read from an older or hand-edited file may lack parts; they start at zero.</summary>
    internal TrackingHistory Repaired()
    {
        adsComplete ??= new();
        adsRWComplete ??= new();
        adsFS_VeryHighComplete ??= new();
        adsFS_High2Complete ??= new();
        adsRW_SuperHighComplete ??= new();
        adsRW_HighComplete ??= new();
        adsRW_VeryHighComplete ??= new();
        adsRW_ExtremelyComplete ??= new();
        completeLevel ??= new();
        loginHistory ??= new();
        playTime ??= new();
        playTime.todayCheckPoint ??= new();
        playTime.totalLifeTimeCheckPoint ??= new();
        return this;
    }
}
