/*
 * Checks three singleton bases for components: which instance wins when a second is added, what
 * survives a scene load, and what the Instance accessor returns when there is none. Each base has
 * a small subclass here, and the tests add it to objects by hand or let the accessor make it.
 * Scene loads are requested first and completed by a host step, so checks on survival come after
 * that step.
 */
using Corvane.GameFramework;
using Engine;
using Xunit;

namespace Tests.Framework;

public sealed class AudioService : MonoSingleton<AudioService>
{
    /// <summary>
    /// Counts runs of the initialisation hook, so a test can tell an instance that was given the
    /// hook (1) from one that was only registered (0).
    /// </summary>
    public int Inits;
    public override void InitSingleTon() => Inits++;
}

public sealed class SceneService : NonPersistentSingleton<SceneService> { }

public sealed class PlacedService : SingletonMonoNoAutoGen<PlacedService> { }

public class SingletonTests : EngineTest
{
    [Fact]
    public void Second_mono_singleton_logs_and_loses_only_its_component()
    {
        var first = new GameObject("A").AddComponent<AudioService>();
        var second = new GameObject("B");
        var other = second.AddComponent<Marker>();
        second.AddComponent<AudioService>();
        Assert.Same(first, AudioService.Instance);
        // No frame is stepped after the second component is added, so its removal must be visible
        // at once, while the object and its Marker stay alive.
        Assert.Null(second.GetComponent<AudioService>());
        Assert.True(second.IsAlive);
        Assert.True(other.IsAlive);
        Assert.True(Log.Contains("Another instance of Tests.Framework.AudioService is already exist! Destroying self...", LogLevel.Warning));
    }

    class Marker : Component { }

    [Fact]
    public void Root_instance_is_kept_across_loads_child_instance_is_not()
    {
        var parent = new GameObject("Parent");
        // The hook runs for an instance on a child object too, but the instance stays in its
        // parent's scene and dies with it on the load.
        var onChild = new GameObject("Child", parent).AddComponent<AudioService>();
        Assert.Equal(1, onChild.Inits);
        Host.Runtime.Scenes.Register("Other", _ => { });
        Host.Runtime.Scenes.LoadSceneAsync("Other");
        Host.Step();
        Assert.False(onChild.IsAlive);
        // the type stays initialised: the next instance is registered but not kept nor given the hook
        var again = AudioService.Instance!;
        Assert.Equal(0, again.Inits);
        Assert.NotSame(Host.Runtime.Scenes.PersistentScene, again.GameObject.Scene);
    }

    [Fact]
    public void Accessor_creates_a_temporary_root_instance_once()
    {
        var a = AudioService.Instance!;
        Assert.Equal("Singleton of AudioService", a.GameObject.Name);
        Assert.True(AudioService.isTemporaryInstance);
        Assert.Equal(1, a.Inits);
        Assert.Same(Host.Runtime.Scenes.PersistentScene, a.GameObject.Scene);
        // A second read must return the same object; the single warning counted below shows that
        // it created nothing.
        Assert.Same(a, AudioService.Instance);
        Assert.Equal(1, Log.Count("No instance of Tests.Framework.AudioService, a temporary one is created.", LogLevel.Warning));
    }

    [Fact]
    public void Non_persistent_duplicate_is_removed_silently_and_lives_with_its_scene()
    {
        var first = new GameObject("A").AddComponent<SceneService>();
        var dup = new GameObject("B");
        dup.AddComponent<SceneService>();
        Assert.Null(dup.GetComponent<SceneService>());
        Assert.False(Log.Contains("Another instance", LogLevel.Warning));
        Assert.Same(first, SceneService.Instance);
        Host.Runtime.Scenes.Register("Other", _ => { });
        Host.Runtime.Scenes.LoadSceneAsync("Other");
        Host.Step();
        var fresh = SceneService.Instance!;
        Assert.NotSame(first, fresh); // the old one went with its scene and is never handed out
        Assert.NotSame(Host.Runtime.Scenes.PersistentScene, fresh.GameObject.Scene);
    }

    [Fact]
    public void No_auto_gen_is_found_never_created_and_closes_when_quitting()
    {
        // Reading Instance must neither create an object nor fail: null is a normal answer here,
        // so callers have to handle it.
        Assert.Null(PlacedService.Instance);
        Assert.Empty(GameObject.FindAll<PlacedService>(true));
        var placed = new GameObject("Placed").AddComponent<PlacedService>();
        Assert.Same(placed, PlacedService.Instance);
        Host.CloseApp();
        // The placed component was returned a moment ago; closing the app alone turns the answer
        // to null.
        Assert.Null(PlacedService.Instance);
    }
}
