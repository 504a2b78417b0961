using Corvane.GameFramework;
using Engine;
using Engine.Services;
using GeneralGame;
using Morvela3D;
using Tests.Framework;
using Xunit;
using L = Engine.Services.AnalyticsValueType;

namespace Tests.Flow;

[Collection("PlayerPrefs")]
public class AnalyticsPlayTests : ServiceTest
{
    static (string, L, object)[] Start(int level, int attempt) =>
        [("level_no", L.String, level.ToString()), ("accumulated_count", L.Long, (long)attempt), ("ab_group", L.String, ""), ("level", L.String, level.ToString()), ("level_mode", L.String, "")];

    static (string, L, object)[] Finish(int today) =>
        [("today", L.Long, (long)today), ("total_life_time", L.Long, (long)today), ("ab_group", L.String, "")];

    [Fact]
    public void Three_levels_played_by_the_bot_with_a_loss_leave_their_events_in_the_analytics_and_attribution_files()
    {
        Rng.SetSeed(1);
        GameSettings.LoadAndApply();
        GameServices.Start(null);
        GameScenes.Register(Host.Runtime);
        var go = new GameObject("AutoPlayer");
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoPlayer>();
        bot.Press = Host.PointerPress;
        bot.Release = Host.PointerRelease;
        bot.LevelsToPlay = 4; // a win, a loss, then the level again and one more
        Host.Runtime.Scenes.LoadSceneAsync(GameScenes.FirstScene);

        bool lost = false;
        int playingFrames = 0;
        Assert.True(Host.RunUntil(() =>
        {
            // a few taps into level 2, the bar fills up
            if (!lost && GameObject.FindFirst<Level>() is { LevelNumber: 2, CurrentState: Level.State.PLAYING } level && ++playingFrames > 30)
            {
                lost = true;
                level.OutOfSlot().Forget("[test] the bar is full");
            }
            return bot.IsDone;
        }, 60 * 120));
        Assert.Equal(["win", "lose", "win", "win"], bot.Report.Levels.Select(l => l.Result));
        Host.RunFrames(5);

        var levelEvents = Events().Where(e => e.Name is "level_start" or "level_finish").ToList();
        Assert.Equal(["level_start", "level_finish", "level_start", "level_start", "level_finish", "level_start", "level_finish"],
            levelEvents.Select(e => e.Name));
        var shapes = levelEvents.Select(e => e.Parameters.Where(p => p.Name != AnalyticsHelper.created_at).Select(p => (p.Name, p.Type, p.Value)).ToList()).ToList();
        Assert.Equal(Start(1, 1), shapes[0]);
        Assert.Equal(Start(2, 1), shapes[2]);
        Assert.Equal(Start(2, 2), shapes[3]);
        Assert.Equal(Start(3, 1), shapes[5]);
        foreach (var (at, today, level) in new[] { (1, 1, 1), (4, 2, 2), (6, 3, 3) })
        {
            Assert.Equal(("level_no", L.String, (object)level.ToString()), shapes[at][0]);
            Assert.Equal(("duration", L.Long), (shapes[at][1].Item1, shapes[at][1].Item2));
            Assert.InRange((long)shapes[at][1].Item3, 1, 120);
            Assert.Equal(Finish(today), shapes[at].Skip(2));
        }
        Assert.All(levelEvents, e => Assert.Equal(L.Double, e.Parameter(AnalyticsHelper.created_at)!.Value.Type));

        var attribution = AttributionService.ReadFile();
        var tokens = GameSettings.Current.attribution;
        Assert.Equal(AttributionRecord.StartKind, attribution[0].Kind);
        Assert.Equal([tokens.firstOpenToken], attribution.Where(r => r.Kind == AttributionRecord.EventKind).Select(r => r.Token));
        Assert.Equal(GameMaster.Instance!.UserID, File.ReadAllText(AttributionService.IdFilePath));
    }
}
