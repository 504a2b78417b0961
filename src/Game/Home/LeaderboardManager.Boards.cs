using System.Text.Json;
using Corvane.GameFramework;
using Engine;

/// <summary>
/// The leaderboards: the 100 best rows of a board ("global" or a country code) from the cloud database,
/// merged with the player's own row (kept from the profile, not from the database) and cached per board
/// for the run. One load runs at a time; a board asked for meanwhile is loaded when it ends.
/// </summary>
public sealed partial class LeaderboardManager
{
    public const string GLOBAL = "global";
    public const string Root = "leaderboards";
    public const int limit = 100;
    public const float REQUEST_TIME_OUT = 3f;
    public const int MAX_CHARACTERS = 10;
    public const int MinNameStep = 551, MaxNameStep = 999;

    readonly Dictionary<string, List<HighscoreEntry>> cachedLeaderboard = new();
    readonly Dictionary<string, Action<HighscoreEntry[]>?> cachedCallback = new();
    /// <summary>Boards asked for while another loads, each with its own failure callback, in the order asked.</summary>
    readonly List<(string Board, Action? Failed)> waitingBoards = new();
    HighscoreEntry? _userEntry;
    bool boardsSubscribed;
    string? loadingBoard;
    bool fixtureChecked;

    /// <summary>
    /// The local database stand-in starts without other players: on the first load of a run an empty
    /// global board is filled from the built-in fixture (tests that bring their own rows switch it off).
    /// </summary>
    public static bool SeedFixture { get; set; } = true;

    /// <summary>The random source of the names of nameless rows (a stream of the game's seed).</summary>
    public Random NameRandom { get; set; } = Rng.Stream("leaderboard-names");

    /// <summary>The board whose load runs now, or none.</summary>
    public string? LoadingBoard => loadingBoard;
    /// <summary>Reads of the database made so far (tests count them).</summary>
    public int QueryCount { get; private set; }

    /// <summary>What names a board: "global" or a country code; nothing else goes into the board's path.</summary>
    public static bool IsBoardName(string? board) => board == GLOBAL || CloudPaths.IsCountryCode(board);

    public bool HasCachedLeaderboard(string board) => cachedLeaderboard.ContainsKey(board);

    public IReadOnlyList<HighscoreEntry>? CachedList(string board) => cachedLeaderboard.TryGetValue(board, out var l) ? l : null;

    void SubscribeBoards(UserProfile profile, GameMaster gm)
    {
        if (boardsSubscribed) return;
        boardsSubscribed = true;
        profile.UserNameChanged += OnUserNameChanged;
        profile.UserAvatarChanged += OnUserAvatarChanged;
        profile.LevelChanged += OnLevelChange;
        profile.LoopLevelChanged += OnLevelChange;
        gm.DataIDChanged += OnDataIDChanged;
    }

    // ---- the own row ----

    public HighscoreEntry GetUserEntry() => _userEntry ??= BuildUserEntry();

    public HighscoreEntry RefreshUserEntry()
    {
        _userEntry = null;
        return GetUserEntry();
    }

