using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The points of one convex hull, placed in a body's frame, with their mass properties at unit
/// density. Shared by every shape built from the same mesh at the same placement.
/// </summary>
internal sealed class HullGeometry
{
    // coordinates by axis, padded to a multiple of 8 with copies of the first point, so the support
    // search reads whole vectors; a copy never wins over the first point because ties keep the lower index
    public readonly float[] X, Y, Z;
    public readonly int Count;
    public readonly Vector3 Centre;
    public readonly float Volume;
    public readonly Vector3 CentreOfMass;
    public readonly JSymmetricMatrix Inertia;

    public HullGeometry(IReadOnlyList<Vector3> points, float volume, Vector3 centreOfMass, JSymmetricMatrix inertia)
    {
        Count = points.Count;
        int padded = Math.Max(8, (Count + 7) & ~7);
        X = new float[padded];
        Y = new float[padded];
        Z = new float[padded];
        var sum = Vector3.Zero;
        for (int i = 0; i < padded; i++)
        {
            var p = points[i < Count ? i : 0];
            X[i] = p.X;
            Y[i] = p.Y;
            Z[i] = p.Z;
            if (i < Count) sum += p;
        }
        Centre = sum / Count;
        Volume = volume;
        CentreOfMass = centreOfMass;
        Inertia = inertia;
    }

    /// <summary>The index of the point farthest along a direction (the lowest index on a tie).</summary>
    public int Support(float dx, float dy, float dz)
    {
        int best = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var vx = Vector256.Create(dx);
            var vy = Vector256.Create(dy);
            var vz = Vector256.Create(dz);
            var bestDot = Vector256.Create(float.NegativeInfinity);
            var bestIndex = Vector256<int>.Zero;
            var index = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            var step = Vector256.Create(8);
            ref float rx = ref X[0];
            ref float ry = ref Y[0];
            ref float rz = ref Z[0];
            for (int i = 0; i < X.Length; i += 8)
            {
                // the same products and sums, in the same order, as the plain loop below
                var d = Vector256.LoadUnsafe(ref rx, (nuint)i) * vx + Vector256.LoadUnsafe(ref ry, (nuint)i) * vy + Vector256.LoadUnsafe(ref rz, (nuint)i) * vz;
                var greater = Vector256.GreaterThan(d, bestDot);
                bestDot = Vector256.ConditionalSelect(greater, d, bestDot);
                bestIndex = Vector256.ConditionalSelect(greater.AsInt32(), index, bestIndex);
                index += step;
            }
            float max = float.NegativeInfinity;
            for (int lane = 0; lane < 8; lane++)
            {
                float v = bestDot.GetElement(lane);
                int k = bestIndex.GetElement(lane);
                if (v > max || (v == max && k < best)) { max = v; best = k; }
            }
            return best;
        }
        float m = float.NegativeInfinity;
        for (int i = 0; i < Count; i++)
        {
            float d = X[i] * dx + Y[i] * dy + Z[i] * dz;
            if (d > m) { m = d; best = i; }
        }
        return best;
    }
}

/// <summary>
/// A convex hull given by its points. The contact tests ask a hull for its farthest point in many
/// directions, so the search runs over the coordinates eight at a time; the mass properties are
/// worked out once per geometry instead of on every change of the body.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    public readonly HullGeometry Geometry;

    public HullShape(HullGeometry geometry)
    {
        Geometry = geometry;
        UpdateWorldBoundingBox(0f);
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var g = Geometry;
        int i = g.Support(direction.X, direction.Y, direction.Z);
        result = new JVector(g.X[i], g.Y[i], g.Z[i]);
    }

    public override void GetCenter(out JVector point) => point = Geometry.Centre;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = Geometry.Inertia;
        com = Geometry.CentreOfMass;
        mass = Geometry.Volume;
    }
}

/// <summary>
/// A hull's support map without a shape: measuring a hull needs no shape, and a shape would take an id
/// from the physics library's shared counter on whichever thread measures (the art workers measure the
/// tile kinds' hulls at start).
/// </summary>
internal readonly struct HullSupport : ISupportMappable
{
    readonly HullGeometry _geometry;

    public HullSupport(HullGeometry geometry) => _geometry = geometry;

    public void SupportMap(in JVector direction, out JVector result)
    {
        int i = _geometry.Support(direction.X, direction.Y, direction.Z);
        result = new JVector(_geometry.X[i], _geometry.Y[i], _geometry.Z[i]);
    }

    public void GetCenter(out JVector point) => point = _geometry.Centre;
}
