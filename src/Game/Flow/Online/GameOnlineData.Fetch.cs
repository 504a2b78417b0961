using System.Globalization;
using System.Text.Json;
using Corvane.GameFramework;
using Engine;
using Platform.Services;

/// <summary>The fetch and merge of the cloud record, the row read and the country lookup.</summary>
public partial class GameOnlineData
{
    /// <summary>The row read answered (a row or nothing stored): only then are row writes sent.</summary>
    bool isRowRead;
    /// <summary>No row was stored: the first row upload writes the whole row.</summary>
    bool forceRowJson;

    public bool IsRowRead => isRowRead;

    /// <summary>Starts the fetch and merge of the record of this data id; nothing when it has run already.</summary>
    public void FetchOnlineData(string dataId, UserProfile profile)
    {
        if (isFetchedData || isFetching || profile == null) return;
        isFetching = true;
        int generation = ++fetchGeneration;
        FetchAndMerge(dataId, profile, generation).Forget("[GameOnlineData] fetch");
    }

    async Task FetchAndMerge(string dataId, UserProfile profile, int generation)
    {
        try
        {
            await FetchSteps(dataId, profile, generation);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[GameOnlineData] the fetch stopped");
        }
        finally
        {
            // done on every path: start-up and the account switch wait on it
            if (generation == fetchGeneration)
            {
                isFetching = false;
                isFetchedData = true;
            }
        }
    }

    async Task FetchSteps(string dataId, UserProfile profile, int generation)
    {
        isRecordRead = isRowRead = false;
        forceRowJson = false;
        if (!CloudPaths.IsDataId(dataId))
        {
            Log.Error("[GameOnlineData] the data id does not have the form of one; the cloud copy is left alone");
            return;
        }
        userPath = string.Format(CultureInfo.InvariantCulture, USER_PATH, dataId);
        globalPath = string.Format(CultureInfo.InvariantCulture, LEADERBOARD_PATH, dataId);
        localPath = "";
        var db = FirebaseDB.Instance;
        if (db == null) return;

        var json = await db.GetJsonValue(userPath, ReadTimeoutSeconds);
        TakeRecord(json, profile, dataId, db);

        _userProfile = profile;
        LinkedCallbacks();

        if (!CloudPaths.IsCountryCode(profile.CountryCode)) RequestCountryCode();
        else localPath = string.Format(CultureInfo.InvariantCulture, LOCAL_LEADERBOARD_PATH, profile.CountryCode, dataId);

        userEntry = null;
        var row = await db.GetJsonValue(globalPath, ReadTimeoutSeconds);
        TakeRow(row, profile);
        LinkedEntryCallbacks();

        if (json == "" || row == "") ReadAgain(dataId, profile, db, generation, json == "", row == "").Forget("[GameOnlineData] reading again");
    }

    /// <summary>
    /// A read that failed or timed out is tried again in frame time until it answers: the first try after
    /// <see cref="RetryFirstWaitMs"/>, each later one twice as late (at most <see cref="RetryMaxWaitMs"/>),
    /// each allowed twice as long as the last (at most <see cref="RetryMaxReadSeconds"/>), so a slow
    /// database answers in the end. Then what was captured meanwhile goes out. An account switch ends it.
    /// </summary>
    async Task ReadAgain(string dataId, UserProfile profile, FirebaseDB db, int generation, bool record, bool row)
    {
        int waitMs = RetryFirstWaitMs, timeout = ReadTimeoutSeconds;
        bool Current() => generation == fetchGeneration && IsAlive && Alive(db);
        while ((record || row) && Current())
        {
            await Tasks.Delay(waitMs, ignoreTimeScale: true);
            if (!Current()) return;
            waitMs = Math.Min(waitMs * 2, RetryMaxWaitMs);
            timeout = Math.Min(timeout * 2, RetryMaxReadSeconds);
            if (record)
            {
                var json = await db.GetJsonValue(userPath, timeout);
                if (!Current()) return;
                if (json != "")
                {
                    record = false;
                    Log.Info("[GameOnlineData] the cloud record answered on a later read");
                    TakeRecord(json, profile, dataId, db);
                }
            }
            if (row)
            {
                var json = await db.GetJsonValue(globalPath, timeout);
                if (!Current()) return;
                if (json != "")
                {
                    row = false;
                    TakeRow(json, profile);
                }
            }
        }
        if (Current() && (cachedUserData.Count > 0 || cachedLeaderboardData.Count > 0 || forceSyncJson || forceRowJson)) SyncData();
    }

