/*
 * Builds a physics sphere from a radius and a local centre, passing each change of either to
 * ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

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
        // Axis lengths 1, 3 and 2 give scale 3, so radius 0.5 becomes 1.5.
        float scale = MathF.Max(x.Length(), MathF.Max(y.Length(), z.Length()));
        // The centre takes the whole matrix, so unlike the radius it follows each axis's own
        // scale.
        return Place(new SphereShape(Positive(_radius * scale)), Vector3.Transform(_center, toBody), null);
    }
}
