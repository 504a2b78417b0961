/*
 * Checks the rank ladder's arithmetic on a lone RankingSystem, then the badge and the rank path
 * popup in the started app. Ranks are indices into the ladder's rows counted from 0, with -1 for
 * none, and a rank-up is due when the index reached by the level exceeds the rankingId in the
 * profile. The app tests choose both through StartHome: a rankingId under the index makes a
 * rank-up due, one at or above it does not. The saved FIRST_TIME_OPEN key decides whether the
 * popup scrolls on opening, so its tests either let a first opening store it or set it themselves.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>The rank ladder's lookups, the badge's rank-up and the rank path popup, in the running app.</summary>
public class RankingTests : FlowTest
{
    static RankingConfig[] Ladder(params int[] levels) => levels.Select(l => new RankingConfig { Level = l }).ToArray();
    /// <summary>
    /// A single number picks this overload, so Ladder(30) makes 30 rows at levels 1, 6 and so on up
    /// to 146, while Ladder(1, 10, 25) makes one row per level given.
    /// </summary>
    static RankingConfig[] Ladder(int count) => Enumerable.Range(0, count).Select(i => new RankingConfig { Level = 1 + 5 * i }).ToArray();

    RankingSystem System(RankingConfig[]? rows)
    {
        var s = new GameObject("RankingSystem").AddComponent<RankingSystem>();
        s.SetConfigs(rows);
        return s;
    }

    /// <summary>
    /// The ladder counts as exhausted only past its last level: 25 reaches index 2 and is not
    /// exhausted, 26 is.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false)]
    [InlineData(9, 0, false)]
    [InlineData(10, 1, false)]
    [InlineData(25, 2, false)]
    [InlineData(26, 2, true)]
    [InlineData(300, 2, true)]
    public void Ranks_at_1_10_25_answer_each_level(int level, int index, bool exhausted)
    {
        var s = System(Ladder(1, 10, 25));
        var (row, i) = s.GetConfigAndIndex(level);
        Assert.Equal(index, i);
        Assert.Equal(index < 0 ? null : s.GetConfigByIndex(index), row);
        Assert.Equal(exhausted, s.IsUnlockAll(level));
        // At the last row the next one is that row itself, as Min(2 + 1, 2) = 2; below the first
        // row there is none.
        Assert.Equal(index < 0 ? null : s.GetConfigByIndex(Math.Min(index + 1, 2)), s.GetNextConfig(level));
    }

    /// <summary>
    /// At level 30 the index is 4, so a rank-up is due from a stored 1 but not from a stored 4. At
    /// level 5 the index is 0, yet the rank to store is 1; the other cases store the index itself.
    /// </summary>
    [Theory]
    [InlineData(1, 30, true, 4)]
    [InlineData(0, 10, true, 1)]
    [InlineData(0, 5, false, 1)]
    [InlineData(4, 30, false, 4)]
    [InlineData(9, 300, false, 9)]
    public void A_rank_up_is_due_past_the_last_shown_rank_and_stores_the_present_one(int rankingId, int level, bool due, int stored)
    {
        var s = System(Ladder(1, 10, 15, 20, 30, 40, 60, 80, 100, 120));
        Assert.Equal(due, s.IsRankUpDue(rankingId, level));
        // the rank a rank-up at this level stores, whether or not one is due now
        Assert.Equal(stored, RankingSystem.StoredRankAfterUp(s.GetConfigAndIndex(level).Index));
    }

    /// <summary>
    /// Without rows IsUnlockAll is true although no rank was reached, so it cannot be read alone as
    /// proof of the top rank.
    /// </summary>
    [Fact]
    public void An_unready_ladder_answers_no_rank_and_counts_as_exhausted()
    {
        var s = System(null);
        Assert.Equal(-1, s.GetConfigAndIndex(10).Index);
        Assert.True(s.IsUnlockAll(10));
        Assert.Null(s.GetConfigByIndex(0));
        Assert.Null(s.GetNextConfig(10));
        Assert.False(s.IsRankUpDue(0, 10));
    }

    [Fact]
    public void The_display_order_snakes_two_by_two()
    {
        // Positions go in pairs and every second pair is reversed: positions 2 and 3 hold 3 and 2,
        // and the last pair of 28 holds 27 and 26. A count of 5 leaves index 4 alone in its pair,
        // and 30 is cut to 28.
        var order = RankingPopup.DisplayOrder(28);
        Assert.Equal(new[] { 0, 1, 3, 2, 4, 5, 7, 6 }, order.Take(8));
        Assert.Equal(26, order[27]);
        Assert.Equal(RankingPopup.indexs, order);
        Assert.Equal(new[] { 0, 1, 3, 2, 4, 5 }, RankingPopup.DisplayOrder(6));
        Assert.Equal(new[] { 0, 1, 3, 2, 4 }, RankingPopup.DisplayOrder(5));
        Assert.Equal(28, RankingPopup.DisplayOrder(30).Count);
        Assert.Equal(26, RankingPopup.path.Length);
        Assert.Equal(new[] { "0", "1", "4|3", "-1" }, RankingPopup.path.Take(4));
        Assert.Equal(new[] { "0", "1", "4", "-1", "-1", "1" }, RankingPopup.path.Skip(20));
    }

    // ---- in the running app ----

    void StartHome(int displayedLevel, int rankingId, RankingConfig[]? ladder = null)
    {
        // currentLevel is stored one below the level shown, so level 15 is saved as 14.
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithGiftClaimedToday(WithEventIntroSeen(new ProfileData { currentLevel = displayedLevel - 1, rankingId = rankingId, isOldUser = true })));
        var game = StartApp();
        Assert.True(Host.RunUntil(() => RankingSystem.Instance!.IsInitialized, 60));
        // Set only once the system is initialized, as its own ladder could otherwise replace this
        // one, and before the wait for the home view.
        if (ladder != null) RankingSystem.Instance!.SetConfigs(ladder);
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning(), 900));
    }

    RankingIcon PlaceBadge()
    {
        // In an expression in this class System means the method above, so the namespace needs
        // global::.
        var go = RankingTemplates.BuildBadge(Theme.Current, Anchor.Center, new global::System.Numerics.Vector2(200, 200), global::System.Numerics.Vector2.Zero);
        go.SetParent(Popups.Canvas.GameObject, false);
        return go.GetComponent<RankingIcon>()!;
    }

    [Fact]
    public void The_home_badge_plays_a_due_rank_up_once_from_badge_3_to_4_in_3_seconds()
    {
        // the built-in ladder: displayed level 15 is the fourth rank (index 3)
        StartHome(15, 2);
        var menu = GameObject.FindFirst<HomeMenu>()!;
        var icon = menu.rankingIcon!.GetComponent<RankingIcon>()!;
        Assert.True(Host.RunUntil(() => icon.IsPlaying, 120));
        // The new rank is stored while the badge still plays, not at its end.
        Assert.Equal(3, GameMaster.Instance!.GetUserProfile().RankingID);
        Assert.True(menu.PlayingAnim);
        Host.RunFrames(3);
        Assert.Equal("rank_2", icon.currentRankIcon!.Sprite!.Name);
        Assert.Equal("rank_3", icon.nextRankIcon!.Sprite!.Name);
        // Taken a few frames into the play, so the accepted range begins a little under 3 seconds.
        var started = Host.Runtime.Clock.Time;
        Assert.True(Host.RunUntil(() => !icon.IsPlaying, 400));
        Assert.InRange(Host.Runtime.Clock.Time - started, 2.9, 3.2);
        // the dimming fades and the badge goes back under it (the arrival goes on to the tile-set stage of level 15)
        Assert.True(Host.RunUntil(() => icon.GameObject.GetComponent<Canvas>() == null, 60));
        Assert.Equal("rank_3", icon.currentRankIcon.Sprite!.Name);
    }

    [Fact]
    public void Without_a_due_rank_up_the_badge_shows_the_present_rank_and_is_done_at_once()
    {
        // Level 15 has index 3, equal to the stored rank.
        StartHome(15, 3);
        var icon = PlaceBadge();
        int calls = 0;
        icon.PlayAnim(() => calls++, false);
        Assert.True(Host.RunUntil(() => calls == 1, 10));
        Assert.Equal("rank_3", icon.currentRankIcon!.Sprite!.Name);
        Host.RunFrames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_badge_that_does_not_load_ends_the_rank_up_with_its_callback()
    {
        // 30 ranks (levels 1, 6, .., 146): the 29th and 30th badges have no art
        StartHome(146, 27, Ladder(30));
        var icon = PlaceBadge();
        int calls = 0;
        icon.PlayAnim(() => calls++, false);
        Assert.True(Host.RunUntil(() => calls == 1, 60));
        // The rank is stored although its badge never loaded. Four seconds outlast the 3 second
        // play, so a late second callback would be counted.
        Assert.Equal(29, GameMaster.Instance!.GetUserProfile().RankingID);
        Host.RunSeconds(4f);
        Assert.Equal(1, calls);
        // no ladder, no images: done as well
        var bare = new GameObject("Bare").AddComponent<RankingIcon>();
        bare.PlayAnim(() => calls++, true);
        Assert.True(Host.RunUntil(() => calls == 2, 10));
    }

    RankingPopup OpenPath()
    {
        var popup = Popups.ShowPopup(UINameConstants.Ranking, queued: true)!;
        Host.RunFrames(2);
        return popup.GetComponent<RankingPopup>()!;
    }

    [Fact]
    public void The_first_opening_scrolls_from_the_top_rank_up_to_the_start_and_later_ones_stagger_the_lines()
    {
        // The built-in ladder puts level 12 at index 2; the stored 10 lies above it, so no rank-up
        // is due when the popup opens.
        StartHome(12, 10);
        var path = OpenPath();
        Assert.Equal(28, path.Nodes.Count);
        Assert.Equal(26, path.Nodes[27].Index);
        Assert.Equal("MasterRank", path.Nodes[27].GameObject.Name);
        Assert.True(path.Nodes.Select(n => n.Index).SequenceEqual(RankingPopup.indexs));
        // every position's lines come at once; "4|3": line 3 after line 4's arrow starts, 100 ms on
        Host.RunFrames(3);
        Assert.True(path.Nodes[2].GetLine(4)!.GameObject.ActiveSelf);
        Assert.False(path.Nodes[2].GetLine(3)!.GameObject.ActiveSelf);
        Host.RunSeconds(0.15f);
        Assert.True(path.Nodes[2].GetLine(3)!.GameObject.ActiveSelf);
        // 0 is the end with the top rank and 1 the start of the ladder; the view rests at 0 for a
        // while before the scroll begins.
        Assert.Equal(0f, path.scrollRect!.VerticalNormalizedPosition, 2);
        Host.RunSeconds(0.3f);
        Assert.Equal(0f, path.scrollRect.VerticalNormalizedPosition, 2);
        Assert.True(Host.RunUntil(() => path.IsScrolling, 30));
        Assert.True(Host.RunUntil(() => !path.IsScrolling, 90));
        Assert.Equal(1f, path.scrollRect.VerticalNormalizedPosition, 2);
        Assert.True(PlayerPrefs.HasKey(RankingPopup.FIRST_TIME_OPEN));
        Close(path);

        var again = OpenPath();
        Host.RunFrames(2);
        Assert.False(again.IsScrolling);
        Assert.Equal(1f, again.scrollRect!.VerticalNormalizedPosition, 2);
        // position 1's line waits 150 × 2 ms, then its arrow 200 ms more
        var line = again.Nodes[1].GetLine(RankingItem.DOWN)!;
        Assert.True(line.GameObject.ActiveSelf);
        // The arrow is due at 300 + 200 = 500 ms: 0.4 s stops short of it and 0.2 s more goes
        // past.
        Host.RunSeconds(0.4f);
        Assert.False(line.IsArrowRunning);
        Host.RunSeconds(0.2f);
        Assert.True(line.IsArrowRunning);
    }

    /// <summary>
    /// The second tap comes one frame after the first, so closing has to cope with a repeated tap.
    /// </summary>
    void Close(RankingPopup path)
    {
        var close = path.GameObject.FindDeep(RankingTemplates.CloseButtonName)!;
        Host.Tap(RectTransform.Of(close).ScreenRect.Center);
        Host.RunFrames(1);
        Host.Tap(RectTransform.Of(close).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => !path.IsAlive, 120));
    }

    [Fact]
    public void Reached_nodes_run_their_arrows_locked_ones_rest_grey_and_a_tap_tells_their_level()
    {
        StartHome(12, 10);
        // Stored beforehand so that this opening does not scroll.
        PlayerPrefs.SetInt(RankingPopup.FIRST_TIME_OPEN, 1);
        var path = OpenPath();
        Host.RunSeconds(5f);
        // displayed level 12 reaches ranks at 1, 5 and 10 (indices 0..2)
        var reached = path.Nodes[1];
        Assert.True(reached.IsReached);
        Assert.True(reached.GetLine(RankingItem.DOWN)!.IsArrowRunning);
        // position 2 holds index 3 (locked); its "4|3": line 4 runs because index 2 is reached, line 3 rests grey
        var oddFirst = path.Nodes[2];
        Assert.Equal(3, oddFirst.Index);
        Assert.False(oddFirst.IsReached);
        Assert.True(oddFirst.GetLine(RankingItem.RIGHT_LEFT)!.IsArrowRunning);
        var resting = oddFirst.GetLine(3)!;
        Assert.False(resting.IsArrowRunning);
        Assert.False(resting.toggleButton!.IsColoured);
        Assert.True(resting.arrowIcon!.GameObject.ActiveSelf);
        Assert.Equal("Level 15", oddFirst.txtUnlockLevel!.Value);
        // position 3 ("-1") shows no line
        Assert.DoesNotContain(path.Nodes[3].linesProgress, l => l != null && l.GameObject.ActiveSelf);

        var button = oddFirst.GameObject.FindDeep(RankingTemplates.NodeButtonName)!;
        // Brings the start of the ladder into view; otherwise the tap at the node's screen
        // position could miss it.
        path.scrollRect!.VerticalNormalizedPosition = 1f;
        Host.RunFrames(2);
        Host.Tap(RectTransform.Of(button).ScreenRect.Center);
        Host.RunFrames(5);
        Assert.Equal("Unlocks at level 15!", Warning.Instance!.GameObject.GetComponentsInChildren<Text>(true).First(t => t.Value.Length > 0).Value);
    }

    [Fact]
    public void A_ladder_of_30_lays_out_the_first_28_and_a_second_opening_shows_the_rank_path_on_its_first_frame()
    {
        // Level 41 is index 8 (1 + 5 × 8), under the stored 10, so no rank-up is due.
        StartHome(41, 10, Ladder(30));
        // the offer that greets the arrival is closed first
        Host.RunUntil(() => DismissOffers() && GameObject.FindFirst<HomeMenu>() is { IsChecked: true, PlayingAnim: false }, 300);
        DismissOffers();
        PlayerPrefs.SetInt(RankingPopup.FIRST_TIME_OPEN, 1);
        // the templates and badges made by a first opening; a second one is laid out on its first frame
        // (what that frame costs is measured in the benchmarks: ScreenBenchmarks.RankPath)
        var first = OpenPath();
        Host.RunSeconds(0.5f);
        Close(first);
        var popup = Popups.ShowPopup(UINameConstants.Ranking, queued: true)!;
        // OpenPath is not used here because it runs two frames, and the nodes have to be there
        // after one.
        Host.RunFrames(1);
        var path = popup.GetComponent<RankingPopup>()!;
        Assert.Equal(28, path.Nodes.Count);
    }
}
