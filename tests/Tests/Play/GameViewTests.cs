/*
 * Builds the game, result and dialog views from their templates on a bare canvas, with no level
 * behind them, and calls them as the game would. BuildView supplies the main view for most tests;
 * the result panel and the dialog are put together in their own tests. Timed behaviour is checked
 * by running the host for part of an animation, reading a value midway, then running past its end.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

using Xunit;

namespace Tests.Play;

public class GameViewTests : EngineTest
{
    readonly GameObject _canvas;

    public GameViewTests() => _canvas = Ui.Canvas("Canvas");

    /// <summary>
    /// The view component is added after the template is under the canvas, and one frame runs
    /// before the test touches it.
    /// </summary>
    MainGameView BuildView()
    {
        var root = GameViewTemplates.BuildMainGame(Theme.Current);
        root.SetParent(_canvas, false);
        var view = root.AddComponent<MainGameView>();
        Host.Step();
        return view;
    }

    /// <summary>
    /// Rounding up keeps 00:00 for when time is really out: 59.2 becomes 60 and shows as 01:00. The
    /// hours part appears only from 3600 s, and a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.2f, "01:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(110f, "01:50")]
    public void The_countdown_shows_whole_seconds_rounded_up(float seconds, string text)
    {
        var view = BuildView();
        view.UpdateLevelTimer(seconds);
        Assert.Equal(text, view.TimerBar!.Text);
    }

    /// <summary>
    /// The roll takes 1 s. Halfway through the first add the bar shows about 35, and the second add
    /// raises the target from 40 to 50 and starts a new second from there. So 0.9 s later it is
    /// still adding, and at 1.1 s it stands at 50. The first callback is dropped with the roll it
    /// belonged to.
    /// </summary>
    [Fact]
    public void A_second_add_rolls_on_from_the_value_shown_and_only_its_callback_runs()
    {
        var bar = BuildView().TimerBar!;
        bar.UpdateTimer(30f);
        int first = 0, second = 0;
        bar.AddTimer(10f, () => first++);
        Host.RunSeconds(0.5f);
        Assert.InRange(bar.CurrentTimer, 34f, 36f);
        bar.AddTimer(10f, () => second++);
        Host.RunSeconds(0.9f);
        Assert.True(bar.IsAdding);
        Host.RunSeconds(0.2f);
        Assert.False(bar.IsAdding);
        Assert.Equal(50f, bar.CurrentTimer, 3);
        Assert.Equal("00:50", bar.Text);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_phase_cross_fade_runs_once_and_leaves_the_play_layout_usable()
    {
        var view = BuildView();
        Assert.Equal(0f, view.phase2_group!.Alpha);
        view.StartGame();
        // A short run catches the fade partway, so a switch that jumped straight to its end would
        // fail here.
        Host.RunSeconds(0.1f);
        float midway = view.phase2_group.Alpha;
        Assert.InRange(midway, 0.05f, 0.95f);
        view.StartGame(); // again, before the first has ended: nothing restarts
        Host.RunSeconds(0.4f);
        Assert.Equal((0f, 1f), (view.phase1_group!.Alpha, view.phase2_group.Alpha));
        // The layout that faded in must take input and the one that faded out must not, or its
        // invisible buttons would still catch taps.
        Assert.True(view.phase2_group.Interactable && view.phase2_group.BlocksRaycasts);
        Assert.False(view.phase1_group.Interactable || view.phase1_group.BlocksRaycasts);
    }

    [Fact]
    public void Stars_event_items_and_the_pause_button_show_what_they_are_told()
    {
        var view = BuildView();
        // The view has to accept missing data: both entries are null here, and stars and event
        // items must still update.
        view.OnDataLoaded(new object[] { null!, null! });
        view.UpdateStars(12, true);
        Assert.Equal("12", view.starText!.Text);

        Assert.False(view.eventItem!.ActiveSelf);
        // A count of 0 hides the event item but still writes its text, so the number isn't left at
        // 2.
        view.TriggerCollectedEventItem(2, force: true);
        Assert.True(view.eventItem.ActiveSelf);
        Assert.Equal("2", view.eventItemNumText!.Value);
        view.TriggerCollectedEventItem(0, force: true);
        Assert.False(view.eventItem.ActiveSelf);
        Assert.Equal("0", view.eventItemNumText.Value);

        Assert.NotEqual(System.Numerics.Vector3.Zero, view.GetStarsUIPostion());
        view.HideBtnPause();
        Assert.False(view.btnPause!.ActiveSelf);
    }

    [Fact]
    public void Pause_tapped_twice_asks_for_one_popup()
    {
        // The second press comes 0.05 s after the first, before or while the popup opens. The
        // counter rises each time the template is built, so 1 means that the second press asked
        // for nothing.
        var view = BuildView();
        int opened = 0;
        PopupRegistry("Pause", () => opened++);
        view.OnBtnPausePressed();
        Host.RunSeconds(0.05f);
        view.OnBtnPausePressed();
        Host.RunSeconds(0.3f);
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// Registers a minimal popup under the name and reports each build through the callback.
    /// </summary>
    static void PopupRegistry(string name, Action onBuild) =>
        global::Engine.UI.Popups.RegisterTemplate(name, () =>
        {
            onBuild();
            return Ui.Node(name).With<global::Engine.UI.UIPopup>();
        });

    [Fact]
    public void The_hud_parent_is_emptied_when_the_level_ends()
    {
        var view = BuildView();
        new GameObject("A").SetParent(view.GetHUDParent()!, false);
        new GameObject("B").SetParent(view.GetHUDParent()!, false);
        view.ClearHUD();
        Assert.Empty(view.GetHUDParent()!.Children);
    }

    [Fact]
    public void The_congratulation_is_one_of_the_ten_and_each_comes_up()
    {
        // The fixed seed makes the 300 draws repeatable. Comparing sets checks both ways: no key
        // outside WIN_CONGRATE_1 to 10, and none of them left out.
        var rng = new Random(3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++) seen.Add(ResultView.PickCongrateKey(rng));
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "WIN_CONGRATE_" + n).ToHashSet(), seen);
    }

    [Fact]
    public void The_result_panel_shows_only_once_its_star_has_its_picture()
    {
        // The art has to be registered first, or the star would have no picture to load and the
        // panel would stay hidden.
        Morvela3D.ArtCatalog.RegisterAll();
        var root = GameViewTemplates.BuildResult(Theme.Current);
        root.SetParent(_canvas, false);
        var view = root.AddComponent<ResultView>();
        Host.Step();
        var star = root.FindDeep("StarIcon")!.GetComponent<Image>()!;
        Assert.False(view.IsPanelShown);
        view.OnDataLoaded(Array.Empty<object>());
        // In every frame before the panel shows, the star must still be without its sprite; the
        // loop gives up after 120 frames and the check below then fails.
        for (int frame = 0; frame < 120 && !view.IsPanelShown; frame++)
        {
            Assert.Null(star.Sprite);
            Host.Step();
        }
        Assert.True(view.IsPanelShown);
        Assert.NotNull(star.Sprite); // never a blank square in the panel's first frame
        Assert.Equal(global::Engine.Rendering.Color32.White, star.Color);
    }

    [Fact]
    public void The_dialog_keeps_its_x_and_sits_100_above_the_anchor()
    {
        var go = Ui.Node("Dialog", size: new System.Numerics.Vector2(300, 100), position: new System.Numerics.Vector2(55, 0));
        go.SetParent(_canvas, false);
        var d = go.AddComponent<Dialog>();
        // Of the anchor (300, 40) only the Y is used: 40 + 100 = 140, while X stays at the
        // dialog's own 55.
        d.SetPosition(new System.Numerics.Vector2(300, 40));
        Assert.Equal(new System.Numerics.Vector2(55, 140), RectTransform.Of(go).AnchoredPosition);
    }
}
