/*
 * Lets a bot play the complete app and checks the order of screens, the levels reported and the
 * stars credited. StartApp seeds the random numbers, registers the scenes and starts the bot.
 * RunWatching then steps frames until a condition holds and notes in screens which view is
 * showing. The tests compare that list and the bot's report with the expected road, so the
 * watching must go on without gaps between steps.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using GeneralGame;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>The whole app played by its bot: home, level, result, the next level, and what a win credits.</summary>
public class RoadTests : EngineTest
{
    readonly List<string> screens = new();

    AutoPlayer StartApp(int levels, int? startLevel = null)
    {
        // The seed is set before the profile and scenes are made, so that runs draw the same
        // random numbers.
        Rng.SetSeed(11);
        if (startLevel is { } first) AutoPlayStart.FreshProfileAt(first);
        GameScenes.Register(Host.Runtime);
        return BotTestKit.StartBot(Host, levels, ShellScenes.Startup);
    }

    /// <summary>Steps until the condition holds, writing down each screen that comes up (one entry per change).</summary>
    bool RunWatching(Func<bool> until, int maxFrames)
    {
        // The condition is tested before each step and once more after the last, so a change in
        // the final frame still counts.
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Host.Step();
            string? shown = null;
            // The order is a priority: when two views are visible at once, Result wins over Home
            // and Home over MainGame. Frames without a visible view add nothing.
            foreach (var name in new[] { UINameConstants.UI_View_Result, UINameConstants.UI_View_Home, UINameConstants.UI_View_MainGame })
                if (GuiHelper.GetGeneralView(name) is { IsVisible: true }) { shown = name; break; }
            if (shown != null && (screens.Count == 0 || screens[^1] != shown)) screens.Add(shown);
        }
        return until();
    }

    /// <summary>
    /// Adds the cached stars to the credited ones, so the sum stays comparable while stars wait in
    /// the cache.
    /// </summary>
    static int ProfileStars()
    {
        var p = GameMaster.Instance!.GetUserProfile();
        return p.Stars + p.CachedStars;
    }

    [Fact]
    public void The_bot_plays_level_one_goes_home_through_the_result_and_plays_level_two()
    {
        var bot = StartApp(levels: 2);
        Assert.True(RunWatching(() => bot.Report.Levels.Count == 1, 60 * 120));
        var first = bot.Report.Levels[0];
        Assert.Equal((1, "win"), (first.Level, first.Result));

        // the win step credits the stars once; the result view adds nothing
        var result = GameObject.FindFirst<ResultView>();
        Assert.True(RunWatching(() => GameObject.FindFirst<ResultView>() is { IsPanelShown: true }, 600));
        int credited = ProfileStars();
        Assert.Equal(first.Stars, credited);
        Assert.StartsWith("WIN_CONGRATE_", GameObject.FindFirst<ResultView>()!.CongrateKey);

        // next tapped twice in quick succession goes home once
        bot.Paused = true;
        int loads = 0;
        // Counting starts after the result is shown, so the double tap must account for exactly
        // one scene load.
        Host.Runtime.Scenes.SceneLoaded += _ => loads++;
        var next = global::Engine.UI.RectTransform.Of(GameObject.FindFirst<ResultView>()!.GameObject.FindDeep("NextButton")!).ScreenRect.Center;
        Host.PointerPress(next);
        Host.PointerRelease(next);
        Host.RunFrames(3);
        Host.PointerPress(next);
        Host.PointerRelease(next);
        bot.Paused = false;

        Assert.True(RunWatching(() => GuiHelper.GetGeneralView(UINameConstants.UI_View_Home) is { IsVisible: true }, 60 * 10));
        // The stars must be the same as before leaving the result, which shows that going home
        // credits nothing a second time.
        Assert.Equal(credited, ProfileStars());
        Assert.Equal(1, loads);

        Assert.True(RunWatching(() => bot.IsDone, 60 * 150));
        Assert.Equal((2, "win"), (bot.Report.Levels[1].Level, bot.Report.Levels[1].Result));
        // Just the first four screens are compared, since what follows the second level depends on
        // when the bot reports it is done.
        Assert.Equal(new[] { UINameConstants.UI_View_MainGame, UINameConstants.UI_View_Result, UINameConstants.UI_View_Home,
            UINameConstants.UI_View_MainGame }, screens.Take(4));
        _ = result;
    }

    [Fact]
    public void With_a_home_threshold_of_three_level_two_goes_straight_on_and_level_three_goes_home()
    {
        var bot = StartApp(levels: 3, startLevel: 2);
        Assert.True(RunWatching(() => GameMaster.Instance != null, 600));
        // The threshold can be set only once GameMaster exists, and it must be in place before
        // level 2 is won.
        GameMaster.Instance!.SetMinHomeLevel(3);
        Assert.True(RunWatching(() => bot.IsDone, 60 * 300));
        Assert.Equal(new[] { 2, 3, 4 }, bot.Report.Levels.Select(l => l.Level));
        // A home view at startup is skipped. Level 2 lies below the threshold of 3, so its result
        // leads straight to the next game; level 3 reaches it and leads home.
        Assert.Equal(new[] { UINameConstants.UI_View_MainGame, UINameConstants.UI_View_Result, UINameConstants.UI_View_MainGame,
            UINameConstants.UI_View_Result, UINameConstants.UI_View_Home }, screens.SkipWhile(s => s == UINameConstants.UI_View_Home).Take(5));
    }
}
