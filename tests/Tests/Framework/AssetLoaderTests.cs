/*
 * Checks the components that bring catalogue assets into scene objects: copies of templates,
 * sprites cut from an atlas, and single sprites. The constructor registers the keys with builder
 * callbacks, and each test then attaches a loader, steps the host and inspects the object, the
 * loader and the catalogue's reference count. A load ends on a later frame than its request, so a
 * step has to come between asking and checking. Most of the tests end by letting go of the asset,
 * by destroying the object or by an explicit release, and expect the count back at 0.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Tests.Framework;

public class AssetLoaderTests : EngineTest
{
    /// <summary>
    /// Counts runs of the badge builder. xUnit creates a new instance of the class for each test
    /// case, so it starts at 0 every time.
    /// </summary>
    int _builds;

    public AssetLoaderTests()
    {
        // The pose is deliberately not neutral: with an offset, a scale of 2 and a turn of 0.5, a
        // test can tell which parts a copy keeps and which it loses.
        Catalog.RegisterTemplate("Prefabs/Badge", () =>
        {
            _builds++;
            var t = new GameObject("Badge", Catalog.TemplateParent);
            t.Transform.LocalPosition = new Vector3(5, 6, 7);
            t.Transform.LocalScale = new Vector3(2, 2, 2);
            t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            return t;
        });
        var atlas = new SpriteAtlas("ui", new ImageData(16, 16));
        // "star" is the only sprite in this atlas, so a key such as "Atlas/UI[moon]" finds the
        // atlas but no sprite and its load fails.
        atlas.Add("star", new Vector4(0, 0, 8, 8));
        Catalog.RegisterAtlas("Atlas/UI", () => atlas);
        Catalog.RegisterSprite("Icons/coin", () => new Sprite("coin", new ImageData(4, 4)));
    }

    sealed class EventLoader : GameObjLoader
    {
        /// <summary>
        /// Has to be set before the first enable, because Initialize builds the key from it:
        /// "Badge" gives "Prefabs/Badge", while an empty week gives an empty link and no copy.
        /// </summary>
        public string Week = "";
        public override void Initialize() => addressLink = Week.Length > 0 ? "Prefabs/" + Week : "";
    }

    [Theory]
    [InlineData("Badge", 1)]
    [InlineData("", 0)]
    public void An_object_loader_loads_once_on_its_first_enable_with_the_key_it_builds(string week, int copies)
    {
        var host = new GameObject("Event");
        // Keeps the loader from being enabled until Week is set.
        host.SetActive(false);
        var loader = host.AddComponent<EventLoader>();
        loader.Week = week;
        host.SetActive(true);
        Assert.Null(loader.child); // the copy comes on a later frame
        Host.Step();
        // A second enable must not load again, so the child count still has to equal the expected
        // copies afterwards.
        host.SetActive(false);
        host.SetActive(true);
        Host.Step();
        Assert.True(loader.IsLoaded);
        Assert.Equal(copies, host.ChildCount);
        Assert.Equal(copies, _builds);
        if (copies == 0) return;
        Assert.Same(host.GetChild(0), loader.child);
        Assert.Equal(1, Catalog.ReferenceCount("Prefabs/Badge"));
        GameObject.Destroy(host);
        Host.Step();
        Assert.Equal(0, Catalog.ReferenceCount("Prefabs/Badge"));
    }

    [Fact]
    public void A_reference_loader_places_its_copy_at_its_own_position_keeping_the_templates_turn_and_size()
    {
        var host = new GameObject("Spot");
        host.Transform.Position = new Vector3(10, 0, 0);
        var loader = host.AddComponent<GameObjAssetRef>();
        loader.gameObjectRef = new AssetRef<GameObject>("Prefabs/Badge");
        // Two frames cover the loader's start and the later frame on which its load ends.
        Host.RunFrames(2);
        var copy = loader.Copy!;
        Assert.Same(host, copy.Parent);
        // The template's offset (5, 6, 7) is gone, so the copy sits exactly on the host at (10, 0,
        // 0), while its scale of 2 survives.
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(2f, copy.Transform.LossyScale.X, 4);
        // For a turn about Z the quaternion holds sin(angle/2) in Z and cos(angle/2) in W, so
        // twice their arctangent gives the angle back.
        Assert.Equal(0.5f, 2f * MathF.Atan2(copy.Transform.Rotation.Z, copy.Transform.Rotation.W), 4);
        GameObject.Destroy(host);
        Host.Step();
        Assert.Equal(0, Catalog.ReferenceCount("Prefabs/Badge"));
    }

    [Theory]
    [InlineData(true, 255)]
    [InlineData(false, 128)]
    public void An_atlas_image_loader_puts_the_sprite_in_and_resets_the_alpha_only_when_asked(bool resetAlpha, int alpha)
    {
        var go = Ui.Image("Star", null, size: new Vector2(50, 50), color: new Color32(255, 255, 255, 128));
        var loader = go.AddComponent<AtlasRefImageLoader>();
        loader.SpriteAtlas = new AssetRef<Sprite>("Atlas/UI[star]");
        loader.shouldResetAlpha = resetAlpha;
        Host.Step(); // started: the load is under way
        Assert.False(loader.LoadDone);
        Host.Step();
        var image = go.GetComponent<Image>()!;
        Assert.True(loader.LoadDone);
        Assert.Equal("star", image.Sprite!.Name);
        Assert.Equal(alpha, image.Color.A);
        loader.ReleaseLoadSpriteOperation();
        // References are counted on the atlas key, not on the bracketed sprite key.
        Assert.Equal(0, Catalog.ReferenceCount("Atlas/UI"));
    }

    [Fact]
    public void Atlas_loaders_report_a_failed_load_and_the_world_loader_fills_its_emitter()
    {
        var manual = Ui.Image("Manual", null, size: new Vector2(50, 50));
        var loader = manual.AddComponent<AtlasRefImageLoader>();
        loader.loadManual = true;
        loader.SpriteAtlas = new AssetRef<Sprite>("Atlas/UI[moon]");
        Host.Step();
        Assert.Null(loader.LoadSpriteOperation); // manual: nothing until asked
        loader.LoadManual();
        Host.Step();
        // LoadDone means the load has ended, not that it succeeded: here it is true beside a
        // logged error and an empty image.
        Assert.True(loader.LoadDone);
        Assert.True(Log.Contains("Sprite load failed.", LogLevel.Error));
        Assert.Null(manual.GetComponent<Image>()!.Sprite);

        var sparkle = new GameObject("Sparkle");
        var emitter = sparkle.AddComponent<ParticleEmitter>();
        // A dark start colour, so that finding white later proves the loader reset it.
        emitter.StartColor = new Color32(10, 10, 10, 10);
        sparkle.AddComponent<AtlasRefSpriteLoader>().spriteAtlas = new AssetRef<Sprite>("Atlas/UI[star]");
        Host.RunFrames(2);
        Assert.Equal("star", emitter.Sprite!.Name);
        Assert.Equal(Color32.White, emitter.StartColor);
        GameObject.Destroy(sparkle);
        Host.Step();
        Assert.True(Log.Contains("Successfully released sprite load operation."));
        Assert.Equal(0, Catalog.ReferenceCount("Atlas/UI"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_sprite_loader_loads_once_per_hold_and_empties_its_image_when_it_lets_go(bool releaseOnDisable, int loads)
    {
        // Counts builds of the gem. Without releaseOnDisable the reference survives the disable
        // and one build serves both enables; with it the last reference goes, and the second
        // enable builds again.
        int starts = 0;
        Catalog.RegisterSprite("Icons/gem", () => { starts++; return new Sprite("gem", new ImageData(4, 4)); });
        var go = Ui.Image("Gem", null, size: new Vector2(50, 50), color: Color32.Clear);
        go.SetActive(false);
        var loader = go.AddComponent<SpriteRefImageLoader>();
        loader.releaseOnDisable = releaseOnDisable;
        loader.SpriteReference = new AssetRef<Sprite>("Icons/gem");
        go.SetActive(true); // enabled: the load starts
        var first = loader.LoadSpriteOperation;
        loader.LoadSprite(); // a load is held: nothing more
        Assert.Same(first, loader.LoadSpriteOperation);
        Host.Step();
        var image = go.GetComponent<Image>()!;
        Assert.True(loader.IsLoadingDone());
        Assert.Equal("gem", image.Sprite!.Name);
        Assert.Equal(Color32.White, image.Color);
        Assert.Equal(1, Catalog.ReferenceCount("Icons/gem"));

        go.SetActive(false);
        // Covers both cases in one check: the sprite is gone after the disable exactly when
        // releaseOnDisable is set.
        Assert.Equal(releaseOnDisable, image.Sprite == null);
        go.SetActive(true);
        Host.Step();
        Assert.Equal("gem", image.Sprite!.Name);
        Assert.Equal(1, Catalog.ReferenceCount("Icons/gem"));
        Assert.Equal(loads, starts); // a released sprite nothing holds is built again

        loader.ReleaseSpriteLoadingOperation();
        Assert.Null(image.Sprite);
        Assert.Equal(Color32.Clear, image.Color);
        Assert.True(loader.CanLoadSprite());
        Assert.Equal(0, Catalog.ReferenceCount("Icons/gem"));
    }

    [Fact]
    public void A_sprite_loader_whose_load_fails_leaves_its_image_empty_and_can_try_again()
    {
        var go = Ui.Image("Gem", null, size: new Vector2(50, 50), color: Color32.White);
        var loader = go.AddComponent<SpriteRefImageLoader>();
        // No such key is registered, so the load fails and the white image turns clear. The failed
        // load does not block the loader, which takes the next reference without a release in
        // between.
        loader.SpriteReference = new AssetRef<Sprite>("Icons/unknown");
        loader.LoadSprite();
        Host.Step();
        Assert.Null(go.GetComponent<Image>()!.Sprite);
        Assert.Equal(Color32.Clear, go.GetComponent<Image>()!.Color);
        Assert.True(loader.CanLoadSprite());
        loader.SpriteReference = new AssetRef<Sprite>("Icons/coin");
        loader.LoadSprite();
        Host.Step();
        Assert.Equal("coin", go.GetComponent<Image>()!.Sprite!.Name);
    }
}
