/*
 * Plays levels through a bot on the headless host and then reads back the analytics and
 * attribution records that the play left. Both tests go the same way: StartAppWithBot, RunUntil
 * the bot is done, then compare the recorded events with expected ones. Shape, Start and Finish
 * bring actual and expected events into one tuple form, so names, types, values and parameter
 * order are compared together. The first test covers numbered levels with a loss in between, the
 * second a loop level, which reports under other event names.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using GeneralGame;
using Morvela3D;
using Tests.Framework;
using Tests.Play;
using Xunit;
using L = Platform.Services.AnalyticsValueType;

namespace Tests.Flow;

[Collection("PlayerPrefs")]
public class AnalyticsPlayTests : ServiceTest
{
    /// <summary>
    /// Expected parameters of a level_start. The attempt is cast to long because the values compare
    /// as boxed objects, and a boxed int 2 is not equal to a boxed long 2. Start(2, 2) stands for
    /// level "2" on its second attempt.
    /// </summary>
    static (string, L, object)[] Start(int level, int attempt) =>
        [("level_no", L.String, level.ToString()), ("accumulated_count", L.Long, (long)attempt), ("ab_group", L.String, ""), ("level", L.String, level.ToString()), ("level_mode", L.String, "")];

    /// <summary>
    /// The tail of a finish event, after level_no and duration. One number fills both counters, so
    /// it fits just a run in which the day's count and the lifetime count are equal.
    /// </summary>
    static (string, L, object)[] Finish(int today) =>
        [("today", L.Long, (long)today), ("total_life_time", L.Long, (long)today), ("ab_group", L.String, "")];

    AutoPlayer StartAppWithBot(int levels) => BotTestKit.StartAppWithBot(Host, levels);

    /// <summary>
    /// Leaves out created_at, whose value depends on the moment of sending, and keeps the order of
    /// the rest, so a reordered parameter fails the comparison too.
    /// </summary>
    static List<(string, L, object)> Shape(AnalyticsRecord e) =>
        e.Parameters.Where(p => p.Name != AnalyticsHelper.created_at).Select(p => (p.Name, p.Type, p.Value)).ToList();

    [Fact]
    public void Three_levels_played_by_the_bot_with_a_loss_leave_their_events_in_the_analytics_and_attribution_files()
    {
        var bot = StartAppWithBot(levels: 4); // a win, a loss, then the level again and one more
        bool lost = false;
        int playingFrames = 0;
        // The conditions short-circuit from left to right, so playingFrames grows just while level
        // 2 is in play, and the loss comes on the 31st such check.
        Assert.True(Host.RunUntil(() =>
        {
            // a few taps into level 2, the bar fills up
            if (!lost && GameObject.FindFirst<Level>() is { LevelNumber: 2, CurrentState: Level.State.PLAYING } level && ++playingFrames > 30)
            {
                // Set before the loss is triggered, so that the second attempt at level 2 is left
                // to the bot to win.
                lost = true;
                level.OutOfSlot().Forget("[test] the bar is full");
            }
            return bot.IsDone;
        }, 60 * 120));
        Assert.Equal(["win", "lose", "win", "win"], bot.Report.Levels.Select(l => l.Result));
        Host.RunFrames(5);

        var levelEvents = Events().Where(e => e.Name is "level_start" or "level_finish").ToList();
        // Seven events for four plays: the lost attempt has a start but no finish, hence two
        // starts in a row at positions 2 and 3.
        Assert.Equal(["level_start", "level_finish", "level_start", "level_start", "level_finish", "level_start", "level_finish"],
            levelEvents.Select(e => e.Name));
        var shapes = levelEvents.Select(Shape).ToList();
        // the backend's standard level end follows each designed level's finish
        Assert.Equal(["level_finish", "level_end", "level_finish", "level_end", "level_finish", "level_end"],
            Events().Where(e => e.Name is "level_finish" or "level_end").Select(e => e.Name));
        Assert.Equal(
            [[("level", L.String, "1"), ("level_mode", L.String, ""), ("success", L.String, "True")],
             [("level", L.String, "2"), ("level_mode", L.String, ""), ("success", L.String, "True")],
             [("level", L.String, "3"), ("level_mode", L.String, ""), ("success", L.String, "True")]],
            Events("level_end").Select(Shape));
        Assert.Equal(Start(1, 1), shapes[0]);
        Assert.Equal(Start(2, 1), shapes[2]);
        Assert.Equal(Start(2, 2), shapes[3]);
        Assert.Equal(Start(3, 1), shapes[5]);
        // Each row is a finish's position in shapes, the expected win count and the level. The
        // loss adds nothing to the count, so level 2's finish at position 4 expects 2.
        foreach (var (at, today, level) in new[] { (1, 1, 1), (4, 2, 2), (6, 3, 3) })
        {
            Assert.Equal(("level_no", L.String, (object)level.ToString()), shapes[at][0]);
            Assert.Equal(("duration", L.Long), (shapes[at][1].Item1, shapes[at][1].Item2));
            // The duration depends on how long the bot took, so it is held to a range and the
            // other parameters to exact values.
            Assert.InRange((long)shapes[at][1].Item3, 1, 120);
            Assert.Equal(Finish(today), shapes[at].Skip(2));
        }
        Assert.All(levelEvents, e => Assert.Equal(L.Double, e.Parameter(AnalyticsHelper.created_at)!.Value.Type));

        var attribution = AttributionService.ReadFile();
        var tokens = GameSettings.Current.attribution;
        Assert.Equal(AttributionRecord.StartKind, attribution[0].Kind);
        // Wins on levels 1 to 3 reach no level milestone, as the settings' list begins at 5, so
        // the first open is the one event token.
        Assert.Equal([tokens.firstOpenToken], attribution.Where(r => r.Kind == AttributionRecord.EventKind).Select(r => r.Token));
        Assert.Equal(GameMaster.Instance!.UserID, File.ReadAllText(AttributionService.IdFilePath));
    }

    [Fact]
    public void A_loop_level_played_by_the_bot_reports_the_record_it_played()
    {
        // Must be stored before the app starts, since start-up loads the profile. The stored loop
        // count 4 leads to the fifth loop level, reported as "5".
        GameMaster.ProfileStore.Save(AppInfo.Identifier, new ProfileData { currentLevel = 260, curloopLevel = 4 });
        var bot = StartAppWithBot(levels: 1);
        Assert.True(Host.RunUntil(() => bot.IsDone, 60 * 60));
        Assert.Equal("win", Assert.Single(bot.Report.Levels).Result);
        // the level finishes once the piggy's coin drop after the win has played
        Assert.True(Host.RunUntil(() => Events("loop_level_finish").Any(), 60 * 5));

        // Worked out with the game's own rule from the stored count 4, not from the reported 5, so
        // the test follows a change of MaxLevel.
        var record = BoardRules.LoopRecordNumber(4, GameMaster.Instance!.MaxLevel).ToString();
        var start = Assert.Single(Events("loop_level_start"));
        Assert.Equal([("level_no", L.String, record), ("loop_level_no", L.String, "5"), ("accumulated_count", L.Long, 1L), ("ab_group", L.String, "")],
            Shape(start));
        var finish = Shape(Assert.Single(Events("loop_level_finish")));
        Assert.Equal([("level_no", L.String, record), ("loop_level_no", L.String, "5")], finish.Take(2));
        Assert.Equal(("duration", L.Long), (finish[2].Item1, finish[2].Item2));
        Assert.Equal([("today", L.Long, 1L), ("total_life_time", L.Long, 1L), ("ab_group", L.String, "")], finish.Skip(3));
        // A loop level must stay out of the numbered levels' events, or their counts would mix.
        Assert.Empty(Events("level_start"));
        Assert.Empty(Events("level_end"));
    }
}
