namespace Engine.Rendering;

/// <summary>
/// What one quality level lets the 3D pass spend: how finely meshes with detail levels are drawn,
/// whether the world is multisampled (a world drawn without it, or at a reduced render scale, goes
/// through an off-screen target scaled up under the full-size UI), and which light features the lit
/// program computes: the shadow map, the rim light and the glossy highlight. Lighting's own settings
/// still decide how strong each is; a feature left out here is simply not paid for.
/// </summary>
public readonly record struct RenderQuality(MeshDetail Detail, bool Antialias, bool Shadows, bool Rim, bool Specular)
{
    /// <summary>Everything on, meshes at full detail.</summary>
    public static readonly RenderQuality Full = new(MeshDetail.Full, Antialias: true, Shadows: true, Rim: true, Specular: true);
}
