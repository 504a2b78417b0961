/*
 * Checks the Catalog's asset life cycle: register a builder under a key, load or instantiate
 * through a handle, and release again. A request only queues work and Host.Step finishes it, so
 * the tests look at the state before and after a step. Handles and copies hold counted references
 * on the built asset, which is dropped at zero and built anew on the next load. Unknown keys and
 * broken builders show as a Failed status and a log line, not as an exception from the call.
 * RegisterCard, Waker and Loader help count builds, awakenings and completion frames.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Xunit;

namespace Tests.Rendering;

public class CatalogTests : EngineTest
{
    /// <summary>
    /// Counts runs of the card builder, which tells one shared template from one build per copy.
    /// </summary>
    int _builds;

    void RegisterCard()
    {
        Catalog.RegisterTemplate("Prefabs/Card", () =>
        {
            _builds++;
            // Under TemplateParent the card stays inactive, so its Waker is not awoken; copies are
            // placed elsewhere and do wake.
            var card = new GameObject("Card", Catalog.TemplateParent);
            card.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            new GameObject("Face", card);
            card.AddComponent<Waker>();
            return card;
        });
    }

    /// <summary>
    /// Shows whether Awake ran: 0 on the sleeping template, 1 on a copy.
    /// </summary>
    sealed class Waker : Component
    {
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    sealed class Loader : Component
    {
        public AssetHandle<ImageData>? Handle;
        /// <summary>
        /// -1 stands for not completed yet, as no frame has that number.
        /// </summary>
        public int CompletedOnFrame = -1;
        public string Key = "";

        protected internal override void Update()
        {
            // Keeps it to one load; later updates would otherwise replace the handle.
            if (Handle != null) return;
            Handle = Catalog.LoadAsync<ImageData>(Key);
            // Subscribing after the call is in time, because completion never happens inside
            // LoadAsync.
            Handle.Completed += _ => CompletedOnFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void Loads_complete_on_a_later_frame_never_inside_the_call()
    {
        Catalog.RegisterTexture("Textures/Plain", () => new ImageData(4, 4));
        Host.Step();
        int calls = 0;
        var h = Catalog.LoadAsync<ImageData>("Textures/Plain");
        h.Completed += _ => calls++;
        Assert.False(h.IsDone);
        Assert.Equal(AssetStatus.None, h.Status);
        Assert.Equal(0, calls);
        Host.Step();
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        Assert.Equal(1, calls);
        Assert.Equal(4, h.Result!.Width);

        // started from an update, the load is not finished by the frame that is running it
        var loader = new GameObject("L").AddComponent<Loader>();
        loader.Key = "Textures/Plain";
        Host.Step(); // its first update makes the call
        // Read after the step, this is the frame whose update made the call, so completion is due
        // on started + 1.
        int started = Time.FrameCount;
        Assert.False(loader.Handle!.IsDone);
        Host.Step();
        Assert.Equal(started + 1, loader.CompletedOnFrame);
        Assert.Same(h.Result, loader.Handle.Result); // one asset shared by every user

        // a late subscriber to a finished handle hears of it on the next frame too
        int late = 0;
        h.Completed += _ => late++;
        Assert.Equal(0, late);
        Host.Step();
        Assert.Equal(1, late);
    }

    [Fact]
    public void Instantiated_copies_arrive_later_under_their_parent_and_the_template_is_built_once_asleep()
    {
        RegisterCard();
        var parent = new GameObject("Table");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // Both requests come before the template exists; one step builds it once and makes both
        // copies from it.
        var first = Catalog.InstantiateAsync("Prefabs/Card", parent);
        var second = Catalog.InstantiateAsync("Prefabs/Card", parent);
        Assert.Equal(0, parent.ChildCount);
        Assert.Equal(0, _builds);
        Host.Step();

        Assert.Equal(1, _builds);
        Assert.Equal(2, parent.ChildCount);
        var copy = first.Result!;
        Assert.NotSame(copy, second.Result);
        Assert.Same(parent, copy.Parent);
        // The card's local (1, 2, 3) is kept under the parent at (10, 0, 0), giving (11, 2, 3).
        Assert.Equal(new Vector3(11f, 2f, 3f), copy.Transform.Position);
        Assert.NotNull(copy.Find("Face"));
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, copy.GetComponent<Waker>()!.Awakes);

        // Loading the prefab as a GameObject gives the template itself, not a copy, so its
        // sleeping state can be checked.
        var template = Catalog.LoadAsync<GameObject>("Prefabs/Card");
        Host.Step();
        Assert.False(template.Result!.ActiveInHierarchy);
        Assert.Equal(0, template.Result.GetComponent<Waker>()!.Awakes);

        // templates outlive scene loads
        Host.Runtime.Scenes.Register("Next", _ => { });
        Host.Runtime.Scenes.LoadSceneAsync("Next");
        Host.Step();
        Assert.True(template.Result.IsAlive);
    }

    [Fact]
    public void Unknown_keys_fail_cleanly_on_a_later_frame()
    {
        Host.Step();
        int calls = 0;
        // The path-like text is only a key to look up; unregistered, it fails like the other
        // unknown key.
        var h = Catalog.LoadAsync<Sprite>("Icons/../../etc/passwd");
        // The status is already set when the callback runs.
        h.Completed += x => { calls++; Assert.Equal(AssetStatus.Failed, x.Status); };
        var copy = Catalog.InstantiateAsync("Prefabs/Nowhere");
        Assert.Equal(0, calls);
        Assert.False(Log.Contains("[Catalog]"));
        Host.Step();

        Assert.Equal(1, calls);
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.Null(h.Result);
        Assert.True(Log.Contains("[Catalog] no asset with key 'Icons/../../etc/passwd'", LogLevel.Error));
        Assert.True(Log.Contains("[Catalog] no asset with key 'Prefabs/Nowhere'", LogLevel.Error));
        Assert.Equal(AssetStatus.Failed, copy.Status);
        // GetAwaiter().GetResult() rethrows the AssetLoadException itself, where Task.Wait would
        // wrap it in an AggregateException.
        var thrown = Assert.Throws<AssetLoadException>(() => h.Task.GetAwaiter().GetResult());
        Assert.Equal("Icons/../../etc/passwd", thrown.Key);
    }

    [Fact]
    public void Wrong_types_atlas_sprites_and_builder_failures()
    {
        var atlas = new SpriteAtlas("UI", new ImageData(64, 32));
        atlas.Add("coin", new Vector4(0, 0, 32, 32));
        Catalog.RegisterAtlas("Atlases/UI", () => atlas);
        Catalog.RegisterTexture("Textures/Wood", () => new ImageData(8, 8));
        Catalog.RegisterMesh("Meshes/Broken", () => throw new InvalidOperationException("no such shape"));
        // The name in brackets picks a sprite inside the atlas registered under the part before
        // it.
        var coin = Catalog.LoadAsync<Sprite>("Atlases/UI[coin]");
        var missing = Catalog.LoadAsync<Sprite>("Atlases/UI[gem]");
        // A texture can be asked for as a Sprite, here 8 pixels wide like its image, but not as a
        // MeshData.
        var woodSprite = Catalog.LoadAsync<Sprite>("Textures/Wood");
        var woodAsMesh = Catalog.LoadAsync<MeshData>("Textures/Wood");
        var broken = Catalog.LoadAsync<MeshData>("Meshes/Broken");
        Host.Step();

        Assert.Same(atlas.GetSprite("coin"), coin.Result);
        Assert.Equal(AssetStatus.Failed, missing.Status);
        Assert.Equal(8, woodSprite.Result!.Width);
        Assert.Equal(AssetStatus.Failed, woodAsMesh.Status);
        Assert.True(Log.Contains("'Textures/Wood' is a texture, not a MeshData", LogLevel.Error));
        Assert.Equal(AssetStatus.Failed, broken.Status);
        Assert.True(Log.Contains("no such shape", LogLevel.Error));
        // Only the coin handle still holds the atlas; the failed gem request left no reference
        // behind.
        Assert.Equal(1, Catalog.ReferenceCount("Atlases/UI"));
    }

    [Fact]
    public void References_are_counted_and_an_asset_nothing_holds_is_built_again()
    {
        int builds = 0;
        Catalog.RegisterTexture("Textures/Counted", () => { builds++; return new ImageData(2, 2); });
        var a = Catalog.LoadAsync<ImageData>("Textures/Counted");
        var b = Catalog.LoadAsync<ImageData>("Textures/Counted");
        Host.Step();
        Assert.Equal(1, builds);
        // Two loads share one build but count separately, so each needs its own release.
        Assert.Equal(2, Catalog.ReferenceCount("Textures/Counted"));

        a.Release();
        a.Release(); // a second release of the same handle gives nothing back twice
        Assert.False(a.IsValid);
        Assert.Equal(1, Catalog.ReferenceCount("Textures/Counted"));
        Assert.True(Catalog.Release(b.Result!)); // release by the loaded object
        Assert.Equal(0, Catalog.ReferenceCount("Textures/Counted"));
        // At zero the asset is dropped but its key stays registered, so the load below can build
        // it again.
        Assert.False(Catalog.IsLoaded("Textures/Counted"));

        var c = Catalog.LoadAsync<ImageData>("Textures/Counted");
        Host.Step();
        Assert.Equal(2, builds);
        Assert.NotSame(b.Result, c.Result);

        // a handle given up before it ended holds nothing when it ends
        var d = Catalog.LoadAsync<ImageData>("Textures/Counted");
        d.Release();
        Host.Step();
        // Only c is counted here.
        Assert.Equal(1, Catalog.ReferenceCount("Textures/Counted"));
    }

    [Fact]
    public void A_copy_holds_its_template_until_destroyed_or_released()
    {
        RegisterCard();
        var one = Catalog.InstantiateAsync("Prefabs/Card");
        var two = Catalog.InstantiateAsync("Prefabs/Card");
        var three = Catalog.InstantiateAsync("Prefabs/Card");
        Host.Step();
        Assert.Equal(3, Catalog.ReferenceCount("Prefabs/Card"));

        GameObject.Destroy(one.Result);
        Host.Step(); // destroyed at the end of this frame
        Host.Step(); // and counted out on the next
        Assert.Equal(2, Catalog.ReferenceCount("Prefabs/Card"));
        Assert.False(one.IsValid);

        // A copy can be given back once; a second try, or an object the Catalog did not make,
        // returns false and leaves the count alone.
        Assert.True(Catalog.ReleaseInstance(two.Result!));
        Assert.False(Catalog.ReleaseInstance(two.Result!));
        Assert.False(Catalog.ReleaseInstance(new GameObject("Stranger")));
        Assert.Equal(1, Catalog.ReferenceCount("Prefabs/Card"));
        Host.Step();
        Assert.False(two.Result!.IsAlive);

        three.Release(); // releasing the handle of a copy destroys the copy
        Host.Step();
        Assert.False(three.Result!.IsAlive);
        Assert.Equal(0, Catalog.ReferenceCount("Prefabs/Card"));
        Assert.False(Catalog.IsLoaded("Prefabs/Card"));

        // a copy whose parent went away meanwhile is not made at all
        var table = new GameObject("Table");
        var orphan = Catalog.InstantiateAsync("Prefabs/Card", table);
        // DestroyImmediate removes the parent before the request is finished; Destroy would wait
        // for the end of the frame.
        GameObject.DestroyImmediate(table);
        Host.Step();
        Assert.Equal(AssetStatus.Failed, orphan.Status);
        // The copy that was not made must not keep a reference on the template.
        Assert.Equal(0, Catalog.ReferenceCount("Prefabs/Card"));
    }

    [Fact]
    public void Awaiting_a_handle_resumes_on_the_frame_loop()
    {
        Catalog.RegisterText("Texts/Hello", () => "hello");
        var log = new List<string>();
        async Task Flow()
        {
            var text = await Catalog.LoadAsync<string>("Texts/Hello");
            log.Add(text + "@" + Time.FrameCount);
        }
        // Flow runs up to its await and returns, so the log stays empty until a frame completes
        // the load.
        var task = Flow();
        Assert.Empty(log);
        Assert.True(Host.RunUntilDone(task, 5));
        // Frame 1 is the first one run, so the code after the await resumed in the frame that
        // finished the load.
        Assert.Equal(new[] { "hello@1" }, log);
    }

    [Fact]
    public void Text_files_are_read_from_the_data_folder_only()
    {
        var dataDir = Path.Combine(DataDir, "data");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "table.json"), "{\"Items\":[]}");
        // The path is static, so the finally block puts it back even when an assertion fails;
        // later tests would otherwise read from this test's folder.
        var shipped = EnginePaths.StreamingAssetsPath;
        EnginePaths.StreamingAssetsPath = dataDir;
        try { ReadTables(); }
        finally { EnginePaths.StreamingAssetsPath = shipped; }
    }

    /// <summary>
    /// Expects the caller to have pointed StreamingAssetsPath at the folder that holds table.json.
    /// </summary>
    void ReadTables()
    {
        Assert.True(Catalog.RegisterTextFile("Tables/Table", "table.json"));
        // Paths that climb out of the folder or start at the root are refused at registration, so
        // they return false and add no key.
        Assert.False(Catalog.RegisterTextFile("Tables/Escape", "../outside.txt"));
        Assert.False(Catalog.RegisterTextFile("Tables/Rooted", "/etc/hostname"));
        Assert.True(Log.Contains("[Catalog] refused text file '../outside.txt'", LogLevel.Error));
        Assert.False(Catalog.Contains("Tables/Escape"));
        // Existence is not checked at registration: a missing file still returns true here and
        // fails only when loaded.
        Assert.True(Catalog.RegisterTextFile("Tables/Gone", "missing.json"));

        var table = Catalog.LoadAsync<string>("Tables/Table");
        var gone = Catalog.LoadAsync<string>("Tables/Gone");
        Host.Step();
        Assert.Equal("{\"Items\":[]}", table.Result);
        Assert.Equal(AssetStatus.Failed, gone.Status);
    }
}
