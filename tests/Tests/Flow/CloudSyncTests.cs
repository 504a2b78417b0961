/*
 * Checks how GameOnlineData moves a profile to and from the cloud database: when changes go out,
 * how a fetched record and the local profile are merged, when leaderboard rows are sent, how reads
 * end, and which ids and country codes may form a path. A test usually prepares Profile and Store,
 * calls Fetch to run the merge, then changes the profile and calls SyncData or lets time pass.
 * Results are read from Requests, which tells what was asked, and from Store, which tells what was
 * kept. Answers arrive as frames run, so Settle comes before a look at Store.
 */
using Engine;
using Platform.Services;
using Xunit;

namespace Tests.Flow;

/// <summary>
/// A cloud-copy fixture: the game-state singleton, the database door and the cloud sync in a headless
/// runtime, over a database file of the test's own that the test reads and primes directly.
/// </summary>
public abstract class CloudFixture : EngineTest
{
    protected const string Id = "dataid0001";
    protected const string UserPath = "users/" + Id;
    protected const string RowPath = "leaderboards/global/" + Id;

    protected readonly GameMaster Gm;
    protected readonly FirebaseDB Door;
    protected readonly GameOnlineData Sync;
    protected readonly JsonTreeStore Store;
    protected readonly RealtimeDatabase Db;
    /// <summary>
    /// Filled in order through RequestAsked at the moment a request is asked, not when it is
    /// answered. That is why some tests check Writes right after SyncData or PauseApp without
    /// running a frame.
    /// </summary>
    protected readonly List<(string Kind, string Path)> Requests = new();

    /// <summary>The backend as the tests use it: the country lookup, asked at every fetch, stays unanswered unless a test is about it.</summary>
    protected static readonly BackendSimulation Quiet = new() { CountryLookup = BackendStepSetting.Never };

    protected CloudFixture()
    {
        // Set before any fetch can ask for the country: an answer would add a "/cc" entry to
        // cachedUserData and upset the tests that count pending values or expect an exact list of
        // writes.
        CloudBackend.Simulation = Quiet;
        Gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        Door = new GameObject("FirebaseDB").AddComponent<FirebaseDB>();
        Sync = new GameObject("GameOnlineData").AddComponent<GameOnlineData>();
        Store = new JsonTreeStore(Path.Combine(DataDir, "cloud.db"));
        Db = new RealtimeDatabase(Store);
        Db.RequestAsked = (kind, path) => Requests.Add((kind, path));
        // Routes the door's requests to the test's own database before the first frame is stepped.
        Door.UseDatabase(Db);
        Host.Step();
    }

    public override void Dispose()
    {
        // The simulation is static and would otherwise carry over into the next test. The database
        // is disposed last, so it is still open while the base class tears down.
        CloudBackend.Simulation = BackendSimulation.Default;
        base.Dispose();
        Db.Dispose();
    }

    protected UserProfile Profile => Gm.GetUserProfile();

    /// <summary>Steps frames until every database request is answered and the condition holds.</summary>
    protected void Settle(Func<bool>? condition = null) =>
        Assert.True(Host.RunUntil(() => Db.Pending == 0 && (condition?.Invoke() ?? true)), "the database did not settle");

    /// <summary>
    /// Set level, sync time and stored record before this call, since the merge runs inside it. The
    /// fetch may itself write, for example a whole record when none exists from level index 5, so
    /// the request log is cleared and Writes then shows just what the test does afterwards.
    /// </summary>
    protected void Fetch(string id = Id)
    {
        Sync.FetchOnlineData(id, Profile);
        Settle(Sync.IsFetchedData);
        Requests.Clear();
    }

    /// <summary>The answer of a finished task.</summary>
    protected static T Answer<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not finished");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Compares parsed trees, so spacing and the order of keys do not matter. A null actual value
    /// counts as a difference unless the expected text is the JSON literal null.
    /// </summary>
    protected static void AssertJson(string expected, string? actual) =>
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(expected), actual == null ? null : System.Text.Json.Nodes.JsonNode.Parse(actual)),
            "expected " + expected + " but got " + (actual ?? "nothing"));

    /// <summary>
    /// Keeps the single-value ("set") and whole-node ("json") writes in the order asked; other
    /// kinds, such as reads, are left out. The query is lazy: it looks at Requests when it is
    /// enumerated, not when Writes is called.
    /// </summary>
    protected IEnumerable<string> Writes() => Requests.Where(r => r.Kind is "set" or "json").Select(r => r.Kind + " " + r.Path);

    /// <summary>
    /// Builds a stored record whose fixed values the tests count on: 40 stars under "s", boosters
    /// of 2 and 5, and "cu" of [1,2]. It has no "su" key, so such a record can be ordered only by
    /// its "sync" stamp. With the $$ prefix, single braces are JSON and double braces are inserted
    /// values.
    /// </summary>
    protected static string RecordJson(int level, int coins, string sync, bool paying = false, string cc = "") =>
        $$"""{"g":{{coins}},"ll":0,"l":{{level}},"b":[{"amount":2},{"amount":5}],"ci":1,"cr":false,"d":3,"cc":"{{cc}}","cu":[1,2],"cl":0,"dt":"","gg":"","app":"","fb":"","sync":"{{sync}}","today":"","s":40,"eid":0,"ei":0,"el":0,"ew":0,"ft":"","pu":{{(paying ? "true" : "false")}}}""";
}

