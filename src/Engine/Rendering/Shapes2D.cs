using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Closed 2D outlines shared by the mesh extruder and the image drawer. Every outline is in y-up
/// coordinates, counter-clockwise, without a repeated last point, centred near the origin.
/// </summary>
public static class Shapes2D
{
    /// <summary>A regular polygon (or a circle with many sides); the first corner points up when rotation is 0.</summary>
    public static Vector2[] Circle(float radius, int sides = 32, float rotation = 0f) => Ellipse(radius, radius, sides, rotation);

    public static Vector2[] Ellipse(float rx, float ry, int sides = 32, float rotation = 0f)
    {
        sides = Math.Max(3, sides);
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.PI / 2 + rotation + MathF.Tau * i / sides;
            pts[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return pts;
    }

    /// <summary>A star; the first tip points up. <paramref name="roundness"/> in [0,1] rounds tips and valleys a little.</summary>
    public static Vector2[] Star(int points, float outerRadius, float innerRadius, float rotation = 0f, float roundness = 0f)
    {
        points = Math.Max(3, points);
        if (roundness <= 0f)
        {
            var pts = new Vector2[points * 2];
            for (int i = 0; i < points * 2; i++)
            {
                float a = MathF.PI / 2 + rotation + MathF.PI * i / points;
                float r = (i & 1) == 0 ? outerRadius : innerRadius;
                pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            return pts;
        }
        // Rounded: each tip and valley becomes a short arc sampled from a quadratic curve between edge midpoints.
        var sharp = Star(points, outerRadius, innerRadius, rotation);
        return RoundCorners(sharp, Math.Clamp(roundness, 0f, 1f) * 0.5f, 4);
    }

    /// <summary>A heart about <paramref name="size"/> wide and tall, point down, centred on its box.</summary>
    public static Vector2[] Heart(float size, int samples = 48)
    {
        samples = Math.Max(12, samples);
        var pts = new Vector2[samples];
        // The classic parametric heart: x = 16 sin^3 t, y = 13 cos t - 5 cos 2t - 2 cos 3t - cos 4t.
        // t runs backwards so the outline is counter-clockwise.
        for (int i = 0; i < samples; i++)
        {
            float t = -MathF.Tau * i / samples;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(x, y);
        }
        return FitTo(pts, size, size);
    }

    /// <summary>A water drop, round at the bottom and pointed at the top.</summary>
    public static Vector2[] Drop(float width, float height, int samples = 40)
    {
        var pts = new Vector2[samples];
        for (int i = 0; i < samples; i++)
        {
            float t = MathF.Tau * i / samples; // t = 0 is the tip
            float x = MathF.Sin(t) * MathF.Pow(MathF.Sin(t * 0.5f), 1.2f);
            float y = MathF.Cos(t);
            pts[i] = new Vector2(-x, y);
        }
        return FitTo(EnsureCcw(pts), width, height);
    }

    /// <summary>A leaf (vesica), pointed at both ends along y.</summary>
    public static Vector2[] Leaf(float width, float length, int samples = 32, float asymmetry = 0f)
    {
        var pts = new Vector2[samples];
        for (int i = 0; i < samples; i++)
        {
            float t = MathF.Tau * i / samples;
            float y = -MathF.Cos(t);
            float x = MathF.Sin(t) * MathF.Pow(MathF.Abs(MathF.Sin(t)), 0.35f) * (1f + asymmetry * y);
            pts[i] = new Vector2(x, y);
        }
        return FitTo(EnsureCcw(pts), width, length);
    }

    /// <summary>A rounded rectangle centred on the origin.</summary>
    public static Vector2[] RoundedRect(float width, float height, float radius, int cornerSegments = 5)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        float hx = width / 2 - radius, hy = height / 2 - radius;
        var pts = new List<Vector2>();
        Vector2[] centres = { new(hx, hy), new(-hx, hy), new(-hx, -hy), new(hx, -hy) };
        for (int c = 0; c < 4; c++)
        {
            for (int k = 0; k <= cornerSegments; k++)
            {
                float a = MathF.PI / 2 * c + MathF.PI / 2 * k / Math.Max(1, cornerSegments);
                var p = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-10f) pts.Add(p);
            }
        }
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-10f) pts.RemoveAt(pts.Count - 1);
        return pts.ToArray();
    }

    /// <summary>A lightning bolt about <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static Vector2[] Bolt(float width, float height)
    {
        Vector2[] pts =
        {
            new(0.10f, 1.00f), new(-0.55f, -0.08f), new(-0.06f, -0.08f), new(-0.28f, -1.00f),
            new(0.58f, 0.20f), new(0.06f, 0.20f), new(0.40f, 1.00f),
        };
        return FitTo(EnsureCcw(pts), width, height);
    }

    /// <summary>A crescent moon, horns to the right.</summary>
    public static Vector2[] Crescent(float size, float thickness = 0.42f, int samples = 24)
    {
        var pts = new List<Vector2>();
        // Outer arc on the left (unit circle), inner arc from a circle shifted right.
        float shift = thickness * 1.1f;
        float ri = 0.86f;
        // Horn points: where the two circles meet.
        float xh = (1 - ri * ri + shift * shift) / (2 * shift);
        float yh = MathF.Sqrt(MathF.Max(0f, 1 - xh * xh));
        float aTop = MathF.Atan2(yh, xh), aTopInner = MathF.Atan2(yh, xh - shift);
        for (int i = 0; i <= samples; i++)
        {
            float a = aTop + (MathF.Tau - 2 * aTop) * i / samples;
            pts.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        // Back along the inner circle's left side, from the bottom horn to the top horn.
        for (int k = 1; k < samples; k++)
        {
            float a = (MathF.Tau - aTopInner) - (MathF.Tau - 2 * aTopInner) * k / samples;
            pts.Add(new Vector2(shift + ri * MathF.Cos(a), ri * MathF.Sin(a)));
        }
        return FitTo(EnsureCcw(pts.ToArray()), size * 0.8f, size);
    }

    /// <summary>Scales and moves an outline so its bounding box is w x h centred on the origin.</summary>
    public static Vector2[] FitTo(Vector2[] pts, float w, float h)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var size = max - min;
        var c = (min + max) / 2;
        var res = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
            res[i] = new Vector2((pts[i].X - c.X) / MathF.Max(size.X, 1e-6f) * w, (pts[i].Y - c.Y) / MathF.Max(size.Y, 1e-6f) * h);
        return res;
    }

    public static Vector2[] Transform(Vector2[] pts, float scale, float rotation, Vector2 offset)
    {
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        var res = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i] * scale;
            res[i] = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c) + offset;
        }
        return res;
    }

    /// <summary>Twice the signed area: positive for counter-clockwise outlines (y up).</summary>
    public static float SignedArea2(IReadOnlyList<Vector2> pts)
    {
        float a = 0;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
            a += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
        return a;
    }

    public static Vector2[] EnsureCcw(Vector2[] pts)
    {
        if (SignedArea2(pts) >= 0) return pts;
        var r = (Vector2[])pts.Clone();
        Array.Reverse(r);
        return r;
    }

    /// <summary>Replaces each corner by a short curve; <paramref name="amount"/> is the fraction of each edge used (0..0.5).</summary>
    public static Vector2[] RoundCorners(Vector2[] pts, float amount, int steps)
    {
        var res = new List<Vector2>();
        int n = pts.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var a = Vector2.Lerp(cur, prev, amount);
            var b = Vector2.Lerp(cur, next, amount);
            for (int k = 0; k <= steps; k++)
            {
                float t = k / (float)steps;
                var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * cur + t * t * b;
                if (res.Count == 0 || Vector2.DistanceSquared(res[^1], p) > 1e-12f) res.Add(p);
            }
        }
        return res.ToArray();
    }
}
