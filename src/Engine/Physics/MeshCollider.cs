using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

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
