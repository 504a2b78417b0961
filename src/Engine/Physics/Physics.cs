using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// World queries (rays, spheres) and the settings of the running engine's physics. Settings go back to
/// their defaults whenever a runtime starts, like every other piece of static state.
/// </summary>
public static class Physics
{
    /// <summary>Starts making the first level's solver world on a worker (a window start: see <see cref="PhysicsWorld"/>).</summary>
    public static void MakeWorldAhead() => PhysicsWorld.MakeAhead();

    /// <summary>
    /// Works out a mesh collider's convex hull and its mass properties now (any thread), so the first
    /// collider given the mesh does not stop a frame for it.
    /// </summary>
    public static void PrepareHull(Rendering.MeshData mesh) => ConvexHullCache.Prepare(mesh);

    // The defaults were tuned on a heap of 150 tile hulls in a 7 x 9 box (see the physics benchmarks):
    // they keep a step under 2 ms and let the heap fall asleep within 3 s of its drop.
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    const int DefaultSolverIterations = 6;
    const int DefaultRelaxIterations = 4;
    const int DefaultSubsteps = 1;
    const bool DefaultAuxiliaryContacts = false;
    const float DefaultSleepLinearVelocity = 0.5f;
    const float DefaultSleepAngularVelocity = 0.5f;
    const float DefaultSleepDelay = 0.3f;
    // touching bodies take the larger of their two frictions, so the box's floor counts as much as the tiles
    const float DefaultFrictionValue = 0.4f;

    static Vector3 _gravity;
    static int _solverIterations, _relaxIterations, _substeps;
    static bool _auxiliaryContacts, _allowSleeping;
    static float _sleepLinear, _sleepAngular, _sleepDelay;

    static Physics()
    {
        ResetSettings();
        Runtime.RegisterStaticReset(ResetSettings);
    }

    static void ResetSettings()
    {
        _gravity = DefaultGravity;
        _solverIterations = DefaultSolverIterations;
        _relaxIterations = DefaultRelaxIterations;
        _substeps = DefaultSubsteps;
        _auxiliaryContacts = DefaultAuxiliaryContacts;
        _allowSleeping = true;
        _sleepLinear = DefaultSleepLinearVelocity;
        _sleepAngular = DefaultSleepAngularVelocity;
        _sleepDelay = DefaultSleepDelay;
        DefaultFriction = DefaultFrictionValue;
        ScaleRebuildTolerance = 0.01f;
        KinematicTeleportDistance = 1f;
        AutoContinuousCollision = true;
    }

    static void Changed() => PhysicsWorld.Existing?.ApplySettings();

    public static Vector3 Gravity { get => _gravity; set { _gravity = value; Changed(); } }

    /// <summary>Contact solver passes per step; more settles stacks better and costs more.</summary>
    public static int SolverIterations { get => _solverIterations; set { _solverIterations = Math.Max(1, value); Changed(); } }

    /// <summary>Velocity relaxation passes after the solver (they take out the bounce the solver's corrections add).</summary>
    public static int RelaxIterations { get => _relaxIterations; set { _relaxIterations = Math.Max(0, value); Changed(); } }

    /// <summary>Each fixed step is split into this many solver substeps.</summary>
    public static int Substeps { get => _substeps; set { _substeps = Math.Max(1, value); Changed(); } }

    /// <summary>Extra contact points between flat faces as they first touch; steadier, but dearer for hulls.</summary>
    public static bool AuxiliaryContacts { get => _auxiliaryContacts; set { _auxiliaryContacts = value; Changed(); } }

    public static bool AllowSleeping { get => _allowSleeping; set { _allowSleeping = value; Changed(); } }

    /// <summary>Below this speed (units per second) for <see cref="SleepDelay"/> a group of touching bodies falls asleep.</summary>
    public static float SleepLinearVelocity { get => _sleepLinear; set { _sleepLinear = MathF.Max(0f, value); Changed(); } }

    /// <summary>Below this turning speed (radians per second) for <see cref="SleepDelay"/> a group falls asleep.</summary>
    public static float SleepAngularVelocity { get => _sleepAngular; set { _sleepAngular = MathF.Max(0f, value); Changed(); } }

    /// <summary>Seconds a group must stay below the sleep speeds before it sleeps.</summary>
    public static float SleepDelay { get => _sleepDelay; set { _sleepDelay = MathF.Max(0f, value); Changed(); } }

    /// <summary>Friction of colliders with no material. Two touching bodies grip with the larger of their frictions.</summary>
    public static float DefaultFriction { get; set; }

    /// <summary>A collider's shape is built again when its scale moves by more than this fraction.</summary>
    public static float ScaleRebuildTolerance { get; set; }

    /// <summary>A kinematic body that code moves further than this in one step jumps instead of sweeping through (and shoving) what lies between.</summary>
    public static float KinematicTeleportDistance { get; set; }

    /// <summary>Sweeps the motion of dynamic bodies while they move fast for their size, so they cannot pass through thin walls.</summary>
    public static bool AutoContinuousCollision { get; set; }

    // ---- queries ----

    /// <summary>The nearest collider the ray meets within maxDistance on the layers of the mask; disabled colliders are not seen.</summary>
    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var world = PhysicsWorld.Existing;
        if (world == null) { hit = default; return false; }
        return world.Raycast(ray, maxDistance, layerMask, out hit);
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers) =>
        Raycast(ray, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers) =>
        Raycast(new Ray(origin, direction), maxDistance, layerMask, out hit);

    /// <summary>
    /// What a tap at a screen point touches in the 3D scene: the main camera's ray through the point,
    /// unless a UI element that takes rays lies at the point (the UI has the tap, so the scene gets
    /// nothing). False with no main camera, under the UI, or when the ray meets nothing on the mask.
    /// </summary>
    public static bool RaycastFromScreen(Vector2 screen, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers)
    {
        hit = default;
        var cam = Rendering.Camera.Main;
        if (cam == null || UI.EventSystem.Raycast(screen) != null) return false;
        return Raycast(cam.ScreenPointToRay(screen), maxDistance, layerMask, out hit);
    }

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers) =>
        PhysicsWorld.Existing?.RaycastAll(ray, maxDistance, layerMask) ?? Array.Empty<RaycastHit>();

    /// <summary>Colliders that touch or lie inside the sphere, nearest first.</summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = Layers.AllLayers) =>
        PhysicsWorld.Existing?.OverlapSphere(centre, radius, layerMask) ?? Array.Empty<Collider>();

    // ---- stepping and diagnostics ----

    /// <summary>Runs one physics step at once with the given delta (tools, tests and benchmarks; the frame loop steps on its own).</summary>
    public static void Simulate(float deltaTime) => PhysicsWorld.Current.StepNow(deltaTime);

    /// <summary>Bodies in the world (static colliders count as one body each).</summary>
    public static int BodyCount => PhysicsWorld.Existing?.Bodies.Count ?? 0;

    /// <summary>Dynamic bodies that are awake.</summary>
    public static int AwakeBodyCount
    {
        get
        {
            var w = PhysicsWorld.Existing;
            if (w == null) return 0;
            int n = 0;
            foreach (var b in w.Bodies)
                if (b.IsDynamic && b.Body.IsActive) n++;
            return n;
        }
    }

    /// <summary>How long the last physics step took, in milliseconds of wall time.</summary>
    public static double LastStepMilliseconds => PhysicsWorld.Existing?.LastStepMilliseconds ?? 0;
}
