using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts a scene object under physics. Dynamic: gravity, forces and contacts move it and it writes its
/// pose to the transform after each fixed step. Kinematic: code poses the transform and the body
/// follows it in the next step, pushing dynamic bodies out of its way. The body exists while the
/// component is enabled; its colliders are the ones on its object and below it.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _detectCollisions = true;
    float _drag;
    float _angularDrag = 0.05f;
    bool _continuous;
    RigidbodyConstraints _constraints;
    // the state Sleep or WakeUp asked for, reported until the next step has carried it out
    bool? _pendingSleep;

    internal PhysicsBody? Body;

    /// <summary>Mass in kilograms (at least a small positive value).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-6f, value);
            RefreshMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body is posed by code through its transform. Going back to dynamic starts it at rest:
    /// the velocities it had while posed are dropped.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            var pb = Body;
            if (pb == null) return;
            var b = pb.Body;
            if (value)
            {
                b.MotionType = MotionType.Kinematic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                // start exactly where code last put it, at rest
                var t = pb.Transform;
                b.Position = t.Position;
                b.Orientation = t.Rotation;
                pb.SyncedPosition = t.Position;
                pb.SyncedRotation = t.Rotation;
                b.MotionType = MotionType.Dynamic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                RefreshMass();
                b.AffectedByGravity = _useGravity;
                b.SetActivationState(true);
                _pendingSleep = false;
            }
        }
    }

    /// <summary>Off: the body's colliders leave the world (no contacts, no ray hits); the body itself goes on moving.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (Body != null) PhysicsWorld.Current.SetCollisions(Body, value);
        }
    }

    /// <summary>Linear drag: the velocity falls by about this fraction per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag, like <see cref="Drag"/> for turning.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null) Body.Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Keeps the body from turning (it still moves).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Always sweeps the body's motion so it cannot pass through a thin wall (costs more). Off, the
    /// engine still sweeps a body while it moves fast for its size (see <see cref="Physics.AutoContinuousCollision"/>).
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null) Body.Body.EnableCcd = value;
        }
    }

    /// <summary>World velocity in units per second (zero while the body sleeps or is not in the world).</summary>
    public Vector3 Velocity
    {
        get => Body == null || IsSleeping ? Vector3.Zero : Body.Body.Velocity;
        set
        {
            if (Body is not { } pb || pb.Body.MotionType == MotionType.Static) return;
            pb.Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body == null || IsSleeping ? Vector3.Zero : Body.Body.AngularVelocity;
        set
        {
            if (Body is not { } pb || pb.Body.MotionType == MotionType.Static) return;
            pb.Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's own position (it equals the transform's after a step).</summary>
    public Vector3 Position => Body?.Body.Position ?? Transform.Position;
    public Quaternion Rotation => Body?.Body.Orientation ?? Transform.Rotation;

    /// <summary>
    /// A sleeping body is not simulated until something touches it, a force reaches it or it is woken.
    /// Bodies sleep together with the bodies they rest on or against.
    /// </summary>
    public bool IsSleeping => Body != null && (_pendingSleep ?? !Body.Body.IsActive);

    /// <summary>
    /// Stops the body at once: its velocities become zero and, while it touches no other moving body,
    /// it stays where it is until woken. A body resting against awake bodies is woken again by them in
    /// the next step, as it would be by any touch.
    /// </summary>
    public void Sleep()
    {
        if (Body is not { } pb || pb.Body.MotionType == MotionType.Static) return;
        var b = pb.Body;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        _pendingSleep = true;
        // the engine sleeps whole groups of touching bodies: only a body on its own is put to sleep
        // here, so that the tiles around it keep the motion they have
        var island = b.Island;
        if (island != null && island.Bodies.Count <= 1)
        {
            // at once, not at the next step: a body put to sleep in mid-air must not drop a step's worth first
            b.World.ForceSleepIsland(island);
        }
    }

    public void WakeUp()
    {
        if (Body is not { } pb || pb.Body.MotionType == MotionType.Static) return;
        pb.Body.SetActivationState(true);
        _pendingSleep = false;
    }

    // ---- forces ----

    /// <summary>Pushes the body at its centre. Forces act over one fixed step; impulses at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!TryImpulse(force, mode, out var impulse, out var b)) return;
        JVector j = impulse;
        b.ApplyImpulse(in j, true);
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!TryImpulse(force, mode, out var impulse, out var b)) return;
        JVector j = impulse, p = position;
        b.ApplyImpulse(in j, in p, true);
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 position) => AddForceAtPosition(impulse, position, ForceMode.Impulse);

    /// <summary>Turns the body about a world axis (the torque's direction; its length is the strength).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } pb || pb.Body.MotionType != MotionType.Dynamic) return;
        var b = pb.Body;
        Vector3 delta = mode switch
        {
            ForceMode.Force => (Vector3)JVector.Transform(torque * Time.FixedDeltaTime, b.Data.InverseInertiaWorld),
            ForceMode.Impulse => JVector.Transform(torque, b.Data.InverseInertiaWorld),
            ForceMode.Acceleration => torque * Time.FixedDeltaTime,
            _ => torque,
        };
        if (delta == Vector3.Zero) return;
        b.SetActivationState(true);
        _pendingSleep = false;
        b.AngularVelocity = (Vector3)b.AngularVelocity + delta;
    }

    /// <summary>
    /// A blast at a centre: the push falls off linearly with the distance from the centre to the
    /// body's nearest point and is zero beyond the radius (a radius of 0 reaches everything at full
    /// strength). The upwards modifier lowers the apparent centre by that much, so bodies are thrown
    /// up as well as out. The push acts at the body's nearest point, so it may also turn the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } pb || pb.Body.MotionType != MotionType.Dynamic) return;
        var b = pb.Body;
        // without colliders the body's centre stands in for its nearest point
        Vector3 point = b.Position;
        float distance = Vector3.Distance(point, explosionPosition);
        bool measured = false;
        foreach (var c in pb.Colliders)
        {
            if (c.Shape == null) continue;
            PhysicsWorld.ClosestPoint(c.Shape, explosionPosition, out var cp, out var d);
            if (measured && d >= distance) continue;
            measured = true;
            distance = d;
            point = d > 0f ? cp : (Vector3)b.Position;
        }
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var apparentCentre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = point - apparentCentre;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * (explosionForce * falloff), point, mode);
    }

    bool TryImpulse(Vector3 force, ForceMode mode, out Vector3 impulse, out JBody body)
    {
        impulse = default;
        body = null!;
        if (Body is not { } pb || pb.Body.MotionType != MotionType.Dynamic) return false;
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return false;
        body = pb.Body;
        float dt = Time.FixedDeltaTime;
        impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * (_mass * dt),
            ForceMode.Impulse => force,
            _ => force * _mass,
        };
        if (impulse == Vector3.Zero) return false;
        _pendingSleep = false;
        return true;
    }

    // ---- life cycle ----

    protected internal override void OnEnable() => PhysicsWorld.Current.CreateRigidbody(this);

    protected internal override void OnDisable()
    {
        PhysicsWorld.Existing?.DestroyRigidbody(this);
        Body = null;
        _pendingSleep = null;
    }

    internal void ApplyAllTo(JBody b)
    {
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _continuous;
        b.AllowedMotion = ToMotionAxes(_constraints);
        ApplyDamping();
    }

    internal void RefreshMass()
    {
        if (Body is not { } pb || pb.Body.MotionType != MotionType.Dynamic) return;
        try
        {
            pb.Body.SetMassInertia(_mass);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // a shape with no volume: fall back to a unit inertia so the body still moves sensibly
            var inertia = JSymmetricMatrix.Identity;
            pb.Body.SetMassInertia(in inertia, _mass, false);
        }
    }

    internal void StepEnded() => _pendingSleep = null;

    void ApplyDamping()
    {
        if (Body == null) return;
        // drag is per second; the solver damps per step
        float dt = Runtime.Current?.Clock.FixedDeltaTime ?? 0.02f;
        float lin = _drag * dt / (1f + _drag * dt);
        float ang = _angularDrag * dt / (1f + _angularDrag * dt);
        Body.Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