public sealed class CloudUploadTests : CloudFixture
{
    /// <summary>
    /// Columns are the level index, the linked account and whether an upload is expected. At index
    /// 4 any one of the three links opens the gate; index 5 opens it without a link.
    /// </summary>
    public static TheoryData<int, string, bool> UploadGate => new()
    {
        { 4, "", false },
        { 4, "gg", true },
        { 4, "fb", true },
        { 4, "app", true },
        { 5, "", true },
    };

    [Theory]
    [MemberData(nameof(UploadGate))]
    public void Nothing_leaves_at_level_index_4_or_less_without_a_linked_account(int level, string linked, bool uploads)
    {
        Profile.CurrentLevel = level;
        if (linked == "gg") Profile.GoogleId = "g-42";
        if (linked == "fb") Profile.FacebookId = "f-42";
        if (linked == "app") Profile.AppleId = "a-42";
        Fetch();
        // Changed after the fetch, so exactly one value is pending. With the gate shut the store
        // has no record at all, which is why "/g" reads as null.
        Profile.InGameCurrency = 77;
        Sync.SyncData();
        Settle();
        Assert.Equal(uploads, Writes().Any());
        Assert.Equal(uploads ? "77" : null, Store.GetJson(UserPath + "/g"));
        // what could not go out stays pending for a later, allowed upload
        Assert.Equal(uploads ? 0 : 1, Sync.cachedUserData.Count);
    }

    [Fact]
    public void A_link_made_below_level_5_lets_the_pending_changes_out_as_the_whole_record()
    {
        Profile.CurrentLevel = 3;
        Fetch();
        Profile.InGameCurrency = 10;
        Sync.SyncData();
        Assert.Empty(Writes());
        // The link is a second change next to the coins, and two pending changes go out as one
        // "json" write. The first SyncData must therefore have kept the coins pending rather than
        // dropped them.
        Profile.GoogleId = "g-7";
        Sync.SyncData();
        Settle();
        Assert.Equal(new[] { "json " + UserPath }, Writes());
        Assert.Contains("\"gg\":\"g-7\"", Store.GetJson(UserPath));
    }

