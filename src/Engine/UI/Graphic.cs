using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something an element draws: an image, a panel, a text. It draws in its element's rectangle, in
/// hierarchy order, and is what the pointer hits: an element takes the pointer when one of its
/// graphics is a <see cref="RaycastTarget"/> and the point falls inside its rectangle.
/// </summary>
public abstract class Graphic : Component
{
    Color32 _color = Color32.White;
    RectTransform? _rt;

    /// <summary>The tint of the whole graphic, multiplied with its own colours and the groups' alpha.</summary>
    public Color32 Color { get => _color; set => _color = value; }

    /// <summary>How grey the graphic draws: 0 in its own colours, 1 fully grey (a disabled button's look).</summary>
    public float GrayscaleAmount { get => _grey; set => _grey = Math.Clamp(value, 0f, 1f); }
    float _grey;

    /// <summary>A colour moved toward its own brightness (Rec. 601 weights) by <paramref name="amount"/>; alpha is kept.</summary>
    public static Color32 Desaturate(Color32 c, float amount)
    {
        if (amount <= 0f) return c;
        amount = MathF.Min(amount, 1f);
        float l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        byte Mix(byte v) => (byte)Math.Clamp(MathF.Round(v + (l - v) * amount), 0f, 255f);
        return new Color32(Mix(c.R), Mix(c.G), Mix(c.B), c.A);
    }

    /// <summary>Whether the pointer can hit this graphic; decorations under buttons usually say no.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rt ??= RectTransform.Of(GameObject);

    /// <summary>The colour to draw with this frame: own colour × inherited tint × group alpha.</summary>
    protected Color32 EffectiveColor(Color32 c)
    {
        var rt = RectTransform;
        var v = c.ToVector4() * _color.ToVector4() * rt.Tint;
        v.W *= rt.GroupAlpha;
        return Desaturate(Color32.FromVector4(v), _grey);
    }

    /// <summary>A colour as drawn this frame, without the graphic's own colour: inherited tint × group alpha.</summary>
    protected Color32 Shade(Color32 c)
    {
        var rt = RectTransform;
        var v = c.ToVector4() * rt.Tint;
        v.W *= rt.GroupAlpha;
        return Desaturate(Color32.FromVector4(v), _grey);
    }

    /// <summary>Draws in the element's layout space (canvas units). Called only when a window draws.</summary>
    protected internal abstract void Draw(UiPainter painter);

    /// <summary>A finer hit test inside the rectangle (a point in layout space); the whole rectangle by default.</summary>
    protected internal virtual bool HitTest(Vector2 layoutPoint) => true;

    /// <summary>Asks the canvas for a new layout (for changes that move or resize things).</summary>
    protected void MarkLayoutDirty() => RectTransform.MarkLayoutDirty();

    protected internal override void Awake() => _rt = RectTransform.Of(GameObject);

    protected internal override void OnEnable()
    {
        var rt = RectTransform;
        if (!rt.Graphics.Contains(this)) rt.Graphics.Add(this);
    }

    protected internal override void OnDisable() => RectTransform.Graphics.Remove(this);
}
