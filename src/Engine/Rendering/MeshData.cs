using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A triangle mesh kept on the CPU side: built by code, used by the renderer (uploaded once, lazily)
/// and by physics (convex hulls). Nothing here touches the GPU, so meshes can be built headless.
/// </summary>
public sealed class MeshData
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();
    /// <summary>Per-vertex colour, multiplied with the material colour and texture. Empty means white.</summary>
    public Color32[] Colors = Array.Empty<Color32>();
    /// <summary>Triangle list, counter-clockwise when seen from outside.</summary>
    public int[] Indices = Array.Empty<int>();

    /// <summary>Set by the renderer when it has uploaded this mesh; opaque to everything else.</summary>
    public object? GpuHandle;

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
