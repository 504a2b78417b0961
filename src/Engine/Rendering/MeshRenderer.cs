using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform, in the pass and order of its object's
/// layer (<see cref="RenderLayers"/>). Uploads happen on the first drawn frame only; headless,
/// a renderer is plain data.
/// </summary>
public sealed class MeshRenderer : Component, IEnabledSlot
{
    internal static readonly EnabledRegistry<MeshRenderer> Registry = new();

    static MeshRenderer() => Runtime.RegisterStaticReset(() => Registry.Clear());

    int _enabledSlot = -1;
    int IEnabledSlot.EnabledSlot { get => _enabledSlot; set => _enabledSlot = value; }

    public MeshData? Mesh;
    /// <summary>
    /// The same shape at each detail level (shared by every renderer of the shape); when set, the quality
    /// level's detail picks which one draws, and <see cref="Mesh"/> should be its full-detail mesh.
    /// </summary>
    public DetailMeshes? Details;
    public Material? Material;
    /// <summary>
    /// A cheaper stand-in drawn into the shadow map instead of <see cref="Mesh"/> (a convex hull of a
    /// detailed shape casts a soft shadow just as well); null casts the mesh itself.
    /// </summary>
    public MeshData? ShadowMesh;
    /// <summary>Multiplied with the material colour for this object alone (a flash, a dim) without breaking batches.</summary>
    public Color32 Tint = Color32.White;

    /// <summary>The mesh drawn at a detail level.</summary>
    public MeshData? MeshAt(MeshDetail detail) => Details?.For(detail) ?? Mesh;

    /// <summary>Renderers the 3D pass will consider this frame.</summary>
    public static int EnabledCount => Registry.Count;

    protected internal override void OnEnable()
    {
        Registry.Add(this);
        Renderer3D.EnsureInstalled();
    }

    protected internal override void OnDisable() => Registry.Remove(this);

    /// <summary>The world-space box around the mesh (empty at the object's position without a mesh).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var m = Transform.LocalToWorld;
        if (Mesh == null || Mesh.Positions.Length == 0) return (m.Translation, m.Translation);
        var (lo, hi) = Mesh.Bounds();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(c, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
