/*
 * Checks that a tap selects the tile the camera sees at that point, and that a popup on top keeps
 * the tap to itself. Each test loads the demo heap, lets it land, then looks for a tile whose own
 * collider is the first hit along the camera's ray. Only then is the pointer driven, and the
 * result is read from the tapper's selection and the tile's layer.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Physics;

using Physics = global::Engine.Physics.Physics;

/// <summary>Taps on the physics demo's heap through the whole input path: host pointer events, Input, the UI, then the 3D hit.</summary>
public class ScreenTapTests : EngineTest
{
    const string Blocker = "TapBlocker";

    /// <summary>
    /// Returns the tapper with its automatic tap pushed out of reach, so a selection can only come
    /// from the test. The tiles must have landed before a screen point is taken, or the chosen one
    /// could fall away from it.
    /// </summary>
    TileTapper LoadHeap()
    {
        GeneralGame.GameScenes.Register(Host.Runtime);
        Host.Runtime.Scenes.LoadSceneAsync(PhysicsDemo.SceneName);
        TileTapper? tapper = null;
        Assert.True(Host.RunUntil(() => (tapper = GameObject.FindFirst<TileTapper>()) != null, 120));
        tapper!.AutoTapFrame = int.MaxValue; // only our taps
        Host.RunFrames(180); // the shower lands
        return tapper;
    }

    /// <summary>A tile near the middle of the screen and the screen point where the camera's ray meets it first.</summary>
    static (GameObject Tile, Vector2 Screen) TileInView()
    {
        var cam = Camera.Main!;
        foreach (var r in GameObject.FindAll<MeshRenderer>().Where(r => r.GameObject.Layer == GameLayers.Tile)
                     .OrderBy(r => Vector2.Distance(Flat(cam.WorldToScreenPoint(r.Transform.Position)), new Vector2(270, 520))))
        {
            var screen = Flat(cam.WorldToScreenPoint(r.Transform.Position));
            // A tile whose centre is hidden behind another is passed over, because the first hit
            // then belongs to a different renderer.
            if (Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, 100f, GameLayers.TileMask)
                && hit.Collider.GetComponentInParent<MeshRenderer>()?.GameObject == r.GameObject)
                return (r.GameObject, screen);
        }
        throw new InvalidOperationException("no tile faces the camera");
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // press and release between two frames, as a quick click arrives from the window
    public void A_tap_on_a_tile_picks_it(bool withinOneFrame)
    {
        var tapper = LoadHeap();
        var (tile, screen) = TileInView();

        if (withinOneFrame)
        {
            Host.PointerPress(screen);
            Host.PointerRelease(screen);
            Host.RunFrames(2);
        }
        else Host.Tap(screen);

        Assert.Same(tile, tapper.Selected);
        Assert.Equal(GameLayers.Outline, tile.Layer);
    }

    [Fact]
    public void A_tap_on_an_open_popup_over_the_heap_picks_no_tile_and_reaches_the_popup()
    {
        var tapper = LoadHeap();
        var (tile, screen) = TileInView();
        int clicks = 0;
        // The button's panel stretches over the whole popup, so it covers the tap point wherever
        // the chosen tile lies.
        Popups.RegisterTemplate(Blocker, () =>
        {
            var root = new GameObject(Blocker);
            RectTransform.Of(root).SetStretch();
            var panel = new GameObject("Container", root);
            RectTransform.Of(panel).SetStretch();
            panel.AddComponent<Image>();
            panel.AddComponent<Button>().onClick.AddListener(() => clicks++);
            root.AddComponent<UIPopup>();
            return root;
        });
        Popups.ShowPopup(Blocker, instant: true);
        Host.RunFrames(2);

        // A plain camera ray met the tile at this same point; the screen raycast finds nothing
        // there once the popup is up.
        Assert.False(Physics.RaycastFromScreen(screen, out _, 100f, GameLayers.TileMask));
        Host.Tap(screen);

        Assert.Null(tapper.Selected);
        Assert.Equal(GameLayers.Tile, tile.Layer);
        Assert.Equal(1, clicks);
    }
}
