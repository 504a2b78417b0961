using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One simulated body and the scene object it mirrors: a <see cref="Rigidbody"/> (dynamic or kinematic)
/// or a collider standing alone (static).
/// </summary>
internal sealed class PhysicsBody
{
    public readonly JBody Body;
    public readonly Transform Transform;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new(1);
    /// <summary>The pose last exchanged with the transform; a different transform pose means code moved the object.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public int Index = -1;

    public PhysicsBody(JBody body, Transform transform, Rigidbody? rigidbody)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;
    public bool CollisionsOn => Rigidbody?.DetectCollisions ?? true;

    public Collider? ColliderOf(Shape shape)
    {
        var list = Colliders;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Shape, shape)) return list[i];
        return null;
    }
}

/// <summary>
/// The physics of one runtime: a Jitter2 world stepped once per fixed step, single-threaded so that
/// the same set-up always plays out the same way. Before each step it takes the poses that code gave
/// to transforms (kinematic bodies follow them with a velocity, so they push what they touch; dynamic
/// and static bodies are moved there); after the step it writes the dynamic bodies back.
/// </summary>
internal sealed class PhysicsWorld : IDisposable
{
    static PhysicsWorld? _current;

    static PhysicsWorld() => Runtime.RegisterStaticReset(() =>
    {
        _current?.Dispose();
        _current = null;
    });

    static World NewWorld() => new()
    {
        // the regular solver walks contacts in hash order, and hash codes are seeded per process:
        // this mode gives the same result for the same set-up in every run, at about the same cost
        SolveMode = SolveMode.Deterministic,
    };

    // a new solver world sets up its buffers for ~50 ms: a window start has the first one made on a worker
    static readonly MadeAhead<World> WorldAhead = new(NewWorld);

    /// <summary>
    /// Starts making the solver world of the first level on a worker, for <see cref="Current"/> to take,
    /// and on another worker drops a few hulls on a floor in a world of its own: the contact code is
    /// generic over the library's own structures, so no warm-up of single methods compiles it, and the
    /// first level's drop (a whole heap's first contacts in one step) stopped for ~20 ms to compile it.
    /// Bodies made there take ids from the library's shared counter, which only leaves gaps between the
    /// ids of the bodies the main thread makes: their order, which the deterministic solver sorts by, stays.
    /// </summary>
    public static void MakeAhead()
    {
        WorldAhead.Start();
        Task.Run(WarmUpContacts);
    }

    /// <summary>A few steps of six hulls falling onto a floor and onto each other, in a world then thrown away.</summary>
    internal static void WarmUpContacts()
    {
        try
        {
            var world = NewWorld();
            try
            {
                // a mesh of its own: the hull cache's per-mesh placements are only touched by this thread
                var mesh = Rendering.MeshBuilder.Box(new Vector3(0.8f, 0.4f, 0.8f));
                var floor = world.CreateRigidBody();
                floor.AddShape(new BoxShape(8f, 1f, 8f));
                floor.Position = new JVector(0f, -0.5f, 0f);
                floor.MotionType = MotionType.Static;
                for (int i = 0; i < 6; i++)
                {
                    var body = world.CreateRigidBody();
                    body.AddShape(ConvexHullCache.Create(mesh, Matrix4x4.Identity));
                    body.Position = new JVector(0.3f * (i % 2), 0.25f + 0.35f * i, 0.2f * (i % 3));
                }
                for (int step = 0; step < 10; step++) world.Step(1f / 60f, false);
            }
            finally { world.Dispose(); }
        }
        catch (Exception e)
        {
            Log.Warning("[Physics] contact warm-up failed (the first level compiles the contact code instead): " + e.Message);
        }
    }

