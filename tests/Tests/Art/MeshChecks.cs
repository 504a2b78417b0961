using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Tests.Art;

/// <summary>Checks shared by the art tests: what every mesh and image must satisfy.</summary>
static class MeshChecks
{
    /// <summary>Indices in range, at least one triangle, finite values, unit normals, arrays of one length.</summary>
    public static void Valid(MeshData m, string what)
    {
        Assert.True(m.TriangleCount > 0, $"{what}: no triangles");
        Assert.True(m.Indices.Length % 3 == 0, $"{what}: index count {m.Indices.Length} is not a multiple of 3");
        Assert.Equal(m.Positions.Length, m.Normals.Length);
        Assert.Equal(m.Positions.Length, m.UVs.Length);
        Assert.True(m.Colors.Length == 0 || m.Colors.Length == m.Positions.Length, $"{what}: colour count differs from vertex count");
        foreach (int i in m.Indices)
            Assert.True((uint)i < (uint)m.VertexCount, $"{what}: index {i} out of range 0..{m.VertexCount - 1}");
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            var n = m.Normals[i];
            var uv = m.UVs[i];
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: vertex {i} position {p}");
            Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y), $"{what}: vertex {i} uv {uv}");
            Assert.True(uv.X >= -1e-4f && uv.X <= 1.0001f && uv.Y >= -1e-4f && uv.Y <= 1.0001f, $"{what}: vertex {i} uv {uv} outside 0..1");
            Assert.True(MathF.Abs(n.Length() - 1f) < 1e-3f, $"{what}: vertex {i} normal {n} is not unit length");
        }
    }

    /// <summary>Every triangle's winding agrees with its vertex normals (counter-clockwise seen from outside).</summary>
    public static void WindingMatchesNormals(MeshData m, string what, float allowedFraction = 0f)
    {
        int bad = 0, counted = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
            var fn = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            if (fn.LengthSquared() < 1e-14f) continue;
            counted++;
            var vn = m.Normals[a] + m.Normals[b] + m.Normals[c];
            if (Vector3.Dot(fn, vn) <= 0) bad++;
        }
        Assert.True(bad <= allowedFraction * counted, $"{what}: {bad} of {counted} triangles wind against their normals");
    }

    /// <summary>For a convex shape: every normal and every face points away from the centre.</summary>
    public static void OutwardOnConvex(MeshData m, string what)
    {
        var (min, max) = m.Bounds();
        var c = (min + max) / 2;
        for (int i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i] - c) > -1e-4f, $"{what}: normal {m.Normals[i]} at {m.Positions[i]} points inward");
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var p0 = m.Positions[m.Indices[t]]; var p1 = m.Positions[m.Indices[t + 1]]; var p2 = m.Positions[m.Indices[t + 2]];
            var fn = Vector3.Cross(p1 - p0, p2 - p0);
            if (fn.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(fn, (p0 + p1 + p2) / 3 - c) > 0, $"{what}: triangle {t / 3} faces inward");
        }
    }

    /// <summary>Signed volume by the divergence theorem: positive when the closed surface faces outward.</summary>
    public static float SignedVolume(MeshData m)
    {
        double v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var p0 = m.Positions[m.Indices[t]]; var p1 = m.Positions[m.Indices[t + 1]]; var p2 = m.Positions[m.Indices[t + 2]];
            v += Vector3.Dot(p0, Vector3.Cross(p1, p2)) / 6.0;
        }
        return (float)v;
    }

    /// <summary>Number of distinct RGBA values, counted up to <paramref name="cap"/>.</summary>
    public static int DistinctColours(ImageData img, int cap = 1000)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < img.Rgba.Length && set.Count < cap; i += 4)
            set.Add(BitConverter.ToInt32(img.Rgba, i));
        return set.Count;
    }

    /// <summary>Fraction of pixels that are not fully transparent.</summary>
    public static float Coverage(ImageData img)
    {
        int n = 0;
        for (int i = 3; i < img.Rgba.Length; i += 4) if (img.Rgba[i] > 8) n++;
        return n / (float)(img.Width * img.Height);
    }
}
