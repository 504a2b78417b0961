using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.UI;

// Shapes and images. Rounded rectangles are drawn by a small distance-field shader from per-vertex
// parameters (half size and radius in the normal), so they stay crisp at any scale and still batch.
public sealed partial class UiPainter
{
    // Rlgl normalises per-vertex normals, so shapes take their numbers from a uniform (one draw each) and
    // texts pass theirs as ratios to the normal's z, which survive normalisation.
    const string ShapeVs = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragLocal;
out vec4 fragColor;
void main() {
    fragLocal = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // shape: half width, half height, radius, blur (canvas units); fragLocal: position from the centre
    const string ShapeFs = @"#version 330
in vec2 fragLocal;
in vec4 fragColor;
uniform vec4 shape;
out vec4 finalColor;
void main() {
    float radius = shape.z;
    float blur = shape.w;
    vec2 q = abs(fragLocal) - shape.xy + vec2(radius);
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
    float a;
    if (blur > 0.0) {
        a = 1.0 - smoothstep(-blur, blur, d);
    } else {
        float w = max(fwidth(d), 1e-4);
        a = clamp(0.5 - d / w, 0.0, 1.0);
    }
    finalColor = vec4(fragColor.rgb, fragColor.a * a);
}";

    // crisp shapes batch: positions come in half-heights (texcoord), the half width and radius in
    // half-heights as ratios to the normal's z; anti-aliasing by screen derivatives needs no scale
    const string CrispVs = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragLocal;
out vec3 fragShape;
out vec4 fragColor;
void main() {
    fragLocal = vertexTexCoord;
    fragShape = vertexNormal;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    const string CrispFs = @"#version 330
in vec2 fragLocal;
in vec3 fragShape;
in vec4 fragColor;
out vec4 finalColor;
void main() {
    vec2 halfSize = vec2(fragShape.x / fragShape.z, 1.0);
    float radius = fragShape.y / fragShape.z;
    vec2 q = abs(fragLocal) - halfSize + vec2(radius);
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
    float w = max(fwidth(d), 1e-6);
    float a = clamp(0.5 - d / w, 0.0, 1.0);
    finalColor = vec4(fragColor.rgb, fragColor.a * a);
}";

    const string TextVs = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec3 fragParams;
out vec4 fragColor;
void main() {
    fragTexCoord = vertexTexCoord;
    fragParams = vertexNormal;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // fragParams.x / z: how far to grow the glyph, in distance-field units (0.5 = the whole spread);
    // fragParams.y / z: extra softness in the same units (shadows)
    const string TextFs = @"#version 330
in vec2 fragTexCoord;
in vec3 fragParams;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main() {
    float dist = texture(texture0, fragTexCoord).r;
    float grow = fragParams.x / fragParams.z;
    float soft = fragParams.y / fragParams.z;
    float sd = dist - 0.5 + grow;
    float w = max(fwidth(dist) * 0.75, 1e-4) + soft;
    float a = smoothstep(-w, w, sd);
    finalColor = vec4(fragColor.rgb, fragColor.a * a);
}";

    static Shader _shapeShader, _textShader, _crispShader;
    static bool _shadersTried, _shapeOk, _textOk, _crispOk;
    static int _shapeLoc = -1;

    internal static bool TextShaderReady => _textOk;

    partial void BeginFrame()
    {
        if (!_shadersTried)
        {
            _shadersTried = true;
            _shapeShader = Raylib.LoadShaderFromMemory(ShapeVs, ShapeFs);
            _shapeOk = Raylib.IsShaderValid(_shapeShader) && _shapeShader.Id != Rlgl.GetShaderIdDefault();
            if (_shapeOk) _shapeLoc = Raylib.GetShaderLocation(_shapeShader, "shape");
            _crispShader = Raylib.LoadShaderFromMemory(CrispVs, CrispFs);
            _crispOk = Raylib.IsShaderValid(_crispShader) && _crispShader.Id != Rlgl.GetShaderIdDefault();
            _textShader = Raylib.LoadShaderFromMemory(TextVs, TextFs);
            _textOk = Raylib.IsShaderValid(_textShader) && _textShader.Id != Rlgl.GetShaderIdDefault();
            if (!_shapeOk || !_textOk) Log.Warning("[UI] UI shaders did not compile; panels draw square and text soft");
        }
        _mode = PaintMode.Plain;
        _shape = new Vector4(float.NaN);
    }

    partial void EndFrame()
    {
        if (_mode != PaintMode.Plain) UseMode(PaintMode.Plain);
    }

    partial void ApplyMode(PaintMode mode)
    {
        switch (mode)
        {
            case PaintMode.Shape when _shapeOk: Raylib.BeginShaderMode(_shapeShader); break;
            case PaintMode.Crisp when _crispOk: Raylib.BeginShaderMode(_crispShader); break;
            case PaintMode.Text when _textOk: Raylib.BeginShaderMode(_textShader); break;
            default: Raylib.EndShaderMode(); break;
        }
    }

    internal static void ForgetGpu()
    {
        _shadersTried = _shapeOk = _textOk = _crispOk = false;
    }

    /// <summary>
    /// A rounded rectangle (radius clamped to half the shorter side) in a colour. A blur above zero
    /// softens the edge over that many canvas units both ways: soft shadows and glows.
    /// </summary>
    public void DrawRoundedRect(Rect r, float radius, Color32 c, float blur = 0f) => DrawRoundedRect(r, radius, c, c, blur);

    /// <summary>A rounded rectangle with a vertical gradient from the top colour to the bottom colour.</summary>
    public void DrawRoundedRect(Rect r, float radius, Color32 top, Color32 bottom, float blur = 0f)
    {
        if ((top.A == 0 && bottom.A == 0) || r.Width <= 0 || r.Height <= 0) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (!_shapeOk)
        {
            DrawRect(r, Color32.Lerp(top, bottom, 0.5f));
            return;
        }
        blur = MathF.Max(0f, blur);
        if (radius <= 0f && blur <= 0f)
        {
            // square and sharp (backgrounds, dimmers): a plain quad is cheaper to fill than the shader
            UseMode(PaintMode.Plain);
            Emit(Rlgl.GetTextureIdDefault(), new Vector2(r.X, r.YMax), new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax),
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, top, bottom, default);
            return;
        }
        // room for the soft edge and for the anti-aliasing, a pixel and a half at the current scale
        var m = Matrix;
        float pixel = 1f / MathF.Max(1e-4f, MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12));
        float grow = blur + 1.5f * pixel;
        var q = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        // the gradient runs over the grown quad; stretch it so the visible edge gets the given colours
        float k = grow / r.Height;
        var ct = top == bottom ? top : Beyond(top, bottom, k);
        var cb = top == bottom ? top : Beyond(bottom, top, k);
        var p0 = new Vector2(q.X, q.YMax);
        var p1 = new Vector2(q.X, q.Y);
        var p2 = new Vector2(q.XMax, q.Y);
        var p3 = new Vector2(q.XMax, q.YMax);
        float ex = hx + grow, ey = hy + grow; // the quad's corners relative to the centre, y up
        if (blur <= 0f && _crispOk)
        {
            UseMode(PaintMode.Crisp);
            float inv = 1f / hy;
            Emit(Rlgl.GetTextureIdDefault(), p0, p1, p2, p3,
                new Vector2(-ex, ey) * inv, new Vector2(-ex, -ey) * inv, new Vector2(ex, -ey) * inv, new Vector2(ex, ey) * inv,
                ct, cb, new Vector3(hx * inv, radius * inv, 1f));
            return;
        }
        UseMode(PaintMode.Shape);
        SetShape(new Vector4(hx, hy, radius, blur));
        Emit(Rlgl.GetTextureIdDefault(), p0, p1, p2, p3,
            new Vector2(-ex, ey), new Vector2(-ex, -ey), new Vector2(ex, -ey), new Vector2(ex, ey), ct, cb, default);
    }

    Vector4 _shape = new(float.NaN);

    void SetShape(Vector4 shape)
    {
        if (shape == _shape) return;
        Flush(); // the quads before this one were made for the old numbers
        _shape = shape;
        Raylib.SetShaderValue(_shapeShader, _shapeLoc, shape, ShaderUniformDataType.Vec4);
    }

    static Color32 Beyond(Color32 a, Color32 b, float k)
    {
        var va = a.ToVector4();
        return Color32.FromVector4(va + (va - b.ToVector4()) * k);
    }

    /// <summary>A rounded ring: the band between the rectangle's edge and the edge inset by a width.</summary>
    public void DrawRoundedBorder(Rect r, float radius, float width, Color32 border, Color32 fillInside)
    {
        DrawRoundedRect(r, radius, border);
        var inner = r.Inset(width, width, width, width);
        DrawRoundedRect(inner, MathF.Max(0, radius - width), fillInside);
    }

    // ---- images ----

    /// <summary>A part of an image (uv in 0..1, v down) stretched over a rectangle.</summary>
    public void DrawImage(ImageData image, Rect dst, Vector4 uv, Color32 c)
    {
        UseMode(PaintMode.Plain);
        Quad(UiTextures.Get(image), dst, uv, c);
    }

    /// <summary>A sprite stretched over a rectangle.</summary>
    public void DrawSprite(Sprite sprite, Rect dst, Color32 c) => DrawImage(sprite.Image, dst, SpriteUv(sprite), c);

    internal static Vector4 SpriteUv(Sprite s)
    {
        float iw = s.Image.Width, ih = s.Image.Height;
        var r = s.Rect;
        return new Vector4(r.X / iw, r.Y / ih, (r.X + r.Z) / iw, (r.Y + r.W) / ih);
    }

    /// <summary>
    /// A nine-slice sprite: corners keep their size (border pixels × <paramref name="borderScale"/> canvas
    /// units), edges stretch one way, the centre both ways. Borders shrink evenly when the box is too small.
    /// </summary>
    public void DrawSliced(Sprite sprite, Rect dst, Color32 c, float borderScale = 1f, bool fillCenter = true)
    {
        UseMode(PaintMode.Plain);
        uint tex = UiTextures.Get(sprite.Image);
        float iw = sprite.Image.Width, ih = sprite.Image.Height;
        var sr = sprite.Rect;
        var b = sprite.Border; // left, bottom, right, top in pixels
        float l = b.X * borderScale, bo = b.Y * borderScale, ri = b.Z * borderScale, t = b.W * borderScale;
        float sx = l + ri > dst.Width && l + ri > 0 ? dst.Width / (l + ri) : 1f;
        float sy = bo + t > dst.Height && bo + t > 0 ? dst.Height / (bo + t) : 1f;
        l *= sx; ri *= sx; bo *= sy; t *= sy;

        Span<float> xs = stackalloc float[] { dst.X, dst.X + l, dst.XMax - ri, dst.XMax };
        Span<float> ys = stackalloc float[] { dst.YMax, dst.YMax - t, dst.Y + bo, dst.Y }; // top to bottom
        Span<float> us = stackalloc float[] { sr.X / iw, (sr.X + b.X) / iw, (sr.X + sr.Z - b.Z) / iw, (sr.X + sr.Z) / iw };
        Span<float> vs = stackalloc float[] { sr.Y / ih, (sr.Y + b.W) / ih, (sr.Y + sr.W - b.Y) / ih, (sr.Y + sr.W) / ih };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (!fillCenter && row == 1 && col == 1) continue;
                float x0 = xs[col], x1 = xs[col + 1], y1 = ys[row], y0 = ys[row + 1];
                if (x1 - x0 <= 0.001f || y1 - y0 <= 0.001f) continue;
                Quad(tex, new Rect(x0, y0, x1 - x0, y1 - y0), new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), c);
            }
    }

    /// <summary>
    /// A radial fill: the part of the sprite swept clockwise from the top by <paramref name="amount"/> of a
    /// full turn (counter-clockwise when <paramref name="clockwise"/> is false). Used for timers and cooldowns.
    /// </summary>
    public void DrawRadial(Sprite? sprite, Rect dst, Color32 c, float amount, bool clockwise = true, float startDegrees = 0f)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || c.A == 0) return;
        UseMode(PaintMode.Plain);
        uint tex = sprite != null ? UiTextures.Get(sprite.Image) : Rlgl.GetTextureIdDefault();
        var uvr = sprite != null ? SpriteUv(sprite) : new Vector4(0, 0, 1, 1);
        var center = dst.Center;
        float hx = dst.Width * 0.5f, hy = dst.Height * 0.5f;
        // wedges from the centre to the edge, split at the corners so every wedge is exact
        float start = startDegrees * MathF.PI / 180f;
        float end = start + amount * MathF.Tau;
        float ca = MathF.Atan2(hx, hy);
        Span<float> corners = stackalloc float[] { ca, MathF.PI - ca, MathF.PI + ca, MathF.Tau - ca };
        float a0 = start;
        Vector2 prev = EdgePoint(a0);
        while (a0 < end - 1e-6f)
        {
            float next = end;
            for (int k = -1; k <= 2; k++)
                foreach (var cAngle in corners)
                {
                    float cand = cAngle + k * MathF.Tau;
                    if (cand > a0 + 1e-6f && cand < next) next = cand;
                }
            var p = EdgePoint(next);
            Emit(tex, center, prev, p, p, Uv(center), Uv(prev), Uv(p), Uv(p), c, default);
            prev = p;
            a0 = next;
        }

        Vector2 EdgePoint(float a)
        {
            // angle from the top, clockwise (or counter-clockwise), in y-up layout space
            float s = MathF.Sin(a) * (clockwise ? 1 : -1), co = MathF.Cos(a);
            float tx = MathF.Abs(s) < 1e-6f ? float.MaxValue : hx / MathF.Abs(s);
            float ty = MathF.Abs(co) < 1e-6f ? float.MaxValue : hy / MathF.Abs(co);
            float t = MathF.Min(tx, ty);
            return center + new Vector2(s, co) * t;
        }

        Vector2 Uv(Vector2 p) => new(
            uvr.X + (p.X - dst.X) / dst.Width * (uvr.Z - uvr.X),
            uvr.W - (p.Y - dst.Y) / dst.Height * (uvr.W - uvr.Y));
    }
}