    /// <summary>The world of the running engine, made on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var rt = Runtime.Require;
            if (_current == null || _current._runtime != rt)
            {
                _current?.Dispose();
                _current = new PhysicsWorld(rt);
            }
            return _current;
        }
    }

    /// <summary>The world of the running engine if one was made; queries never make one.</summary>
    public static PhysicsWorld? Existing => _current != null && _current._runtime == Runtime.Current ? _current : null;

    readonly Runtime _runtime;
    readonly Action<float> _fixedStep;
    public readonly World World;
    readonly List<PhysicsBody> _bodies = new();
    readonly List<Collider> _homeless = new();
    bool _disposed;

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;
    public int StepCount { get; private set; }
    public double LastStepMilliseconds { get; private set; }

    PhysicsWorld(Runtime rt)
    {
        _runtime = rt;
        World = WorldAhead.Take();
        ApplySettings();
        _fixedStep = Step;
        rt.AddFixedSystem(_fixedStep);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    public void ApplySettings()
    {
        World.Gravity = Physics.Gravity;
        World.SolverIterations = (Math.Max(1, Physics.SolverIterations), Math.Max(0, Physics.RelaxIterations));
        World.SubstepCount = Math.Max(1, Physics.Substeps);
        World.EnableAuxiliaryContactPoints = Physics.AuxiliaryContacts;
        World.AllowDeactivation = Physics.AllowSleeping;
        foreach (var b in _bodies) ApplySleepSettings(b.Body);
    }

    static void ApplySleepSettings(JBody body)
    {
        body.DeactivationThreshold = (Math.Max(0f, Physics.SleepAngularVelocity), Math.Max(0f, Physics.SleepLinearVelocity));
        body.DeactivationTime = TimeSpan.FromSeconds(Math.Max(0f, Physics.SleepDelay));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.RemoveFixedSystem(_fixedStep);
        foreach (var b in _bodies)
        {
            foreach (var c in b.Colliders) { c.Body = null; c.Shape = null; }
            if (b.Rigidbody != null) b.Rigidbody.Body = null;
        }
        _bodies.Clear();
        _homeless.Clear();
        World.Dispose();
    }

    // ---- bodies ----

    PhysicsBody AddBody(Transform transform, Rigidbody? rigidbody, MotionType motion)
    {
        var jb = World.CreateRigidBody();
        var pb = new PhysicsBody(jb, transform, rigidbody);
        ApplySleepSettings(jb);
        jb.Friction = Physics.DefaultFriction;
        jb.Restitution = 0f;
        var pos = transform.Position;
        var rot = transform.Rotation;
        jb.Position = pos;
        jb.Orientation = rot;
        jb.MotionType = motion;
        pb.SyncedPosition = pos;
        pb.SyncedRotation = rot;
        pb.Index = _bodies.Count;
        _bodies.Add(pb);
        return pb;
    }

    void RemoveBody(PhysicsBody pb)
    {
        if (pb.Index < 0) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[pb.Index] = moved;
        moved.Index = pb.Index;
        _bodies.RemoveAt(last);
        pb.Index = -1;
        World.Remove(pb.Body);
    }

    public PhysicsBody CreateRigidbody(Rigidbody rb)
    {
        var pb = AddBody(rb.Transform, rb, rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        rb.Body = pb;
        rb.ApplyAllTo(pb.Body);
        // colliders already on this object or below it move from their own static bodies onto this one
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled || Collider.FindRigidbody(c) != rb) continue;
            Detach(c);
            Attach(c, pb);
        }
        rb.RefreshMass();
        return pb;
    }

    public void DestroyRigidbody(Rigidbody rb)
    {
        var pb = rb.Body;
        if (pb == null) return;
        rb.Body = null;
        foreach (var c in pb.Colliders)
        {
            c.Body = null;
            c.Shape = null;
            // a collider left behind becomes static at the next step, unless it goes away too
            _homeless.Add(c);
        }
        pb.Colliders.Clear();
        RemoveBody(pb);
    }

    public void AddCollider(Collider c)
    {
        if (c.Body != null) return;
        var rb = Collider.FindRigidbody(c);
        if (rb is { IsActiveAndEnabled: true, Body: { } owner }) Attach(c, owner);
        else
        {
            var pb = AddBody(c.Transform, null, MotionType.Static);
            Attach(c, pb);
        }
    }

    public void RemoveCollider(Collider c)
    {
        _homeless.Remove(c);
        Detach(c);
    }

    void Attach(Collider c, PhysicsBody pb)
    {
        c.Body = pb;
        pb.Colliders.Add(c);
        if (pb.CollisionsOn) AddShape(c);
        ApplyMaterial(pb);
        if (pb.Rigidbody != null) pb.Rigidbody.RefreshMass();
    }

    void Detach(Collider c)
    {
        var pb = c.Body;
        if (pb == null) return;
        RemoveShape(c);
        pb.Colliders.Remove(c);
        c.Body = null;
        if (pb.Rigidbody == null)
        {
            if (pb.Colliders.Count == 0) RemoveBody(pb);
        }
        else
        {
            ApplyMaterial(pb);
            pb.Rigidbody.RefreshMass();
        }
    }

    void AddShape(Collider c)
    {
        var pb = c.Body!;
        if (c.Shape != null) return;
        var toBody = ColliderToBody(c, pb.Transform);
        var shape = c.BuildShape(toBody);
        c.Shape = shape;
        c.BuiltScale = c.Transform.LossyScale;
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = JVector.Zero;
        shape.CalculateBoundingBox(in identity, in origin, out var local);
        var size = (Vector3)local.Max - local.Min;
        c.Thickness = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    void RemoveShape(Collider c)
    {
        var pb = c.Body;
        if (pb == null || c.Shape == null) return;
        pb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
    }

    /// <summary>Builds a collider's shape again (its size or scale changed).</summary>
    public void RebuildShape(Collider c)
    {
        var pb = c.Body;
        if (pb == null || c.Shape == null) return;
        RemoveShape(c);
        AddShape(c);
        pb.Rigidbody?.RefreshMass();
    }

    /// <summary>Adds or removes the shapes of a body's colliders when its collision switch changes.</summary>
    public void SetCollisions(PhysicsBody pb, bool on)
    {
        foreach (var c in pb.Colliders)
        {
            if (on) AddShape(c);
            else RemoveShape(c);
        }
        pb.Rigidbody?.RefreshMass();
    }

    public static void ApplyMaterial(PhysicsBody pb)
    {
        PhysicsMaterial? m = null;
        foreach (var c in pb.Colliders)
            if (c.Material != null) { m = c.Material; break; }
        pb.Body.Friction = Math.Max(0f, m?.Friction ?? Physics.DefaultFriction);
        pb.Body.Restitution = Math.Clamp(m?.Bounciness ?? 0f, 0f, 1f);
    }

    /// <summary>Collider space to body space as a row-vector affine matrix (scale, then the child's offset).</summary>
    static Matrix4x4 ColliderToBody(Collider c, Transform bodyTransform)
    {
        if (ReferenceEquals(c.Transform, bodyTransform)) return Matrix4x4.CreateScale(bodyTransform.LossyScale);
        var bodyPose = Matrix4x4.CreateFromQuaternion(bodyTransform.Rotation) * Matrix4x4.CreateTranslation(bodyTransform.Position);
        Matrix4x4.Invert(bodyPose, out var inverse);
        return c.Transform.LocalToWorld * inverse;
    }

    // ---- the step ----

    void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncIn(dt);
        World.Step(dt, false);
        SyncOut();
        StepCount++;
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Runs one step at once, outside the frame loop (tests, tools, benchmarks).</summary>
    public void StepNow(float dt) => Step(dt);

    void SyncIn(float dt)
    {
        if (_homeless.Count > 0)
        {
            var list = _homeless.ToArray();
            _homeless.Clear();
            foreach (var c in list)
                if (c.IsActiveAndEnabled && c.Body == null) AddCollider(c);
        }

        float tolerance = Physics.ScaleRebuildTolerance;
        bool autoSweep = Physics.AutoContinuousCollision;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var t = pb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var rb = pb.Rigidbody;
            if (rb == null || rb.IsKinematic == false)
            {
                if (pos != pb.SyncedPosition || rot != pb.SyncedRotation)
                {
                    // code moved the object: the body jumps there (a dynamic body keeps its velocity)
                    pb.Body.Position = pos;
                    pb.Body.Orientation = rot;
                    pb.SyncedPosition = pos;
                    pb.SyncedRotation = rot;
                }
            }
            else FollowTransform(pb, pos, rot, dt);
            if (rb is { IsKinematic: false, ContinuousCollision: false } && autoSweep) SweepIfFast(pb, dt);

            var cs = pb.Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (c.Shape == null) continue;
                var scale = c.Transform.LossyScale;
                var built = c.BuiltScale;
                float limit = tolerance * MathF.Max(1e-6f, MathF.Max(MathF.Abs(built.X), MathF.Max(MathF.Abs(built.Y), MathF.Abs(built.Z))));
                if (MathF.Abs(scale.X - built.X) > limit || MathF.Abs(scale.Y - built.Y) > limit || MathF.Abs(scale.Z - built.Z) > limit)
                    RebuildShape(c);
            }
        }
    }

    /// <summary>
    /// Sweeps a dynamic body's motion while it covers more than a good part of its own thickness in one
    /// step (a tile thrown down hard would otherwise pass through a thin floor), and stops sweeping,
    /// which costs extra, once it slows down.
    /// </summary>
    static void SweepIfFast(PhysicsBody pb, float dt)
    {
        var body = pb.Body;
        if (!body.IsActive) return;
        float travel = ((Vector3)body.Velocity).Length() * dt;
        float thin = float.MaxValue;
        var cs = pb.Colliders;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].Shape != null) thin = MathF.Min(thin, cs[i].Thickness);
        // a little slower to stop than to start, so a body near the limit does not flip every step
        bool fast = thin < float.MaxValue && travel > (body.EnableCcd ? 0.3f : 0.4f) * thin;
        if (body.EnableCcd != fast) body.EnableCcd = fast;
    }

    /// <summary>
    /// A kinematic body reaches its transform's pose by the end of the step through a velocity, so the
    /// solver sees it move and pushes dynamic bodies out of its way. Long jumps (and bodies that touch
    /// nothing) are teleported instead of swept.
    /// </summary>
    static void FollowTransform(PhysicsBody pb, Vector3 targetPos, Quaternion targetRot, float dt)
    {
        var body = pb.Body;
        pb.SyncedPosition = targetPos;
        pb.SyncedRotation = targetRot;
        Vector3 pos = body.Position;
        Quaternion rot = body.Orientation;
        var delta = targetPos - pos;
        var dq = targetRot * Quaternion.Conjugate(rot);
        if (dq.W < 0f) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        bool hasShapes = body.Shapes.Count > 0;
        if (!hasShapes || delta.LengthSquared() > Physics.KinematicTeleportDistance * Physics.KinematicTeleportDistance || angle > MathF.PI / 2f)
        {
            if (delta != Vector3.Zero || angle != 0f)
            {
                body.Position = targetPos;
                body.Orientation = targetRot;
            }
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        if (delta.LengthSquared() < 1e-12f && angle < 1e-6f)
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = delta / dt;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        body.AngularVelocity = s > 1e-9f ? axis / s * (angle / dt) : JVector.Zero;
    }

    void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            pb.Rigidbody?.StepEnded();
            if (!pb.IsDynamic || !pb.Body.IsActive) continue;
            var t = pb.Transform;
            t.SetPositionAndRotation(pb.Body.Position, pb.Body.Orientation);
            // read back: parents and normalisation round the values, and only a real change should count as a move
            pb.SyncedPosition = t.Position;
            pb.SyncedRotation = t.Rotation;
        }
    }

    // ---- queries ----

    int _queryMask;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly List<IDynamicTreeProxy> _candidates = new();

    static Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody pb } shape ? pb.ColliderOf(shape) : null;

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        return c != null && Layers.InMask(c.GameObject.Layer, _queryMask);
    }

    // a ray that starts inside a shape does not hit it, so the tap ray never stops in the camera's own volume
    static bool RayPostFilter(DynamicTree.RayCastResult r) => !(r.Lambda <= 0f && r.Normal == JVector.Zero);

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0f)) return false;
        _queryMask = layerMask;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = World.DynamicTree.RayCast(ray.Origin, ray.Direction, limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        if (!found || proxy == null) return false;
        var c = ColliderOf(proxy);
        if (c == null) return false;
        hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = normal, Distance = lambda, Collider = c };
        return true;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        _candidates.Clear();
        JVector origin = ray.Origin, dir = ray.Direction;
        World.DynamicTree.Query(_candidates, in origin, in dir);
        var hits = new List<RaycastHit>();
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape) continue;
            var c = ColliderOf(proxy);
            if (c == null || !Layers.InMask(c.GameObject.Layer, layerMask)) continue;
            if (!shape.RayCast(in origin, in dir, out var normal, out var lambda)) continue;
            if (lambda <= 0f && normal == JVector.Zero) continue;
            if (lambda > maxDistance) continue;
            hits.Add(new RaycastHit { Point = ray.GetPoint(lambda), Normal = normal, Distance = lambda, Collider = c });
        }
        _candidates.Clear();
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask)
    {
        radius = MathF.Max(0f, radius);
        _candidates.Clear();
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        World.DynamicTree.Query(_candidates, in box);
        var found = new List<(Collider C, float D)>();
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape) continue;
            var c = ColliderOf(proxy);
            if (c == null || !Layers.InMask(c.GameObject.Layer, layerMask)) continue;
            ClosestPoint(shape, centre, out _, out float d);
            if (d <= radius) found.Add((c, d));
        }
        _candidates.Clear();
        found.Sort(static (a, b) => a.D.CompareTo(b.D));
        var result = new Collider[found.Count];
        for (int i = 0; i < result.Length; i++) result[i] = found[i].C;
        return result;
    }

    /// <summary>The point of an attached shape nearest to p, and the distance (0 when p is inside).</summary>
    public static void ClosestPoint(RigidBodyShape shape, Vector3 p, out Vector3 closest, out float distance)
    {
        var body = shape.RigidBody;
        JQuaternion oriA = body.Orientation;
        JVector posA = body.Position;
        JQuaternion oriB = JQuaternion.Identity;
        JVector posB = p;
        var point = SupportPrimitives.CreatePoint();
        if (NarrowPhase.Distance(in shape, in point, in oriA, in oriB, in posA, in posB, out var pointA, out _, out _, out var dist))
        {
            closest = pointA;
            distance = dist;
        }
        else
        {
            closest = p;
            distance = 0f;
        }
    }
}
