using System.Numerics;
using Engine;
using Engine.Rendering;
using Morvela3D;

namespace LevelTableTool;

/// <summary>
/// A tile drawn on the CPU the way the heap draws it: its mesh at the quality's detail, its texture and
/// vertex colours, the scene's light with the quality's gloss and rim, seen along the level camera's line
/// of sight at the size a tile has on a 540 x 960 screen. No GPU: tests and the tool draw it headless.
/// The toon outline and cast shadows are left out: every kind has the same ones.
/// </summary>
public sealed class TileSnapshot
{
    /// <summary>The portrait window's height, whose tiles the measure looks at.</summary>
    public const int ScreenHeight = 960;
    /// <summary>Side of a snapshot in pixels: a unit tile seen corner-on still fits.</summary>
    public const int Size = 100;
    const int Supersample = 3;

    /// <summary>Screen pixels one unit of tile spans at the heap's middle.</summary>
    public static readonly float PixelsPerUnit = ScreenHeight /
        (2f * Vector3.Distance(LevelScene.CameraPosition, LevelScene.CameraTarget) * MathF.Tan(LevelScene.CameraFieldOfView * MathF.PI / 360f));

    static readonly Vector3 Forward = Vector3.Normalize(LevelScene.CameraTarget - LevelScene.CameraPosition);
    static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Forward));
    static readonly Vector3 Up = Vector3.Normalize(Vector3.Cross(Forward, Right));

    /// <summary>
    /// How tiles lie in a heap: dropped facing the camera (as the level drops them), turned aside, on their
    /// backs, on their faces, seen from behind and tumbled.
    /// </summary>
    public static readonly IReadOnlyList<Quaternion> HeapPoses = new[]
    {
        MathEx.Euler(15, 180, 0), MathEx.Euler(15, 180, 25), MathEx.Euler(-90, 180, 0), MathEx.Euler(90, 180, 0),
        MathEx.Euler(15, 90, 0), MathEx.Euler(15, 270, 0), MathEx.Euler(15, 0, 0), MathEx.Euler(50, 140, 60),
        MathEx.Euler(-40, 220, -70),
    };

    /// <summary>Colour of each pixel (display values 0..1), valid where <see cref="Cover"/> is above zero.</summary>
    public readonly Vector3[] Rgb = new Vector3[Size * Size];
    /// <summary>How much of each pixel the tile covers, 0..1.</summary>
    public readonly float[] Cover = new float[Size * Size];

    public static TileSnapshot Of(string kind, RenderQuality quality, Quaternion pose) =>
        Draw(ArtCatalog.TileMeshes(kind).For(quality.Detail), ArtCatalog.TileTexture(kind), quality, pose);

    public static TileSnapshot Draw(MeshData mesh, ImageData texture, RenderQuality quality, Quaternion pose)
    {
        const int n = Size * Supersample;
        float ppu = PixelsPerUnit * Supersample;
        var depth = new float[n * n];
        Array.Fill(depth, float.PositiveInfinity);
        var color = new Vector3[n * n];
        var light = new Shading(quality);

        int vc = mesh.VertexCount;
        var sx = new float[vc];
        var sy = new float[vc];
        var sz = new float[vc];
        var normal = new Vector3[vc];
        for (int i = 0; i < vc; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], pose);
            sx[i] = Vector3.Dot(p, Right) * ppu + n / 2f;
            sy[i] = n / 2f - Vector3.Dot(p, Up) * ppu;
            sz[i] = Vector3.Dot(p, Forward);
            normal[i] = mesh.Normals.Length == vc ? Vector3.Transform(mesh.Normals[i], pose) : Vector3.UnitY;
        }
        bool hasUv = mesh.UVs.Length == vc, hasColor = mesh.Colors.Length == vc;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            float area = (sx[b] - sx[a]) * (sy[c] - sy[a]) - (sy[b] - sy[a]) * (sx[c] - sx[a]);
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sx[a], MathF.Min(sx[b], sx[c])))),
                x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(sx[a], MathF.Max(sx[b], sx[c])))),
                y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sy[a], MathF.Min(sy[b], sy[c])))),
                y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(sy[a], MathF.Max(sy[b], sy[c]))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float w0 = ((sx[c] - sx[b]) * (py - sy[b]) - (sy[c] - sy[b]) * (px - sx[b])) / area;
                    float w1 = ((sx[a] - sx[c]) * (py - sy[c]) - (sy[a] - sy[c]) * (px - sx[c])) / area;
                    float w2 = 1f - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    float z = w0 * sz[a] + w1 * sz[b] + w2 * sz[c];
                    int k = y * n + x;
                    if (z >= depth[k]) continue;
                    depth[k] = z;
                    var uv = hasUv ? w0 * mesh.UVs[a] + w1 * mesh.UVs[b] + w2 * mesh.UVs[c] : Vector2.Zero;
                    var vcol = hasColor ? w0 * Rgb4(mesh.Colors[a]) + w1 * Rgb4(mesh.Colors[b]) + w2 * Rgb4(mesh.Colors[c]) : Vector3.One;
                    var albedo = Sample(texture, uv) * vcol;
                    color[k] = light.Shade(albedo, Vector3.Normalize(w0 * normal[a] + w1 * normal[b] + w2 * normal[c]));
                }
        }

        var shot = new TileSnapshot();
        const float share = 1f / (Supersample * Supersample);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var sum = Vector3.Zero;
                int hits = 0;
                for (int j = 0; j < Supersample; j++)
                    for (int i = 0; i < Supersample; i++)
                    {
                        int k = (y * Supersample + j) * n + x * Supersample + i;
                        if (float.IsPositiveInfinity(depth[k])) continue;
                        sum += color[k];
                        hits++;
                    }
                shot.Cover[y * Size + x] = hits * share;
                shot.Rgb[y * Size + x] = hits > 0 ? sum / hits : Vector3.Zero;
            }
        return shot;
    }

    static Vector3 Rgb4(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    static Vector3 Sample(ImageData img, Vector2 uv)
    {
        if (img == null) return Vector3.One;
        float fx = Math.Clamp(uv.X, 0f, 1f) * img.Width - 0.5f, fy = Math.Clamp(uv.Y, 0f, 1f) * img.Height - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, img.Width - 1), y0 = Math.Clamp((int)MathF.Floor(fy), 0, img.Height - 1);
        int x1 = Math.Min(x0 + 1, img.Width - 1), y1 = Math.Min(y0 + 1, img.Height - 1);
        float tx = Math.Clamp(fx - x0, 0f, 1f), ty = Math.Clamp(fy - y0, 0f, 1f);
        var top = Vector3.Lerp(Rgb4(img.GetPixel(x0, y0)), Rgb4(img.GetPixel(x1, y0)), tx);
        var bottom = Vector3.Lerp(Rgb4(img.GetPixel(x0, y1)), Rgb4(img.GetPixel(x1, y1)), tx);
        return Vector3.Lerp(top, bottom, ty);
    }

    /// <summary>The lit program's light, term for term, for one quality level.</summary>
    readonly struct Shading
    {
        readonly Vector3 _l, _v, _h, _light, _sky, _ground, _rim;
        readonly float _specular, _rimStrength;

        public Shading(RenderQuality q)
        {
            _l = Vector3.Normalize(-Lighting.Direction);
            _v = -Forward;
            _h = Vector3.Normalize(_l + _v);
            _light = Rgb4(Lighting.LightColor) * Lighting.Intensity;
            _sky = Rgb4(Lighting.SkyAmbient);
            _ground = Rgb4(Lighting.GroundAmbient);
            _rim = Rgb4(Lighting.RimColor);
            _specular = q.Specular ? Lighting.SpecularStrength : 0f; // tiles' materials keep the full gloss
            _rimStrength = q.Rim ? Lighting.RimStrength : 0f;
        }

        public Vector3 Shade(Vector3 albedo, Vector3 n)
        {
            float ndl = Vector3.Dot(n, _l);
            float d = Math.Clamp((ndl + Lighting.Wrap) / (1f + Lighting.Wrap), 0f, 1f);
            float diffuse = d + (d * d * (3f - 2f * d) - d) * 0.35f;
            var ambient = Vector3.Lerp(_ground, _sky, n.Y * 0.5f + 0.5f);
            float shine = 0f;
            if (_specular > 0f)
            {
                float s = Math.Clamp((ndl + 0.1f) / 0.35f, 0f, 1f);
                shine = MathF.Pow(MathF.Max(Vector3.Dot(n, _h), 0f), Lighting.Shininess) * _specular * s * s * (3f - 2f * s);
            }
            var rim = Vector3.Zero;
            if (_rimStrength > 0f)
            {
                float fresnel = MathF.Pow(1f - MathF.Max(Vector3.Dot(n, _v), 0f), 3f);
                rim = _rim * _rimStrength * fresnel * (0.6f + 0.4f * n.Y);
            }
            var c = albedo * (ambient + _light * diffuse) + _light * shine + rim;
            // the same soft shoulder over 0.8 as the program's
            return new Vector3(Shoulder(c.X), Shoulder(c.Y), Shoulder(c.Z));
        }

        static float Shoulder(float v) => v <= 0.8f ? v : 0.8f + 0.2f * (1f - MathF.Exp(-(v - 0.8f) / 0.2f));
    }
}
