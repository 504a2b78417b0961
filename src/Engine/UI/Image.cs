using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, keeping its aspect).</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part is drawn, by <see cref="Image.FillAmount"/>: bars, timers, cooldowns.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite tinted by its colour; with no sprite, a solid rectangle of the colour.
/// Its layout size is the sprite's size in pixels (one canvas unit per pixel).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    Sprite? _sprite;
    float _fill = 1f;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; MarkLayoutDirtyIfLaidOut(); } } }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Fits the sprite inside the rectangle, keeping its proportions (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1 of the image drawn when <see cref="Type"/> is filled.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Horizontal: 0 from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Canvas units per sprite border pixel in nine-slice mode (bigger: chunkier corners).</summary>
    public float BorderScale { get; set; } = 1f;
    public bool FillCenter { get; set; } = true;

    void MarkLayoutDirtyIfLaidOut()
    {
        if (IsActiveAndEnabled) MarkLayoutDirty();
    }

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = RectTransform;
        rt.SizeDelta = new Vector2(_sprite.Width, _sprite.Height);
    }

    public LayoutSizes GetLayoutSizes(Axis axis, float width)
    {
        if (_sprite == null) return LayoutSizes.None;
        if (axis == Axis.Horizontal) return new LayoutSizes(0, _sprite.Width, 0);
        if (PreserveAspect && width > 0 && _sprite.Width > 0) return new LayoutSizes(0, width * _sprite.Height / _sprite.Width, 0);
        return new LayoutSizes(0, _sprite.Height, 0);
    }

    internal Rect DrawRect()
    {
        var r = RectTransform.LayoutRect;
        if (!PreserveAspect || _sprite == null || Type == ImageType.Sliced || _sprite.Width <= 0 || _sprite.Height <= 0) return r;
        float aspect = _sprite.Width / _sprite.Height;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    protected internal override void Draw(UiPainter p)
    {
        var c = EffectiveColor(Color32.White);
        if (c.A == 0) return;
        var r = DrawRect();
        var shown = _sprite;
        // a grey image greys its sprite's own colours too, not only its tint
        if (_sprite != null && GrayscaleAmount > 0f) _sprite = GreySprites.Of(_sprite, GrayscaleAmount);
        try { DrawSprite(p, r, c); }
        finally { _sprite = shown; }
    }

    void DrawSprite(UiPainter p, Rect r, Color32 c)
    {
        if (_sprite == null)
        {
            if (Type == ImageType.Filled) DrawFilledSolid(p, r, c);
            else p.DrawRect(r, c);
            return;
        }
        switch (Type)
        {
            case ImageType.Sliced when _sprite.HasBorder:
                p.DrawSliced(_sprite, r, c, BorderScale, FillCenter);
                break;
            case ImageType.Filled:
                DrawFilled(p, r, c);
                break;
            default:
                p.DrawSprite(_sprite, r, c);
                break;
        }
    }

    void DrawFilled(UiPainter p, Rect r, Color32 c)
    {
        if (_fill <= 0f) return;
        var uv = UiPainter.SpriteUv(_sprite!);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * _fill, du = (uv.Z - uv.X) * _fill;
                if (FillOrigin == 0) p.DrawImage(_sprite!.Image, new Rect(r.X, r.Y, w, r.Height), new Vector4(uv.X, uv.Y, uv.X + du, uv.W), c);
                else p.DrawImage(_sprite!.Image, new Rect(r.XMax - w, r.Y, w, r.Height), new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W), c);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * _fill, dv = (uv.W - uv.Y) * _fill;
                if (FillOrigin == 0) p.DrawImage(_sprite!.Image, new Rect(r.X, r.Y, r.Width, h), new Vector4(uv.X, uv.W - dv, uv.Z, uv.W), c);
                else p.DrawImage(_sprite!.Image, new Rect(r.X, r.YMax - h, r.Width, h), new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv), c);
                break;
            }
            default:
                p.DrawRadial(_sprite, r, c, _fill, FillClockwise, FillOrigin * 90f);
                break;
        }
    }

    void DrawFilledSolid(UiPainter p, Rect r, Color32 c)
    {
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                p.DrawRect(FillOrigin == 0 ? r with { Width = r.Width * _fill } : new Rect(r.XMax - r.Width * _fill, r.Y, r.Width * _fill, r.Height), c);
                break;
            case FillMethod.Vertical:
                p.DrawRect(FillOrigin == 0 ? r with { Height = r.Height * _fill } : new Rect(r.X, r.YMax - r.Height * _fill, r.Width, r.Height * _fill), c);
                break;
            default:
                p.DrawRadial(null, r, c, _fill, FillClockwise, FillOrigin * 90f);
                break;
        }
    }
}
