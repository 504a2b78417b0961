/*
 * Rasterises shapes, polygons, patterns and layer effects on the CPU, straight into an image's
 * byte array. Round shapes go through FillShape, which asks a small distance struct how far each
 * pixel centre lies from the edge; polygons go through FillPolygons, which gathers cover row by
 * row from horizontal spans. Both hand a colour and a coverage to Blend, which mixes it over the
 * pixel. Shadow, glow and outline instead build an alpha layer from the image and pass it to
 * Under, which mixes a colour in beneath. Nothing here marks the image for upload, so a texture
 * made earlier needs GpuResources.MarkDirty after drawing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// NonZero sums edge directions, so nested contours wound the same way stay filled; EvenOdd counts
/// crossings, so the inner one becomes a hole whichever way it is wound.
/// </summary>
public enum FillRule { NonZero, EvenOdd }

/// <summary>
/// Anti-aliased 2D drawing into <see cref="ImageData"/> (straight alpha, source-over blending).
/// Coordinates are in pixels, y down, with pixel centres at +0.5. Round shapes are drawn from signed
/// distances (one pixel of soft edge); polygons by scanlines with sub-rows and exact horizontal cover.
/// Outlines from <see cref="Shapes2D"/> are y-up, so the polygon helpers here flip them.
/// </summary>
public static class ImageDraw
{
    // The per-pixel loops are marked AggressiveOptimization: the art is drawn once at start-up, when tiered
    // compilation would otherwise run them as slow first-tier code.
    // ---------------------------------------------------------------- pixels and fills

    /// <summary>Sets every pixel to <paramref name="c"/> (no blending).</summary>
    public static void Fill(ImageData img, Color32 c)
    {
        var px = img.Rgba;
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
    }

    /// <summary>Blends <paramref name="paint"/> over the whole image.</summary>
    public static void Fill(ImageData img, Paint paint) => FillRect(img, 0, 0, img.Width, img.Height, paint);

    /// <summary>
    /// Goes through the blending Fill, so translucent stops let the existing pixels show.
    /// </summary>
    public static void LinearGradient(ImageData img, Vector2 from, Vector2 to, Color32 c0, Color32 c1) =>
        Fill(img, Paint.Linear(from, to, c0, c1));

    public static void RadialGradient(ImageData img, Vector2 centre, float radius, Color32 inner, Color32 outer) =>
        Fill(img, Paint.Radial(centre, radius, inner, outer));

    /// <summary>Blends one colour into one pixel with the given coverage (0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void BlendPixel(ImageData img, int x, int y, Color32 c, float coverage = 1f)
    {
        // The unsigned casts turn negative coordinates into huge values, so one comparison per
        // axis rejects both sides. Blend has no such check: x = -1 would land on the last pixel of
        // the row above.
        if ((uint)x >= (uint)img.Width || (uint)y >= (uint)img.Height) return;
        Blend(img.Rgba, (y * img.Width + x) * 4, c.ToVector4(), coverage);
    }

    /// <summary>
    /// Source-over on straight alpha. i is the byte offset of the pixel's red, and the channels of
    /// c must already lie in 0..1, because the byte casts below do not clamp.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Blend(byte[] px, int i, Vector4 c, float coverage)
    {
        float sa = c.W * coverage;
        // Leaving early also keeps oa above zero, so the division below is defined even on a fully
        // transparent pixel.
        if (sa <= 0.0005f) return;
        // Near-full cover replaces the pixel and stores alpha as exactly 255.
        if (sa >= 0.9995f)
        {
            px[i] = (byte)(c.X * 255f + 0.5f); px[i + 1] = (byte)(c.Y * 255f + 0.5f); px[i + 2] = (byte)(c.Z * 255f + 0.5f); px[i + 3] = 255;
            return;
        }
        float da = px[i + 3] * (1f / 255f);
        // Straight alpha needs the mixed colour divided by the resulting alpha. Half-covered white
        // over opaque black has sa 0.5, da 1, oa 1 and k 0.5, giving 255 * 0.5 + 0.5 = 128. Over a
        // transparent pixel k is 0 and the source colour comes through undarkened.
        float oa = sa + da * (1f - sa);
        float k = da * (1f - sa);
        float inv = 1f / oa;
        px[i] = (byte)((c.X * 255f * sa + px[i] * k) * inv + 0.5f);
        px[i + 1] = (byte)((c.Y * 255f * sa + px[i + 1] * k) * inv + 0.5f);
        px[i + 2] = (byte)((c.Z * 255f * sa + px[i + 2] * k) * inv + 0.5f);
        px[i + 3] = (byte)(oa * 255f + 0.5f);
    }

    /// <summary>An axis-aligned rectangle; fractional edges are anti-aliased.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillRect(ImageData img, float x, float y, float w, float h, Paint paint)
    {
        // The range is cut to the image here, so the offsets passed to Blend need no further
        // check. A zero or negative size draws nothing.
        int x0 = Math.Max(0, (int)MathF.Floor(x)), y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(img.Width, (int)MathF.Ceiling(x + w)), y1 = Math.Min(img.Height, (int)MathF.Ceiling(y + h));
        var px = img.Rgba;
        for (int py = y0; py < y1; py++)
        {
            float cy = Math.Clamp(MathF.Min(py + 1, y + h) - MathF.Max(py, y), 0f, 1f);
            for (int pxx = x0; pxx < x1; pxx++)
            {
                // Cover is the overlap of pixel and rectangle along each axis, multiplied
                // together. With x = 2.25 and w = 3, column 2 gets 0.75, columns 3 and 4 get 1,
                // and column 5 gets 0.25.
                float cx = Math.Clamp(MathF.Min(pxx + 1, x + w) - MathF.Max(pxx, x), 0f, 1f);
                Blend(px, (py * img.Width + pxx) * 4, paint.At(pxx + 0.5f, py + 0.5f), cx * cy);
            }
        }
    }

    // ---------------------------------------------------------------- distance-field shapes

    interface IShape
    {
        /// <summary>Signed distance in pixels: negative inside.</summary>
        float Distance(float x, float y);
    }

    readonly struct CircleShape(float cx, float cy, float r) : IShape
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(float x, float y) { float dx = x - cx, dy = y - cy; return MathF.Sqrt(dx * dx + dy * dy) - r; }
    }

    readonly struct EllipseShape(float cx, float cy, float rx, float ry, float cos, float sin) : IShape
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            // Turns the point by the opposite of the shape's rotation into the ellipse's own axes,
            // where rx and ry apply directly.
            float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
            // A first-order distance to an ellipse: exact on the outline, good within a few pixels of it.
            float k0 = MathF.Sqrt(lx * lx / (rx * rx) + ly * ly / (ry * ry));
            // k0 is 1 on the outline, and k1 / k0 is how fast it changes per pixel, so dividing k0
            // - 1 by that gives pixels. With rx 20 and ry 10, the point (22, 0) has k0 1.1 and k1
            // 0.055, giving a distance of 2.
            float k1 = MathF.Sqrt(lx * lx / (rx * rx * rx * rx) + ly * ly / (ry * ry * ry * ry));
            // At the centre k0 and k1 both vanish, so the depth to the nearer side is returned
            // instead of 0 / 0.
            return k1 < 1e-9f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        }
    }

    /// <summary>
    /// hx and hy are half the width and height, r is the corner radius, and cos and sin describe
    /// the rotation.
    /// </summary>
    readonly struct RoundRectShape(float cx, float cy, float hx, float hy, float r, float cos, float sin) : IShape
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            // Abs folds the point into one quadrant, so one corner stands for all four. Adding r
            // back measures from the centre of that corner's arc.
            float lx = MathF.Abs(dx * cos + dy * sin) - hx + r, ly = MathF.Abs(-dx * sin + dy * cos) - hy + r;
            float ox = MathF.Max(lx, 0), oy = MathF.Max(ly, 0);
            // The first term is the distance outside the box inset by r, the second the negative
            // depth inside it; taking r away moves the edge out to the rounded outline. With hx
            // 10, hy 5 and r 2, the point (12, 0) has lx 4 and ly -3, giving 4 + 0 - 2 = 2.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(lx, ly), 0) - r;
        }
    }

    readonly struct SegmentShape(Vector2 a, Vector2 b, float r0, float r1) : IShape
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(float x, float y)
        {
            var p = new Vector2(x, y) - a;
            var ab = b - a;
            // t is the place of the nearest point, 0 at a and 1 at b, and clamping it is what
            // makes the caps round. The floor on the squared length keeps a zero-length segment
            // from dividing by zero: t is then 0 and the shape is a dot of radius r0.
            float t = Math.Clamp(Vector2.Dot(p, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            // The radius is interpolated at t, which produces the taper.
            return (p - ab * t).Length() - (r0 + (r1 - r0) * t);
        }
    }

    readonly struct PolylineShape(Vector2[] pts, bool closed, float halfWidth) : IShape
    {
        public float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            float best = float.MaxValue;
            // A closed line has one more segment, which the modulo below joins from the last point
            // back to the first.
            int n = pts.Length, segs = closed ? n : n - 1;
            for (int i = 0; i < segs; i++)
            {
                var a = pts[i]; var ab = pts[(i + 1) % n] - a;
                var ap = p - a;
                float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
                // Squared distances are enough to find the nearest segment, so a single square
                // root after the loop will do.
                float d = (ap - ab * t).LengthSquared();
                if (d < best) best = d;
            }
            return MathF.Sqrt(best) - halfWidth;
        }
    }

    readonly struct ArcShape(float cx, float cy, float r, float halfWidth, float mid, float halfSpan, Vector2 e0, Vector2 e1) : IShape
    {
        public float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            float a = MathF.Atan2(dy, dx);
            // The difference is wrapped before it is compared, so an arc across the seam of Atan2
            // stays whole. With mid 3.1 and a pixel at angle -3.1, the raw gap of 6.2 becomes
            // about 0.08.
            float diff = MathF.Abs(Wrap(a - mid));
            if (diff <= halfSpan) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - halfWidth;
            var p = new Vector2(x, y);
            // Outside the sweep, distance is taken to the nearer end point, which gives the round
            // ends.
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
        }
    }

    /// <summary>A shape's outline as a band of width w centred on its edge.</summary>
    readonly struct StrokeOf<T>(T inner, float halfWidth) : IShape where T : struct, IShape
    {
        /// <summary>
        /// The absolute value turns the inner shape's edge into the band's centre line: with
        /// halfWidth 2, a point 1.5 inside or 1.5 outside gives -0.5, which is full cover.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - halfWidth;
    }

    /// <summary>
    /// Draws any distance shape. The struct constraint gives each shape its own compiled loop, with
    /// no boxing or interface dispatch per pixel. The min and max arguments must enclose the shape,
    /// because pixels more than about one beyond them are not visited; FillCircleClipped relies on
    /// this to cut dots off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FillShape<T>(ImageData img, in T shape, Paint paint, float minX, float minY, float maxX, float maxY) where T : struct, IShape
    {
        // The box grows by a pixel on each side to take in the soft edge, then is cut to the image
        // so that the offsets below stay inside px.
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), y0 = Math.Max(0, (int)MathF.Floor(minY - 1));
        int x1 = Math.Min(img.Width, (int)MathF.Ceiling(maxX + 1)), y1 = Math.Min(img.Height, (int)MathF.Ceiling(maxY + 1));
        var px = img.Rgba;
        int w = img.Width;
        // A solid paint uses C0 throughout, which spares a call to At for each pixel.
        bool solid = paint.IsSolid;
        var c = paint.C0;
        for (int y = y0; y < y1; y++)
        {
            float fy = y + 0.5f;
            int row = y * w;
            for (int x = x0; x < x1; x++)
            {
                float fx = x + 0.5f;
                float d = shape.Distance(fx, fy);
                if (d >= 0.5f) continue;
                // Cover falls in a straight line from 1 half a pixel inside the edge to 0 half a
                // pixel outside. A centre right on the edge gets 0.5, and d = 0.2 gets 0.3.
                float cov = d <= -0.5f ? 1f : 0.5f - d;
                Blend(px, (row + x) * 4, solid ? c : paint.At(fx, fy), cov);
            }
        }
    }

    public static void FillCircle(ImageData img, Vector2 centre, float radius, Paint paint) =>
        FillShape(img, new CircleShape(centre.X, centre.Y, radius), paint, centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);

    /// <summary>A circle's outline, <paramref name="width"/> wide, centred on the radius.</summary>
    public static void StrokeCircle(ImageData img, Vector2 centre, float radius, float width, Paint paint)
    {
        // The box must reach the band's outer edge, half the width beyond the radius.
        float e = radius + width / 2;
        FillShape(img, new StrokeOf<CircleShape>(new CircleShape(centre.X, centre.Y, radius), width / 2), paint, centre.X - e, centre.Y - e, centre.X + e, centre.Y + e);
    }

    /// <summary>A ring between two radii.</summary>
    public static void FillRing(ImageData img, Vector2 centre, float innerRadius, float outerRadius, Paint paint) =>
        StrokeCircle(img, centre, (innerRadius + outerRadius) / 2, MathF.Abs(outerRadius - innerRadius), paint);

    /// <summary>
    /// With y down, a positive rotation turns the ellipse clockwise on screen: its rx axis points
    /// along (cos, sin).
    /// </summary>
    public static void FillEllipse(ImageData img, Vector2 centre, float rx, float ry, Paint paint, float rotation = 0f)
    {
        // The larger radius bounds the ellipse at any rotation, so the box need not be worked out
        // from the angle.
        float e = MathF.Max(rx, ry);
        FillShape(img, new EllipseShape(centre.X, centre.Y, rx, ry, MathF.Cos(rotation), MathF.Sin(rotation)), paint, centre.X - e, centre.Y - e, centre.X + e, centre.Y + e);
    }

    public static void StrokeEllipse(ImageData img, Vector2 centre, float rx, float ry, float width, Paint paint, float rotation = 0f)
    {
        float e = MathF.Max(rx, ry) + width / 2;
        var inner = new EllipseShape(centre.X, centre.Y, rx, ry, MathF.Cos(rotation), MathF.Sin(rotation));
        FillShape(img, new StrokeOf<EllipseShape>(inner, width / 2), paint, centre.X - e, centre.Y - e, centre.X + e, centre.Y + e);
    }

    /// <summary>A rounded rectangle with its top-left corner at (x, y).</summary>
    public static void FillRoundedRect(ImageData img, float x, float y, float w, float h, float radius, Paint paint)
    {
        // Corner arcs may not exceed half the shorter side, so a radius of 50 on a 40 by 20 box
        // becomes 10. A negative width or height makes Clamp throw, since its upper bound is then
        // below its lower one.
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2);
        FillShape(img, new RoundRectShape(x + w / 2, y + h / 2, w / 2, h / 2, r, 1, 0), paint, x, y, x + w, y + h);
    }

    /// <summary>A rounded rectangle centred on <paramref name="centre"/>, turned by <paramref name="rotation"/> radians.</summary>
    public static void FillRoundedRect(ImageData img, Vector2 centre, Vector2 size, float radius, float rotation, Paint paint)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) / 2);
        // Half the diagonal bounds the box at any rotation.
        float e = size.Length() / 2;
        FillShape(img, new RoundRectShape(centre.X, centre.Y, size.X / 2, size.Y / 2, r, MathF.Cos(rotation), MathF.Sin(rotation)), paint, centre.X - e, centre.Y - e, centre.X + e, centre.Y + e);
    }

    /// <summary>
    /// The band is centred on the rectangle's edge, so half of width falls outside the given
    /// rectangle. The box handed to FillShape allows a full width, which is more than the band
    /// needs.
    /// </summary>
    public static void StrokeRoundedRect(ImageData img, float x, float y, float w, float h, float radius, float width, Paint paint)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2);
        var inner = new RoundRectShape(x + w / 2, y + h / 2, w / 2, h / 2, r, 1, 0);
        FillShape(img, new StrokeOf<RoundRectShape>(inner, width / 2), paint, x - width, y - width, x + w + width, y + h + width);
    }

    /// <summary>A thick line with round caps.</summary>
    public static void Line(ImageData img, Vector2 a, Vector2 b, float width, Paint paint) => TaperedLine(img, a, b, width, width, paint);

    /// <summary>A line whose width goes from <paramref name="widthA"/> at a to <paramref name="widthB"/> at b, round ends.</summary>
    public static void TaperedLine(ImageData img, Vector2 a, Vector2 b, float widthA, float widthB, Paint paint)
    {
        // The wider end sets the margin for both ends, so the box holds the whole taper.
        float e = MathF.Max(widthA, widthB) / 2;
        var min = Vector2.Min(a, b) - new Vector2(e);
        var max = Vector2.Max(a, b) + new Vector2(e);
        FillShape(img, new SegmentShape(a, b, widthA / 2, widthB / 2), paint, min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Connected thick lines with round joins, drawn as one shape (no double blending at the joins).</summary>
    public static void Polyline(ImageData img, IReadOnlyList<Vector2> points, float width, Paint paint, bool closed = false)
    {
        // A single point has no segment to measure from, so it draws nothing.
        if (points.Count < 2) return;
        var pts = points.ToArray();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        float e = width / 2;
        // Each pixel in the box is measured against each segment, so the cost grows with the box's
        // area times the number of points.
        FillShape(img, new PolylineShape(pts, closed, e), paint, min.X - e, min.Y - e, max.X + e, max.Y + e);
    }

    /// <summary>
    /// An arc of a circle <paramref name="width"/> wide with round ends, from <paramref name="startAngle"/>
    /// sweeping <paramref name="sweep"/> radians (angles in image space: 0 = right, positive = clockwise on screen).
    /// </summary>
    public static void Arc(ImageData img, Vector2 centre, float radius, float width, float startAngle, float sweep, Paint paint)
    {
        // A full turn has no ends to cap. The small allowance catches sweeps that rounding has
        // left just short of a turn.
        if (MathF.Abs(sweep) >= MathF.Tau - 1e-4f) { StrokeCircle(img, centre, radius, width, paint); return; }
        // The middle angle and the absolute half sweep make both directions work alike: a start of
        // 1 with a sweep of -0.5 gives mid 0.75 and half 0.25.
        float mid = startAngle + sweep / 2, half = MathF.Abs(sweep) / 2;
        var e0 = centre + new Vector2(MathF.Cos(startAngle), MathF.Sin(startAngle)) * radius;
        var e1 = centre + new Vector2(MathF.Cos(startAngle + sweep), MathF.Sin(startAngle + sweep)) * radius;
        float e = radius + width / 2;
        FillShape(img, new ArcShape(centre.X, centre.Y, radius, width / 2, mid, half, e0, e1), paint, centre.X - e, centre.Y - e, centre.X + e, centre.Y + e);
    }

    /// <summary>A pie sector (angles as in <see cref="Arc"/>).</summary>
    public static void Pie(ImageData img, Vector2 centre, float radius, float startAngle, float sweep, Paint paint)
    {
        // Aims at one chord for about 3 pixels of rim, and at least 3 chords: radius 30 with a
        // sweep of 1.5 gives 15 steps.
        int steps = Math.Max(3, (int)(MathF.Abs(sweep) * radius / 3f));
        var pts = new List<Vector2>(steps + 2);
        // A partial sector needs the centre as its apex. A full turn is the rim alone, whose last
        // point falls back on its first.
        if (MathF.Abs(sweep) < MathF.Tau - 1e-4f) pts.Add(centre);
        for (int i = 0; i <= steps; i++)
        {
            float a = startAngle + sweep * i / steps;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        FillPolygon(img, pts, paint);
    }

    /// <summary>
    /// Brings an angle into -pi..pi by adding or taking whole turns, one at a time, so it suits
    /// angles only a few turns out of range.
    /// </summary>
    static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    // ---------------------------------------------------------------- polygons

    const int SubRows = 5;

    /// <summary>Fills a polygon in image coordinates (y down), convex or concave.</summary>
    public static void FillPolygon(ImageData img, IReadOnlyList<Vector2> points, Paint paint, FillRule rule = FillRule.NonZero) =>
        FillPolygons(img, new[] { points }, paint, rule);

    /// <summary>Fills several contours as one shape: with <see cref="FillRule.EvenOdd"/>, inner contours cut holes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillPolygons(ImageData img, IEnumerable<IReadOnlyList<Vector2>> contours, Paint paint, FillRule rule = FillRule.NonZero)
    {
        var edges = new List<(float X0, float Y0, float X1, float Y1, int Dir)>();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
        {
            int n = c.Count;
            // Fewer than three points enclose no area, so such a contour is ignored and the others
            // are still filled.
            if (n < 3) continue;
            for (int i = 0; i < n; i++)
            {
                // The modulo closes the contour, so callers need not repeat the first point.
                var a = c[i]; var b = c[(i + 1) % n];
                minX = MathF.Min(minX, a.X); maxX = MathF.Max(maxX, a.X); minY = MathF.Min(minY, a.Y); maxY = MathF.Max(maxY, a.Y);
                // A horizontal edge adds no crossing of its own, and skipping it keeps the slope
                // division below away from zero.
                if (a.Y == b.Y) continue;
                // Edges are stored top end first. Dir remembers the way the contour ran, 1 for
                // down and -1 for up, because the winding count still needs it after the swap.
                edges.Add(a.Y < b.Y ? (a.X, a.Y, b.X, b.Y, 1) : (b.X, b.Y, a.X, a.Y, -1));
            }
        }
        if (edges.Count == 0) return;
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(img.Height - 1, (int)MathF.Ceiling(maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(img.Width - 1, (int)MathF.Ceiling(maxX));
        if (x1 < x0 || y1 < y0) return;
        // One slot for each column from x0 to x1, plus a spare: a span reaching the right limit
        // ends exactly on the last index, where AddSpan adds zero.
        int span = x1 - x0 + 2;
        var acc = new float[span];
        var xs = new List<(float X, int Dir)>(16);
        var px = img.Rgba;
        // Each sub-row carries an equal share, so a pixel covered in all five adds up to about 1.
        const float wgt = 1f / SubRows;
        // The order by top end lets the scan below stop at the first edge that starts beneath the
        // sample row.
        edges.Sort((a, b) => a.Y0.CompareTo(b.Y0));
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(acc);
            bool any = false;
            for (int s = 0; s < SubRows; s++)
            {
                // Sub-rows are sampled at their middles: 0.1, 0.3, 0.5, 0.7 and 0.9 of the way
                // down the pixel.
                float sy = y + (s + 0.5f) / SubRows;
                xs.Clear();
                foreach (var e in edges)
                {
                    if (e.Y0 > sy) break;
                    // An edge includes its top end but not its bottom end, so where one edge hands
                    // over to the next at a shared vertex the row is crossed once, not twice.
                    if (sy >= e.Y1) continue;
                    xs.Add((e.X0 + (sy - e.Y0) * (e.X1 - e.X0) / (e.Y1 - e.Y0), e.Dir));
                }
                if (xs.Count < 2) continue;
                // Spans are read between neighbouring crossings, so these must run from left to
                // right.
                xs.Sort((a, b) => a.X.CompareTo(b.X));
                int wind = 0;
                for (int k = 0; k + 1 < xs.Count; k++)
                {
                    wind += rule == FillRule.EvenOdd ? 1 : xs[k].Dir;
                    // The state holds from crossing k to the next. Across two nested squares wound
                    // alike, NonZero sees 1, 2, 1 and fills all three gaps; EvenOdd sees 1, 2, 3
                    // and leaves the middle one open.
                    bool inside = rule == FillRule.EvenOdd ? (wind & 1) == 1 : wind != 0;
                    if (!inside) continue;
                    // Crossings may lie beyond the image; AddSpan expects them relative to x0 and
                    // does the clipping.
                    AddSpan(acc, xs[k].X - x0, xs[k + 1].X - x0, wgt);
                    any = true;
                }
            }
            if (!any) continue;
            int row = y * img.Width;
            for (int i = 0; i < span; i++)
            {
                float cov = acc[i];
                int x = x0 + i;
                if (cov <= 0.001f || x >= img.Width) continue;
                Blend(px, (row + x) * 4, paint.At(x + 0.5f, y + 0.5f), MathF.Min(cov, 1f));
            }
        }
    }

    /// <summary>
    /// Adds a span's cover, scaled by w, to the columns it touches, with exact fractions at both
    /// ends. With w 0.2, a span from 1.25 to 3.5 adds 0.15 to column 1, 0.2 to column 2 and 0.1 to
    /// column 3.
    /// </summary>
    static void AddSpan(float[] acc, float xa, float xb, float w)
    {
        // Clamping to the last index keeps the writes below within acc, and a span wholly off
        // either side comes out empty.
        xa = MathF.Max(xa, 0); xb = MathF.Min(xb, acc.Length - 1);
        if (xb <= xa) return;
        int ia = (int)xa, ib = (int)xb;
        if (ia == ib) { acc[ia] += (xb - xa) * w; return; }
        acc[ia] += (ia + 1 - xa) * w;
        for (int i = ia + 1; i < ib; i++) acc[i] += w;
        acc[ib] += (xb - ib) * w;
    }

    /// <summary>The outline of a polygon as a thick closed line.</summary>
    public static void StrokePolygon(ImageData img, IReadOnlyList<Vector2> points, float width, Paint paint) =>
        Polyline(img, points, width, paint, closed: true);

    /// <summary>Maps a y-up outline from <see cref="Shapes2D"/> to image space: scaled, turned, placed at <paramref name="centre"/>.</summary>
    public static Vector2[] Place(IReadOnlyList<Vector2> outline, Vector2 centre, float scale = 1f, float rotation = 0f)
    {
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        var res = new Vector2[outline.Count];
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i] * scale;
            var q = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
            // The turn is done with y up and y is flipped afterwards, so a positive rotation runs
            // counter-clockwise on screen, opposite to FillEllipse and the rotated
            // FillRoundedRect.
            res[i] = new Vector2(centre.X + q.X, centre.Y - q.Y);
        }
        return res;
    }

    /// <summary>A star with its first tip up.</summary>
    public static void Star(ImageData img, Vector2 centre, float outerRadius, float innerRadius, int points, Paint paint, float rotation = 0f, float roundness = 0.25f) =>
        FillPolygon(img, Place(Shapes2D.Star(points, outerRadius, innerRadius, 0, roundness), centre, 1f, rotation), paint);

    /// <summary>A heart <paramref name="size"/> wide and tall, centred on <paramref name="centre"/>.</summary>
    public static void Heart(ImageData img, Vector2 centre, float size, Paint paint) =>
        FillPolygon(img, Place(Shapes2D.Heart(size), centre), paint);

    // ---------------------------------------------------------------- patterns

    /// <summary>Parallel stripes over a rectangle: <paramref name="period"/> pixels apart, <paramref name="duty"/> of each period coloured.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Stripes(ImageData img, float angle, float period, float duty, Paint paint, RectI? area = null, float phase = 0f)
    {
        var r = Clip(img, area);
        // The angle points across the stripes, not along them: 0 gives vertical stripes.
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float half = duty * period / 2;
        var px = img.Rgba;
        for (int y = r.Y; y < r.Bottom; y++)
            for (int x = r.X; x < r.Right; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // Measured from the image's origin, not the area's corner, so stripes drawn into
                // adjoining areas line up.
                float t = fx * c + fy * s + phase;
                // Removing whole periods and then half of one puts the coloured band in the middle
                // of its cell. With period 10, duty 0.4 and t 13, m is -2 and half is 2, so the
                // pixel is on the band's edge and gets cover 0.5.
                float m = t - MathF.Floor(t / period) * period - period / 2; // -period/2 .. period/2
                float d = MathF.Abs(m) - half;
                if (d >= 0.5f) continue;
                Blend(px, (y * img.Width + x) * 4, paint.At(fx, fy), d <= -0.5f ? 1f : 0.5f - d);
            }
    }

    /// <summary>A checkerboard of two colours over a rectangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Checks(ImageData img, float cell, Color32 c0, Color32 c1, RectI? area = null)
    {
        var r = Clip(img, area);
        var v0 = c0.ToVector4(); var v1 = c1.ToVector4();
        var px = img.Rgba;
        for (int y = r.Y; y < r.Bottom; y++)
            for (int x = r.X; x < r.Right; x++)
            {
                // Cells are counted from the corner of the clipped area, so an area that begins
                // off the image starts its pattern at the image's edge. Floor and the low bit of
                // the sum make neighbouring cells alternate.
                bool odd = (((int)MathF.Floor((x - r.X) / cell) + (int)MathF.Floor((y - r.Y) / cell)) & 1) == 1;
                Blend(px, (y * img.Width + x) * 4, odd ? v1 : v0, 1f);
            }
    }

    /// <summary>Round dots on a grid (every other row shifted by half when <paramref name="staggered"/>).</summary>
    public static void Dots(ImageData img, float spacing, float radius, Paint paint, bool staggered = true, RectI? area = null, Vector2 offset = default)
    {
        var r = Clip(img, area);
        int row = 0;
        // Rows continue until a dot's top passes the bottom edge, so dots cut by that edge are
        // still drawn. The loops advance by spacing, which must be positive for them to end.
        for (float y = r.Y + offset.Y + spacing / 2; y - radius < r.Bottom; y += spacing, row++)
        {
            float shift = staggered && (row & 1) == 1 ? spacing / 2 : 0;
            // Starting one spacing early gives a shifted row a dot centred on the left edge when
            // there is no offset; without it that row would begin with a gap.
            for (float x = r.X + offset.X + spacing / 2 + shift - spacing; x - radius < r.Right; x += spacing)
                FillCircleClipped(img, new Vector2(x, y), radius, paint, r);
        }
    }

    /// <summary>Random dots (seeded, so the same call draws the same picture).</summary>
    public static void Speckles(ImageData img, int count, float minRadius, float maxRadius, Paint paint, int seed, RectI? area = null)
    {
        var r = Clip(img, area);
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Each dot takes three random numbers in a fixed order: x, y, then radius. Adding or
            // reordering draws changes the picture that a given seed produces.
            var c = new Vector2(r.X + (float)rng.NextDouble() * r.W, r.Y + (float)rng.NextDouble() * r.H);
            float rad = minRadius + (float)rng.NextDouble() * (maxRadius - minRadius);
            FillCircleClipped(img, c, rad, paint, r);
        }
    }

    static void FillCircleClipped(ImageData img, Vector2 c, float radius, Paint paint, RectI clip)
    {
        var shape = new CircleShape(c.X, c.Y, radius);
        // Clips by narrowing the box, not the circle, so a dot on the boundary is cut straight.
        // The 1 on each side cancels the margin FillShape adds: with clip.X 10 the left bound is
        // at least 11, and drawing starts at column 10.
        FillShape(img, shape, paint, MathF.Max(c.X - radius, clip.X + 1), MathF.Max(c.Y - radius, clip.Y + 1),
            MathF.Min(c.X + radius, clip.Right - 1), MathF.Min(c.Y + radius, clip.Bottom - 1));
    }

    /// <summary>
    /// Limits an optional area to the image, taking the whole image for null. Sizes stop at zero,
    /// so an area wholly outside gives an empty rectangle and its callers draw nothing.
    /// </summary>
    static RectI Clip(ImageData img, RectI? area)
    {
        var r = area ?? new RectI(0, 0, img.Width, img.Height);
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y);
        int x1 = Math.Min(img.Width, r.Right), y1 = Math.Min(img.Height, r.Bottom);
        return new RectI(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---------------------------------------------------------------- layers and effects

    /// <summary>Draws <paramref name="src"/> over <paramref name="dst"/> at (x, y) with an opacity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Composite(ImageData dst, ImageData src, int x = 0, int y = 0, float opacity = 1f)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            int dy = sy + y;
            // The offset may be negative or run past an edge; rows and columns that fall outside
            // dst are skipped.
            if ((uint)dy >= (uint)dst.Height) continue;
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = sx + x;
                if ((uint)dx >= (uint)dst.Width) continue;
                int si = (sy * src.Width + sx) * 4;
                if (src.Rgba[si + 3] == 0) continue;
                var c = new Vector4(src.Rgba[si], src.Rgba[si + 1], src.Rgba[si + 2], src.Rgba[si + 3]) / 255f;
                Blend(dst.Rgba, (dy * dst.Width + dx) * 4, c, opacity);
            }
        }
    }

    /// <summary>Draws <paramref name="src"/> over <paramref name="dst"/> only where dst is already opaque (patterns clipped to a shape).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void CompositeAtop(ImageData dst, ImageData src, float opacity = 1f)
    {
        // Both images are aligned at their top-left corners, and only the part they share is
        // touched.
        int w = Math.Min(dst.Width, src.Width), h = Math.Min(dst.Height, src.Height);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int di = (y * dst.Width + x) * 4, si = (y * src.Width + x) * 4;
                byte da = dst.Rgba[di + 3];
                // Any alpha above zero counts as part of the shape, so its soft edge pixels take
                // the pattern too.
                if (da == 0 || src.Rgba[si + 3] == 0) continue;
                var c = new Vector4(src.Rgba[si], src.Rgba[si + 1], src.Rgba[si + 2], src.Rgba[si + 3]) / 255f;
                Blend(dst.Rgba, di, c, opacity);
                dst.Rgba[di + 3] = da; // atop keeps the destination's own coverage
            }
    }

    /// <summary>Scales every pixel's alpha by the alpha of <paramref name="mask"/> (same size).</summary>
    public static void MaskWith(ImageData img, ImageData mask)
    {
        // Bytes are paired by index alone, so images of different widths would pair up the wrong
        // pixels.
        int n = Math.Min(img.Rgba.Length, mask.Rgba.Length);
        // Starts at the first alpha byte and steps over the colours. The product is rounded down:
        // alpha 200 under a mask of 128 becomes 100.
        for (int i = 3; i < n; i += 4) img.Rgba[i] = (byte)(img.Rgba[i] * mask.Rgba[i] / 255);
    }

    /// <summary>A copy that keeps the shape (alpha) and paints it one colour: a silhouette or mask.</summary>
    public static ImageData Silhouette(ImageData img, Color32 color)
    {
        var res = new ImageData(img.Width, img.Height);
        for (int i = 0; i < img.Rgba.Length; i += 4)
        {
            res.Rgba[i] = color.R; res.Rgba[i + 1] = color.G; res.Rgba[i + 2] = color.B;
            // The two alphas multiply, so a translucent colour gives a silhouette that is
            // translucent throughout.
            res.Rgba[i + 3] = (byte)(img.Rgba[i + 3] * color.A / 255);
        }
        return res;
    }

    /// <summary>Puts a soft shadow of the image's own shape under it: blurred, moved by <paramref name="offset"/>.</summary>
    public static void DropShadow(ImageData img, float blur, Vector2 offset, Color32 color) => Under(img, ShadowAlpha(img, blur, offset, 1f), color);

    /// <summary>A soft halo around the image's shape, <paramref name="strength"/> > 1 making it denser.</summary>
    public static void Glow(ImageData img, float blur, Color32 color, float strength = 1.5f) => Under(img, ShadowAlpha(img, blur, Vector2.Zero, strength), color);

    /// <summary>A solid outline around the image's shape, <paramref name="radius"/> pixels thick, drawn under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Outline(ImageData img, float radius, Color32 color)
    {
        int w = img.Width, h = img.Height;
        // Exact Euclidean distance to the nearest half-covered pixel (two separable passes), so the cost does
        // not grow with the radius; the outline's outer edge is anti-aliased over one pixel of distance.
        const double far = 1e12;
        var dist = new double[w * h];
        // Pixels of alpha 128 or more are the sources, at distance 0. The others start at a large
        // finite value, because infinity minus infinity in the transform would give NaN.
        for (int i = 0; i < dist.Length; i++) dist[i] = img.Rgba[i * 4 + 3] >= 128 ? 0 : far;
        // The scratch arrays fit the longer side and serve both passes. z has one more entry,
        // since k parabolas have k + 1 boundaries.
        int m = Math.Max(w, h);
        var f = new double[m];
        var d = new double[m];
        var v = new int[m];
        var z = new double[m + 1];
        // Columns go first and leave squared vertical distances; the rows then add the horizontal
        // part to those. For a source 3 across and 4 down, the first pass gives 16 in the source's
        // column and the second 9 + 16 = 25.
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = dist[y * w + x];
            DistanceTransform1D(f, d, v, z, h);
            for (int y = 0; y < h; y++) dist[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(dist, y * w, f, 0, w);
            DistanceTransform1D(f, d, v, z, w);
            Array.Copy(d, 0, dist, y * w, w);
        }
        var alpha = new float[w * h];
        for (int i = 0; i < alpha.Length; i++)
        {
            // Cover is full up to radius pixels away and gone one pixel further: with radius 3,
            // distances of 3, 3.5 and 4 give 1, 0.5 and 0. dist holds squares, hence the root.
            float cov = Math.Clamp(radius + 1f - (float)Math.Sqrt(dist[i]), 0f, 1f);
            // The image's own alpha is the minimum, so faint pixels far from any source also get
            // the colour beneath them.
            alpha[i] = MathF.Max(cov, img.Rgba[i * 4 + 3] / 255f);
        }
        Under(img, alpha, color);
    }

    /// <summary>
    /// One pass of the squared distance transform of sampled functions (Felzenszwalb and Huttenlocher): the
    /// lower envelope of the parabolas rooted at each sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DistanceTransform1D(double[] f, double[] d, int[] v, double[] z, int n)
    {
        // v[0..k] holds the roots of the parabolas on the envelope from left to right, and the one
        // at v[i] is the lowest between z[i] and z[i + 1].
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            // s is where the parabola rooted at q crosses the last one kept. With f zero at both 0
            // and 4, it is 16 / 8 = 2, halfway between them.
            double s = ((f[q] + (double)q * q) - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * (q - v[k]));
            // A crossing at or before z[k] means the parabola at v[k] is nowhere lowest, so it is
            // dropped and q is tried against the one before. z[0] is negative infinity, which
            // stops k from going below 0.
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + (double)q * q) - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * (q - v[k]));
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        // The second sweep reads the envelope back. q only rises, so k only moves forward and the
        // pass stays linear in n; the infinity closing z ends the search.
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            double dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    /// <summary>Blurs the whole image (colour and alpha) by about <paramref name="radius"/> pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Blur(ImageData img, float radius)
    {
        int w = img.Width, h = img.Height;
        // Colour is multiplied by alpha before blurring, so the hidden colour of transparent
        // pixels does not bleed into the edges.
        var premul = new float[4][];
        for (int c = 0; c < 4; c++) premul[c] = new float[w * h];
        for (int i = 0; i < w * h; i++)
        {
            float a = img.Rgba[i * 4 + 3] / 255f;
            premul[3][i] = a;
            for (int c = 0; c < 3; c++) premul[c][i] = img.Rgba[i * 4 + c] / 255f * a;
        }
        for (int c = 0; c < 4; c++) GaussApprox(premul[c], w, h, radius);
        for (int i = 0; i < w * h; i++)
        {
            // Dividing by the blurred alpha returns to straight alpha. At 1e-4 or less the stored
            // alpha rounds to 0, so the colour is set to 0 instead of being divided by almost
            // nothing.
            float a = premul[3][i];
            img.Rgba[i * 4 + 3] = (byte)Math.Clamp(a * 255f + 0.5f, 0, 255);
            for (int c = 0; c < 3; c++)
                img.Rgba[i * 4 + c] = a > 1e-4f ? (byte)Math.Clamp(premul[c][i] / a * 255f + 0.5f, 0, 255) : (byte)0;
        }
    }

    /// <summary>
    /// Builds the alpha layer for DropShadow and Glow, one float per pixel. The offset is rounded
    /// to whole pixels, and places whose source would lie outside the image stay at 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] ShadowAlpha(ImageData img, float blur, Vector2 offset, float strength)
    {
        int w = img.Width, h = img.Height;
        var a = new float[w * h];
        int ox = (int)MathF.Round(offset.X), oy = (int)MathF.Round(offset.Y);
        for (int y = 0; y < h; y++)
        {
            int sy = y - oy;
            if ((uint)sy >= (uint)h) continue;
            for (int x = 0; x < w; x++)
            {
                int sx = x - ox;
                if ((uint)sx >= (uint)w) continue;
                a[y * w + x] = img.Rgba[(sy * w + sx) * 4 + 3] / 255f;
            }
        }
        // The test matters because GaussApprox blurs by at least one pixel however small the
        // radius; a smaller blur gives a hard-edged copy.
        if (blur > 0.3f) GaussApprox(a, w, h, blur);
        // Strength is applied after the blur and capped at full: with 1.5, an alpha of 0.4 becomes
        // 0.6 and 0.8 becomes 1.
        if (strength != 1f) for (int i = 0; i < a.Length; i++) a[i] = MathF.Min(1f, a[i] * strength);
        return a;
    }

    /// <summary>Puts a layer of one colour with the given alpha under the image (destination-over).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Under(ImageData img, float[] alpha, Color32 color)
    {
        var c = color.ToVector4();
        var px = img.Rgba;
        // alpha must hold one entry per pixel, in the same row order as the image.
        for (int i = 0; i < alpha.Length; i++)
        {
            float ua = alpha[i] * c.W;
            if (ua <= 0.0005f) continue;
            int p = i * 4;
            float ta = px[p + 3] / 255f;
            // A pixel this close to opaque hides whatever lies beneath it, so it is left
            // untouched.
            if (ta >= 0.999f) continue;
            // The image keeps its full weight and the layer fills only what is left, the reverse
            // of Blend. With ta 0.5 and ua 1, k is 0.5 and oa is 1: an even mix. ua is above zero
            // here, so oa is too.
            float oa = ta + ua * (1 - ta);
            float k = ua * (1 - ta);
            float inv = 1f / oa;
            px[p] = (byte)((px[p] * ta + c.X * 255f * k) * inv + 0.5f);
            px[p + 1] = (byte)((px[p + 1] * ta + c.Y * 255f * k) * inv + 0.5f);
            px[p + 2] = (byte)((px[p + 2] * ta + c.Z * 255f * k) * inv + 0.5f);
            px[p + 3] = (byte)(oa * 255f + 0.5f);
        }
    }

    /// <summary>Three box blurs in each direction: close to a Gaussian of the given radius, linear in the pixel count.</summary>
    static void GaussApprox(float[] data, int w, int h, float radius)
    {
        // r is how far the box reaches to each side, never less than 1: a radius of 8 gives r 5, a
        // box 11 wide.
        int r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var tmp = new float[data.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            // Each filter still reads src behind the place it is writing, so source and target
            // must be separate arrays. Going through tmp and back leaves the result in data after
            // each pass.
            BoxH(data, tmp, w, h, r);
            BoxV(tmp, data, w, h, r);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BoxH(float[] src, float[] dst, int w, int h, int r)
    {
        // The divisor is the full box width even at the borders, where samples outside count as 0,
        // so values fade towards the edge: with r 1, a row of ones gives 2/3 at its first pixel.
        float inv = 1f / (2 * r + 1);
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            float sum = 0;
            // Sums the window around x = 0; the unsigned test leaves out positions before the row
            // and, in narrow images, after it.
            for (int k = -r; k <= r; k++) sum += (uint)k < (uint)w ? src[row + k] : 0;
            for (int x = 0; x < w; x++)
            {
                dst[row + x] = sum * inv;
                // Slides the window one step by adding the sample that enters and taking off the
                // one that leaves, so the cost per pixel does not depend on r.
                int add = x + r + 1, sub = x - r;
                if (add < w) sum += src[row + add];
                if (sub >= 0) sum -= src[row + sub];
            }
        }
    }

    /// <summary>
    /// The sliding sum of BoxH turned to run down each column, so neighbouring samples are w apart;
    /// borders fade in the same way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BoxV(float[] src, float[] dst, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        for (int x = 0; x < w; x++)
        {
            float sum = 0;
            for (int k = -r; k <= r; k++) sum += (uint)k < (uint)h ? src[k * w + x] : 0;
            for (int y = 0; y < h; y++)
            {
                dst[y * w + x] = sum * inv;
                int add = y + r + 1, sub = y - r;
                if (add < h) sum += src[add * w + x];
                if (sub >= 0) sum -= src[sub * w + x];
            }
        }
    }
}

/// <summary>An integer rectangle of pixels.</summary>
public readonly record struct RectI(int X, int Y, int W, int H)
{
    /// <summary>
    /// Right and Bottom are one past the last pixel, so loops test with less-than: X 2 and W 3
    /// cover columns 2 to 4, and Right is 5.
    /// </summary>
    public int Right => X + W;
    public int Bottom => Y + H;
}
