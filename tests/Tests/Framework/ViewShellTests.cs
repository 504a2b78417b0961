/*
 * Checks how views are shown and hidden through GuiHelper while their content arrives later from
 * the asset catalogue, and how scenes are loaded. The constructor registers a template under the
 * view's name and builds a view whose behaviour fetches and holds a copy of it. A test calls
 * GuiHelper, steps the host until the copy hangs under the view, and looks at the data its content
 * was handed. The catalogue's reference count tells whether a copy has been given back.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.UI;
using Xunit;

namespace Tests.Framework;

/// <summary>A view content that writes down every data array it is handed.</summary>
public sealed class RecordingContent : UIContent
{
    /// <summary>
    /// Keeps the arrays themselves, not copies, so a test can check by reference that the caller's
    /// own array came through.
    /// </summary>
    public readonly List<object[]> Received = new();
    public Game? Flow => game;

    /// <summary>
    /// Calls no base method, yet Flow is filled when the data holds a Game, so the inherited field
    /// is set outside this override.
    /// </summary>
    public override void OnDataLoaded(object[] data) => Received.Add(data);
}


public class ViewShellTests : ServiceTest
{
    const string ViewName = "MainGame";
    readonly GameObject _canvas;
    readonly UIView _view;
    readonly UIBehaviorBase _behavior;
    int _templatesBuilt;

    public ViewShellTests()
    {
        // The catalogue key is the view's own name, while the node's name, MainGameContent, is
        // what Copies looks for; renaming the node means changing both places.
        Catalog.RegisterTemplate(ViewName, () =>
        {
            _templatesBuilt++;
            return Ui.Node("MainGameContent").With<RecordingContent>();
        });
        _canvas = Ui.Canvas("Canvas");
        (_view, _behavior) = MakeView(ViewName, withBehavior: true);
        Host.Step(); // unshown views put themselves away on their first frame
    }

    (UIView, UIBehaviorBase) MakeView(string name, bool withBehavior)
    {
        var go = Ui.Node(name);
        go.SetParent(_canvas, false);
        // The category must be General, because GuiHelper's general calls look the view up there
        // by its name.
        var view = go.AddComponent<UIView>().Setup("General", name, ViewAnimation.FadeIn(0.2f), ViewAnimation.FadeOut(0.2f));
        // Without the behaviour the second item is null in spite of its type, so callers passing
        // false discard it.
        var behavior = withBehavior ? go.AddComponent<UIBehaviorBase>() : null!;
        return (view, behavior);
    }

    List<GameObject> Copies() => _view.GameObject.Children.Where(c => c.IsAlive && c.Name == "MainGameContent").ToList();

    /// <summary>
    /// Fails unless exactly one live copy hangs under the view, so calling it also checks that a
    /// replaced copy is gone.
    /// </summary>
    RecordingContent Content() => Assert.Single(Copies()).GetComponent<RecordingContent>()!;

    [Fact]
    public void The_copy_gets_exactly_the_callers_data_once_the_template_has_come_in()
    {
        var flow = new GameObject("Game").AddComponent<Game>();
        var data = new object[] { flow, 7 };
        GuiHelper.ShowGeneralGUI(ViewName, false, data);

        // the catalogue completes on a later frame: right after the call there is no copy and nothing was handed
        Assert.True(_view.IsShownOrShowing);
        Assert.False(_behavior.IsGuiPrefabCreated());
        Assert.Empty(Copies());

        Assert.True(Host.RunUntil(_behavior.IsGuiPrefabCreated, 10));
        var content = Content();
        Assert.Same(data, Assert.Single(content.Received));
        Assert.Same(flow, content.Flow);
        Assert.Same(content, _behavior.GetControllerScriptInGui<RecordingContent>());
        Assert.Same(content.GameObject, _behavior.GetGUIPrefab());
    }

    /// <summary>
    /// Null and an empty array both count as no data, and neither may replace what the view was
    /// given before.
    /// </summary>
    public static TheoryData<object[]?> EmptyData => new() { null, Array.Empty<object>() };

    [Theory]
    [MemberData(nameof(EmptyData))]
    public void A_show_without_data_makes_a_new_copy_that_gets_the_earlier_data(object[]? empty)
    {
        var first = new object[] { new GameObject("Game").AddComponent<Game>(), "level 3" };
        GuiHelper.ShowGeneralGUI(ViewName, false, first);
        Host.RunUntil(_behavior.IsGuiPrefabCreated, 10);
        var firstCopy = Content();

        GuiHelper.ShowGeneralGUI(ViewName, false, empty);
        Host.RunUntil(_behavior.IsGuiPrefabCreated, 10);
        // The extra frame gives the replaced copy time to go before Content insists on a single
        // one.
        Host.Step();

        Assert.False(firstCopy.IsAlive);
        var second = Content();
        Assert.NotSame(firstCopy, second);
        Assert.Same(first, Assert.Single(second.Received));
    }

    [Fact]
    public void A_plain_hide_keeps_the_copy_and_the_next_show_still_replaces_it()
    {
        GuiHelper.ShowGeneralGUI(ViewName, true, new object[] { 1 });
        Host.RunUntil(_behavior.IsGuiPrefabCreated, 10);
        var copy = Content();

        // With destroyPrefab false the hide leaves the copy alive under the hidden view, until the
        // next show brings a new one with its own data.
        GuiHelper.HideGeneralGUI(ViewName, true, destroyPrefab: false);
        Host.RunFrames(3);
        Assert.True(_view.IsHidden);
        Assert.True(copy.IsAlive);

        GuiHelper.ShowGeneralGUI(ViewName, true, new object[] { 2 });
        Host.RunUntil(_behavior.IsGuiPrefabCreated, 10);
        Host.Step();
        Assert.False(copy.IsAlive);
        Assert.Equal(2, Assert.Single(Content().Received)[0]);
    }

    [Fact]
    public void A_hide_for_good_releases_the_copy_to_the_catalogue()
    {
        GuiHelper.ShowGeneralGUI(ViewName, true, new object[] { 1 });
        Host.RunUntil(_behavior.IsGuiPrefabCreated, 10);
        var copy = Content();
        // One copy out means one reference, which the hide below has to bring back to 0.
        Assert.Equal(1, Catalog.ReferenceCount(ViewName));

        GuiHelper.HideGeneralGUI(ViewName, false, destroyPrefab: true);
        // This hide is animated with a 0.2 second fade, so the release is checked some frames
        // later and not right after the call.
        Host.RunFrames(20);
        Assert.False(copy.IsAlive);
        Assert.Null(_behavior.GetGUIPrefab());
        Assert.Null(_behavior.GetControllerScriptInGui<RecordingContent>());
        Assert.Equal(0, Catalog.ReferenceCount(ViewName));
    }

    // The game flow may show a view again (or take it away) before its first copy has come in: only the
    // last request may leave a copy, and that copy alone gets the data, once.
    [Theory]
    [InlineData("shown again")]
    [InlineData("hidden for good")]
    public void A_view_changed_before_its_copy_arrives_leaves_no_orphan_copy(string second)
    {
        var firstData = new object[] { "first" };
        var secondData = new object[] { "second" };
        GuiHelper.ShowGeneralGUI(ViewName, false, firstData);
        // No frame runs between the two calls, so the first request is still on its way when the
        // second overtakes or cancels it.
        if (second == "shown again") GuiHelper.ShowGeneralGUI(ViewName, false, secondData);
        else GuiHelper.HideGeneralGUI(ViewName, false, destroyPrefab: true);
        Host.RunFrames(30);

        var copies = Copies();
        // Searches inactive objects and those outside the view too, since Copies would miss an
        // orphan that never got under the view.
        var delivered = GameObject.FindAll<RecordingContent>(includeInactive: true).SelectMany(c => c.Received).ToList();
        if (second == "shown again")
        {
            Assert.Single(copies);
            Assert.Same(secondData, Assert.Single(delivered));
            Assert.True(_behavior.IsGuiPrefabCreated());
            // Two shows were requested but one reference is left, so the overtaken request holds
            // none.
            Assert.Equal(1, Catalog.ReferenceCount(ViewName));
        }
        else
        {
            Assert.Empty(copies);
            Assert.Empty(delivered);
            Assert.Equal(0, Catalog.ReferenceCount(ViewName));
        }
    }

    [Fact]
    public void Unknown_views_and_views_without_the_behaviour_are_reported()
    {
        GuiHelper.ShowGeneralGUI("NoSuchView", false, null);
        Assert.True(Log.Contains("View name: NoSuchView in Category: General is not available", LogLevel.Error));
        GuiHelper.HideGeneralGUI("NoSuchView", false, destroyPrefab: true);
        // The hide logs the same message as the show, which takes the count from 1 to 2.
        Assert.Equal(2, Log.Count("View name: NoSuchView in Category: General is not available", LogLevel.Error));

        var (bare, _) = MakeView("Result", withBehavior: false);
        Host.Step();
        GuiHelper.ShowGeneralGUI("Result", true, new object[] { 1 });
        Assert.True(Log.Contains("Missing UIBehaviorBase Script at UIView: Result", LogLevel.Error));
        Assert.True(bare.IsVisible, "a view without the behaviour still shows");
    }

    [Fact]
    public void The_darkening_overlay_animates_in_and_out_and_never_sticks()
    {
        var (overlay, _) = MakeView("DarkenOverlay", withBehavior: false);
        Host.Step();

        GuiHelper.ShowDarkenOverlayGUI(true);
        Assert.Equal(UIViewState.Showing, overlay.State); // animated although the caller said instant
        Assert.True(Host.RunUntil(() => overlay.IsVisible, 60));
        GuiHelper.ShowDarkenOverlayGUI(false);
        Assert.True(overlay.IsVisible, "showing a visible overlay does nothing");

        GuiHelper.HideDarkenOverlayGUI(false);
        Assert.Equal(UIViewState.Hiding, overlay.State);
        Assert.True(Host.RunUntil(() => overlay.IsHidden, 60));

        // a scene that loads before the overlay has finished coming in must still get the screen back
        GuiHelper.ShowDarkenOverlayGUI(false);
        // One frame is too short for the 0.2 second fade, so the hide below meets the overlay
        // while it is still coming in.
        Host.Step();
        Assert.True(overlay.IsShowing);
        GuiHelper.HideDarkenOverlayGUI(false);
        Assert.True(Host.RunUntil(() => overlay.IsHidden, 60));
    }

    [Fact]
    public void Loading_a_scene_completes_once_it_has_loaded_with_both_funnel_events()
    {
        StartBackend();
        bool built = false;
        Host.Runtime.Scenes.Register("Level", _ => { built = true; new GameObject("LevelRoot"); });
        var loader = SceneLoaderManager.Instance!;

        var load = loader.LoadSceneByName("Level", showLoadingScreen: true);
        Assert.False(load.IsCompleted);
        Assert.True(Host.RunUntilDone(load, 10));
        Assert.True(built);
        Assert.Equal("Level", Host.Runtime.Scenes.ActiveScene.Name);

        var unknown = loader.LoadSceneByName("NoSuchScene", false);
        Assert.True(unknown.IsCompleted, "an unknown scene counts as loaded at once");

        Settle();
        // Both loads are over by now, so a single event of each name also means that the unknown
        // scene sent none.
        Assert.Single(Events("fn_load_gameplay_start"));
        Assert.Single(Events("fn_load_gameplay_finish"));
    }
}
