/*
 * Setting a size or centre rebuilds a shape already in the world; BuildShape folds pure scale into
 * the box's own size, and hands any turn or skew to Place as a matrix.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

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
            // Size 2 with M11 = -3 gives width 6; a zero becomes 1e-4.
            var box = new BoxShape(Positive(_size.X * toBody.M11), Positive(_size.Y * toBody.M22), Positive(_size.Z * toBody.M33));
            return Place(box, offset, null);
        }
        var unit = new BoxShape(Positive(_size.X), Positive(_size.Y), Positive(_size.Z));
        // The offset already includes the translation, so only the linear part remains.
        var linear = toBody with { M41 = 0, M42 = 0, M43 = 0 };
        return Place(unit, offset, linear);
    }
}
