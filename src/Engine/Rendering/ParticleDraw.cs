/*
 * Draws live particles in two nested passes, emitters sorted by depth and then particles within
 * each emitter. DrawAll filters and sorts the emitters, sets the depth and culling state, and
 * resolves texture, blend mode and UVs for each before handing it to DrawEmitter. DrawEmitter
 * turns each particle into a quad spanned by two half-axes, ax and ay. The lists and arrays are
 * static scratch refilled on each use, so calls must not overlap.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Draws the particle emitters as camera-facing quads through raylib's batch (called by the 3D pass).</summary>
internal static class ParticleDraw
{
    static readonly List<(ParticleEmitter E, float D)> Order = new();
    static readonly Comparer<float> FarFirst = Comparer<float>.Create((a, b) => b.CompareTo(a));
    static readonly Comparison<(ParticleEmitter E, float D)> FarEmitterFirst = (a, b) => b.D.CompareTo(a.D);
    /// <summary>
    /// Particle indices, reordered by the matching keys in _dist; both arrays grow together, so one
    /// length check covers both.
    /// </summary>
    static int[] _sort = new int[64];
    static float[] _dist = new float[64];

    /// <summary>Draws the emitters the camera sees; returns the particles drawn.</summary>
    public static int DrawAll(Camera cam, bool highlightOnly, ref int drawCalls)
    {
        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        Order.Clear();
        foreach (var e in ParticleEmitter.Registry)
        {
            if (e.Count == 0) continue;
            int layer = e.GameObject.Layer;
            // The layer test splits emitters into two disjoint sets, so a pass with highlightOnly
            // false and one with true draw no emitter twice.
            if (!Layers.InMask(layer, cam.CullingMask) || RenderLayers.IsAboveOverlay(layer) != highlightOnly) continue;
            // Depth along the view axis, not straight-line distance; it is negative behind the
            // camera.
            Order.Add((e, Vector3.Dot(e.Transform.Position - camPos, fwd)));
        }
        if (Order.Count == 0) return 0;
        Order.Sort(FarEmitterFirst);

        Rlgl.EnableDepthTest();
        // With depth writes off, solid geometry still hides particles, but overlapping quads do
        // not cut each other out.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        int drawn = 0;
        var blend = BlendMode.Alpha;
        // Zero matches no loaded texture, so the first emitter drawn counts as a draw call.
        uint texture = 0;
        foreach (var (e, _) in Order)
        {
            var image = e.Sprite?.Image ?? ParticleTextures.SoftDot;
            if (!GpuResources.TryGetTexture(image, out var tex)) continue;
            var wanted = e.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (wanted != blend || tex.Id != texture) drawCalls++;
            if (wanted != blend)
            {
                Rlgl.SetBlendMode(wanted);
                blend = wanted;
            }
            texture = tex.Id;
            // Rect is x, y, width, height in pixels: (32, 0, 32, 64) in a 64×64 image gives u 0.5
            // to 1 and v 0 to 1.
            var rect = e.Sprite?.Rect ?? new Vector4(0, 0, image.Width, image.Height);
            float u0 = rect.X / image.Width, v0 = rect.Y / image.Height;
            float u1 = (rect.X + rect.Z) / image.Width, v1 = (rect.Y + rect.W) / image.Height;
            drawn += DrawEmitter(e, tex.Id, camPos, fwd, right, up, u0, v0, u1, v1);
        }
        if (blend != BlendMode.Alpha) Rlgl.SetBlendMode(BlendMode.Alpha);
        return drawn;
    }

    static int DrawEmitter(ParticleEmitter e, uint tex, Vector3 camPos, Vector3 fwd, Vector3 right, Vector3 up,
        float u0, float v0, float u1, float v1)
    {
        int n = e.Count;
        if (_sort.Length < n)
        {
            _sort = new int[n * 2];
            _dist = new float[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            _sort[i] = i;
            // Only alpha blending depends on order, so other particles get a dummy key and keep
            // their storage order.
            _dist[i] = e.Blend == ParticleBlend.Alpha ? Vector3.Dot(e.WorldPosition(e.Particles[i]) - camPos, fwd) : 0f;
        }
        // see-through particles far to near; glowing ones add up in any order
        if (e.Blend == ParticleBlend.Alpha) Array.Sort(_dist, _sort, 0, n, FarFirst);

        for (int k = 0; k < n; k++)
        {
            ref var p = ref e.Particles[_sort[k]];
            var pos = e.WorldPosition(p);
            float size = e.SizeAt(p) * 0.5f;
            if (size <= 0f) continue;
            var c = e.ColorAt(p);
            if (c.W <= 0.003f) continue;

            Vector3 ax, ay;
            switch (e.Align)
            {
                case ParticleAlign.Stretched:
                {
                    var v = e.WorldVelocity(p);
                    // Removing the part along the view leaves the motion seen on screen, so the
                    // quad still faces the camera.
                    var onScreen = v - fwd * Vector3.Dot(v, fwd);
                    float speed = onScreen.Length();
                    if (speed > 1e-4f)
                    {
                        // Half-length: size 0.1, speed 4 and stretch 0.05 give 0.2, a quad 0.4
                        // long and 0.2 wide.
                        ay = onScreen / speed * (size + speed * e.StretchFactor * 0.5f);
                        ax = Vector3.Normalize(Vector3.Cross(ay, fwd)) * size;
                    }
                    else
                    {
                        ax = right * size;
                        ay = up * size;
                    }
                    break;
                }
                case ParticleAlign.Vertical:
                {
                    var flatRight = Vector3.Cross(Vector3.UnitY, fwd);
                    // Looking straight up or down makes the cross product vanish, so the camera's
                    // right stands in.
                    flatRight = flatRight.LengthSquared() > 1e-6f ? Vector3.Normalize(flatRight) : right;
                    ax = flatRight * size;
                    ay = Vector3.UnitY * size;
                    break;
                }
                default:
                {
                    float a = p.Rotation * MathF.PI / 180f;
                    float cs = MathF.Cos(a), sn = MathF.Sin(a);
                    // Both axes turn together and stay perpendicular; at 90 degrees ax points up
                    // and ay points left.
                    ax = (right * cs + up * sn) * size;
                    ay = (up * cs - right * sn) * size;
                    break;
                }
            }
            // The width factor swings between 0.15 and 1, so the quad never vanishes edge-on;
            // Phase keeps particles out of step.
            if (e.Flutter > 0f) ax *= MathF.Abs(MathF.Cos(p.Age * e.Flutter * MathF.Tau + p.Phase)) * 0.85f + 0.15f;

            byte r = Byte(c.X), g = Byte(c.Y), b = Byte(c.Z), al = Byte(c.W);
            var tl = pos - ax + ay;
            var bl = pos - ax - ay;
            var br = pos + ax - ay;
            var tr = pos + ax + ay;
            // Must precede Begin, so a full batch is flushed between quads and not inside one.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, al);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        return n;
    }

    /// <summary>
    /// Rounds to nearest and clamps, so 0.5 gives 128 and values above 1 give 255 instead of
    /// wrapping.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