    /// <summary>The record read's answer: a record is merged, nothing stored starts one, a failed read leaves the cloud copy alone.</summary>
    void TakeRecord(string? json, UserProfile profile, string dataId, FirebaseDB db)
    {
        OnlineData? record = null;
        if (json == "")
        {
            Log.Warning("[GameOnlineData] the cloud record could not be read; nothing is written to it until it is read");
        }
        else if (json != null)
        {
            Log.Error($"======[OnlineDB-{CloudPaths.Short(dataId)}]====== a record of {json.Length} characters");
            record = OnlineData.Parse(json, GetNewData(profile));
            if (record == null) Log.Error("[GameOnlineData] the cloud record is not one the game can read; it is left as it is");
            else isRecordRead = true;
        }
        else
        {
            isRecordRead = true;
        }

        if (record != null) Merge(record, profile, dataId, db);
        else if (isRecordRead)
        {
            // nothing stored yet
            if (profile.CurrentLevel >= unlockLevels) WriteProfileRecord(profile, dataId, db);
            else
            {
                onlineData ??= GetNewData(profile);
                // a record is written whole first, never as one loose field
                forceSyncJson = true;
            }
        }
        else onlineData ??= GetNewData(profile);
    }

    void Merge(OnlineData record, UserProfile profile, string dataId, FirebaseDB db)
    {
        int profileProgress = profile.CurrentLevel + profile.CurrentLoopLevel;
        int recordProgress = record.l + record.ll;
        profile.IsOldUser = true;

        if (!string.IsNullOrEmpty(record.cc))
        {
            if (CloudPaths.IsCountryCode(record.cc)) profile.CountryCode = record.cc;
            else Log.Warning("[GameOnlineData] the record's country code is not two letters A to Z; it is not taken");
        }
        else if (!string.IsNullOrEmpty(profile.CountryCode)) record.cc = profile.CountryCode;

        profile.GoogleId = record.gg;
        profile.FacebookId = record.fb;
        profile.AppleId = record.app;

        if (profile.IsPurchasedUser != record.pu)
        {
            profile.IsPurchasedUser = true;
            record.pu = true;
        }

        // changes saved here since the last sync are kept; a record further on still wins
        bool profileAhead = ProfileIsAhead(profile.CloudPending, profile.CloudSync, record.sync) && profileProgress >= recordProgress;
        if (!profileAhead && RecordWins(profile.SyncTime, record.sync, recordProgress, profileProgress, profile.SyncTimeUtc, record.su))
        {
            onlineData = record;
            ApplyRecord(record, profile);
            profile.MarkCloudSynced(record.sync);
        }
        else
        {
            profile.TakeCoinsClaimedAtLoad();
            WriteProfileRecord(profile, dataId, db);
        }
    }

    void ApplyRecord(OnlineData r, UserProfile profile)
    {
        profile.InGameCurrency = r.g + profile.TakeCoinsClaimedAtLoad();
        profile.CurrentLevel = r.l;
        profile.CurrentLoopLevel = r.ll;
        profile.Stars = r.s;
        profile.SetStarChestID(r.ci);
        profile.UpdateBoosters(r.b);
        profile.ForceUpdateCollectionMask(r.cu);
        profile.ForceUpdateCollectionClaimMask(r.cl);
        if (r.dt != null) profile.ForceUpdateDailyTasks(r.dt);
        profile.GiftDays = r.d;
        profile.ClaimedGift = r.cr;
        profile.TodayTime = r.today;
        profile.IdGameEvent = r.eid;
        profile.CollectedGameEventItem = r.ei;
        profile.LevelGameEvent = r.el;
        profile.CurrentGameEventWeek = r.ew;
        if (r.ft != null) profile.FreecoinTimer = r.ft;
        profile.IsPurchasedUser = r.pu;
    }

