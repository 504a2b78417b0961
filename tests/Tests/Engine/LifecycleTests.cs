/*
 * Checks when component callbacks run and in what order, and also how objects are copied,
 * parented, paused and carried over scene loads. Nothing advances by itself: a test sets up
 * objects, moves the host on with Step or RunFrames, and then looks at the result. Probe
 * components write "tag.Callback" entries into the shared Calls list, which tests clear between
 * phases so that each comparison covers one phase. Smaller components count calls or hold
 * references where the order does not matter.
 */
using Engine;
using Xunit;

namespace Tests.Engine;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static so that all probes of a test write into one sequence, which is what makes the order
    /// between objects visible. It outlives the test instance, so the constructor empties it; xUnit
    /// runs the tests of one class one after another, so they do not mix their entries.
    /// </summary>
    static readonly List<string> Calls = new();

    class Probe : Component
    {
        /// <summary>
        /// Read at the moment of each callback: entries recorded before a test sets it start with a
        /// bare dot.
        /// </summary>
        public string Tag = "";
        /// <summary>
        /// Called after the probe's own Update entry is added, so whatever the hook creates or
        /// destroys shows up later in Calls.
        /// </summary>
        public Action<Probe>? OnUpdate;
        protected internal override void Awake() => Calls.Add(Tag + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected internal override void Start() => Calls.Add(Tag + ".Start");
        protected internal override void Update() { Calls.Add(Tag + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void FixedUpdate() => Calls.Add(Tag + ".FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    class Thrower : Component
    {
        /// <summary>
        /// Throws on each update, so a loop that did not catch it per component would stop there.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    public LifecycleTests() => Calls.Clear();

    /// <summary>
    /// The object is active, unless its parent is not, so Awake and OnEnable have already been
    /// recorded without a tag when this returns. Tests that compare the whole list clear it after
    /// calling this.
    /// </summary>
    static Probe Make(string tag, GameObject? parent = null)
    {
        var go = new GameObject(tag, parent);
        var p = go.AddComponent<Probe>();
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void Callbacks_run_in_the_engine_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();      // Awake and OnEnable run inside AddComponent, before the tag is set
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Calls);
        Calls.Clear();
        go.GetComponent<Probe>()!.Tag = "a";
        Host.FrameDelta = 0.02f;       // exactly one fixed step per frame
        Host.Step();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Calls);
        Calls.Clear();
        GameObject.Destroy(go);
        Assert.Empty(Calls);           // deferred to the end of the frame
        Assert.True(go.IsAlive);
        Host.Step();
        // There is no second Start, and the object still gets its full last frame before it is
        // disabled and destroyed.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Calls);
        Assert.False(go.IsAlive);
        Assert.False(EngineObject.Alive(go.GetComponent<Probe>()));
    }

    [Fact]
    public void Objects_created_and_destroyed_during_a_frame()
    {
        var spawner = Make("s");
        Calls.Clear();
        Probe? child = null;
        spawner.OnUpdate = p =>
        {
            // The hook runs on each update, so this keeps it to a single child.
            if (child != null) return;
            child = Make("c");
            child.Tag = "c";
        };
        // The comparison leaves FixedUpdate out because the number of fixed steps in a frame
        // depends on the frame time, which this test does not set.
        Host.Step();
        // made during the update: woken at once, started and updated from the next frame on
        Assert.Equal(new[] { "s.Start", "s.Update", ".Awake", ".OnEnable", "s.LateUpdate" }, Calls.Where(c => !c.EndsWith("FixedUpdate")));
        Calls.Clear();
        Host.Step();
        Assert.Contains("c.Start", Calls);
        Assert.True(Calls.IndexOf("c.Start") < Calls.IndexOf("c.Update"));

        // destroyed by another component during the update: its own late update still runs this frame
        Calls.Clear();
        spawner.OnUpdate = _ => GameObject.Destroy(child!.GameObject);
        Host.Step();
        Assert.Contains("c.LateUpdate", Calls);
        Assert.Equal("c.OnDestroy", Calls.Last());
        Calls.Clear();
        // Removed before the next step so that Destroy is not called again on the dead child.
        spawner.OnUpdate = null;
        Host.Step();
        Assert.DoesNotContain(Calls, c => c.StartsWith("c."));
    }

    [Fact]
    public void Deactivation_disables_the_whole_tree_and_reactivation_resumes()
    {
        var root = Make("r");
        var kid = Make("k", root.GameObject);
        Host.Step();
        Calls.Clear();
        root.GameObject.SetActive(false);
        // No frame has run since SetActive, so these callbacks come from inside the call, the
        // parent's before the child's.
        Assert.Equal(new[] { "r.OnDisable", "k.OnDisable" }, Calls);
        Assert.False(kid.GameObject.ActiveInHierarchy);
        // The child's own flag is untouched; only its state in the hierarchy follows the parent,
        // which is why activating the root alone brings it back.
        Assert.True(kid.GameObject.ActiveSelf);
        Calls.Clear();
        Host.Step();
        Assert.Empty(Calls);
        root.GameObject.SetActive(true);
        Assert.Equal(new[] { "r.OnEnable", "k.OnEnable" }, Calls);
        Calls.Clear();
        Host.Step();
        Assert.DoesNotContain("r.Start", Calls); // started once only
        Assert.Contains("k.Update", Calls);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_on_first_activation()
    {
        var go = new GameObject("late");
        // Deactivated before the component is added, so Awake and OnEnable are held back until the
        // activation. By then the tag is set, and the entries carry it.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Tag = "late";
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Calls);
    }

    [Fact]
    public void An_exception_is_logged_with_the_object_name_and_stops_nothing_else()
    {
        new GameObject("Bad").AddComponent<Thrower>();
        var counter = new GameObject("Good").AddComponent<Counter>();
        // One error per frame gives three, so the thrower is neither switched off after its first
        // exception nor able to keep the counter from its three updates.
        Host.RunFrames(3);
        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, Log.Count("[Bad] Thrower.Update", LogLevel.Error));
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references()
    {
        var template = new GameObject("Card");
        template.SetActive(false); // templates sleep: nothing on them wakes
        var face = new GameObject("Face", template);
        face.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var link = template.AddComponent<Linker>();
        // The child is referenced both directly and from a list, because both kinds must lead to
        // the copy's own Face and not back to the template's.
        link.Target = face;
        link.Items.Add(face);

        var copy = GameObject.Instantiate(template);
        // The copy is activated by hand, as it comes from a sleeping template; this is what gives
        // it its single Awake.
        copy.SetActive(true);
        var copyLink = copy.GetComponent<Linker>()!;
        Assert.NotSame(link, copyLink);
        Assert.Same(copy.Find("Face"), copyLink.Target);
        Assert.Same(copy.Find("Face"), copyLink.Items[0]);
        Assert.NotSame(link.Items, copyLink.Items);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Find("Face")!.Transform.LocalPosition);
        Assert.Equal(1, copyLink.Awakes);
        Assert.Equal(0, link.Awakes); // the inactive template never woke
    }

    [Fact]
    public void Copies_get_their_own_caches_and_forget_per_instance_state()
    {
        var template = new GameObject("Row");
        template.SetActive(false);
        var cached = template.AddComponent<Cached>();
        // Both fields are filled on the template so that anything carried over to a copy would be
        // seen.
        cached.Cache.Add("template");
        cached.Scratch = new List<string> { "scratch" };
        var a = GameObject.Instantiate(template).GetComponent<Cached>()!;
        var b = GameObject.Instantiate(template).GetComponent<Cached>()!;
        Assert.NotSame(a.Cache, b.Cache);
        Assert.NotSame(cached.Cache, a.Cache);
        Assert.Empty(a.Cache);          // made by the constructor, not copied
        Assert.Null(a.Scratch);         // not part of what a copy inherits
        a.Cache.Add("a");
        Assert.Empty(b.Cache);
    }

    /// <summary>
    /// Its two fields stay out of a copy in different ways: the readonly set is made anew by each
    /// instance's initializer, and the NonSerialized list starts as null. Linker's plain public
    /// list, in contrast, is copied with its contents.
    /// </summary>
    class Cached : Component
    {
        public readonly HashSet<string> Cache = new();
        [NonSerialized] public List<string>? Scratch;
    }

    class Linker : Component
    {
        public GameObject? Target;
        public List<GameObject> Items = new();
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void World_transforms_follow_parents()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        parent.Transform.Position = new System.Numerics.Vector3(0, 5, 0);
        // A quarter turn about Y takes +X to -Z, so the child's local (1, 0, 0) becomes (0, 0,
        // -1), and the parent's position makes it (0, 5, -1). The checks round to four decimals
        // because the rotation is not exact in floats.
        parent.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        var p = child.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(5f, p.Y, 4);
        Assert.Equal(-1f, p.Z, 4);
        // reparenting keeps the world pose
        child.SetParent(null);
        Assert.Equal(-1f, child.Transform.Position.Z, 4);
    }

    [Fact]
    public void Scene_load_completes_later_and_keeps_only_survivors()
    {
        // The callback builds the scene's content when the load is carried out, not when it is
        // registered.
        Host.Runtime.Scenes.Register("Next", s => new GameObject("NewThing"));
        var keep = new GameObject("Keep");
        GameObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("Drop");
        // This only asks for the load: the old objects live until the next step, which swaps the
        // scenes and marks the operation done.
        var op = Host.Runtime.Scenes.LoadSceneAsync("Next")!;
        Assert.False(op.IsDone);
        Assert.True(drop.IsAlive);
        Host.Step();
        Assert.True(op.IsDone);
        Assert.False(drop.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.NotNull(GameObject.FindByName("NewThing"));
        // An unknown name gives null instead of an operation, along with a logged error, so
        // callers have to check for it.
        Assert.Null(Host.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        Assert.True(Log.Contains("Nowhere", LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_that_asks_collects_garbage_between_the_old_scene_and_the_new(bool collect)
    {
        int fullBefore = 0, fullWhenBuilt = 0;
        Host.Runtime.Scenes.Register("Next", s =>
        {
            // Read inside the builder, which marks the point after the old scene is gone and
            // before the new one has objects.
            fullWhenBuilt = GC.CollectionCount(GC.MaxGeneration);
            new GameObject("NewThing");
        });
        new GameObject("Old");
        var op = Host.Runtime.Scenes.LoadSceneAsync("Next")!;
        // Setting this after the request still works, since the load does not start before the
        // next step.
        op.CollectGarbageBetween = collect;
        // Taken right before the step so that collections during the setup are not counted.
        fullBefore = GC.CollectionCount(GC.MaxGeneration);
        Host.Step();

        Assert.True(op.IsDone);
        Assert.Null(GameObject.FindByName("Old"));
        // two full collections, the finalizers between them, before the new scene was built
        if (collect) Assert.True(fullWhenBuilt - fullBefore >= 2, $"{fullWhenBuilt - fullBefore} full collections");
        // (a collection the runtime starts on its own may fall in the frame too)
        else Assert.True(fullWhenBuilt - fullBefore < 2, $"{fullWhenBuilt - fullBefore} full collections");
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_components()
    {
        var app = new GameObject("x").AddComponent<AppProbe>();
        Host.CloseApp();
        // The exact comparison also shows that closing sends no focus change, which the probe
        // would have recorded.
        Assert.Equal(new[] { "pause:True", "quit" }, app.Seen);
    }

    class AppProbe : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add("pause:" + paused);
        protected internal override void OnApplicationFocus(bool focused) => Seen.Add("focus:" + focused);
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulator()
    {
        var c = new GameObject("f").AddComponent<FixedCounter>();
        Host.FrameDelta = 0.05f; // 2.5 fixed steps per frame
        // The half step left over from one frame is carried into the next; without that, four
        // frames would give only 8 steps.
        Host.RunFrames(4);       // 0.2 s of frames: 10 steps
        Assert.Equal(10, c.Steps);
        Host.FrameDelta = 1f;    // a long hitch is capped, never a spiral
        Host.Step();
        // One second would owe 50 steps of 0.02 s; the cap must hold the frame to at most 5, yet
        // still let at least one run.
        Assert.InRange(c.Steps - 10, 1, 5);
    }

    class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }
}
