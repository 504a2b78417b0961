using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Draws UI quads with Raylib's batch. Graphics give rectangles in their element's layout space (canvas
/// units, y up); <see cref="Matrix"/> takes them to screen pixels with every scale and rotation above.
/// Used only while a window draws.
/// </summary>
public sealed partial class UiPainter
{
    const int Quads = 0x0007;

    static readonly UiPainter Instance = new();

    /// <summary>Layout space of the element being drawn → screen pixels.</summary>
    public Matrix3x2 Matrix { get; internal set; } = Matrix3x2.Identity;

    uint _texture;
    bool _clipOn;
    Rect _clip;

    internal static UiPainter Begin()
    {
        var p = Instance;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored elements (scale −1) must still show
        p._texture = 0;
        p._clipOn = false;
        p.BeginFrame();
        return p;
    }

    internal void End()
    {
        Flush();
        SetClip(false, default);
        EndFrame();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Sends what is batched to the GPU (before anything else draws in between).</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    internal void SetClip(bool on, Rect clip)
    {
        if (on == _clipOn && (!on || clip == _clip)) return;
        Flush();
        if (_clipOn) Raylib.EndScissorMode();
        _clipOn = on;
        _clip = clip;
        if (on)
        {
            int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
            int w = (int)MathF.Ceiling(clip.XMax) - x, h = (int)MathF.Ceiling(clip.YMax) - y;
            Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        }
    }

    partial void BeginFrame();
    partial void EndFrame();

    /// <summary>One textured quad given by its four corners in layout space (top-left, bottom-left, bottom-right, top-right).</summary>
    internal void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Color32 c, Vector3 extra) =>
        Emit(texture, tl, bl, br, tr, new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), c, extra);

    /// <summary>Four corners with a texture coordinate each; a triangle repeats its last corner.</summary>
    internal void Emit(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color32 c, Vector3 extra) =>
        Emit(texture, p0, p1, p2, p3, t0, t1, t2, t3, c, c, extra);

    /// <summary>As above with a colour for the first and last corner (the top) and one for the middle two (the bottom).</summary>
    internal void Emit(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color32 c, Color32 c2, Vector3 extra)
    {
        if (c.A == 0 && c2.A == 0) return;
        if (texture != _texture)
        {
            Rlgl.SetTexture(texture);
            _texture = texture;
        }
        Rlgl.CheckRenderBatchLimit(4);
        var m = Matrix;
        var a = Vector2.Transform(p0, m);
        var b = Vector2.Transform(p1, m);
        var d = Vector2.Transform(p2, m);
        var e = Vector2.Transform(p3, m);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(extra.X, extra.Y, extra.Z);
        Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(a.X, a.Y);
        if (c2 != c) Rlgl.Color4ub(c2.R, c2.G, c2.B, c2.A);
        Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(d.X, d.Y);
        if (c2 != c) Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(e.X, e.Y);
        Rlgl.End();
    }

    /// <summary>A quad over a layout rectangle; uv is (u0, v0 at the top, u1, v1 at the bottom).</summary>
    internal void Quad(uint texture, Rect r, Vector4 uv, Color32 c, Vector3 extra = default) =>
        Quad(texture, new Vector2(r.X, r.YMax), new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), uv, c, extra);

    /// <summary>A solid rectangle.</summary>
    public void DrawRect(Rect r, Color32 c)
    {
        UseMode(PaintMode.Plain);
        Quad(Rlgl.GetTextureIdDefault(), r, new Vector4(0, 0, 1, 1), c);
    }

    internal enum PaintMode { Plain, Shape, Crisp, Text }

    PaintMode _mode = PaintMode.Plain;

    internal void UseMode(PaintMode mode)
    {
        if (mode == _mode) return;
        Flush();
        _mode = mode;
        ApplyMode(mode);
    }

    partial void ApplyMode(PaintMode mode);
}