    /// <summary>The profile wins: its record replaces the cloud's at once.</summary>
    void WriteProfileRecord(UserProfile profile, string dataId, FirebaseDB db)
    {
        onlineData = GetNewData(profile);
        var json = onlineData.ToJson();
        Log.Error($"======[Sync new OnlineDB-{CloudPaths.Short(dataId)}]====== a record of {json.Length} characters");
        ConfirmUpload(profile, onlineData.sync, db.WriteRawJson(userPath, json));
    }

    /// <summary>The row read's answer: a failed read leaves the row unwritten until it is read.</summary>
    void TakeRow(string? json, UserProfile profile)
    {
        if (json == "")
        {
            Log.Warning("[GameOnlineData] the leaderboard row could not be read; it is not written until it is read");
        }
        else
        {
            isRowRead = true;
            if (json == null) forceRowJson = true;
            else
            {
                try
                {
                    userEntry = HighscoreEntryInfo.Parse(json);
                    if (userEntry.n != null) profile.UserName = userEntry.n;
                    profile.UserAvatar = userEntry.a;
                    profile.ChangedName = true;
                }
                catch (JsonException e)
                {
                    Log.Error("[Get Entry Error]=====" + e.Message);
                    userEntry = null;
                    forceRowJson = true;
                }
            }
        }
        userEntry ??= new HighscoreEntryInfo(DisplayLevel(profile), profile.UserName, profile.UserAvatar);
        if (string.IsNullOrEmpty(userEntry.n))
        {
            var name = LeaderboardManager.GetPlayerNameRandom(0);
            profile.UserName = name;
            userEntry.n = name;
            AddData(cachedLeaderboardData, "/n", name);
        }
    }

    // ---------------------------------------------------------------- country

    /// <summary>Starts the country lookup; a code found becomes the profile's and the record's, and names the country row.</summary>
    public void RequestCountryCode() => LookUpCountry().Forget("[GameOnlineData] country lookup");

    async Task LookUpCountry()
    {
        var code = await GetCountryCode();
        if (string.IsNullOrEmpty(code)) return;
        if (!CloudPaths.IsCountryCode(code))
        {
            Log.Warning("[GetCountryCode] the answer is not two letters A to Z; it is not used");
            return;
        }
        var dataId = userPath.StartsWith("users/", StringComparison.Ordinal) ? userPath["users/".Length..] : "";
        if (CloudPaths.IsDataId(dataId)) localPath = string.Format(CultureInfo.InvariantCulture, LOCAL_LEADERBOARD_PATH, code, dataId);
        var profile = _userProfile ?? GameMaster.Instance?.GetUserProfile();
        if (profile != null) profile.CountryCode = code;
        if (onlineData != null) onlineData.cc = code;
        AddData(cachedUserData, userPath + "/cc", code);
    }

    /// <summary>
    /// Asks the country lookup service (its address is a setting; without one, the backend's local
    /// stand-in answers); the code, or the empty text when there is none.
    /// </summary>
    public async Task<string> GetCountryCode()
    {
        var url = GameSettings.Current.countryLookupUrl;
        string text;
        if (string.IsNullOrWhiteSpace(url))
        {
            text = await CloudBackend.Simulation.CountryLookupReply();
            Log.Info("[GetCountryCode]======Success? the local lookup answered");
        }
        else
        {
            var request = WebGetRequest.Start(url);
            while (!request.IsDone)
            {
                Log.Info("[GetCountryCode]=== progress: " + (int)MathF.Floor(request.Progress * 100f) + "%");
                await Tasks.NextFrame();
            }
            Log.Warning("[GetCountryCode]======Success? " + (request.Success ? "True" : "False"));
            if (!request.Success)
            {
                Log.Error("[GetCountryCode]======Error: " + request.Error);
                return "";
            }
            text = request.Text;
        }
        try
        {
            var reply = JsonSerializer.Deserialize<CountryCode>(text, OnlineData.Json);
            return reply is { success: true } ? reply.country_code ?? "" : "";
        }
        catch (JsonException e)
        {
            // the reply itself stays out of the log: such services echo the player's address
            Log.Warning("Could not parse response : (" + text.Length + " characters) . " + e.Message);
            return "";
        }
    }
}
