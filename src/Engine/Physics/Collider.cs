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