    static HighscoreEntry BuildUserEntry()
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        return new HighscoreEntry(gm?.DataID ?? "", new HighscoreEntryInfo(gm?.DisplayLevelNumber ?? 0, profile?.UserName, profile?.UserAvatar ?? 0));
    }

    /// <summary>The 1-based place of the first row of that id; 101 when it is not there.</summary>
    public static int GetRank(IReadOnlyList<HighscoreEntry>? entries, string userId)
    {
        if (entries != null)
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].userId == userId) return i + 1;
        return limit + 1;
    }

    public void UpdateCacheUserName(string board, string userId, string name)
    {
        if (!cachedLeaderboard.TryGetValue(board, out var list)) return;
        var row = list.FirstOrDefault(r => r.userId == userId);
        if (row != null) row.highscoreEntryInfo.n = name;
    }

    void OnUserNameChanged(string name) => GetUserEntry().highscoreEntryInfo.n = name;
    void OnUserAvatarChanged(int avatar) => GetUserEntry().highscoreEntryInfo.a = avatar;
    void OnLevelChange(int _) => OnUserScoreChanged(GameMaster.Instance?.DisplayLevelNumber ?? 0);

    /// <summary>A new own score: every cached list re-sorted, and the own row taken in where its score now reaches.</summary>
    public void OnUserScoreChanged(int score)
    {
        var own = GetUserEntry();
        own.highscoreEntryInfo.s = score;
        foreach (var list in cachedLeaderboard.Values)
        {
            if (!list.Contains(own) && (list.Count < limit || list.Any(r => r.Score <= score))) list.Add(own);
            SortLeaderBoard(list);
        }
    }

    /// <summary>Higher scores first: a row swaps with any later one that scores more.</summary>
    public static void SortLeaderBoard(List<HighscoreEntry> list)
    {
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (list[i].Score < list[j].Score) (list[i], list[j]) = (list[j], list[i]);
    }

    void OnDataIDChanged(string id)
    {
        GetUserEntry().userId = id ?? "";
        cachedLeaderboard.Clear();
    }

    // ---- loading ----

    public void FetchLeaderBoardData(string board, Action<HighscoreEntry[]>? actionAfterFetch, Action? actionFailed) =>
        LoadHighscoreEntries(board, actionAfterFetch, actionFailed, false);

    /// <summary>
    /// A cached board answers at once with a copy; otherwise the callback waits for the board's load (the
    /// latest caller of a board is the one answered). A board asked for while another loads is loaded next.
    /// </summary>
    public void LoadHighscoreEntries(string board, Action<HighscoreEntry[]>? onFetchDataComplete, Action? actionFailed, bool forceFetch)
    {
        if (!IsBoardName(board))
        {
            Log.Warning("[Leaderboard] not a board: " + CloudPaths.Short(board));
            actionFailed?.Invoke();
            return;
        }
        if (!forceFetch && cachedLeaderboard.TryGetValue(board, out var cached))
        {
            onFetchDataComplete?.Invoke(cached.ToArray());
            return;
        }
        cachedCallback[board] = onFetchDataComplete;
        if (loadingBoard == null)
        {
            StartLoad(board, actionFailed);
            return;
        }
        if (loadingBoard == board) return;
        // served when the running load ends, with its own failure callback
        waitingBoards.RemoveAll(w => w.Board == board);
        waitingBoards.Add((board, actionFailed));
    }

    void StartLoad(string board, Action? actionFailed)
    {
        loadingBoard = board;
        InternalLoadHighscoreEntries(board, actionFailed).Forget("[Leaderboard] load");
    }

    async Task InternalLoadHighscoreEntries(string board, Action? actionFailed)
    {
        bool answered = false;
        try
        {
            answered = await LoadBoard(board);
        }
        catch (Exception e)
        {
            // a fault inside a load still ends it and reports it
            Log.Exception(e, "[Leaderboard] loading " + board);
            answered = false;
        }
        finally
        {
            loadingBoard = null;
        }
        if (!answered)
        {
            try { actionFailed?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "[Leaderboard] failure callback"); }
        }
        if (waitingBoards.Count > 0 && loadingBoard == null)
        {
            var (next, failed) = waitingBoards[0];
            waitingBoards.RemoveAt(0);
            if (cachedLeaderboard.TryGetValue(next, out var list) && cachedCallback.Remove(next, out var waiting)) waiting?.Invoke(list.ToArray());
            else StartLoad(next, failed);
        }
    }

    /// <summary>The routine: backend and connectivity check, the ping, the query with its time-out, the merge, the answer.</summary>
    async Task<bool> LoadBoard(string board)
    {
        var gm = GameMaster.Instance;
        while (!IsBackendReady() || gm == null || gm.IsCheckingInternetConnection())
        {
            await Tasks.NextFrame();
            gm ??= GameMaster.Instance;
        }
        if (!gm.HasInternetConnection()) return false;

        int? pingMs;
        using (var ping = PingService.Start(gm.GetCurrentPingID(), (int)(REQUEST_TIME_OUT * 1000f)))
        {
            float pingTimer = 0f;
            while (!ping.IsDone && pingTimer < REQUEST_TIME_OUT)
            {
                pingTimer += Time.UnscaledDeltaTime;
                await Tasks.NextFrame();
            }
            pingMs = ping.IsDone ? ping.RoundTripMs : null;
        }
        if (pingMs is not >= 0) return false;

        var database = FirebaseManager.Instance?.Backend.Database;
        if (database == null) return false;
        if (SeedFixture && !fixtureChecked)
        {
            fixtureChecked = true;
            await LeaderboardFixture.SeedIfEmpty(database, GetUserEntry());
        }
        QueryCount++;
        // the worker's answer only lands in the holder; the frame loop polls it and stops waiting after the time-out
        var holder = new SnapshotHolder();
        using var cancel = new CancellationTokenSource();
        var token = cancel.Token;
        _ = database.QueryLastByChildAsync(Root + "/" + board, "s", limit).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && !token.IsCancellationRequested) holder.Rows = t.Result;
        }, TaskContinuationOptions.ExecuteSynchronously);
        float timer = REQUEST_TIME_OUT;
        while (holder.Rows == null)
        {
            timer -= Time.UnscaledDeltaTime;
            if (timer <= 0f)
            {
                cancel.Cancel();
                break;
            }
            await Tasks.NextFrame();
        }
        var rows = holder.Rows;
        if (rows == null) return false;
        var merged = Merge(rows, GetUserEntry(), NameRandom, GetPlayerNameRandom);
        cachedLeaderboard[board] = merged;
        if (cachedCallback.Remove(board, out var callback)) callback?.Invoke(merged.ToArray());
        return true;
    }

    sealed class SnapshotHolder
    {
        volatile IReadOnlyList<KeyValuePair<string, string>>? rows;
        public IReadOnlyList<KeyValuePair<string, string>>? Rows { get => rows; set => rows = value; }
    }

    static bool IsBackendReady() => FirebaseManager.Instance is { IsDoneCheckDependencies: true };

    /// <summary>
    /// A board's rows (ascending score, as the query gives them) merged with the own row: highest first, the
    /// database's copy of the own row left out, nameless rows named, the own row before the first row it
    /// equals or beats (or last while under 100 rows). An unreadable row is logged and left out.
    /// </summary>
    public static List<HighscoreEntry> Merge(IReadOnlyList<KeyValuePair<string, string>> ascending, HighscoreEntry own, Random random, Func<int, string> nameFor)
    {
        var list = new List<HighscoreEntry>(Math.Min(ascending.Count + 1, limit + 1));
        bool ownIn = false;
        int counter = 0;
        for (int k = ascending.Count - 1; k >= 0; k--)
        {
            var (key, json) = (ascending[k].Key, ascending[k].Value);
            if (key == own.userId) continue;
            HighscoreEntryInfo info;
            try
            {
                info = HighscoreEntryInfo.Parse(json);
            }
            catch (JsonException e)
            {
                Log.Warning($"[Leaderboard] an unreadable row {CloudPaths.Short(key)} is left out: {e.Message}");
                continue;
            }
            if (string.IsNullOrEmpty(info.n)) info.n = nameFor(counter);
            int step = random.Next(MinNameStep, MaxNameStep + 1);
            if (!ownIn && own.Score >= info.s)
            {
                list.Add(own);
                ownIn = true;
            }
            list.Add(new HighscoreEntry(key, info));
            counter += step;
        }
        if (!ownIn && list.Count < limit) list.Add(own);
        return list;
    }
}
