namespace Engine.Rendering;

/// <summary>
/// How a mesh's surface looks: vertex colours × <see cref="Color"/> × the base texture, lit by the scene's
/// light or shown as it is, opaque or see-through, with or without the dark toon outline.
/// Renderers whose materials agree on everything but the colour draw together in one instanced call,
/// so giving each tile its own copy costs nothing.
/// </summary>
public sealed class Material
{
    public string Name = "Material";
    /// <summary>The base texture ("_MainTex"); null draws the vertex and material colours alone.</summary>
    public ImageData? MainTexture;
    public Color32 Color = Color32.White;
    public bool Lit = true;
    /// <summary>Opacity 0..1 multiplied with the colour's own alpha. Below 1 the surface blends.</summary>
    public float Alpha = 1f;
    /// <summary>Forces alpha blending even at full opacity (fades that animate the alpha).</summary>
    public bool Transparent;
    /// <summary>Strength of the glossy highlight, 0..1 (scaled by the scene light's own).</summary>
    public float Specular = 1f;
    /// <summary>Light the surface gives off by itself, 0..1: 1 shows the colour at full strength, unlit.</summary>
    public float Emission;
    /// <summary>Draws the dark toon outline around the object (thickness <see cref="Renderer3D.OutlineWidth"/>).</summary>
    public bool Outline;
    public Color32 OutlineColor = new(40, 30, 60);
    /// <summary>Casts a shadow on the others when the scene has shadows.</summary>
    public bool CastShadows = true;
    public bool ReceiveShadows = true;
    /// <summary>Draws both sides of each triangle (thin open shapes).</summary>
    public bool DoubleSided;

    public Material() { }

    public Material(Color32 color, ImageData? texture = null, bool lit = true)
    {
        Color = color;
        MainTexture = texture;
        Lit = lit;
    }

    /// <summary>A copy to change for one object (the template's material stays as it is).</summary>
    public Material Clone() => (Material)MemberwiseClone();

    internal bool IsTransparent => Transparent || Alpha < 0.999f || Color.A < 255;

    public override string ToString() => $"Material({Name})";
}