    /// <summary>
    /// Columns are the number of changes, forceSyncJson and the expected writes. One change costs
    /// three "set" requests: the value, then "/sync", then "/su". A forced sync writes the whole
    /// record even with nothing pending.
    /// </summary>
    public static TheoryData<int, bool, string[]> Entries => new()
    {
        { 0, false, new string[0] },
        { 0, true, new[] { "json " + UserPath } },
        { 1, false, new[] { "set " + UserPath + "/g", "set " + UserPath + "/sync", "set " + UserPath + "/su" } },
        { 1, true, new[] { "json " + UserPath } },
        { 2, false, new[] { "json " + UserPath } },
        { 2, true, new[] { "json " + UserPath } },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void One_pending_change_goes_as_a_single_value_with_the_sync_time_two_or_a_forced_sync_as_the_whole_record(int changes, bool force, string[] expected)
    {
        // Both sides are at level 6, so the record wins the merge although its stamp 900 is older
        // than 1000. The profile then holds 50 coins and 40 stars, which makes 51 and 41 below
        // real changes.
        Profile.CurrentLevel = 6;
        Profile.SyncTime = "1000";
        Store.SetJson(UserPath, RecordJson(6, 50, "900"));
        Fetch();
        // Set after the fetch, because a fetch can leave the flag raised itself, as it does when
        // there is no record and the level is too low to write one.
        Sync.forceSyncJson = force;
        if (changes >= 1) Profile.InGameCurrency = 51;
        if (changes >= 2) Profile.Stars = 41;
        Sync.SyncData();
        Settle();
        Assert.Equal(expected, Writes());
        if (changes >= 1) Assert.Equal("51", Store.GetJson(UserPath + "/g"));
        if (changes >= 2) Assert.Equal("41", Store.GetJson(UserPath + "/s"));
        Assert.False(Sync.forceSyncJson);
        Assert.Empty(Sync.cachedUserData);
    }

    [Fact]
    public void A_booster_change_alone_writes_its_amount_and_the_sync_time()
    {
        Profile.CurrentLevel = 6;
        Profile.SyncTime = "1000";
        Store.SetJson(UserPath, RecordJson(6, 50, "900"));
        Fetch();
        // The amount is set, not added: the record gave booster 1 an amount of 5 and the store
        // ends with 9, not 14. Booster 0 keeps its 2 because the path names a single list entry.
        Profile.UpDataBoosterAmount(1, 9);
        Sync.SyncData();
        Settle();
        Assert.Equal(new[] { "set " + UserPath + "/b/1/amount", "set " + UserPath + "/sync", "set " + UserPath + "/su" }, Writes());
        Assert.Equal("""[{"amount":2},{"amount":9}]""", Store.GetJson(UserPath + "/b"));
    }

    [Fact]
    public void The_countdown_restarts_with_each_change_and_pause_and_quit_upload_at_once()
    {
        Profile.CurrentLevel = 6;
        Fetch();
        // The first change starts the 30 s countdown and the second, at 20 s, restarts it. At 49.9
        // s from the first change nothing has gone out; 0.2 s later, 30.1 s after the second, the
        // upload has been asked for.
        Profile.InGameCurrency = 1;
        Host.RunSeconds(20f);
        Profile.InGameCurrency = 2;
        Host.RunSeconds(29.9f);
        Assert.Empty(Writes());
        Host.RunSeconds(0.2f);
        // both changes were of the coins: one pending value
        Assert.Equal(new[] { "set " + UserPath + "/g", "set " + UserPath + "/sync", "set " + UserPath + "/su" }, Writes());
        Requests.Clear();

        // frames of a paused app do not count: the change made while away waits for the resume
        Profile.InGameCurrency = 3;
        // Pausing uploads within the call itself: the writes are checked before another frame
        // runs.
        Host.PauseApp();
        Assert.Equal(new[] { "set " + UserPath + "/g", "set " + UserPath + "/sync", "set " + UserPath + "/su" }, Writes());
        Requests.Clear();
        Profile.InGameCurrency = 4;
        Host.RunSeconds(40f);
        Assert.Empty(Writes());
        // The 40 s spent paused took nothing off the countdown, so the change needs its full 30 s
        // after the resume. The three writes are the value and its two sync times.
        Host.ResumeApp();
        Host.RunSeconds(30.1f);
        Assert.Equal(3, Writes().Count());
        Requests.Clear();

        Profile.Stars = 12;
        // Quitting does not wait for the countdown either. Settle then runs frames until the
        // database has answered, since the store is read right after.
        Host.CloseApp();
        Settle();
        Assert.Equal("12", Store.GetJson(UserPath + "/s"));
    }

    [Fact]
    public void A_purchase_marks_the_record_paying_once()
    {
        Profile.CurrentLevel = 6;
        Fetch();
        // Called twice to show that the second call adds nothing: two pending changes would have
        // gone out as a "json" write instead of the three "set" requests expected below.
        Sync.ActivePurchaseUser();
        Sync.ActivePurchaseUser();
        Sync.SyncData();
        Settle();
        Assert.Equal(new[] { "set " + UserPath + "/pu", "set " + UserPath + "/sync", "set " + UserPath + "/su" }, Writes());
        Assert.Equal("true", Store.GetJson(UserPath + "/pu"));
    }

    [Fact]
    public void Deleting_the_entry_removes_the_record_and_both_rows_and_the_next_upload_writes_them_whole()
    {
        Profile.CurrentLevel = 12;
        Profile.CountryCode = "VN";
        Fetch();
        Sync.SyncData();
        Settle();
        Assert.NotNull(Store.GetJson(UserPath));
        Assert.NotNull(Store.GetJson("leaderboards/VN/" + Id));
        // The removals need frames to be answered, so the task is awaited through Settle.
        // Afterwards forceSyncJson is up, and that makes the next SyncData write everything again
        // although the profile has not changed.
        var delete = Sync.DeleteEntry(Profile);
        Settle(() => delete.IsCompleted);
        Assert.Null(Store.GetJson(UserPath));
        Assert.Null(Store.GetJson(RowPath));
        Assert.Null(Store.GetJson("leaderboards/VN/" + Id));
        Assert.True(Sync.forceSyncJson);
        Requests.Clear();
        Sync.SyncData();
        Settle();
        Assert.Equal(new[] { "json " + UserPath, "json " + RowPath, "json leaderboards/VN/" + Id }, Writes());
    }

    [Fact]
    public void Lists_handed_to_a_write_are_the_values_of_the_moment()
    {
        Profile.CurrentLevel = 6;
        Fetch();
        // Card 1 of collection 0 sets bit 1, so the mask goes from 0 to 2. The 99 is put into the
        // same list after SyncData but before the answer, and must not reach the store: a write
        // that read the live list late would give [99].
        Profile.UnlockCard(0, 1);
        Sync.SyncData();
        // the profile changes its own list again before the worker writes
        Profile.CollectionsMask[0] = 99;
        Settle();
        Assert.Equal("[2]", Store.GetJson(UserPath + "/cu"));
    }
}

public sealed class CloudMergeTests : CloudFixture
{
    /// <summary>
    /// Columns are the profile's sync time, the record's sync time, the record's level and whether
    /// the record wins. Three levels times five stamp pairs give 15 cases. With the profile at
    /// 1000, a record at 900 wins at level 8 or 9 but loses at 7, while one at 1100 wins even at 7.
    /// An empty or unreadable record stamp leaves the choice to the level.
    /// </summary>
    public static TheoryData<string, string, int, bool> Cases()
    {
        var t = new TheoryData<string, string, int, bool>();
        // the profile: level 8, synced at 1000; a never-saved profile always takes the record
        foreach (int level in new[] { 7, 8, 9 })
        {
            t.Add("", "900", level, true);
            t.Add("1000", "", level, level >= 8);
            t.Add("1000", "abc", level, level >= 8);
            t.Add("1000", "900", level, level >= 8);
            t.Add("1000", "1100", level, true);
        }
        return t;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_record_wins_by_sync_time_or_by_progress_at_least_equal(string profileSync, string recordSync, int recordLevel, bool recordWins)
    {
        // Coins tell the sides apart: 222 is the profile's, 111 the record's. Booster 1 does the
        // same, with 5 from the record against 0 in the fresh profile.
        Profile.CurrentLevel = 8;
        Profile.InGameCurrency = 222;
        Profile.SyncTime = profileSync;
        Store.SetJson(UserPath, RecordJson(recordLevel, 111, recordSync));
        Fetch();
        Assert.Equal(recordWins ? recordLevel : 8, Profile.CurrentLevel);
        Assert.Equal(recordWins ? 111 : 222, Profile.InGameCurrency);
        Assert.Equal(recordWins ? 5 : 0, Profile.GetBoosterData(1).amount);
        // a losing record is replaced by the profile at once
        Assert.Equal(recordWins ? "111" : "222", Store.GetJson(UserPath + "/g"));
        // Holds whichever side won: finding a record is enough to mark the player as an old user.
        Assert.True(Profile.IsOldUser);
    }

    /// <summary>
    /// Columns are the profile's instant, the record's instant (0 for a record without "su") and
    /// whether the record wins. In the first case the local stamps are 100000 + 32400 = 132400 and
    /// 103600 - 18000 = 85600, so they would favour the profile, yet the record is an hour later in
    /// UTC and wins.
    /// </summary>
    public static TheoryData<long, long, bool> ZoneCases => new()
    {
        // a profile saved in UTC+9 and a record written in UTC-5 (level 7, below the profile's 8): the later instant decides
        { 100_000, 103_600, true },
        { 103_600, 100_000, false },
        // a record from before the instant was kept is ordered by its local stamp, as it always was
        { 100_000, 0, false },
    };

    [Theory]
    [MemberData(nameof(ZoneCases))]
    public void Records_from_phones_in_other_time_zones_are_ordered_by_their_utc_instant(long profileUtc, long recordUtc, bool recordWins)
    {
        Profile.CurrentLevel = 8;
        Profile.InGameCurrency = 222;
        Profile.SyncTime = (profileUtc + 9 * 3600).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Profile.SyncTimeUtc = profileUtc;
        // Without an instant the local stamp is still built from 103600, giving 85600. That is
        // below the profile's 132400, and level 7 is below 8, so the profile keeps its own.
        long recordLocal = (recordUtc > 0 ? recordUtc : 103_600) - 5 * 3600;
        var json = RecordJson(7, 111, recordLocal.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Slips "su" in before "pu", since RecordJson does not write that key.
        if (recordUtc > 0) json = json.Replace("\"pu\"", "\"su\":" + recordUtc + ",\"pu\"", StringComparison.Ordinal);
        Store.SetJson(UserPath, json);
        Fetch();
        Assert.Equal(recordWins ? (7, 111) : (8, 222), (Profile.CurrentLevel, Profile.InGameCurrency));
    }

    public static TheoryData<bool, string, int, bool> AheadCases => new()
    {
        // changes since the last sync, the record's sync time, the record's level, the profile keeps its own
        { true, "900", 8, true },   // the cloud still holds the record last synced from here
        { true, "900", 9, false },  // a record further on still wins
        { true, "950", 8, false },  // another device wrote since: equal progress goes to the record
        { false, "900", 8, false }, // nothing new here: equal progress goes to the record
    };

    [Theory]
    [MemberData(nameof(AheadCases))]
    public void Changes_made_after_the_record_last_synced_from_here_are_kept(bool pending, string recordSync, int recordLevel, bool profileKept)
    {
        Profile.CurrentLevel = 8;
        Profile.InGameCurrency = 222;
        Profile.Stars = 55;
        Profile.SyncTime = "1000";
        // The cloudSync value is the stamp the cloud held when this profile last synced with it.
        // It is set on the inner object, together with the pending flag, to stage a profile that
        // was saved between two uploads. A record still stamped 900 has not been written by
        // another device since.
        Profile.Profile.cloudSync = "900";
        Profile.Profile.cloudPending = pending;
        Store.SetJson(UserPath, RecordJson(recordLevel, 111, recordSync));
        Fetch();
        // The merge may leave the profile with something to send, so the wait goes on until
        // nothing is pending and the store can be compared with it.
        Settle(() => !Profile.CloudPending);
        Assert.Equal(profileKept ? 55 : 40, Profile.Stars);
        Assert.Equal(profileKept ? 8 : recordLevel, Profile.CurrentLevel);
        Assert.Equal(profileKept ? "222" : "111", Store.GetJson(UserPath + "/g"));
        // either way the cloud now holds this profile, under the sync time it remembers
        Assert.Equal("\"" + Profile.CloudSync + "\"", Store.GetJson(UserPath + "/sync"));
    }

    [Fact]
    public void A_change_captured_while_an_upload_lands_stays_pending()
    {
        Store.SetJson(UserPath, RecordJson(8, 111, "900"));
        Fetch();
        Profile.Stars = 41;
        // The upload carries 41 stars. When it lands it moves CloudSync on from 900, but it must
        // not clear the pending flag, because 42 was set meanwhile and has not been sent.
        Sync.SyncData();
        Profile.Stars = 42; // before the database has answered
        Settle();
        Host.RunFrames(2);
        Assert.NotEqual("900", Profile.CloudSync);
        Assert.True(Profile.CloudPending);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the last upload never reached the cloud: it still holds the record fetched
    public void Progress_saved_after_the_last_sync_survives_an_app_that_dies_before_the_next(bool lastUploadFails)
    {
        new GameObject("TimerHandler").AddComponent<TimerHandler>();
        Store.SetJson(UserPath, RecordJson(8, 111, "900"));
        Fetch(); // a profile never saved takes the record: level 8, 40 stars
        // The backend fails for this one upload only. The record then keeps the stamp 900, and the
        // profile must go on remembering 900 with its change still pending.
        if (lastUploadFails) CloudBackend.Simulation = Quiet with { Database = new BackendStepSetting { Fail = true } };
        Profile.Stars = 41;
        Sync.SyncData();
        Settle();
        Host.RunFrames(2);
        CloudBackend.Simulation = Quiet;
        Assert.Equal(lastUploadFails, Profile.CloudPending);
        // a level replayed for stars and an event rung climbed: saved here, the upload still counting down
        Profile.Stars = 55;
        Profile.LevelGameEvent = 3;
        Gm.SaveUserProfile();
        // The countdown is still running, so the new stars and event level exist only in the saved
        // profile when the host is disposed.
        Assert.True(Sync.ticker > 0f);
        Host.Dispose();

        using var next = HeadlessHost.Start();
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        new GameObject("TimerHandler").AddComponent<TimerHandler>();
        // The second run uses the same open database, so it finds what the first run left in the
        // cloud.
        new GameObject("FirebaseDB").AddComponent<FirebaseDB>().UseDatabase(Db);
        var sync = new GameObject("GameOnlineData").AddComponent<GameOnlineData>();
        next.Step();
        // The saved profile has to be loaded before the fetch; otherwise the merge would compare
        // the record with a never-saved profile, and such a profile takes the record.
        gm.LoadUserProfile();
        sync.FetchOnlineData(Id, gm.GetUserProfile());
        Assert.True(next.RunUntil(() => Db.Pending == 0 && sync.IsFetchedData()));
        var profile = gm.GetUserProfile();
        Assert.Equal(8, profile.CurrentLevel);
        Assert.Equal(55, profile.Stars);
        Assert.Equal(3, profile.LevelGameEvent);
        Assert.Equal("55", Store.GetJson(UserPath + "/s"));
        Assert.Equal("3", Store.GetJson(UserPath + "/el"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_paying_player_stays_paying_on_both_sides(bool profilePays, bool recordPays)
    {
        // At equal level the record wins in both cases. With only the profile paying, its flag
        // must therefore survive a lost merge and also show up in the online copy.
        Profile.CurrentLevel = 8;
        Profile.SyncTime = "1000";
        Profile.IsPurchasedUser = profilePays;
        Store.SetJson(UserPath, RecordJson(8, 1, "900", recordPays));
        Fetch();
        Assert.True(Profile.IsPurchasedUser);
        Assert.True(Sync.onlineData!.pu);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Without_a_record_the_profile_is_written_at_once_from_level_index_5(int level, bool writtenAtOnce)
    {
        // The threshold is the same as for later uploads. Below it the record is not written, and
        // forceSyncJson stays up so that the first allowed upload writes it whole.
        Profile.CurrentLevel = level;
        Sync.FetchOnlineData(Id, Profile);
        Settle(Sync.IsFetchedData);
        Assert.Equal(writtenAtOnce, Store.GetJson(UserPath) != null);
        Assert.Equal(!writtenAtOnce, Sync.forceSyncJson);
    }

    /// <summary>
    /// A null step leaves the backend working; the fault is then in the stored value, a plain text
    /// where a record belongs.
    /// </summary>
    public static TheoryData<string, BackendStepSetting?> Unread => new()
    {
        { "failed", new BackendStepSetting { Fail = true } },
        { "timed out", new BackendStepSetting { DelayMs = 60000 } },
        { "not a record", null },
    };

    [Theory]
    [MemberData(nameof(Unread))]
    public void A_record_that_could_not_be_read_is_never_overwritten_and_the_fetch_still_ends(string why, BackendStepSetting? step)
    {
        Profile.CurrentLevel = 9;
        Profile.SyncTime = "1000";
        // At level 40 the record would win over level 9 if it were read, so a write based on the
        // local profile would destroy the further progress.
        Store.SetJson(UserPath, why == "not a record" ? "\"abc\"" : RecordJson(40, 5, "900"));
        var before = Store.GetJson(UserPath);
        if (step != null) CloudBackend.Simulation = Quiet with { Database = step };
        Sync.FetchOnlineData(Id, Profile);
        Assert.True(Host.RunUntil(Sync.IsFetchedData, 60 * 10), why);
        // The backend works again from here on, so a missing write comes from the sync holding
        // back and not from a failing database. Two changes, an explicit SyncData and a quit all
        // try to get something out.
        CloudBackend.Simulation = Quiet;
        Profile.InGameCurrency = 1;
        Profile.Stars = 2;
        Sync.SyncData();
        Host.CloseApp();
        Assert.Empty(Writes());
        Assert.Equal(9, Profile.CurrentLevel);
        Assert.Equal(before, Store.GetJson(UserPath));
    }

    [Fact]
    public void A_field_the_record_lacks_keeps_the_profiles_value()
    {
        Profile.CurrentLevel = 8;
        Profile.FreecoinTimer = "1234";
        Profile.TodayTime = "99";
        // The profile has no sync time, so it takes the record. Level and coins come from it, the
        // two timers stay, and the missing booster list must not end up null in onlineData.
        Store.SetJson(UserPath, """{"l":9,"g":5}""");
        Fetch();
        Assert.Equal(9, Profile.CurrentLevel);
        Assert.Equal("1234", Profile.FreecoinTimer);
        Assert.Equal("99", Profile.TodayTime);
        Assert.NotNull(Sync.onlineData!.b);
    }
}

public sealed class CloudRowTests : CloudFixture
{
    /// <summary>
    /// The level index counts from 0 and the displayed level from 1: index 8 is level 9 and sends
    /// nothing, index 9 is level 10 and sends. A blocked change stays in cachedLeaderboardData.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void Rows_go_out_from_displayed_level_10_to_both_boards(int levelIndex, bool sent)
    {
        Profile.CurrentLevel = levelIndex;
        Profile.UserName = "Ana";
        Profile.CountryCode = "VN";
        Store.SetJson(RowPath, """{"s":1,"n":"Ana","a":0}""");
        Fetch();
        Profile.UserAvatar = 3;
        Sync.SyncData();
        Settle();
        var rowWrites = Writes().Where(w => w.Contains("leaderboards")).ToList();
        Assert.Equal(sent ? new[] { "set " + RowPath + "/a", "set leaderboards/VN/" + Id + "/a" } : new string[0], rowWrites);
        Assert.Equal(sent ? 0 : 1, Sync.cachedLeaderboardData.Count);
    }

    [Fact]
    public void Changes_made_while_locked_wait_and_go_out_as_one_row_once_it_unlocks()
    {
        Profile.CurrentLevel = 7;
        Profile.UserName = "Ana";
        Store.SetJson(RowPath, """{"s":8,"n":"Ana","a":0}""");
        Fetch();
        Profile.UserName = "Bea";
        Profile.UserAvatar = 2;
        Sync.SyncData();
        Assert.DoesNotContain(Writes(), w => w.Contains("leaderboards"));
        // Passing to index 9 opens the rows. The held name and avatar then go out as one "json"
        // write, with the displayed level 10 under "s".
        Profile.CurrentLevel = 9;
        Sync.SyncData();
        Settle();
        // no country known: only the global board
        Assert.Equal(new[] { "json " + RowPath }, Writes().Where(w => w.Contains("leaderboards")));
        AssertJson("""{"s":10,"n":"Bea","a":2}""", Store.GetJson(RowPath));
    }

    [Fact]
    public void An_empty_name_becomes_a_generated_one_sent_with_the_row()
    {
        Profile.CurrentLevel = 12;
        Store.SetJson(RowPath, """{"s":13,"n":"","a":1}""");
        Fetch();
        // The generated name lands in the profile and is queued under "/n", while the avatar 1 is
        // taken over from the stored row.
        Assert.StartsWith("Player_", Profile.UserName);
        Assert.Equal(1, Profile.UserAvatar);
        Assert.Equal(Profile.UserName, Sync.cachedLeaderboardData["/n"]);
        Sync.SyncData();
        Settle();
        Assert.Equal("\"" + Profile.UserName + "\"", Store.GetJson(RowPath + "/n"));
    }

    [Fact]
    public void A_switch_drops_the_old_profiles_pending_row_changes()
    {
        Profile.CurrentLevel = 3;
        Profile.UserName = "Old";
        Fetch();
        // At level index 3 rows are locked, so this rename can only be queued. Left there, it
        // would later be sent under whichever profile comes next.
        Profile.UserName = "Older";
        Sync.ResetLocalData(Profile);
        Assert.Empty(Sync.cachedLeaderboardData);
        Assert.Empty(Sync.cachedUserData);
    }
}

public sealed class CloudReadTests : CloudFixture
{
    [Fact]
    public void Reads_tell_nothing_stored_from_a_text_and_from_a_time_out()
    {
        // Three outcomes have to stay distinct: null for nothing stored, the JSON text with its
        // quotes for a value, and an empty string for a time-out. A caller that took a time-out
        // for null would treat an existing record as absent.
        Store.SetJson("linkers/a", "\"abc\"");
        var nothing = Door.GetJsonValue("linkers/none", 3);
        var text = Door.GetStringValue("linkers/a", 3);
        Settle(() => nothing.IsCompleted && text.IsCompleted);
        Assert.Null(Answer(nothing));
        Assert.Equal("\"abc\"", Answer(text));

        CloudBackend.Simulation = Quiet with { Database = BackendStepSetting.Never };
        var late = Door.GetJsonValue("linkers/a", 3);
        // The limit is 3 s: at 2.9 s the read is still open, at 3.1 s it has ended with an empty
        // string and a warning in the log.
        Host.RunSeconds(2.9f);
        Assert.False(late.IsCompleted);
        Host.RunSeconds(0.2f);
        Assert.Equal("", Answer(late));
        Assert.True(Log.Contains("time-out reading linkers/a", LogLevel.Warning));
    }

    [Fact]
    public void A_time_out_does_not_run_while_the_app_is_paused()
    {
        CloudBackend.Simulation = Quiet with { Database = BackendStepSetting.Never };
        var read = Door.GetJsonValue("users/x", 3);
        Host.PauseApp();
        // Ten paused seconds are well past the 3 s limit and still do not end the read. It times
        // out only after 3.1 s of running frames.
        Host.RunSeconds(10f);
        Assert.False(read.IsCompleted);
        Host.ResumeApp();
        Host.RunSeconds(3.1f);
        Assert.Equal("", Answer(read));
    }

    [Fact]
    public void Removing_answers_true_also_for_an_empty_path_and_false_when_refused()
    {
        var empty = Door.RemoveEntry("users/none", 5);
        Settle(() => empty.IsCompleted);
        Assert.True(Answer(empty));
        // A refused path does not throw: the task finishes with false. Removing something that is
        // not there counts as done and gives true.
        var refused = Door.RemoveEntry("users/../x", 5);
        Settle(() => refused.IsCompleted);
        Assert.False(Answer(refused));
    }

    [Fact]
    public void The_log_never_holds_a_record_or_a_whole_id()
    {
        Profile.CurrentLevel = 7;
        Profile.GoogleId = "g-secret-account-123456";
        Sync.FetchOnlineData(Id, Profile);
        Settle(Sync.IsFetchedData);
        // Proves that a record was really written, so the log checked below covers an upload and
        // not just an empty fetch.
        Assert.NotNull(Store.GetJson(UserPath));
        foreach (var e in Log.Entries())
        {
            Assert.DoesNotContain(Id, e.Message);
            Assert.DoesNotContain("g-secret", e.Message);
        }
    }
}

public sealed class CloudPathTests : CloudFixture
{
    [Theory]
    [InlineData("VN", true)]
    [InlineData("vn", false)]
    [InlineData("V", false)]
    [InlineData("VNM", false)]
    [InlineData("../", false)]
    [InlineData("", false)]
    public void Only_two_capital_letters_from_the_lookup_name_a_country_board(string answer, bool taken)
    {
        using var server = new LoopbackJsonServer("{\"success\":true,\"country_code\":\"" + answer + "\",\"ip\":\"127.0.0.1\"}");
        // Must be set before the fetch, because that is when the country is asked for.
        Corvane.GameFramework.GameSettings.Current.countryLookupUrl = server.Url;
        Profile.CurrentLevel = 12;
        Sync.FetchOnlineData(Id, Profile);
        Settle(Sync.IsFetchedData);
        Assert.True(Host.RunUntil(() => server.Requests > 0 && Log.Contains("[GetCountryCode]======Success?")));
        Host.RunFrames(2);
        // A refused answer leaves localPath empty, so there is no country row to write, and no
        // "/cc" entry is queued. An accepted one sets the profile's code and queues it for the
        // record too.
        Assert.Equal(taken ? "leaderboards/VN/" + Id : "", Sync.localPath);
        Assert.Equal(taken ? "VN" : null, Profile.CountryCode);
        Assert.Equal(taken, Sync.cachedUserData.ContainsKey(UserPath + "/cc"));
    }

    [Theory]
    [InlineData(false, "PT", "PT")]
    [InlineData(true, "PT", null)]
    [InlineData(false, "pt", null)]
    public void Without_a_lookup_address_the_local_lookup_answers_and_names_the_country_row(bool fails, string country, string? taken)
    {
        Corvane.GameFramework.GameSettings.Current.countryLookupUrl = "";
        // Replaces the silent lookup of Quiet with one that answers after 200 ms. Both a failed
        // lookup and a code in small letters leave the country unset.
        CloudBackend.Simulation = Quiet with { CountryLookup = new BackendStepSetting { DelayMs = 200, Fail = fails }, Country = country };
        Profile.CurrentLevel = 12;
        Fetch();
        Assert.True(Host.RunUntil(() => Log.Contains("[GetCountryCode]======Success?"), 60));
        Host.RunFrames(3);
        Assert.Equal(taken, Profile.CountryCode);
        Assert.Equal(taken == null ? "" : "leaderboards/" + taken + "/" + Id, Sync.localPath);
    }

    [Fact]
    public void The_local_lookup_answers_vn_unless_told_otherwise_and_reads_its_settings_file()
    {
        Assert.Equal("VN", BackendSimulation.Default.Country);
        var sim = BackendSimulation.Parse("""{"countryLookup": {"delayMs": -1}, "country": "ES"}""");
        Assert.Equal(("ES", -1), (sim.Country, sim.CountryLookup.DelayMs));
    }

    [Fact]
    public void A_country_code_in_the_record_is_taken_only_in_its_proper_form()
    {
        // The never-saved profile takes this record, yet not its country: the code becomes part of
        // a database path, so "../x" is dropped and the country stays null.
        Store.SetJson(UserPath, RecordJson(3, 1, "900", cc: "../x"));
        Profile.CountryCode = null;
        Fetch();
        Assert.Null(Profile.CountryCode);
        Assert.Equal("", Sync.localPath);
    }

    /// <summary>
    /// Length is not fixed, as three characters pass, but path signs, dots, spaces and quotes do
    /// not. The quoted case matters because GetStringValue hands back its text with the JSON quotes
    /// still on.
    /// </summary>
    [Theory]
    [InlineData("9f3c2a7be1d04c55a0f1e2d3c4b5a697", true)]
    [InlineData("Kq0xY7aLm2Zp9RtB3vNc5WdE1fGh", true)]
    [InlineData("abc", true)]
    [InlineData("", false)]
    [InlineData("../users/other", false)]
    [InlineData("a/b", false)]
    [InlineData("a.b", false)]
    [InlineData("a b", false)]
    [InlineData("\"abc\"", false)]
    public void Data_ids_have_one_form(string id, bool wellFormed) => Assert.Equal(wellFormed, CloudPaths.IsDataId(id));

    [Fact]
    public void A_fetch_with_a_bad_data_id_reads_and_writes_nothing_and_still_ends()
    {
        Profile.CurrentLevel = 9;
        // No database request may be asked at all, not even a read. IsFetchedData still has to
        // turn true, or a caller waiting for it would hang.
        Sync.FetchOnlineData("../leaderboards", Profile);
        Assert.True(Host.RunUntil(Sync.IsFetchedData, 5));
        Assert.Empty(Requests);
    }
}

/// <summary>A one-answer JSON web service on the loopback address, for the country lookup.</summary>
public sealed class LoopbackJsonServer : IDisposable
{
    readonly System.Net.HttpListener _listener = new();
    readonly string _body;
    /// <summary>
    /// Raised on the serving thread and read by the test, hence Interlocked and Volatile.
    /// </summary>
    int _requests;

    public LoopbackJsonServer(string body)
    {
        _body = body;
        // Picks ports from 20000 to 59999 until one can be opened. Ten failures are swallowed; the
        // eleventh leaves the constructor as an exception. Url is set again on every round, so it
        // matches the prefix that worked.
        for (int attempt = 0; ; attempt++)
        {
            int port = Random.Shared.Next(20000, 60000);
            Url = $"http://127.0.0.1:{port}/json/";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(Url);
            try
            {
                _listener.Start();
                break;
            }
            catch (System.Net.HttpListenerException) when (attempt < 10) { }
        }
        // off the frame loop's context: the game may wait for the reply on the main thread
        _ = Task.Run(Serve);
    }

    public string Url { get; private set; } = "";
    public int Requests => Volatile.Read(ref _requests);

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            System.Net.HttpListenerContext ctx;
            // Stopping the listener makes the waiting call throw, which is the normal way out of
            // this loop; other exceptions are not caught here.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // counted before the answer goes out: a headless game reads the reply within a few frames,
            // sooner than this thread may get round to counting after it
            Interlocked.Increment(ref _requests);
            var bytes = System.Text.Encoding.UTF8.GetBytes(_body);
            ctx.Response.ContentType = "application/json";
            // The length is that of the encoded bytes, not of the string, and has to be set before
            // the body is written.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // Stop releases the wait in Serve and so ends its task. A listener that is already
        // disposed is ignored.
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}
