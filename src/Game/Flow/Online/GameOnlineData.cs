using System.Globalization;
using Corvane.GameFramework;
using Engine;

/// <summary>
/// Keeps the cloud copy of the profile: fetches and merges the record of the current data id at
/// start-up and on an account switch, captures the profile's changes into pending writes that go out
/// 30 s of frame time after the latest one (or at once on pause and quit), keeps the player's rows on
/// the global and the country leaderboard, and looks the country up when the profile has none.
/// Nothing is written to a record the game could not read: a failed or timed-out read leaves the
/// cloud copy alone, and is tried again in frame time (backing off) until it answers; then what was
/// captured meanwhile goes out.
/// </summary>
public partial class GameOnlineData : SingletonMonoNoAutoGen<GameOnlineData>
{
    public const string USER_PATH = "users/{0}";
    public const string LEADERBOARD_PATH = "leaderboards/global/{0}";
    public const string LOCAL_LEADERBOARD_PATH = "leaderboards/{0}/{1}";
    public const float SYNC_TIMER = 30f;
    /// <summary>Below this many designed levels, and with no linked account, nothing is uploaded.</summary>
    public const int unlockLevels = 5;
    /// <summary>Seconds of frame time a record or row read may take.</summary>
    public const int ReadTimeoutSeconds = 3;
    public const int DeleteTimeoutSeconds = 5;
    /// <summary>Frame time before a failed or timed-out read is tried again; it doubles with each try up to <see cref="RetryMaxWaitMs"/>.</summary>
    public const int RetryFirstWaitMs = 2000;
    public const int RetryMaxWaitMs = 60_000;
    /// <summary>The longest a later read may take (each try doubles the last one's time).</summary>
    public const int RetryMaxReadSeconds = 24;

    public string userPath = "";
    public string globalPath = "";
    public string localPath = "";
    UserProfile? _userProfile;
    bool isFetchedData;
    bool isFetching;
    /// <summary>The record read answered (a record or nothing stored): only then may anything be written to it.</summary>
    bool isRecordRead;
    public float ticker;
    public OnlineData? onlineData;
    public HighscoreEntryInfo? userEntry;
    public readonly Dictionary<string, object> cachedUserData = new();
    public readonly Dictionary<string, object> cachedLeaderboardData = new();
    public bool forceSyncJson;
    bool callbacksLinked;
    bool entryCallbacksLinked;
    int fetchGeneration;
    /// <summary>Record changes captured this run, to tell whether one came in while an upload was landing.</summary>
    int capturedChanges;

    public UserProfile? userProfile => _userProfile;
    public bool IsFetchedData() => isFetchedData;
    public bool IsRecordRead => isRecordRead;

    public void ResetFetchingData()
    {
        isFetchedData = false;
        isRecordRead = false;
    }

    // ---------------------------------------------------------------- countdown and upload

    protected override void Update()
    {
        if (ticker <= 0f || (Runtime.Current?.IsPaused ?? false)) return;
        ticker -= Time.DeltaTime;
        if (ticker <= 0f) SyncData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SyncData();
    }

    protected override void OnApplicationQuit()
    {
        SyncData();
        base.OnApplicationQuit();
    }

    protected override void OnDestroy() => RemoveCallbacks();

    /// <summary>Adds a pending write, replacing an earlier one of the same key, and restarts the countdown.</summary>
    void AddData(Dictionary<string, object> cache, string key, object value)
    {
        // a list is copied now: the profile keeps changing its own list until the upload
        cache[key] = value is List<int> list ? list.ToArray() : value;
        ticker = SYNC_TIMER;
        if (ReferenceEquals(cache, cachedUserData))
        {
            capturedChanges++;
            _userProfile?.MarkCloudPending();
        }
    }

    /// <summary>Whether the upload rules let anything out for this profile (a linked account, or past the first levels).</summary>
    public static bool MayUpload(UserProfile? profile) =>
        profile == null || profile.CurrentLevel >= unlockLevels
        || !string.IsNullOrEmpty(profile.GoogleId) || !string.IsNullOrEmpty(profile.AppleId) || !string.IsNullOrEmpty(profile.FacebookId);

    /// <summary>Sends what is pending: one change as a single value with the sync time, two or more as the whole record.</summary>
    public void SyncData()
    {
        var db = FirebaseDB.Instance;
        if (db == null || !isRecordRead || onlineData == null) return;
        if (!MayUpload(_userProfile)) return;

        if (cachedUserData.Count >= 2 || forceSyncJson)
        {
            StampSync(onlineData);
            ConfirmUpload(_userProfile, onlineData.sync, db.WriteRawJson(userPath, onlineData.ToJson()));
        }
        else if (cachedUserData.Count == 1)
        {
            StampSync(onlineData);
            cachedUserData[userPath + "/sync"] = onlineData.sync;
            cachedUserData[userPath + "/su"] = onlineData.su;
            ConfirmUpload(_userProfile, onlineData.sync, cachedUserData.Select(e => db.WriteValue(e.Key, e.Value)).ToArray());
        }
        cachedUserData.Clear();

        var gm = GameMaster.Instance;
        if (gm != null && gm.IsUnlockLeaderboard() && isRowRead && userEntry != null && globalPath.Length > 0)
        {
            if (cachedLeaderboardData.Count >= 2 || forceSyncJson || forceRowJson)
            {
                var row = userEntry.ToJson();
                db.SetRawJsonValueAsync(globalPath, row);
                if (localPath.Length > 0) db.SetRawJsonValueAsync(localPath, row);
                forceRowJson = false;
            }
            else if (cachedLeaderboardData.Count == 1)
            {
                foreach (var (key, value) in cachedLeaderboardData)
                {
                    db.SetValueAsync(globalPath + key, value);
                    if (localPath.Length > 0) db.SetValueAsync(localPath + key, value);
                }
            }
            cachedLeaderboardData.Clear();
        }
        ticker = 0f;
        forceSyncJson = false;
    }

