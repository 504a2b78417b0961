using Corvane.GameFramework;
using Engine;
using GeneralGame;
using Morvela3D;
using Tests.Play;
using Xunit;

namespace Tests.Rewards;

/// <summary>The weekly event's tiles in real levels played by the game's own player (the headless clock starts on a Monday).</summary>
public class GameEventPlayTests : EngineTest
{
    [Fact]
    public void From_the_unlock_level_each_level_holds_event_tiles_two_in_the_first_and_a_win_brings_them_home()
    {
        Rng.SetSeed(3);
        AutoPlayStart.FreshProfileAt(11);
        GameScenes.Register(Host.Runtime);
        var bot = BotTestKit.StartBot(Host, 2, ShellScenes.Startup);
        var placed = new List<int>();
        Level? seen = null;
        // the event's tiles are made in the load's share of tiles a frame, like the others
        int built = 0, mostInAFrame = 0;
        bool Watch()
        {
            var level = GameObject.FindFirst<Level>();
            if (level != null && !ReferenceEquals(level, seen))
            {
                int now = (level.TilesInBox?.Count ?? 0) + (level.TilesOnBoard?.Count ?? 0);
                mostInAFrame = Math.Max(mostInAFrame, now - built);
                built = now;
                if (level.IsLoaded)
                {
                    seen = level;
                    built = 0;
                    placed.Add(level.EventItemsPlaced);
                }
            }
            return bot.IsDone;
        }
        Assert.True(Host.RunUntil(Watch, 60 * 300));

        Assert.Equal(2, placed[0]);
        Assert.InRange(mostInAFrame, 1, Level.TILES_PER_LOAD_FRAME);
        Assert.InRange(placed[1], 2, 4); // the ladder's "2_4"
        Assert.All(bot.Report.Levels, l => Assert.Equal("win", l.Result));
        Assert.Equal(placed, bot.Report.Levels.Select(l => l.EventItems ?? -1));
        var profile = GameMaster.Instance!.GetUserProfile();
        Assert.True(profile.PassFirstLevelOfNewEvent);
        // the last win's items wait for the home screen (the first level's were credited there on the way)
        Assert.Equal(placed[1], profile.CachedEventItemCollected);
        Assert.Equal(placed[0], profile.CollectedGameEventItem);
    }
}
