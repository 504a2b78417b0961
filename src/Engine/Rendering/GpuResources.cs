using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Uploads CPU-side images and meshes to the GPU on first use and keeps the result in their
/// <c>GpuHandle</c> slot. Everything here is a no-op while no window exists (headless runs and tests),
/// so callers never need to test for a window themselves.
///
/// A handle remembers the runtime it was made under: a handle left over from an earlier runtime (its GL
/// context is gone) is never used or freed, the image or mesh is uploaded again instead.
/// </summary>
public static class GpuResources
{
    static int _generation;

    static GpuResources() => Runtime.RegisterStaticReset(() =>
    {
        _generation++;
        TextureUploads = MeshUploads = 0;
    });

    /// <summary>True when a window (and so a GL context) exists: uploads happen only then.</summary>
    public static bool CanUpload => Runtime.Current is { CanDraw: true };

    /// <summary>Texture and mesh uploads made by this runtime (tests read them to prove headless runs make none).</summary>
    public static int TextureUploads { get; private set; }
    public static int MeshUploads { get; private set; }

    // ---------------------------------------------------------------- textures

    /// <summary>
    /// The GPU texture of an image, uploaded on first use (and again after <see cref="MarkDirty(ImageData)"/>).
    /// Linear filtering, clamped edges; <paramref name="mipmaps"/> adds a mip chain (3D surfaces seen at a slant).
    /// Headless: false, and nothing is touched.
    /// </summary>
    internal static bool TryGetTexture(ImageData image, out Texture2D texture, bool mipmaps = false)
    {
        texture = default;
        if (!CanUpload) return false;
        var h = image.GpuHandle as GpuTexture;
        if (h != null && h.Generation != _generation) h = null; // made by an earlier GL context
        if (h == null)
        {
            h = new GpuTexture { Generation = _generation };
            h.Texture = Upload(image, mipmaps);
            if (h.Texture.Id == 0) return false;
            h.Mipmaps = mipmaps;
            image.GpuHandle = h;
            TextureUploads++;
            h.Dirty = false;
        }
        else if (h.Dirty)
        {
            unsafe
            {
                fixed (byte* p = image.Rgba) Raylib.UpdateTexture(h.Texture, p);
            }
            h.Dirty = false;
            if (h.Mipmaps) GenerateMipmaps(h);
            TextureUploads++;
        }
        if (mipmaps && !h.Mipmaps) GenerateMipmaps(h);
        texture = h.Texture;
        return true;
    }

    /// <summary>The texture of an image, or an empty texture (id 0) when nothing can be drawn.</summary>
    internal static Texture2D GetTexture(ImageData image, bool mipmaps = false) =>
        TryGetTexture(image, out var t, mipmaps) ? t : default;

    /// <summary>The image's pixels changed: the next use uploads them again (same texture, no new id).</summary>
    public static void MarkDirty(ImageData image)
    {
        if (image.GpuHandle is GpuTexture h) h.Dirty = true;
    }

    /// <summary>Frees the image's texture now (when it belongs to the live context); the next use uploads again.</summary>
    public static void Release(ImageData image)
    {
        if (image.GpuHandle is not GpuTexture h) return;
        image.GpuHandle = null;
        if (h.Generation == _generation && CanUpload) Raylib.UnloadTexture(h.Texture);
    }

