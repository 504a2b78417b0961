using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The scene's light, shared by every lit material: one directional light, a sky/ground ambient, a soft
/// rim and a glossy highlight, and an optional shadow map. Reset to these defaults whenever a runtime starts.
/// </summary>
public static class Lighting
{
    static Lighting()
    {
        Reset();
        Runtime.RegisterStaticReset(Reset);
    }

    /// <summary>The direction the light travels (from the light into the scene).</summary>
    public static Vector3 Direction = DefaultDirection;
    public static Color32 LightColor;
    public static float Intensity;
    /// <summary>Ambient from above and from below; a surface blends them by how much it faces up.</summary>
    public static Color32 SkyAmbient;
    public static Color32 GroundAmbient;
    /// <summary>Wraps the light around the shape (0 plain Lambert, 1 half-Lambert): soft, toy-like shading.</summary>
    public static float Wrap;
    public static float SpecularStrength;
    public static float Shininess;
    public static Color32 RimColor;
    public static float RimStrength;
    public static bool Shadows;
    /// <summary>How dark shadowed light gets: 0 none, 1 the direct light fully blocked.</summary>
    public static float ShadowStrength;
    /// <summary>Side of the square shadow map in texels.</summary>
    public static int ShadowMapSize;

    static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    public static void Reset()
    {
        Direction = DefaultDirection;
        LightColor = new Color32(255, 246, 232);
        Intensity = 0.74f;
        SkyAmbient = new Color32(130, 138, 170);
        GroundAmbient = new Color32(92, 80, 96);
        Wrap = 0.6f;
        SpecularStrength = 0.35f;
        Shininess = 36f;
        RimColor = new Color32(255, 255, 255);
        RimStrength = 0.22f;
        Shadows = true;
        ShadowStrength = 0.65f;
        ShadowMapSize = 1024;
    }

    static Vector3 Rgb(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    internal static Vector3 LightRgb => Rgb(LightColor) * Intensity;
    internal static Vector3 SkyRgb => Rgb(SkyAmbient);
    internal static Vector3 GroundRgb => Rgb(GroundAmbient);
    internal static Vector3 RimRgb => Rgb(RimColor);
}
