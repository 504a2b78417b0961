/*
 * Checks the leaderboards at four levels: the merge of database rows with the player's own row,
 * the load routine with its cache and queue, the page as driven by taps, and the seeding of an
 * empty database. The merge tests call a static method directly. The load and page tests write
 * board rows to the local database file first, save a profile, start the app, and then run frames
 * until a callback or the page reports a result. Switches such as the fixture flag, the ping and
 * the backend simulation are static, so the order in which a test sets them around the app's start
 * matters.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.HomeScreen;

/// <summary>The leaderboards: the merge of a board's rows, the load routine over the local database, and the page by taps.</summary>
public class LeaderboardTests : FlowTest
{
    /// <summary>
    /// The row counts and ranks asserted in this class are worked out from the seeded rows plus the
    /// own row, so the fixture's players must stay out. xUnit builds a new instance per test, so
    /// this runs before each one.
    /// </summary>
    public LeaderboardTests() => LeaderboardManager.SeedFixture = false;

    public override void Dispose()
    {
        // The flag is static and outlives the instance; without this line, tests of other classes
        // would run with the fixture still off.
        LeaderboardManager.SeedFixture = true;
        base.Dispose();
    }

    // ---- the merge ----

    static IReadOnlyList<KeyValuePair<string, string>> Rows(params (string Id, int Score, string? Name)[] rows) =>
        rows.OrderBy(r => r.Score).Select(r => new KeyValuePair<string, string>(r.Id,
            r.Name == null ? $$"""{"s":{{r.Score}},"a":3}""" : new HighscoreEntryInfo(r.Score, r.Name, 3).ToJson())).ToList();

    /// <summary>
    /// The id "me" is the one the merge cases look up, and the one a database row in "own row among
    /// them" also carries.
    /// </summary>
    static HighscoreEntry Own(int score) => new("me", new HighscoreEntryInfo(score, "Mira", 1));

    /// <summary>
    /// The seed makes the name draws repeatable, and the name maker writes the bare counter into
    /// the name so that a test can read it back.
    /// </summary>
    static List<HighscoreEntry> Merge(IReadOnlyList<KeyValuePair<string, string>> rows, HighscoreEntry own, int seed = 1) =>
        LeaderboardManager.Merge(rows, own, new Random(seed), c => "Player_" + c);

    /// <summary>
    /// A rank is one more than the number of rows placed above the own row. In "own reaches in" the
    /// scores run from 101 to 200; 50 of them beat 150, so the rank is 51 and the list grows to
    /// 101. In "100 above" a score of 10 loses to all 100 rows: the own row stays out of the list,
    /// which keeps its 100 rows, yet its rank is still given as 101.
    /// </summary>
    public static TheoryData<string, int, int, int> Boards => new()
    {
        // board, own score, rows in the list, own rank
        { "empty", 10, 1, 1 },
        { "own row among them", 10, 4, 2 },
        { "ties", 10, 5, 2 },
        { "100 above", 10, 100, 101 },
        { "own reaches in", 150, 101, 51 },
    };

    /// <summary>
    /// Rows sorts by ascending score whatever order is written here, so the merge receives the
    /// lowest score first and has to turn the order round. The sort is stable, which keeps t1
    /// before t2.
    /// </summary>
    static IReadOnlyList<KeyValuePair<string, string>> Board(string name) => name switch
    {
        "empty" => Rows(),
        "own row among them" => Rows(("a", 30, "Ann"), ("me", 4, "Old me"), ("b", 8, "Bo"), ("c", 2, "Cy")),
        "ties" => Rows(("a", 30, "Ann"), ("t1", 10, "Tie1"), ("t2", 10, "Tie2"), ("c", 2, "Cy")),
        "100 above" or "own reaches in" => Rows(Enumerable.Range(1, 100).Select(i => ("r" + i, 100 + i, (string?)("P" + i))).ToArray()),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_merges_with_the_own_row_at_its_place(string board, int ownScore, int count, int rank)
    {
        var own = Own(ownScore);
        var list = Merge(Board(board), own);
        Assert.Equal(count, list.Count);
        // The rank must also come out right when the own row is not in the list: with 100 rows and
        // no "me" among them it is 101, one past the end.
        Assert.Equal(rank, LeaderboardManager.GetRank(list, "me"));
        // highest first, the database's own row left out
        Assert.True(list.Zip(list.Skip(1)).All(p => p.First.Score >= p.Second.Score));
        // One own row when the rank lies inside the list, none when it lies past the end. The
        // stale "Old me" row with score 4 would make it two if the merge kept it.
        Assert.Equal(rank <= list.Count ? 1 : 0, list.Count(r => r.userId == "me"));
        // Same instance, not just equal values: the entry passed in is the one listed, never one
        // built from the database row.
        if (rank <= list.Count) Assert.Same(own, list[rank - 1]);
        // Among equal scores the own row comes first, and the others appear in the reverse of
        // their incoming order, so t2 stands before t1.
        if (board == "ties") Assert.Equal(new[] { "a", "me", "t2", "t1", "c" }, list.Select(r => r.userId));
    }

    [Fact]
    public void Nameless_rows_get_names_from_a_counter_that_grows_on_every_row_and_unreadable_rows_are_left_out()
    {
        // After sorting, the input runs n2 (30), Ann (40), n1 (50), while the result runs n1, Ann,
        // n2, own. Names are numbered in result order, so n1 gets the counter's starting value.
        var rows = new List<KeyValuePair<string, string>>(Rows(("n1", 50, null), ("a", 40, "Ann"), ("n2", 30, null)));
        rows.Insert(0, new("bad", "not json"));
        var list = Merge(rows, Own(1), seed: 7);
        // A second generator with the same seed replays the merge's draws. The bounds must match
        // those in the merge; Next excludes the upper one, so a draw lies between 551 and 999.
        var draws = new Random(7);
        int first = draws.Next(551, 1000), second = draws.Next(551, 1000);
        Assert.Equal("Player_0", list[0].highscoreEntryInfo.n);
        Assert.Equal("Ann", list[1].highscoreEntryInfo.n);
        // Two draws lie between the nameless rows: one added after n1 and one after Ann. A row
        // that has its own name therefore still moves the counter on.
        Assert.Equal("Player_" + (first + second), list[2].highscoreEntryInfo.n);
        Assert.DoesNotContain(list, r => r.userId == "bad");
        // the time-based name itself: "Player_" and ten digits
        Assert.Matches("^Player_[0-9]{10}$", LeaderboardManager.GetPlayerNameRandom(0));
    }

    // ---- the routine over the local database ----

    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    /// <summary>
    /// Row i scores from + i, so 120 rows from 100 end at 219. The store is disposed on return, and
    /// the tests call this before the app starts.
    /// </summary>
    void Seed(string board, int count, int from = 100, bool withOwn = false)
    {
        using var file = new JsonTreeStore(CloudBackend.DatabaseFile);
        for (int i = 0; i < count; i++)
            file.SetJson($"leaderboards/{board}/row{i:D3}", new HighscoreEntryInfo(from + i, "R" + i, i % 30).ToJson());
    }

    /// <summary>
    /// The shown level counts from 1 and the stored one from 0, hence displayed - 1. A null name
    /// gives a profile that has not chosen one yet. On return the home menu stands still with no
    /// popup over it.
    /// </summary>
    Game StartHome(int displayed, string? name = "Mira", Action? before = null)
    {
        // The profile has to be in the store before StartApp, because the app is started on the
        // saved one.
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithGiftClaimedToday(WithEventIntroSeen(new ProfileData
        {
            currentLevel = displayed - 1, isOldUser = true, rankingId = RankingSystem.MaxRanks, unlockTilesMask = -1,
            userName = name ?? "", changedName = name != null, countryCode = "VN",
        })));
        before?.Invoke();
        var game = StartApp();
        Assert.True(RunUntilHome(game, () => game.IsRunning() && GameObject.FindFirst<HomeMenu>() is { IsChecked: true, PlayingAnim: false }));
        // the offer that greets the arrival is closed
        Host.RunUntil(() => DismissOffers() && Popups.TopPopup == null, 120);
        Host.RunFrames(20);
        return game;
    }

    (HighscoreEntry[]? Rows, int Failures) Load(string board, bool force = false)
    {
        // Runs the app until either callback fires. If neither does within the limit, the result
        // is null rows with zero failures, which fails the callers' assertions. Failures are
        // counted rather than flagged, so a double report would show.
        HighscoreEntry[]? got = null;
        int failed = 0;
        LeaderboardManager.Instance.LoadHighscoreEntries(board, r => got = r, () => failed++, force);
        Host.RunUntil(() => got != null || failed > 0, 600);
        return (got, failed);
    }

    [Fact]
    public void A_board_loads_once_and_a_repeat_is_served_from_the_cache_without_a_read()
    {
        Seed("global", 120);
        StartHome(12);
        var manager = LeaderboardManager.Instance;
        // Reads are compared with this starting value, so only those made by the two loads below
        // are counted.
        int reads = manager.QueryCount;
        var (rows, failed) = Load("global");
        Assert.Equal(0, failed);
        // Of the 120 seeded rows only the best hundred come back, with scores 120 to 219. The own
        // level of 12 is far below them and adds no row.
        Assert.Equal(100, rows!.Length);
        Assert.Equal(219, rows[0].Score);
        Assert.Equal(reads + 1, manager.QueryCount);
        HighscoreEntry[]? again = null;
        // No frame runs between this call and the assertion, so a cached board must be answered
        // inside the call itself.
        manager.LoadHighscoreEntries("global", r => again = r, null, false);
        Assert.NotNull(again);
        Assert.Equal(reads + 1, manager.QueryCount);
        // a level that reaches into a cached board takes the own row in and re-sorts
        Profile.CurrentLevel = 149;
        // The cached hundred rows score 120 to 219. The seventy from 150 to 219 stand above the
        // own row, which makes it 71st and the list 101 long.
        var list = manager.CachedList("global")!;
        Assert.Equal(101, list.Count);
        Assert.Equal(71, LeaderboardManager.GetRank(list, GameMaster.Instance!.DataID));
    }

    /// <summary>
    /// Whatever the cause, the caller must get exactly one failure and no rows, and the manager
    /// must be ready for another load.
    /// </summary>
    [Theory]
    [InlineData("offline")]
    [InlineData("no ping")]
    [InlineData("late query")]
    [InlineData("failed query")]
    public void A_load_that_cannot_finish_reports_failure_and_frees_the_slot(string how)
    {
        Seed("global", 5);
        // Set before the start, so that the app's own connection check already fails; the wait
        // after StartHome lets that check finish. The other causes are set after the start, so the
        // app comes up normally.
        if (how == "offline") PingAnswers = false;
        StartHome(12);
        if (how == "offline") Assert.True(Host.RunUntil(() => !GameMaster.Instance!.IsCheckingInternetConnection(), 900));
        if (how == "late query") CloudBackend.Simulation = BackendSimulation.Default with { Database = new BackendStepSetting { DelayMs = 5000 } };
        if (how == "failed query") CloudBackend.Simulation = BackendSimulation.Default with { Database = new BackendStepSetting { Fail = true } };
        // A task that never completes stands for a ping without any answer, so only the time-out
        // can end the wait.
        if (how == "no ping") PingService.Pinger = (_, _, _) => new TaskCompletionSource<int?>().Task;
        // Time is read from the app's clock, which moves with the frames run, so the measured span
        // does not depend on the machine's speed.
        var start = Host.Runtime.Clock.Time;
        var (rows, failed) = Load("global");
        Assert.Null(rows);
        Assert.Equal(1, failed);
        double took = Host.Runtime.Clock.Time - start;
        // A connection already known to be missing is reported at once. A query that fails
        // outright still takes the full three seconds, just like one that is late.
        if (how == "offline") Assert.True(took < 0.2, $"offline took {took:F2} s");
        else Assert.InRange(took, 2.9, 3.5); // the 3 s time-out of the ping or of the query
        // A slot left occupied would hold up later loads, and a cached failure would be served as
        // if it were a board.
        Assert.Null(LeaderboardManager.Instance.LoadingBoard);
        Assert.False(LeaderboardManager.Instance.HasCachedLeaderboard("global"));
    }

    [Fact]
    public void A_board_asked_for_while_another_loads_is_loaded_next_and_the_latest_caller_of_a_board_is_answered()
    {
        Seed("global", 10);
        Seed("VN", 4, from: 5);
        StartHome(12);
        var manager = LeaderboardManager.Instance;
        HighscoreEntry[]? global1 = null, global2 = null, local = null;
        // The three requests are made without a frame in between. The first starts loading, the
        // second has to wait, and the third asks for the board already under way, so it takes over
        // that board's callback instead of causing another read.
        manager.LoadHighscoreEntries("global", r => global1 = r, null, false);
        manager.LoadHighscoreEntries("VN", r => local = r, null, false);
        manager.LoadHighscoreEntries("global", r => global2 = r, null, false);
        Assert.True(Host.RunUntil(() => global2 != null && local != null, 600));
        // The replaced callback is dropped, not called alongside the newer one.
        Assert.Null(global1);
        // Ten seeded rows plus the own one; the VN board likewise has four plus one.
        Assert.Equal(11, global2!.Length);
        Assert.Equal(5, local!.Length);
        Assert.Equal(2, manager.QueryCount);
        // a data id change drops the cached boards and renames the own row
        GameMaster.Instance!.SetDataID("otherid01");
        Assert.False(manager.HasCachedLeaderboard("global"));
        Assert.Equal("otherid01", manager.GetUserEntry().userId);
    }
}

/// <summary>The leaderboard page in the running app, by taps.</summary>
public class LeaderboardPageTests : FlowTest
{
    /// <summary>
    /// The page's row counts, like the load tests', allow for seeded rows and the own row only.
    /// </summary>
    public LeaderboardPageTests() => LeaderboardManager.SeedFixture = false;

    public override void Dispose()
    {
        LeaderboardManager.SeedFixture = true;
        base.Dispose();
    }

    /// <summary>
    /// Null until StartHome assigns it; OpenPage and Page read it, so StartHome must come first.
    /// </summary>
    Game game = null!;
    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    /// <summary>
    /// A null name leaves the name field out of the stored JSON altogether instead of storing an
    /// empty one.
    /// </summary>
    void Seed(string board, IEnumerable<(string Id, int Score, string? Name)> rows)
    {
        using var file = new global::Platform.Services.JsonTreeStore(CloudBackend.DatabaseFile);
        foreach (var (id, score, name) in rows)
            file.SetJson($"leaderboards/{board}/{id}", name == null ? $$"""{"s":{{score}},"a":2}""" : new HighscoreEntryInfo(score, name, 2).ToJson());
    }

    /// <summary>
    /// Scores run downwards from from + count to from + 1, so every row beats a player at level
    /// from. Above(30, 10) gives 40 down to 11, which puts a level 10 player 31st.
    /// </summary>
    static IEnumerable<(string, int, string?)> Above(int count, int from) => Enumerable.Range(0, count).Select(i => ("p" + i.ToString("D3"), from + count - i, (string?)("Player " + i)));

    void StartHome(int displayed, string? name = "Mira")
    {
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithGiftClaimedToday(WithEventIntroSeen(new ProfileData
        {
            currentLevel = displayed - 1, isOldUser = true, rankingId = RankingSystem.MaxRanks, unlockTilesMask = -1,
            userName = name ?? "", changedName = name != null, countryCode = "VN",
        })));
        game = StartApp();
        Assert.True(RunUntilHome(game, () => game.IsRunning() && GameObject.FindFirst<HomeMenu>() is { IsChecked: true, PlayingAnim: false }));
        // the offer that greets the arrival is closed
        Host.RunUntil(() => DismissOffers() && Popups.TopPopup == null, 120);
        Host.RunFrames(20);
    }

    static Vector2 Centre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    /// <summary>
    /// Taps the carousel's icon as a player would, then waits until the slide has ended and the
    /// cell holds the page. Needs a home screen without popups, as StartHome leaves it.
    /// </summary>
    LeaderBoardMenu OpenPage()
    {
        var view = game.HomeView!;
        Host.Tap(Centre(view.icons[(int)HomeView.HOME_MENU.LEADERBOARD].GameObject));
        Assert.True(Host.RunUntil(() => !view.IsMoving && Page() != null, 180), "no leaderboard page");
        Host.RunFrames(3);
        return Page()!;
    }

    /// <summary>
    /// Null at any missing link, so it can be polled while the page is still being built.
    /// </summary>
    LeaderBoardMenu? Page() => game.HomeView?.Carousel?.Cells[(int)HomeView.HOME_MENU.LEADERBOARD].CurrentMenu as LeaderBoardMenu;

    /// <summary>
    /// True once the board and its list are visible and the ranked total agrees with the results.
    /// The check for more than zero keeps a page that has loaded nothing from passing as 0 == 0.
    /// </summary>
    bool Shown(LeaderBoardMenu page) => page.midBoard!.ActiveInHierarchy && page.rowList!.GameObject.ActiveInHierarchy && page.TotalRank == page.Results.Count && page.Results.Count > 0;

    [Fact]
    public void A_first_visit_asks_for_a_name_and_then_loads_the_global_board()
    {
        Seed("global", Above(30, 10));
        StartHome(10, name: null);
        var page = OpenPage();
        Assert.True(Host.RunUntil(() => Popups.IsShown(UINameConstants.ChangeNamePopup), 120));
        Assert.Equal(LeaderBoardMenu.State.CHANGE_NAME, page.CurrentState);
        var popup = Popups.OnScreen.Single(p => p.PopupName == UINameConstants.ChangeNamePopup);
        Host.RunSeconds(0.6f);
        // The tap gives the input the focus, so it must come before the typing. The step after the
        // typing lets the text arrive before Done is tapped.
        Host.Tap(Centre(popup.GameObject.FindDeep(ChangeNamePopup.InputName)!));
        Host.Type("Lan Anh");
        Host.Step();
        Host.Tap(Centre(popup.GameObject.FindDeep(ChangeNamePopup.DoneButtonName)!));
        Assert.True(Host.RunUntil(() => Shown(page), 300));
        Assert.Equal("Lan Anh", Profile.UserName);
        Assert.Equal(LeaderBoardMenu.State.SHOW_TOP_RANK, page.CurrentState);
        Assert.Equal(31, page.Results.Count);
        // level 10 with 30 rows above it: the own row is 31st, the pinned copy at the bottom edge
        Assert.Equal(31, page.PlayerRank);
        Assert.True(page.leaderBoardPlayerCell!.GameObject.ActiveSelf);
        Assert.False(page.PinnedAtTop);
        Assert.Equal("Lan Anh", page.leaderBoardPlayerCell.playerName!.Value);
    }

    [Fact]
    public void A_name_popup_closed_without_a_name_leaves_the_name_state_and_the_next_visit_asks_again()
    {
        StartHome(10, name: null);
        var page = OpenPage();
        Assert.True(Host.RunUntil(() => Popups.IsShown(UINameConstants.ChangeNamePopup), 120));
        var popup = Popups.OnScreen.Single(p => p.PopupName == UINameConstants.ChangeNamePopup);
        // Hidden by code with no name entered. The page must not stay stuck in its naming state;
        // which state follows is left open.
        popup.Hide(instant: true);
        Host.RunFrames(3);
        Assert.NotEqual(LeaderBoardMenu.State.CHANGE_NAME, page.CurrentState);
    }

    /// <summary>
    /// The rank is the rows above plus one. Medal and badge end at rank 3, and ranks up to 10 are
    /// in sight without scrolling, so the pinned copy starts at 11. With 100 rows above, the rank
    /// is 101 and the text becomes "100+".
    /// </summary>
    public static TheoryData<int, int, string, bool, bool, bool> Ranks => new()
    {
        // rows above, own level, own rank text, medal shown, top-three badge, pinned at the start
        { 0, 50, "1", true, true, false },
        { 2, 50, "3", true, true, false },
        { 3, 50, "4", false, false, false },
        { 9, 50, "10", false, false, false },
        { 10, 50, "11", false, false, true },
        { 99, 50, "100", false, false, true },
        { 100, 50, "100+", false, false, true },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void The_own_row_shows_its_rank_medal_and_pinned_copy(int above, int level, string rankText, bool medal, bool badge, bool pinned)
    {
        Seed("global", Above(above, level));
        StartHome(level);
        var page = OpenPage();
        Assert.True(Host.RunUntil(() => Shown(page), 300));
        // The pinned cell is filled in even while it is hidden, so its texts and badge can be
        // checked for the ranks where it is not shown.
        var own = page.leaderBoardPlayerCell!;
        Assert.Equal(rankText, own.playerRank!.Value);
        Assert.Equal(medal, own.bgMedal!.GameObject.ActiveSelf);
        Assert.Equal(badge, own.topRank!.ActiveSelf);
        // The badge takes the place of the rank number, so exactly one of the two is active.
        Assert.Equal(!badge, own.playerRank.GameObject.ActiveSelf);
        Assert.Equal(pinned, own.GameObject.ActiveSelf);
        Assert.True(own.isPlayerCell);
    }

    [Fact]
    public void A_scroll_hides_the_pinned_row_while_the_own_row_is_in_sight_and_pins_it_to_the_top_past_it()
    {
        // Forty rows above the own one and eleven below. The lower rows are needed: without them
        // the list would end at the own row and could not scroll past it.
        Seed("global", Above(40, 12).Concat(Enumerable.Range(1, 11).Select(s => ("low" + s, s, (string?)("Low " + s)))));
        StartHome(12);
        var page = OpenPage();
        Assert.True(Host.RunUntil(() => Shown(page), 300));
        var pinned = page.leaderBoardPlayerCell!;
        Assert.True(pinned.GameObject.ActiveSelf);
        // drag the list up until the own row (41st) comes into sight
        var list = page.rowList!;
        var at = Centre(list.GameObject);
        // The loop stops at the first drag that hides the pinned row; the limit of 12 ends it if
        // that never happens, and the assertions below then fail.
        for (int i = 0; i < 12 && pinned.GameObject.ActiveSelf; i++) Drag(at, 250f);
        Assert.NotNull(page.PlayerCellRect);
        Assert.False(pinned.GameObject.ActiveSelf);
        // further on the own row leaves at the top: pinned there
        for (int i = 0; i < 8 && !pinned.GameObject.ActiveSelf; i++) Drag(at, 250f);
        Assert.True(pinned.GameObject.ActiveSelf);
        Assert.True(page.PinnedAtTop);
    }

    /// <summary>
    /// Y grows downwards, so subtracting moves the pointer up and the list's content with it. The
    /// way is split over 12 frames, about 21 units each for 250, and the 40 frames after the
    /// release let the list settle.
    /// </summary>
    void Drag(Vector2 from, float up)
    {
        Host.PointerPress(from);
        Host.Step();
        for (int i = 1; i <= 12; i++) { Host.MovePointer(from - new Vector2(0, up * i / 12f)); Host.Step(); }
        Host.PointerRelease(from - new Vector2(0, up));
        Host.RunFrames(40);
    }

    [Fact]
    public void A_tab_switch_during_the_first_load_shows_only_the_selected_board()
    {
        Seed("global", Above(20, 30));
        // The "vn" prefix on the ids tells which board a shown row came from.
        Seed("VN", Above(5, 60).Select(r => ("vn" + r.Item1, r.Item2, r.Item3)));
        StartHome(12);
        // The delay keeps the global board loading while the other tab is tapped. It is set after
        // the start so that only the page's reads are slowed.
        CloudBackend.Simulation = BackendSimulation.Default with { Database = new BackendStepSetting { DelayMs = 500 } };
        var page = OpenPage();
        Assert.True(page.loadingGO!.ActiveSelf);
        Host.Tap(Centre(page.GameObject.FindDeep(LeaderBoardTemplates.LocalTabName)!));
        Assert.True(Host.RunUntil(() => Shown(page) && page.CurrentTab == LeaderBoardMenu.Tabs.LOCAL, 600));
        // Longer than both delayed reads together, so a late global answer would have arrived by
        // now and replaced the rows if the page let it.
        Host.RunSeconds(1.5f);
        Assert.Equal("VN", page.LeaderBoardName);
        Assert.Equal(6, page.Results.Count);
        // The own row belongs to either board and has no prefix, so it is left out of the check.
        Assert.All(page.Results.Where(r => r.userId != GameMaster.Instance!.DataID), r => Assert.StartsWith("vn", r.userId));
        Assert.Equal(LeaderBoardMenu.BROWN, page.GlobalTMP!.Color);
        Assert.Equal(LeaderBoardTemplates.TabBlue, page.btnLocalBg!.Sprite);
    }

    /// <summary>
    /// Level 10 is the first that opens the board. With the switch off the level does not count:
    /// level 20 still gets "ComingSoon".
    /// </summary>
    [Theory]
    [InlineData(true, 9, "LockLevel")]
    [InlineData(true, 10, "MidBoard")]
    [InlineData(false, 20, "ComingSoon")]
    public void The_middle_board_follows_the_switch_and_the_unlock_level(bool active, int level, string board)
    {
        StartHome(level);
        GameMaster.Instance!.activeLeaderBoard = active;
        var page = OpenPage();
        // Checks all four boards, so a second one left active fails as well as a missing one.
        foreach (var name in new[] { "LockLevel", "MidBoard", "ComingSoon", "NoInternet" })
            Assert.Equal(name == board, page.GameObject.FindDeep(name)!.ActiveSelf);
        if (board == "LockLevel") Assert.Equal("Unlocks at level 10", page.lockLevelTitle2!.Value);
        Host.RunSeconds(1f);
        // The profile has a name, so no popup may come up even after a second.
        Assert.False(Popups.IsShown(UINameConstants.ChangeNamePopup));
    }

    [Fact]
    public void A_failed_load_shows_the_no_internet_board()
    {
        StartHome(12);
        // A null reply that is ready at once counts as no connection, so the page's load fails.
        PingService.Pinger = (_, _, _) => Task.FromResult<int?>(null);
        var page = OpenPage();
        Assert.True(Host.RunUntil(() => page.midBoardNoInternet!.ActiveSelf, 400));
        Assert.False(page.loadingGO!.ActiveSelf);
    }

    [Fact]
    public void Names_from_the_board_are_drawn_as_written()
    {
        // Two names hold rich text tags and one a format placeholder. All three score above level
        // 12, so they fill the first three rows.
        Seed("global", new (string, int, string?)[] { ("a", 90, "<b>Boss</b>"), ("b", 80, "<sprite=0>"), ("c", 70, "Tiler{0}") });
        StartHome(12);
        var page = OpenPage();
        Assert.True(Host.RunUntil(() => Shown(page), 300));
        Host.RunFrames(3);
        var names = page.rowList!.VisibleCells().Select(c => c.Cell.GetComponent<LeaderBoardCell>()!.playerName!).Take(3).ToArray();
        Assert.Equal(new[] { "<b>Boss</b>", "<sprite=0>", "Tiler{0}" }, names.Select(n => n.Value));
        // Equal strings do not show whether a tag would be interpreted when drawn; the literal
        // flag does.
        Assert.All(names, n => Assert.True(n.Literal));
    }

    /// <summary>
    /// A board of 101 rows: the rows added to a shown board are in the list on the next frame, and a fling
    /// scrolls the list down its rows and it does not spring back. (No test times the showing or the
    /// fling's frames: a time belongs in the benchmarks.)
    /// </summary>
    [Fact]
    public void A_101_row_board_fills_its_list_on_the_next_frame_and_a_fling_scrolls_down_its_rows()
    {
        // The rows score 13 to 112 and the player is at level 120, so the own row leads the list
        // and makes it 101 rows long.
        Seed("global", Above(100, 12));
        StartHome(120);
        var page = OpenPage();
        Assert.True(Host.RunUntil(() => Shown(page), 300));
        // the second showing of a loaded board: its rows are in the list one frame later
        int rows = page.Results.Count;
        page.AddTestUser();
        Host.RunFrames(1);
        Assert.Equal(rows + 20, page.Results.Count);
        Assert.True(Shown(page));
        // Adding rows must leave the list at its top, from where the fling starts.
        Assert.Equal(0, page.rowList!.VisibleCells().Min(c => c.Row));
        var at = Centre(page.rowList.GameObject);
        Fling(at);
        int top = page.rowList.VisibleCells().Min(c => c.Row);
        Assert.True(top > 5, $"the fling left row {top} at the top");
        Host.RunFrames(30);
        // Compares with the row reached after the fling: the list may go on down, but not back up.
        Assert.True(page.rowList.VisibleCells().Min(c => c.Row) >= top, "the list sprang back up after the fling");
    }

    /// <summary>
    /// Unlike Drag, it moves 120 units per frame and lets go at that speed, so the list coasts on.
    /// The 90 frames give it time to slow down.
    /// </summary>
    void Fling(Vector2 at)
    {
        Host.PointerPress(at);
        Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            Host.MovePointer(at - new Vector2(0, 120 * i));
            Host.Step();
        }
        Host.PointerRelease(at - new Vector2(0, 960));
        Host.RunFrames(90);
    }
}

/// <summary>The other players the local database stand-in starts with.</summary>
public sealed class LeaderboardFixtureTests : CloudFixture
{
    [Fact]
    public void An_empty_board_gets_believable_other_players_and_never_a_row_of_the_player()
    {
        // a fixture row under the player's own id must not become the player's
        var own = new HighscoreEntry("fx0000rf7sjhwasz4jxyvueg", new HighscoreEntryInfo(40, "Mira", 1));
        var seed = LeaderboardFixture.SeedIfEmpty(Db, own);
        // The finished task is not enough: the database's pending writes must also reach the
        // store, because the assertions read the store directly.
        Assert.True(Host.RunUntil(() => seed.IsCompleted && Db.Pending == 0, 600));

        Assert.Null(Store.GetJson("leaderboards/global/" + own.userId));
        foreach (var board in new[] { "global", "VN" })
        {
            var rows = System.Text.Json.Nodes.JsonNode.Parse(Store.GetJson("leaderboards/" + board)!)!.AsObject();
            Assert.True(rows.Count >= 30, board);
            foreach (var (_, row) in rows)
            {
                // A row without a name counts as empty, which the pattern below accepts. A name
                // that is there may hold only letters of any script, digits, underscores and
                // spaces.
                var name = (string?)row!["n"] ?? "";
                Assert.Matches(@"^[\p{L}\p{N}_ ]*$", name);
            }
        }
    }
}
