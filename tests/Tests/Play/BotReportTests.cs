using Engine;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>What the bot's report says of each level's board, and of a lost one's tiles.</summary>
public class BotReportTests : EngineTest
{
    [Fact]
    public void A_record_gives_the_board_as_built_the_time_left_and_for_a_loss_its_cause_and_where_the_tiles_were()
    {
        var bot = BotTestKit.StartAppWithBot(Host, levels: 3);
        bool lost = false, hidden = false;
        int playingFrames = 0;
        List<GameObject> shelved = new();
        Assert.True(Host.RunUntil(() =>
        {
            if (!lost && GameObject.FindFirst<Level>() is { LevelNumber: 3, CurrentState: Level.State.PLAYING } level && ++playingFrames > 30)
            {
                if (!hidden)
                {
                    // nothing to tap for a while: the bot says so in the log, once
                    hidden = true;
                    shelved = level.Tiles.Where(t => !t.IsOnBar && !t.IsMovingToBar).Select(t => t.GameObject).ToList();
                    shelved.ForEach(g => g.SetActive(false));
                }
                else if (playingFrames > 30 + 60 * (int)(AutoPlayer.NoTapLogSeconds + 1))
                {
                    shelved.ForEach(g => g.SetActive(true));
                    lost = true;
                    level.OutOfSlot().Forget("[test] the bar is full");
                }
            }
            return bot.IsDone;
        }, 60 * 120));
        Assert.Single(Log.Entries(), e => e.Message.Contains("[AutoPlayer] level 3: no tap to make", StringComparison.Ordinal));

        var (win, loss) = (bot.Report.Levels[1], bot.Report.Levels[2]);
        Assert.Equal(("win", null), (win.Result, win.Lost));
        Assert.True(win.Tiles > 0 && win.Kinds > 0, $"{win}");
        // the time left as the last set merged, not the nothing the win's bonus stars leave of it
        Assert.InRange(win.SecondsLeft, 1, win.TimerSeconds - 1);

        Assert.Equal("lose", loss.Result);
        Assert.True(loss.Kinds is > 1 && loss.Kinds <= loss.Tiles / 3, $"{loss}");
        Assert.InRange(loss.SecondsLeft, 1, loss.TimerSeconds);
        var left = Assert.IsType<AutoPlayLoss>(loss.Lost);
        Assert.Equal("slots", left.By);
        Assert.Equal(left.Where.Count, left.InReach + left.OutOfReach + left.OutOfBox);
        Assert.True(left.InReach > 0 && left.OutOfBox == 0, string.Join("; ", left.Where));
        Assert.Contains("\"lost\"", bot.Report.ToJson());
    }
}