    // ---------------------------------------------------------------- records

    /// <summary>A record from the profile, field by field, stamped now; its lists are the profile's own.</summary>
    public OnlineData GetNewData(UserProfile profile)
    {
        var p = profile.Profile;
        return new OnlineData
        {
            g = p.ingameCurrency,
            ll = p.curloopLevel,
            l = p.currentLevel,
            b = p.boosterDatas ??= new List<BoosterData>(),
            ci = p.starChestID,
            cr = p.claimedGift,
            d = p.giftDays,
            cc = p.countryCode,
            cu = p.collectionMask ??= new List<int>(),
            cl = p.collectionClaimMask,
            dt = profile.GetDailyTasksString(),
            gg = p.googleId ?? "",
            app = p.appleId ?? "",
            fb = p.facebookId ?? "",
            sync = TimerHandler.NowInSecondsStr(),
            su = WallTime.UnixSeconds,
            today = p.todayTime ?? "",
            s = p.stars,
            eid = p.idGameEvent,
            ei = p.collectedGameEventItem,
            el = p.levelGameEvent,
            ew = p.currentGameEventWeek,
            ft = p.freecoinTime,
            pu = p.isPurchased,
        };
    }

    /// <summary>Rebuilds the row and the record from the profile; what was pending for the old profile is dropped.</summary>
    public void ResetLocalData(UserProfile profile)
    {
        userEntry = new HighscoreEntryInfo(DisplayLevel(profile), profile.UserName, profile.UserAvatar);
        onlineData = GetNewData(profile);
        // relative row keys ("/s", "/n") would land on the next account's rows; the old record's writes go with the old account
        cachedLeaderboardData.Clear();
        cachedUserData.Clear();
        ticker = 0f;
    }

    static int DisplayLevel(UserProfile profile) => profile.CurrentLevel + profile.CurrentLoopLevel + 1;

    /// <summary>
    /// Once every write of an upload has landed, the profile remembers the record's sync time, and has no
    /// pending change left unless one was captured meanwhile. Until then (and for good when a write fails
    /// or the app ends first) the marks stay as they were, so a copy the cloud never got is not taken for synced.
    /// </summary>
    void ConfirmUpload(UserProfile? profile, string sync, params Task[] writes)
    {
        if (profile == null) return;
        Confirm(profile, profile.Profile, sync, capturedChanges, writes).Forget("[GameOnlineData] upload");
    }

    async Task Confirm(UserProfile profile, ProfileData record, string sync, int changesAtUpload, Task[] writes)
    {
        try { await Task.WhenAll(writes); }
        catch (Exception) { return; } // each failure is logged by the database door
        // an account switch meanwhile put another record in the profile: these marks are not its own
        if (!ReferenceEquals(profile.Profile, record)) return;
        profile.MarkCloudSynced(sync, stillPending: changesAtUpload != capturedChanges);
    }

    /// <summary>
    /// The profile holds changes made after the last record this device wrote or took, and the cloud still
    /// holds that very record (no other device wrote since): the profile is the newer copy. This covers
    /// an app that ended between syncs, whose local save is ahead of the cloud at the same level.
    /// </summary>
    public static bool ProfileIsAhead(bool cloudPending, string? cloudSync, string? recordSync) =>
        cloudPending && !string.IsNullOrEmpty(recordSync) && string.Equals(recordSync, cloudSync, StringComparison.Ordinal);

    /// <summary>The record's sync time: the local stamp kept for older readers, and the UTC instant that orders records across devices.</summary>
    static void StampSync(OnlineData record)
    {
        record.sync = TimerHandler.NowInSecondsStr();
        record.su = WallTime.UnixSeconds;
    }

    /// <summary>
    /// The record decides when the profile was never saved, when its sync time is later, or when its
    /// progress is at least the profile's. Sync times are compared as UTC instants when both sides carry
    /// one (devices in other time zones stamp their local clocks hours apart); a side written before the
    /// instant was kept is compared by the local stamps, as it always was.
    /// </summary>
    public static bool RecordWins(string? profileSyncTime, string? recordSync, int recordProgress, int profileProgress,
        long profileSyncUtc = 0, long recordSyncUtc = 0)
    {
        if (string.IsNullOrEmpty(profileSyncTime) && profileSyncUtc <= 0) return true;
        if (profileSyncUtc > 0 && recordSyncUtc > 0)
        {
            if (profileSyncUtc < recordSyncUtc) return true;
        }
        else if (!string.IsNullOrEmpty(recordSync) && ReadTime(profileSyncTime) < ReadTime(recordSync)) return true;
        return recordProgress >= profileProgress;
    }

    static double ReadTime(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;

    public void ActivePurchaseUser()
    {
        if (onlineData == null || onlineData.pu) return;
        onlineData.pu = true;
        AddData(cachedUserData, userPath + "/pu", true);
    }

    /// <summary>Removes the record and both rows (all at once, 5 s each), then starts the cloud copy afresh from the profile.</summary>
    public async Task DeleteEntry(UserProfile profile)
    {
        var db = FirebaseDB.Instance;
        // an empty path would be the database's root
        if (db == null || userPath.Length == 0 || globalPath.Length == 0) return;
        var removals = new List<Task<bool>> { db.RemoveEntry(userPath, DeleteTimeoutSeconds), db.RemoveEntry(globalPath, DeleteTimeoutSeconds) };
        if (localPath.Length > 0) removals.Add(db.RemoveEntry(localPath, DeleteTimeoutSeconds));
        await Task.WhenAll(removals);
        ResetLocalData(profile);
        forceSyncJson = true;
    }
}
