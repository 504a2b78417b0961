using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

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
