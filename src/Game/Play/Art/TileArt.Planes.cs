using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    /// <summary>The paper planes' name before their number: a merge of a kind so named sends a plane flying.</summary>
    public const string PlanePrefix = "Plane_";

    static KindDef[] PlaneKinds() => new KindDef[]
    {
        Plane(1, DartOutline, Hex(0x64B5F6), Hex(0xBBDEFB), Hex(0x1E88E5)),
        Plane(2, GliderOutline, Hex(0xFF8A65), Hex(0xFFCCBC), Hex(0xE64A19)),
        Plane(3, JetOutline, Hex(0x81C784), Hex(0xC8E6C9), Hex(0x388E3C)),
    };

    // each plane its own shape as well as its colour, so the three are told apart at a glance
    static KindDef Plane(int n, Vector2[] outline, Color32 main, Color32 light, Color32 dark) => new(PlanePrefix + n, main, () => Emblem(outline, 0.3f, 0.06f), img =>
    {
        var r = Col(0);
        Grad(img, r, light, main);
        // the fold down the middle and the wings' creases
        ImageDraw.Line(img, new Vector2(64, 4), new Vector2(64, 108), 4f, A(dark, 200));
        ImageDraw.Line(img, new Vector2(64, 8), new Vector2(22, 100), 2.5f, A(dark, 120));
        ImageDraw.Line(img, new Vector2(64, 8), new Vector2(106, 100), 2.5f, A(dark, 120));
        Sheen(img, 48, 36, 12, 24, 120);
    });

    // seen from above, nose up, counter-clockwise, within ±0.5

    /// <summary>A narrow paper dart.</summary>
    static Vector2[] DartOutline => new Vector2[]
    {
        new(0f, 0.5f), new(-0.47f, -0.42f), new(-0.07f, -0.24f), new(0f, -0.38f), new(0.07f, -0.24f), new(0.47f, -0.42f),
    };

    /// <summary>A broad glider with blunt wing tips.</summary>
    static Vector2[] GliderOutline => new Vector2[]
    {
        new(0f, 0.5f), new(-0.5f, -0.1f), new(-0.36f, -0.3f), new(-0.08f, -0.2f), new(0f, -0.42f),
        new(0.08f, -0.2f), new(0.36f, -0.3f), new(0.5f, -0.1f),
    };

    /// <summary>A little jet: swept wings half way down and a tail.</summary>
    static Vector2[] JetOutline => new Vector2[]
    {
        new(0f, 0.5f), new(-0.12f, 0.1f), new(-0.5f, -0.05f), new(-0.5f, -0.16f), new(-0.1f, -0.12f), new(-0.22f, -0.42f),
        new(0f, -0.34f), new(0.22f, -0.42f), new(0.1f, -0.12f), new(0.5f, -0.16f), new(0.5f, -0.05f), new(0.12f, 0.1f),
    };
}
