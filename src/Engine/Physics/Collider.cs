using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The solid shape of a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object or
/// a parent; without one it is static. A disabled collider is neither hit by rays nor touched by bodies.
/// The transform's scale is applied when the shape is built, and the shape is built again when the
/// scale changes noticeably. A collider on a child keeps the offset from its body that it had when
/// its shape was built; call <see cref="Refresh"/> after moving the child.
/// </summary>
public abstract class Collider : Component
{
    PhysicsMaterial? _material;

    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal Vector3 BuiltScale;
    /// <summary>The shape's smallest extent in its body's frame: how far a body may move in a step before it needs sweeping.</summary>
    internal float Thickness;

    /// <summary>Friction and bounciness; null uses the engine's defaults.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Body != null) PhysicsWorld.ApplyMaterial(Body);
        }
    }

    /// <summary>The body this collider moves with; null while it is static or not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>True while the collider is in the world with its shape (enabled, and its body collides).</summary>
    public bool IsInWorld => Shape != null;

    /// <summary>The nearest point of this collider to a world point (the point itself when inside; itself when not in the world).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Shape == null) return point;
        PhysicsWorld.ClosestPoint(Shape, point, out var closest, out _);
        return closest;
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Existing?.RemoveCollider(this);

    /// <summary>Builds the shape again from the transforms as they are now.</summary>
    public void Refresh() => ShapeChanged();

    /// <summary>Call after changing a setting that changes the shape.</summary>
    protected void ShapeChanged()
    {
        if (Shape != null) PhysicsWorld.Existing?.RebuildShape(this);
    }

    /// <summary>The rigid body a collider belongs to: the first one on its object or a parent.</summary>
    internal static Rigidbody? FindRigidbody(Collider c)
    {
        for (var o = c.OwnerOrNull; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>
    /// The shape in the body's frame. <paramref name="toBody"/> maps this collider's local space to the
    /// body's (row vectors: scale, and for a child object its offset and turn).
    /// </summary>
    internal abstract RigidBodyShape BuildShape(in Matrix4x4 toBody);

    // ---- helpers for the shapes ----

    /// <summary>The images of the local axes under the matrix (its rows).</summary>
    internal static (Vector3 X, Vector3 Y, Vector3 Z) Axes(in Matrix4x4 m) =>
        (new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33));

    internal static bool IsAxisAligned(in Matrix4x4 m)
    {
        const float eps = 1e-5f;
        return MathF.Abs(m.M12) < eps && MathF.Abs(m.M13) < eps && MathF.Abs(m.M21) < eps &&
               MathF.Abs(m.M23) < eps && MathF.Abs(m.M31) < eps && MathF.Abs(m.M32) < eps;
    }

    /// <summary>Places a shape made in local units with a linear map and an offset.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, in Matrix4x4? linear)
    {
        if (linear is { } m)
        {
            var (x, y, z) = Axes(m);
            var jm = JMatrix.FromColumns(x, y, z);
            JVector t = offset;
            return new TransformedShape(shape, in t, in jm);
        }
        if (offset.LengthSquared() > 1e-14f) return new TransformedShape(shape, offset);
        return shape;
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>A box of a size around a centre, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    Vector3 _center;

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    internal override RigidBodyShape BuildShape(in Matrix4x4 toBody)
    {
        var offset = Vector3.Transform(_center, toBody);
        if (IsAxisAligned(toBody))
        {
            var box = new BoxShape(Positive(_size.X * toBody.M11), Positive(_size.Y * toBody.M22), Positive(_size.Z * toBody.M33));
            return Place(box, offset, null);
        }
        var unit = new BoxShape(Positive(_size.X), Positive(_size.Y), Positive(_size.Z));
        var linear = toBody with { M41 = 0, M42 = 0, M43 = 0 };
        return Place(unit, offset, linear);
    }
}

/// <summary>A sphere around a centre; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    internal override RigidBodyShape BuildShape(in Matrix4x4 toBody)
    {
        var (x, y, z) = Axes(toBody);
        float scale = MathF.Max(x.Length(), MathF.Max(y.Length(), z.Length()));
        return Place(new SphereShape(Positive(_radius * scale)), Vector3.Transform(_center, toBody), null);
    }
}

/// <summary>
/// A capsule along one local axis (0 = x, 1 = y, 2 = z) with a total height (caps included) and a radius.
/// A height below two radii gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;
    Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    internal override RigidBodyShape BuildShape(in Matrix4x4 toBody)
    {
        var (x, y, z) = Axes(toBody);
        var axis = _direction switch { 0 => x, 2 => z, _ => y };
        float across = _direction switch
        {
            0 => MathF.Max(y.Length(), z.Length()),
            2 => MathF.Max(x.Length(), y.Length()),
            _ => MathF.Max(x.Length(), z.Length()),
        };
        float radius = Positive(_radius * across);
        float length = MathF.Max(0f, _height * axis.Length() - 2f * radius);
        var capsule = new CapsuleShape(radius, length);
        var offset = Vector3.Transform(_center, toBody);
        var dir = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        if (Vector3.Dot(dir, Vector3.UnitY) > 0.99999f) return Place(capsule, offset, null);
        // the shape's own axis is y: turn it onto the capsule's axis in the body's frame
        var turn = Matrix4x4.CreateFromQuaternion(MathEx.FromToRotation(Vector3.UnitY, dir));
        return Place(capsule, offset, turn);
    }
}

/// <summary>
/// The convex hull of a mesh's points (the hull is worked out once per mesh and shared). Concave
/// meshes are wrapped by their hull, which is what a pile of tiles needs.
/// </summary>
public sealed class MeshCollider : Collider
{
    Engine.Rendering.MeshData? _mesh;

    public Engine.Rendering.MeshData? Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }

    // scale and offset are baked into the hull's points: a tile's shape costs no more than an unscaled one
    internal override RigidBodyShape BuildShape(in Matrix4x4 toBody) => ConvexHullCache.Create(_mesh, toBody);
}
