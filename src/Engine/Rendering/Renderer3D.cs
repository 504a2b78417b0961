using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>What the last drawn frame cost the 3D renderer.</summary>
public readonly record struct RenderStats(
    int DrawCalls,
    int Objects,
    int Triangles,
    int Particles,
    double CpuMilliseconds,
    double PrepareMilliseconds);

/// <summary>
/// The 3D pass. Each enabled camera, in ascending depth, clears the screen its way and draws the
/// renderers of its layers in their draw order (<see cref="RenderLayers"/>), the front layer last (with
/// the highlight outline), then see-through surfaces back to front and the particles; the layer drawn
/// above the overlay waits for <see cref="RenderOrder.WorldHighlightPass"/>, which the UI calls above its
/// dimming overlay.
///
/// Renderers that share a mesh and agree on their material's look (texture, lighting, gloss) draw as one
/// instanced call, each with its own model matrix and colour; the outline is an inverted hull (back faces
/// pushed out along smoothed normals by a fixed number of pixels) drawn in a flat colour; a shadow map
/// from the scene light darkens what the other objects hide. Objects on the front layer (a picked or
/// hinted tile) draw over their neighbours, outline included, so the highlight is never buried in the
/// heap. Nothing here runs without a window.
/// </summary>
public static class Renderer3D
{
    /// <summary>Thickness of the dark toon outline of outlined materials, in pixels of a 960-pixel-tall screen.</summary>
    public static float OutlineWidth;
    /// <summary>Thickness of the highlight outline of objects on the front layer (pulsed by the game).</summary>
    public static float HighlightOutlineWidth;
    public static Color32 HighlightColor;
    /// <summary>How much brighter an object on the front layer draws (0 as it is, 0.2 a fifth brighter).</summary>
    public static float HighlightBrighten;
    /// <summary>Statistics of the last frame drawn (zero headless).</summary>
    public static RenderStats LastFrame { get; private set; }

    /// <summary>
    /// What each engine quality level lets the 3D pass spend: <see cref="DisplaySettings.QualityLevel"/>
    /// picks a row (a level past the end gets the last row). One full row until the game sets its own.
    /// </summary>
    public static IReadOnlyList<RenderQuality> QualityLevels = new[] { RenderQuality.Full };

    /// <summary>The row of the current quality level.</summary>
    public static RenderQuality Quality
    {
        get
        {
            var levels = QualityLevels;
            if (levels == null || levels.Count == 0) return RenderQuality.Full;
            return levels[Math.Clamp(DisplaySettings.QualityLevel, 0, levels.Count - 1)];
        }
    }

    static Runtime? _installedOn;
    static int _highlightDrawnFrame = -1;

    static Renderer3D()
    {
        Reset();
        Runtime.RegisterStaticReset(Reset);
    }

    static void Reset()
    {
        _installedOn = null;
        QualityLevels = new[] { RenderQuality.Full };
        OutlineWidth = 2.2f;
        HighlightOutlineWidth = 5f;
        HighlightColor = new Color32(255, 252, 232);
        HighlightBrighten = 0.08f;
        LastFrame = default;
        _gpu = null; // the GL objects of the last context are gone with it
        _highlightDrawnFrame = -1;
        _lastShadowValid = false;
    }

    /// <summary>Hooks the 3D pass into the current runtime (once per runtime; cameras and renderers call it).</summary>
    public static void EnsureInstalled()
    {
        var rt = Runtime.Current;
        if (rt == null || ReferenceEquals(rt, _installedOn)) return;
        _installedOn = rt;
        rt.AddRenderPass(RenderOrder.World, DrawWorld);
        // when no UI draws the highlight layer this frame, it still shows, above everything else
        rt.AddRenderPass(RenderOrder.Debug - 1, () =>
        {
            if (_highlightDrawnFrame != Engine.Time.FrameCount) DrawHighlight();
        });
        RenderOrder.WorldHighlightPass = DrawHighlight;
    }

    // ---------------------------------------------------------------- frame collection (CPU only)