    static Texture2D Upload(ImageData image, bool mipmaps)
    {
        var t = UploadRgba(image.Rgba, image.Width, image.Height, mipmaps);
        if (t.Id != 0)
        {
            Raylib.SetTextureFilter(t, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        return t;
    }

    /// <summary>
    /// Uploads RGBA pixels as a new texture, with its whole mip chain made on the CPU when asked (see
    /// <see cref="MipChain"/>); the caller sets filtering and wrapping.
    /// </summary>
    internal static unsafe Texture2D UploadRgba(byte[] rgba, int width, int height, bool mipmaps)
    {
        int levels = 1;
        var pixels = mipmaps ? MipChain.Build(rgba, width, height, out levels) : rgba;
        fixed (byte* p = pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    static void GenerateMipmaps(GpuTexture h)
    {
        var t = h.Texture;
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        h.Texture = t;
        h.Mipmaps = true;
    }

    sealed class GpuTexture
    {
        public Texture2D Texture;
        public bool Mipmaps;
        public bool Dirty;
        public int Generation;
    }

    // ---------------------------------------------------------------- meshes

    /// <summary>Vertex attribute slots shared by every mesh and every shader of the 3D renderer.</summary>
    internal const int AttrPosition = 0, AttrUv = 1, AttrNormal = 2, AttrColor = 3, AttrOutlineNormal = 4;

    /// <summary>The uploaded mesh, or null headless. Meshes above 65535 vertices are drawn without indices.</summary>
    internal static GpuMesh? GetMesh(MeshData mesh)
    {
        if (!CanUpload || mesh.Positions.Length == 0 || mesh.Indices.Length < 3) return null;
        var h = mesh.GpuHandle as GpuMesh;
        if (h != null && h.Generation == _generation && !h.Dirty) return h;
        if (h != null && h.Generation == _generation) FreeMesh(h);
        h = UploadMesh(mesh);
        mesh.GpuHandle = h;
        MeshUploads++;
        return h;
    }

    /// <summary>The mesh's vertices changed: it is uploaded again on its next draw.</summary>
    public static void MarkDirty(MeshData mesh)
    {
        if (mesh.GpuHandle is GpuMesh h) h.Dirty = true;
    }

    /// <summary>Frees the mesh's GPU buffers now (when they belong to the live context).</summary>
    public static void Release(MeshData mesh)
    {
        if (mesh.GpuHandle is not GpuMesh h) return;
        mesh.GpuHandle = null;
        if (h.Generation == _generation && CanUpload) FreeMesh(h);
    }

    static void FreeMesh(GpuMesh h)
    {
        if (h.Vao != 0) Rlgl.UnloadVertexArray(h.Vao);
        foreach (var b in h.Buffers)
            if (b != 0) Rlgl.UnloadVertexBuffer(b);
        h.Vao = 0;
        h.Buffers = Array.Empty<uint>();
    }

    static unsafe GpuMesh UploadMesh(MeshData m)
    {
        int n = m.Positions.Length;
        bool indexed = n <= ushort.MaxValue;
        int count = indexed ? n : m.Indices.Length;
        var pos = new Vector3[count];
        var nrm = new Vector3[count];
        var uv = new Vector2[count];
        var col = new Color32[count];
        var outline = new Vector3[count];
        var smooth = SmoothNormals(m);
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : m.Indices[i];
            pos[i] = m.Positions[v];
            nrm[i] = v < m.Normals.Length ? m.Normals[v] : Vector3.UnitY;
            uv[i] = v < m.UVs.Length ? m.UVs[v] : Vector2.Zero;
            col[i] = v < m.Colors.Length ? m.Colors[v] : Color32.White;
            outline[i] = smooth[v];
        }

        var h = new GpuMesh { Generation = _generation, Indexed = indexed, VertexCount = count, IndexCount = m.Indices.Length };
        h.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(h.Vao);
        var buffers = new List<uint>();
        fixed (Vector3* p = pos) buffers.Add(Attribute(AttrPosition, p, count * 12, 3, Rlgl.FLOAT, false));
        fixed (Vector2* p = uv) buffers.Add(Attribute(AttrUv, p, count * 8, 2, Rlgl.FLOAT, false));
        fixed (Vector3* p = nrm) buffers.Add(Attribute(AttrNormal, p, count * 12, 3, Rlgl.FLOAT, false));
        fixed (Color32* p = col) buffers.Add(Attribute(AttrColor, p, count * 4, 4, Rlgl.UNSIGNED_BYTE, true));
        fixed (Vector3* p = outline) buffers.Add(Attribute(AttrOutlineNormal, p, count * 12, 3, Rlgl.FLOAT, false));
        if (indexed)
        {
            var idx = new ushort[m.Indices.Length];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)m.Indices[i];
            fixed (ushort* p = idx) buffers.Add(Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false));
        }
        Rlgl.DisableVertexArray();
        h.Buffers = buffers.ToArray();
        return h;
    }

    static unsafe uint Attribute(int slot, void* data, int bytes, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute((uint)slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)slot);
        return id;
    }

    /// <summary>
    /// Normals averaged over every vertex at the same place, so the outline hull pushed out along them
    /// stays closed at hard edges (a cube's split corners would otherwise tear open).
    /// </summary>
    internal static Vector3[] SmoothNormals(MeshData m)
    {
        var result = new Vector3[m.Positions.Length];
        var sums = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) =>
            ((int)MathF.Round(p.X * 10000f), (int)MathF.Round(p.Y * 10000f), (int)MathF.Round(p.Z * 10000f));
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var n = i < m.Normals.Length ? m.Normals[i] : Vector3.Zero;
            var k = Key(m.Positions[i]);
            sums[k] = sums.TryGetValue(k, out var s) ? s + n : n;
        }
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var s = sums[Key(m.Positions[i])];
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : (i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY);
        }
        return result;
    }
}

/// <summary>A mesh's vertex array and buffers on the GPU.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public uint[] Buffers = Array.Empty<uint>();
    public bool Indexed;
    public int VertexCount;
    public int IndexCount;
    public bool Dirty;
    public int Generation;
}
