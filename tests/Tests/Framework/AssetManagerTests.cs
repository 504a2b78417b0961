/*
 * Exercises two caches that sit on top of the catalogue: AssetManager, which serves templates,
 * sprites and textures by name or key, and GameAssetRef, which serves icons by kind and index.
 * Each class has a helper that registers the sources and returns the object under test, with
 * builder counters to show how often something was really built. The tests compare three things:
 * how many requests were made, how many builds ran and how many references the catalogue holds.
 * Loads advance only when the host steps, so a result is read after a step unless the test is
 * about an immediate answer.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Xunit;

namespace Tests.Framework;

public class AssetManagerTests : EngineTest
{
    /// <summary>
    /// Runs of the crate builder; 1 after several requests proves that they shared a load.
    /// </summary>
    int _builds;

    /// <summary>
    /// Registers the sources and puts a manager in the scene. The builders run when a key is
    /// loaded, not here, so _builds is still 0 on return.
    /// </summary>
    AssetManager Manager()
    {
        Catalog.RegisterTemplate("Prefabs/Crate", () =>
        {
            _builds++;
            return new GameObject("Crate", Catalog.TemplateParent);
        });
        Catalog.RegisterSprite("Icons/coin", () => new Sprite("coin", new ImageData(8, 8)));
        Catalog.RegisterTexture("Textures/Apple", () => new ImageData(4, 4));
        return new GameObject("Assets").AddComponent<AssetManager>();
    }

    /// <summary>
    /// Steps frames until the task is done, failing the test after 20. Reading Result on an
    /// unfinished task would block the very thread that has to step the frames, so the wait must
    /// come first.
    /// </summary>
    T Await<T>(Task<T> task)
    {
        Assert.True(Host.RunUntilDone(task, 20));
        return task.Result;
    }

    [Fact]
    public void Two_requests_of_one_template_in_one_frame_share_one_load_that_ends_on_a_later_frame()
    {
        var assets = Manager();
        var first = assets.GetPrefab("Crate");
        var second = assets.GetPrefab("Crate");
        Assert.False(first.IsCompleted);
        // The manager is asked for "Crate" but tracks the load under the full catalogue key.
        Assert.Equal(["Prefabs/Crate"], assets.LoadingKeys);
        var a = Await(first);
        var b = Await(second);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, _builds);
        // Two requests, one reference: the cache holds it, not the callers, which is why
        // CleanUpAllCached alone brings the count to 0.
        Assert.Equal(1, Catalog.ReferenceCount("Prefabs/Crate"));
        Assert.Empty(assets.LoadingKeys);
        Assert.True(assets.IsPrefabCached("Crate"));

        // a cached key is served without another load, still through the frame loop
        Assert.Same(a, Await(assets.GetPrefab("Crate")));
        Assert.Equal(1, Catalog.ReferenceCount("Prefabs/Crate"));

        assets.CleanUpAllCached();
        Assert.Equal(0, assets.CachedPrefabCount);
        Assert.Equal(0, Catalog.ReferenceCount("Prefabs/Crate"));
    }

    [Fact]
    public void A_scene_entry_is_served_by_name_without_the_catalogue()
    {
        var assets = Manager();
        var own = new GameObject("Local template");
        // An entry in this list answers under its own name before any catalogue load, so it
        // neither counts as cached nor shows up as loading.
        assets.preloadAssets.Add(new AssetManager.PreloadAsset { Name = "Local", prefab = own });
        var task = assets.GetPrefab("Local");
        Assert.True(task.IsCompleted); // nothing to wait for
        Assert.Same(own, Await(task));
        Assert.Equal(0, assets.CachedPrefabCount);
        Assert.Empty(assets.LoadingKeys);
        Assert.Null(Await(assets.GetPrefab("local"))); // names compare exactly
    }

    [Fact]
    public void A_missing_template_gives_null_with_one_warning_and_is_tried_again_later()
    {
        var assets = Manager();
        Assert.Null(Await(assets.GetPrefab("Later")));
        Assert.Equal(1, Log.Entries().Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Prefabs/Later")));
        Assert.Empty(assets.LoadingKeys);
        // A failure is not remembered. That is what lets the same name succeed below once a
        // template is registered for it.
        Assert.False(assets.IsPrefabCached("Later"));

        Catalog.RegisterTemplate("Prefabs/Later", () => new GameObject("Later", Catalog.TemplateParent));
        Assert.NotNull(Await(assets.GetPrefab("Later")));
    }

    [Fact]
    public void Preload_warms_a_new_template_only_once()
    {
        var assets = Manager();
        assets.PreloadPrefab("Crate");
        // The message marks a real preload attempt and is logged at error level even though
        // nothing failed.
        Assert.True(Log.Contains("=====Try cached prefab for: Crate", LogLevel.Error));
        assets.PreloadPrefab("Crate"); // in flight: nothing
        Host.RunUntil(() => assets.IsPrefabCached("Crate"), 10);
        // Emptied so that the empty log below proves the third call did nothing, not even write
        // its attempt message.
        Log.ClearMemory();
        assets.PreloadPrefab("Crate"); // cached: nothing
        Host.Step();
        Assert.Empty(Log.Entries());
        Assert.Equal(1, _builds);
        Assert.Equal(1, Catalog.ReferenceCount("Prefabs/Crate"));
    }

    [Fact]
    public void Sprites_and_keyed_assets_arrive_on_a_later_frame()
    {
        var assets = Manager();
        var sprite = assets.GetSprite("coin");
        Assert.False(sprite.IsCompleted);
        Assert.Equal("coin", Await(sprite)!.Name);
        Assert.Null(Await(assets.GetSprite("nothing")));

        Sprite? loaded = null;
        int startFrame = Time.FrameCount;
        // The handle is handed out at once while the callback waits for the load to end, so the
        // caller can hold on to a load that is still running.
        assets.LoadAssetAsync<Sprite>("Icons/coin", out var handle, s => loaded = s);
        Assert.Null(loaded);
        Host.Step();
        Assert.Equal("coin", loaded!.Name);
        Assert.True(Time.FrameCount > startFrame);
        Assert.True(handle.IsValid); // the caller's to release
        handle.Release();

        int calls = 0;
        // On failure the callback is not called; a caller learns of it only from the handle's
        // status or the log.
        assets.LoadAssetAsync<Sprite>("Icons/none", out var missing, _ => calls++);
        Host.Step();
        Assert.Equal(AssetStatus.Failed, missing.Status);
        Assert.True(Log.Contains("Load Asset Icons/none failed!!!", LogLevel.Error));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_tile_kinds_texture_is_one_shared_load_released_only_when_finished()
    {
        var assets = Manager();
        var calls = new List<AssetHandle<ImageData>>();
        assets.LoadTexture("Textures/Apple", calls.Add);
        assets.LoadTexture("Textures/Apple", calls.Add);
        Assert.Empty(calls);
        // sharedCount follows the requests made to the manager, whereas the catalogue sees one
        // reference however many users share the load.
        Assert.Equal(2, assets.GetTextureHandler("Textures/Apple")!.sharedCount);

        // released while still loading: kept, and its users still hear of it
        assets.ReleaseTextures();
        Assert.NotNull(assets.GetTextureHandler("Textures/Apple"));
        Host.Step();
        Assert.Equal(2, calls.Count);
        Assert.Same(calls[0], calls[1]);
        Assert.Equal(1, Catalog.ReferenceCount("Textures/Apple"));

        // a finished load calls a new user back at once
        assets.LoadTexture("Textures/Apple", calls.Add);
        // No step comes before this check: the third callback ran inside LoadTexture itself.
        Assert.Equal(3, calls.Count);
        Assert.Equal(3, assets.GetTextureHandler("Textures/Apple")!.sharedCount);
        assets.ReturnTexture("Textures/Apple");

        assets.ReleaseTextures();
        // Only one of the three requests was returned, yet ReleaseTextures drops the finished
        // texture and its catalogue reference.
        Assert.Null(assets.GetTextureHandler("Textures/Apple"));
        Assert.Equal(0, Catalog.ReferenceCount("Textures/Apple"));
    }
}

/// <summary>
/// Tests the icon cache, which names its entries by a short kind letter and an index, such as "a1"
/// or "b0", and plain "g" for the gold icon. An entry may be claimed by several holders and goes on
/// a release once it has finished loading and no claim is left.
/// </summary>
public class GameAssetRefAssetManagerTests : EngineTest
{
    /// <summary>
    /// One counter for all the icon builders together, so it suits tests that look at a single key.
    /// </summary>
    int _loads;

    GameAssetRef Icons(int boosters = 6)
    {
        foreach (var id in new[] { "coin", "a", "b" })
            Catalog.RegisterSprite("Icons/" + id, () => { _loads++; return new Sprite(id, new ImageData(4, 4)); });
        for (int i = 0; i < boosters; i++)
        {
            // A local of its own for each pass, so each builder captures its own name; capturing i
            // would leave them all with its final value.
            var name = "booster" + i;
            Catalog.RegisterSprite("Icons/" + name, () => { _loads++; return new Sprite(name, new ImageData(4, 4)); });
        }
        // The leaf templates are referenced but not registered, which is enough because the tests
        // read only their keys and load none.
        return new GameAssetRef
        {
            goldIcon = new AssetRef<Sprite>("Icons/coin"),
            boosterIcons = Enumerable.Range(0, boosters).Select(i => (AssetRef<Sprite>?)new AssetRef<Sprite>("Icons/booster" + i)).ToArray(),
            avatars = new AssetRef<Sprite>?[] { new("Icons/a"), new("Icons/b") },
            leaveGreenParticles = new AssetRef<GameObject>?[] { new("Prefabs/Leaf0"), new("Prefabs/Leaf1") },
        };
    }

    [Fact]
    public void Requests_of_one_key_share_one_load_and_a_cached_finished_one_answers_at_once()
    {
        var icons = Icons();
        var heard = new List<string>();
        icons.GetAvatarIcon(1, h => heard.Add("first " + h.Result!.Name));
        icons.GetAvatarIcon(1, h => heard.Add("second " + h.Result!.Name));
        Assert.Empty(heard);
        Host.Step();
        // Callbacks sharing a load run in the order in which they were asked for.
        Assert.Equal(["first b", "second b"], heard);
        Assert.Equal(1, _loads);
        Assert.Equal(1, Catalog.ReferenceCount("Icons/b"));

        icons.GetAvatarIcon(1, h => heard.Add("late " + h.Status));
        Assert.Equal("late Succeeded", heard[^1]);
        icons.GetGoldIcon(h => heard.Add("gold " + h.Result?.Name));
        Host.Step();
        Assert.Equal("gold coin", heard[^1]);
        Assert.True(icons.IsCached("g"));
    }

    [Fact]
    public void An_index_out_of_range_warns_and_serves_the_first_icon()
    {
        var icons = Icons();
        string? name = null;
        // With 6 boosters the valid indexes are 0 to 5. Index 9 becomes 0 before caching, so the
        // entry is "b0", although the warning names the requested "b9".
        icons.GetBoosterIcon(9, h => name = h.Result?.Name);
        Assert.True(Log.Contains("====[AssetRef|b9]=====Index 9 is out of bound 6. Reset to default!", LogLevel.Warning));
        Host.Step();
        Assert.Equal("booster0", name);
        Assert.True(icons.IsCached("b0"));
        Assert.False(icons.IsCached("b9"));

        // lists that are missing or empty have nothing to serve
        int calls = 0;
        icons.hints = Array.Empty<AssetRef<Sprite>?>();
        icons.GetHintIcon(0, _ => calls++);
        icons.hints = null;
        icons.GetHintIcon(0, _ => calls++);
        Host.Step();
        Assert.Equal(0, calls);

        // With two entries, -1 and 2 both fall back to the first, and 1 is the last valid index.
        Assert.Equal("Prefabs/Leaf0", icons.GetLeaveGreenParticle(-1)!.Key);
        Assert.Equal("Prefabs/Leaf1", icons.GetLeaveGreenParticle(1)!.Key);
        Assert.Equal("Prefabs/Leaf0", icons.GetLeaveGreenParticle(2)!.Key);
    }

    [Fact]
    public void Closing_one_screen_releases_only_the_icons_no_other_screen_still_shows()
    {
        var icons = Icons();
        var settings = new object();
        var leaderboard = new object();
        // The callback may be null: such a call only loads the icon and records a claim. After
        // these four calls "a0" has two holders, "a1" has one, and "b2" has a claim without a
        // holder.
        icons.GetAvatarIcon(0, null, settings);
        icons.GetAvatarIcon(0, null, leaderboard);
        icons.GetAvatarIcon(1, null, settings);
        icons.GetBoosterIcon(2, null); // a screen that names no holder
        Host.Step();
        Assert.Equal(2, icons.HolderCount("a0"));

        icons.Release(settings);
        Assert.True(icons.IsCached("a0"));
        Assert.Equal(1, Catalog.ReferenceCount("Icons/a")); // the leaderboard still shows it
        Assert.False(icons.IsCached("a1"));
        Assert.Equal(0, Catalog.ReferenceCount("Icons/b"));
        Assert.True(icons.IsCached("b2"));

        // Without an argument this drops the unnamed claims and nothing else, so "a0" stays for
        // the leaderboard.
        icons.Release(); // the holder-less screen's claims only
        Assert.False(icons.IsCached("b2"));
        Assert.Equal(1, Catalog.ReferenceCount("Icons/a"));

        icons.Release(leaderboard);
        Assert.False(icons.IsCached("a0"));
        Assert.Equal(0, Catalog.ReferenceCount("Icons/a"));

        // asked again, the icon loads again
        string? again = null;
        icons.GetAvatarIcon(0, h => again = h.Result?.Name, settings);
        Host.Step();
        Assert.Equal("a", again);
    }

    [Fact]
    public void A_load_still_running_outlives_its_release_and_still_calls_back()
    {
        var icons = Icons();
        var screen = new object();
        string? name = null;
        icons.GetAvatarIcon(0, h => name = h.Result?.Name, screen);
        // Gives up the only claim before the load has ended. The entry stays so that the callback
        // still fires, and it takes another Release after the finish to remove it.
        icons.Release(screen);
        Assert.True(icons.IsCached("a0"));
        Host.Step();
        Assert.Equal("a", name);
        icons.Release(screen); // finished and held by nobody: now it goes
        Assert.False(icons.IsCached("a0"));
        Assert.Equal(0, Catalog.ReferenceCount("Icons/a"));
    }
}