    [StructLayout(LayoutKind.Sequential)]
    internal struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Color;
    }

    /// <summary>Outline: a hull that writes depth. OutlineUnder: the dark rim under a highlight, drawn first without depth writes so the highlight band lands on top of it.</summary>
    internal enum PassKind { Fill, Outline, OutlineUnder, Shadow }

    internal readonly record struct BatchKey(
        int Order, MeshData Mesh, ImageData? Texture, bool Lit, bool DoubleSided, bool ReceiveShadows,
        float Specular, float Emission, float OutlineWidth, PassKind Pass);

    internal sealed class Batch
    {
        public BatchKey Key;
        public readonly List<Instance> Items = new();
        public int Offset;
        public float SortDistance;
    }

    /// <summary>The renderers of one camera's pass grouped into instanced batches; reused frame to frame.</summary>
    internal sealed class FramePlan
    {
        public readonly Dictionary<BatchKey, Batch> ByKey = new();
        public readonly List<Batch> Opaque = new();
        public readonly List<Batch> Outlines = new();
        public readonly List<Batch> Shadows = new();
        public readonly List<Batch> Transparent = new();
        public readonly List<Batch> Free = new();
        public Instance[] Buffer = new Instance[256];
        public int Used;
        public Vector3 BoundsMin, BoundsMax;
        public bool HasBounds;
        public bool HasFront;
        public int Objects, Triangles;

        public void Reset()
        {
            foreach (var b in ByKey.Values) { b.Items.Clear(); Free.Add(b); }
            foreach (var b in Transparent) { b.Items.Clear(); Free.Add(b); }
            ByKey.Clear();
            Opaque.Clear();
            Outlines.Clear();
            Shadows.Clear();
            Transparent.Clear();
            Used = 0;
            HasBounds = false;
            HasFront = false;
            Objects = Triangles = 0;
        }

        public Batch Take(BatchKey key)
        {
            Batch b;
            if (Free.Count > 0) { b = Free[^1]; Free.RemoveAt(Free.Count - 1); }
            else b = new Batch();
            b.Key = key;
            b.Items.Clear();
            return b;
        }

        public void Add(BatchKey key, List<Batch> into, in Instance inst)
        {
            if (!ByKey.TryGetValue(key, out var b))
            {
                b = Take(key);
                ByKey[key] = b;
                into.Add(b);
            }
            b.Items.Add(inst);
        }

        /// <summary>Lays every batch's instances out one after another for a single upload.</summary>
        public void Pack()
        {
            int total = Count(Shadows) + Count(Opaque) + Count(Outlines) + Count(Transparent);
            if (Buffer.Length < total) Buffer = new Instance[Math.Max(total, Buffer.Length * 2)];
            Used = 0;
            Lay(Shadows);
            Lay(Opaque);
            Lay(Outlines);
            Lay(Transparent);
        }

        static int Count(List<Batch> list)
        {
            int n = 0;
            foreach (var b in list) n += b.Items.Count;
            return n;
        }

        void Lay(List<Batch> list)
        {
            foreach (var b in list)
            {
                b.Offset = Used;
                foreach (var it in b.Items) Buffer[Used++] = it;
            }
        }
    }

    /// <summary>Groups the renderers a camera sees into batches (no GPU work, so tests and benchmarks can call it).</summary>
    internal static void Collect(FramePlan plan, Camera cam, bool highlightOnly, float screenHeight)
    {
        plan.Reset();
        float scale = MathF.Max(0.25f, screenHeight / 960f);
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        var detail = Quality.Detail;
        int mask = cam.CullingMask;
        var list = MeshRenderer.Registry;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.MeshAt(detail);
            var mat = r.Material;
            if (mesh == null || mat == null || mesh.Indices.Length < 3) continue;
            var go = r.GameObject;
            int layer = go.Layer;
            if (!Layers.InMask(layer, mask)) continue;
            if (RenderLayers.IsAboveOverlay(layer) != highlightOnly) continue;

            var model = go.Transform.LocalToWorld;
            var color = mat.Color.ToVector4() * r.Tint.ToVector4();
            color.W *= Math.Clamp(mat.Alpha, 0f, 1f);
            int order = RenderLayers.OrderOf(layer);
            if (order == FrontOrder)
            {
                float lift = 1f + MathF.Max(0f, HighlightBrighten);
                color = new Vector4(color.X * lift, color.Y * lift, color.Z * lift, color.W);
            }
            var inst = new Instance { Model = model, Color = color };
            if (order == FrontOrder) plan.HasFront = true;
            plan.Objects++;
            plan.Triangles += mesh.TriangleCount;

            var fill = new BatchKey(order, mesh, mat.MainTexture, mat.Lit, mat.DoubleSided, mat.ReceiveShadows,
                mat.Specular, mat.Emission, 0f, PassKind.Fill);
            if (mat.IsTransparent)
            {
                var b = plan.Take(fill);
                b.Items.Add(inst);
                b.SortDistance = Vector3.Dot(model.Translation - camPos, camFwd);
                plan.Transparent.Add(b);
            }
            else
            {
                plan.Add(fill, plan.Opaque, inst);
                var caster = r.ShadowMesh ?? mesh;
                if (mat.CastShadows && caster.Indices.Length >= 3)
                    plan.Add(new BatchKey(0, caster, null, false, false, false, 0f, 0f, 0f, PassKind.Shadow), plan.Shadows, inst);
                Grow(plan, r);
            }

            bool highlighted = order == FrontOrder;
            float baseWidth = OutlineWidth * scale;
            if (highlighted)
            {
                // a bright band with the dark toon rim around it: it reads on yellow tiles and on dark ones alike
                float width = MathF.Max(0f, HighlightOutlineWidth) * scale;
                var rim = new Instance { Model = model, Color = mat.OutlineColor.ToVector4() with { W = color.W } };
                if (width + baseWidth > 0.05f)
                    plan.Add(new BatchKey(order, mesh, null, false, false, false, 0f, 0f, width + baseWidth, PassKind.OutlineUnder), plan.Outlines, rim);
                var band = new Instance { Model = model, Color = HighlightColor.ToVector4() with { W = color.W } };
                if (width > 0.05f)
                    plan.Add(new BatchKey(order, mesh, null, false, false, false, 0f, 0f, width, PassKind.Outline), plan.Outlines, band);
            }
            else if (mat.Outline && baseWidth > 0.05f)
            {
                var outline = new Instance { Model = model, Color = mat.OutlineColor.ToVector4() with { W = color.W } };
                plan.Add(new BatchKey(order, mesh, null, false, false, false, 0f, 0f, baseWidth, PassKind.Outline), plan.Outlines, outline);
            }
        }
        // the dark rims under highlights first, then the bands and plain outlines
        plan.Outlines.Sort(RimsFirst);
        plan.Opaque.Sort(ByOrder);
        plan.Transparent.Sort(FarFirst);
        // nearest first inside a batch: hidden parts of the heap then fail the depth test before shading
        foreach (var b in plan.Opaque) SortNearFirst(b.Items, camPos);
        plan.Pack();
    }

    static readonly Comparison<Batch> ByOrder = (a, b) => a.Key.Order.CompareTo(b.Key.Order);
    static readonly Comparison<Batch> FarFirst = (a, b) => b.SortDistance.CompareTo(a.SortDistance);
    static readonly Comparison<Batch> RimsFirst = (a, b) =>
        (b.Key.Pass == PassKind.OutlineUnder).CompareTo(a.Key.Pass == PassKind.OutlineUnder);
    static readonly Comparison<Instance> NearFirst = (a, b) =>
        Vector3.DistanceSquared(a.Model.Translation, _sortFrom).CompareTo(Vector3.DistanceSquared(b.Model.Translation, _sortFrom));
    static Vector3 _sortFrom;

    static void SortNearFirst(List<Instance> items, Vector3 from)
    {
        if (items.Count < 2) return;
        _sortFrom = from;
        items.Sort(NearFirst);
    }

    /// <summary>Batches of the front layer: drawn over everything else (see <see cref="Renderer3D"/>).</summary>
    internal const int FrontOrder = RenderLayers.FrontOrder;

    static void Grow(FramePlan plan, MeshRenderer r)
    {
        var (min, max) = r.WorldBounds();
        if (!plan.HasBounds)
        {
            plan.BoundsMin = min;
            plan.BoundsMax = max;
            plan.HasBounds = true;
        }
        else
        {
            plan.BoundsMin = Vector3.Min(plan.BoundsMin, min);
            plan.BoundsMax = Vector3.Max(plan.BoundsMax, max);
        }
    }

    /// <summary>An orthographic light camera that just holds the given box (row vectors, GL clip depth).</summary>
    internal static Matrix4x4 LightViewProjection(Vector3 min, Vector3 max, Vector3 lightDir)
    {
        var fwd = Vector3.Normalize(lightDir);
        var up = MathF.Abs(fwd.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, fwd));
        up = Vector3.Cross(fwd, right);
        var centre = (min + max) * 0.5f;
        var world = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            fwd.X, fwd.Y, fwd.Z, 0,
            centre.X, centre.Y, centre.Z, 1);
        Matrix4x4.Invert(world, out var view);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var l = Vector3.Transform(c, view);
            lo = Vector3.Min(lo, l);
            hi = Vector3.Max(hi, l);
        }
        lo -= new Vector3(0.1f);
        hi += new Vector3(0.1f);
        var proj = new Matrix4x4(
            2f / (hi.X - lo.X), 0, 0, 0,
            0, 2f / (hi.Y - lo.Y), 0, 0,
            0, 0, 2f / (hi.Z - lo.Z), 0,
            -(hi.X + lo.X) / (hi.X - lo.X), -(hi.Y + lo.Y) / (hi.Y - lo.Y), -(hi.Z + lo.Z) / (hi.Z - lo.Z), 1);
        return view * proj;
    }

    /// <summary>
    /// The size of the off-screen target the world draws into, or (0, 0) to draw straight into the
    /// window: a render scale below 1 draws the world smaller and scales it up, and a quality level
    /// without antialiasing skips the window's multisampling the same way (the UI stays sharp on top).
    /// </summary>
    internal static (int Width, int Height) WorldTargetSize(int renderWidth, int renderHeight, bool windowMultisampled)
    {
        float scale = DisplaySettings.RenderScale;
        bool reduced = scale < 0.999f;
        if (!reduced && (Quality.Antialias || !windowMultisampled)) return (0, 0);
        if (!reduced) scale = 1f;
        return (Math.Max(1, (int)MathF.Round(renderWidth * scale)), Math.Max(1, (int)MathF.Round(renderHeight * scale)));
    }

    // ---------------------------------------------------------------- GPU side

    sealed class GpuState
    {
        public Shader Lit, Outline, Depth;
        public LitLocs L;
        public int OutViewProj, OutScreen, OutWidth, OutFront, OutFar;
        public int DepthViewProj;
        public uint ShadowFbo, ShadowTex;
        public int ShadowSize;
        public uint InstanceVbo;
        public int InstanceCapacity;
        public RenderTexture2D Target;
        public bool TargetFailed;
        public bool Broken;
    }

    struct LitLocs
    {
        public int ViewProj, LightViewProj, NormalOffset, Texture, ShadowMap, UseShadow, ShadowTexel, ShadowStrength,
            LightDir, LightColor, Sky, Ground, ViewPos, Wrap, Specular, Shininess, RimColor, RimStrength, Emission,
            Lit, DoubleSided, Front, Far;
    }

    static GpuState? _gpu;
    static readonly FramePlan Plan = new();
    static readonly List<Camera> Cameras = new();
    static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    static readonly Stopwatch Watch = new();
    static readonly Stopwatch Prep = new();
    static int _drawCalls;
    static int _particles;

    static GpuState? Gpu()
    {
        if (_gpu != null) return _gpu.Broken ? null : _gpu;
        var g = new GpuState();
        _gpu = g;
        g.Lit = Raylib.LoadShaderFromMemory(Shaders3D.LitVertex, Shaders3D.LitFragment);
        g.Outline = Raylib.LoadShaderFromMemory(Shaders3D.OutlineVertex, Shaders3D.OutlineFragment);
        g.Depth = Raylib.LoadShaderFromMemory(Shaders3D.DepthVertex, Shaders3D.DepthFragment);
        uint fallback = Rlgl.GetShaderIdDefault();
        if (g.Lit.Id == 0 || g.Lit.Id == fallback || g.Outline.Id == 0 || g.Outline.Id == fallback || g.Depth.Id == 0 || g.Depth.Id == fallback)
        {
            Log.Error("[Renderer3D] the 3D shaders did not compile; the world is not drawn");
            g.Broken = true;
            return null;
        }
        int L(string n) => Raylib.GetShaderLocation(g.Lit, n);
        g.L = new LitLocs
        {
            ViewProj = L("viewProj"), LightViewProj = L("lightViewProj"), NormalOffset = L("shadowNormalOffset"),
            Texture = L("texture0"), ShadowMap = L("shadowMap"), UseShadow = L("useShadow"), ShadowTexel = L("shadowTexel"),
            ShadowStrength = L("shadowStrength"), LightDir = L("lightDir"), LightColor = L("lightColor"), Sky = L("skyColor"),
            Ground = L("groundColor"), ViewPos = L("viewPos"), Wrap = L("wrap"), Specular = L("specular"),
            Shininess = L("shininess"), RimColor = L("rimColor"), RimStrength = L("rimStrength"), Emission = L("emission"),
            Lit = L("lit"), DoubleSided = L("doubleSided"), Front = L("frontSqueeze"), Far = L("farClip"),
        };
        g.OutViewProj = Raylib.GetShaderLocation(g.Outline, "viewProj");
        g.OutScreen = Raylib.GetShaderLocation(g.Outline, "screenSize");
        g.OutWidth = Raylib.GetShaderLocation(g.Outline, "outlineWidth");
        g.OutFront = Raylib.GetShaderLocation(g.Outline, "frontSqueeze");
        g.OutFar = Raylib.GetShaderLocation(g.Outline, "farClip");
        g.DepthViewProj = Raylib.GetShaderLocation(g.Depth, "viewProj");
        return g;
    }

    static bool EnsureShadowMap(GpuState g, int size)
    {
        if (g.ShadowFbo != 0 && g.ShadowSize == size) return true;
        if (g.ShadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(g.ShadowFbo);
            Rlgl.UnloadTexture(g.ShadowTex);
            g.ShadowFbo = g.ShadowTex = 0;
        }
        g.ShadowFbo = Rlgl.LoadFramebuffer();
        if (g.ShadowFbo == 0) return false;
        Rlgl.EnableFramebuffer(g.ShadowFbo);
        g.ShadowTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(g.ShadowFbo, g.ShadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(g.ShadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warning("[Renderer3D] the shadow map framebuffer is incomplete; shadows are off");
            Rlgl.UnloadFramebuffer(g.ShadowFbo);
            Rlgl.UnloadTexture(g.ShadowTex);
            g.ShadowFbo = g.ShadowTex = 0;
            Lighting.Shadows = false;
            return false;
        }
        g.ShadowSize = size;
        return true;
    }

    static unsafe void UploadInstances(GpuState g, FramePlan plan)
    {
        if (plan.Used == 0) return;
        int stride = sizeof(Instance);
        if (g.InstanceVbo == 0 || g.InstanceCapacity < plan.Used)
        {
            if (g.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(g.InstanceVbo);
            g.InstanceCapacity = Math.Max(plan.Used, Math.Max(512, g.InstanceCapacity * 2));
            g.InstanceVbo = Rlgl.LoadVertexBuffer(null, g.InstanceCapacity * stride, true);
        }
        fixed (Instance* p = plan.Buffer) Rlgl.UpdateVertexBuffer(g.InstanceVbo, p, plan.Used * stride, 0);
    }

    /// <summary>One instanced draw of a batch's mesh with whichever program is bound.</summary>
    static unsafe void DrawBatch(GpuState g, Batch b)
    {
        var gm = GpuResources.GetMesh(b.Key.Mesh);
        if (gm == null || b.Items.Count == 0) return;
        int stride = sizeof(Instance);
        Rlgl.EnableVertexArray(gm.Vao);
        Rlgl.EnableVertexBuffer(g.InstanceVbo);
        int baseOffset = b.Offset * stride;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(8 + i, 4, Rlgl.FLOAT, false, stride, baseOffset + (int)i * 16);
            Rlgl.EnableVertexAttribute(8 + i);
            Rlgl.SetVertexAttributeDivisor(8 + i, 1);
        }
        Rlgl.SetVertexAttribute(12, 4, Rlgl.FLOAT, false, stride, baseOffset + 64);
        Rlgl.EnableVertexAttribute(12);
        Rlgl.SetVertexAttributeDivisor(12, 1);
        if (gm.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, gm.IndexCount, null, b.Items.Count);
        else Rlgl.DrawVertexArrayInstanced(0, gm.VertexCount, b.Items.Count);
        _drawCalls++;
    }

    static Matrix4x4 T(Matrix4x4 m) => Matrix4x4.Transpose(m);

    static unsafe void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    static unsafe void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    static unsafe void SetVec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    static unsafe void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void SetMatrix(int loc, Matrix4x4 rowMajor) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, T(rowMajor)); }

    // ---------------------------------------------------------------- passes

    static void DrawWorld()
    {
        if (!GpuResources.CanUpload) return;
        Watch.Restart();
        Prep.Reset();
        _drawCalls = 0;
        _particles = 0;
        int objects = 0, triangles = 0;
        var cams = Cameras;
        cams.Clear();
        cams.AddRange(Camera.Registry);
        cams.Sort(ByDepth);
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        var (tw, th) = cams.Count > 0 ? WorldTargetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.IsWindowState(ConfigFlags.Msaa4xHint)) : (0, 0);
        var g = tw > 0 ? Gpu() : null;
        bool offscreen = g != null && EnsureTarget(g, tw, th);
        if (offscreen)
        {
            Raylib.BeginTextureMode(g!.Target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            _boundTarget = g.Target.Id;
        }
        for (int i = 0; i < cams.Count; i++)
        {
            RenderCamera(cams[i], highlightOnly: false, clear: true, offscreen ? tw : sw, offscreen ? th : sh);
            objects += Plan.Objects;
            triangles += Plan.Triangles;
        }
        if (offscreen)
        {
            Raylib.EndTextureMode();
            _boundTarget = 0;
            // a world whose first camera paints the whole background covers the window: copy it as it is
            bool opaque = cams[0].Clear is CameraClear.SolidColor or CameraClear.Gradient;
            if (opaque) Rlgl.DisableColorBlend();
            var tex = g!.Target.Texture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            if (opaque) Rlgl.EnableColorBlend();
            _drawCalls++;
        }
        Watch.Stop();
        LastFrame = new RenderStats(_drawCalls, objects, triangles, _particles, Watch.Elapsed.TotalMilliseconds, Prep.Elapsed.TotalMilliseconds);
    }

    static void DrawHighlight()
    {
        if (!GpuResources.CanUpload) return;
        _highlightDrawnFrame = Engine.Time.FrameCount;
        var cam = Camera.Main;
        if (cam == null) return;
        // straight into the window, over the UI, at full resolution
        RenderCamera(cam, highlightOnly: true, clear: false, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The off-screen target the world is drawing into, 0 for the window.</summary>
    static uint _boundTarget;

    static bool EnsureTarget(GpuState g, int width, int height)
    {
        if (g.TargetFailed) return false;
        if (g.Target.Id != 0 && g.Target.Texture.Width == width && g.Target.Texture.Height == height) return true;
        if (g.Target.Id != 0) Raylib.UnloadRenderTexture(g.Target);
        g.Target = Raylib.LoadRenderTexture(width, height);
        if (g.Target.Id == 0 || !Raylib.IsRenderTextureValid(g.Target))
        {
            Log.Warning("[Renderer3D] no off-screen target for the world; it draws at full size");
            g.Target = default;
            g.TargetFailed = true;
            return false;
        }
        Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <param name="width">Width of what is drawn into (the window, or the world's off-screen target).</param>
    /// <param name="height">Its height.</param>
    static void RenderCamera(Camera cam, bool highlightOnly, bool clear, int width, int height)
    {
        int sh = Raylib.GetScreenHeight();
        if (clear) Background(cam, width, height);

        Prep.Start();
        Collect(Plan, cam, highlightOnly, sh);
        Prep.Stop();
        var g = Gpu();
        bool anyParticles = AnyParticles(highlightOnly);
        if (g == null || (Plan.Used == 0 && !anyParticles)) return;

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        var viewProj = view * proj;

        UploadInstances(g, Plan);

        // ---- shadow map
        var quality = Quality;
        bool shadows = Lighting.Shadows && quality.Shadows && !highlightOnly && Plan.Shadows.Count > 0 && Plan.HasBounds
                       && EnsureShadowMap(g, Math.Clamp(Lighting.ShadowMapSize, 256, 4096));
        var lightViewProj = Plan.HasBounds ? LightViewProjection(Plan.BoundsMin, Plan.BoundsMax, Lighting.Direction) : Matrix4x4.Identity;
        if (shadows)
        {
            Rlgl.EnableFramebuffer(g.ShadowFbo);
            Rlgl.Viewport(0, 0, g.ShadowSize, g.ShadowSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1); // our back faces only: keeps lit sides free of self-shadow acne
            Rlgl.EnableShader(g.Depth.Id);
            SetMatrix(g.DepthViewProj, lightViewProj);
            foreach (var b in Plan.Shadows) DrawBatch(g, b);
            Rlgl.DisableFramebuffer();
            if (_boundTarget != 0) Rlgl.EnableFramebuffer(_boundTarget);
            Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        }
        else if (!highlightOnly) _lastShadowValid = false;
        if (shadows) { _lastLightViewProj = lightViewProj; _lastShadowValid = true; }

        // ---- lit surfaces
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL's "front" is our back (see MeshBuilder's winding)
        Rlgl.EnableShader(g.Lit.Id);
        var l = g.L;
        SetMatrix(l.ViewProj, viewProj);
        SetVec3(l.LightDir, Vector3.Normalize(Lighting.Direction));
        SetVec3(l.LightColor, Lighting.LightRgb);
        SetVec3(l.Sky, Lighting.SkyRgb);
        SetVec3(l.Ground, Lighting.GroundRgb);
        SetVec3(l.ViewPos, cam.Transform.Position);
        SetFloat(l.Wrap, Math.Clamp(Lighting.Wrap, 0f, 1f));
        SetFloat(l.Shininess, MathF.Max(1f, Lighting.Shininess));
        SetVec3(l.RimColor, Lighting.RimRgb);
        SetFloat(l.RimStrength, quality.Rim ? Lighting.RimStrength : 0f);
        SetFloat(l.ShadowStrength, Math.Clamp(Lighting.ShadowStrength, 0f, 1f));
        bool useShadow = _lastShadowValid && g.ShadowTex != 0;
        SetMatrix(l.LightViewProj, useShadow ? _lastLightViewProj : Matrix4x4.Identity);
        SetFloat(l.NormalOffset, 0.02f);
        SetFloat(l.ShadowTexel, 1f / Math.Max(1, g.ShadowSize));
        SetInt(l.Texture, 0);
        SetInt(l.ShadowMap, 1);
        if (useShadow)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(g.ShadowTex);
        }
        Rlgl.ActiveTextureSlot(0);
        SetFloat(l.Far, cam.FarClip);
        SetInt(l.Front, 0);
        foreach (var b in Plan.Opaque)
            if (b.Key.Order != FrontOrder) DrawFill(g, b, useShadow);
        DrawOutlines(g, viewProj, cam, sh, front: false);

        // ---- the front layer over everything: its fills, then its highlight hull
        if (Plan.HasFront)
        {
            Rlgl.EnableShader(g.Lit.Id);
            SetInt(l.Front, 1);
            foreach (var b in Plan.Opaque)
                if (b.Key.Order == FrontOrder) DrawFill(g, b, useShadow);
            SetInt(l.Front, 0);
            DrawOutlines(g, viewProj, cam, sh, front: true);
            Rlgl.EnableShader(g.Lit.Id);
        }

        // ---- see-through surfaces, far to near, not hiding what is behind them
        if (Plan.Transparent.Count > 0)
        {
            Rlgl.EnableShader(g.Lit.Id);
            Rlgl.DisableDepthMask();
            foreach (var b in Plan.Transparent) DrawFill(g, b, useShadow);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.SetCullFace(1);

        // ---- particles, through raylib's batch with this camera's matrices
        if (anyParticles)
        {
            Rlgl.SetMatrixProjection(T(proj));
            Rlgl.SetMatrixModelView(T(view));
            Prep.Start();
            _particles += ParticleDraw.DrawAll(cam, highlightOnly, ref _drawCalls);
            Prep.Stop();
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawOutlines(GpuState g, Matrix4x4 viewProj, Camera cam, int screenHeight, bool front)
    {
        bool any = false;
        foreach (var b in Plan.Outlines)
            if ((b.Key.Order == FrontOrder) == front) { any = true; break; }
        if (!any) return;
        Rlgl.EnableShader(g.Outline.Id);
        SetMatrix(g.OutViewProj, viewProj);
        SetVec2(g.OutScreen, new Vector2(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight()));
        SetInt(g.OutFront, front ? 1 : 0);
        SetFloat(g.OutFar, cam.FarClip);
        Rlgl.SetCullFace(1);
        foreach (var b in Plan.Outlines)
        {
            if ((b.Key.Order == FrontOrder) != front) continue;
            bool under = b.Key.Pass == PassKind.OutlineUnder;
            if (under) Rlgl.DisableDepthMask();
            SetFloat(g.OutWidth, b.Key.OutlineWidth * Rlgl.GetFramebufferHeight() / MathF.Max(1f, screenHeight));
            DrawBatch(g, b);
            if (under) Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(0);
    }

    static bool AnyParticles(bool highlightOnly)
    {
        foreach (var e in ParticleEmitter.Registry)
            if (e.Count > 0 && RenderLayers.IsAboveOverlay(e.GameObject.Layer) == highlightOnly) return true;
        return false;
    }

    static Matrix4x4 _lastLightViewProj = Matrix4x4.Identity;
    static bool _lastShadowValid;

    static void DrawFill(GpuState g, Batch b, bool useShadow)
    {
        var k = b.Key;
        uint tex = Rlgl.GetTextureIdDefault();
        if (k.Texture != null && GpuResources.TryGetTexture(k.Texture, out var t, mipmaps: true)) tex = t.Id;
        Rlgl.EnableTexture(tex);
        SetInt(g.L.Lit, k.Lit ? 1 : 0);
        SetInt(g.L.DoubleSided, k.DoubleSided ? 1 : 0);
        SetInt(g.L.UseShadow, useShadow && k.ReceiveShadows ? 1 : 0);
        SetFloat(g.L.Specular, Quality.Specular ? Lighting.SpecularStrength * k.Specular : 0f);
        SetFloat(g.L.Emission, Math.Clamp(k.Emission, 0f, 1f));
        if (k.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawBatch(g, b);
        if (k.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    static void Background(Camera cam, int w, int h)
    {
        switch (cam.Clear)
        {
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                _drawCalls++;
                break;
            case CameraClear.Gradient:
                Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(cam.BackgroundTop), ToRl(cam.BackgroundBottom));
                _drawCalls++;
                break;
        }
    }

    internal static Color ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);
}
