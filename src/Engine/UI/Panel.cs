using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A rounded rectangle drawn from numbers, crisp at any scale: a fill (plain or a vertical gradient),
/// an optional border, a soft drop shadow, a darker bottom lip (the chunky pill buttons of casual
/// games) and a glossy band across the top. Its colour (<see cref="Graphic.Color"/>) is the fill.
/// </summary>
public sealed class Panel : Graphic
{
    public float CornerRadius { get; set; } = 24f;
    /// <summary>When set, the fill fades from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color32? FillBottom { get; set; }
    public Color32 BorderColor { get; set; } = Color32.Clear;
    public float BorderWidth { get; set; }
    public Color32 ShadowColor { get; set; } = Color32.Clear;
    /// <summary>Shadow offset in canvas units (negative y: below the panel).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -10);
    public float ShadowBlur { get; set; } = 18f;
    /// <summary>Grows (or shrinks, negative) the shadow's rectangle on every side.</summary>
    public float ShadowSpread { get; set; }
    /// <summary>The lip under the face, drawn in this colour over <see cref="BottomEdgeHeight"/> canvas units.</summary>
    public Color32 BottomEdgeColor { get; set; } = Color32.Clear;
    public float BottomEdgeHeight { get; set; }
    /// <summary>A lighter band over the upper part of the face; clear for none.</summary>
    public Color32 HighlightColor { get; set; } = Color32.Clear;
    /// <summary>0..1: how far the face has sunk onto its lip (buttons set it while pressed).</summary>
    public float PressDepth { get; set; }

    /// <summary>Takes every look value from a style.</summary>
    public void ApplyStyle(PanelStyle s)
    {
        Color = s.Fill;
        FillBottom = s.FillBottom;
        CornerRadius = s.Radius;
        BorderColor = s.Border;
        BorderWidth = s.BorderWidth;
        ShadowColor = s.Shadow;
        ShadowOffset = s.ShadowOffset;
        ShadowBlur = s.ShadowBlur;
        ShadowSpread = s.ShadowSpread;
        BottomEdgeColor = s.BottomEdge;
        BottomEdgeHeight = s.BottomEdgeHeight;
        HighlightColor = s.Highlight;
    }

    protected internal override void Draw(UiPainter p)
    {
        var r = RectTransform.LayoutRect;
        float radius = CornerRadius;
        float edge = BottomEdgeColor.A > 0 ? MathF.Min(BottomEdgeHeight, r.Height * 0.4f) : 0f;
        float sink = edge * Math.Clamp(PressDepth, 0f, 1f);

        if (ShadowColor.A > 0)
        {
            var s = new Rect(r.X + ShadowOffset.X - ShadowSpread, r.Y + ShadowOffset.Y - ShadowSpread + sink,
                r.Width + 2 * ShadowSpread, r.Height + 2 * ShadowSpread - sink);
            p.DrawRoundedRect(s, radius + ShadowSpread, Shade(ShadowColor), ShadowBlur);
        }

        // the lip is the whole shape in the darker colour; the face sits on it, raised by the lip's height
        var face = new Rect(r.X, r.Y + edge, r.Width, r.Height - edge);
        if (sink > 0) face = face with { Y = face.Y - sink };
        if (edge > 0)
        {
            var lip = BorderWidth > 0 ? r : new Rect(r.X, r.Y, r.Width, r.Height - sink);
            p.DrawRoundedRect(lip, radius, Shade(BorderWidth > 0 ? BorderColor : BottomEdgeColor));
            if (BorderWidth > 0)
                p.DrawRoundedRect(lip.Inset(BorderWidth, BorderWidth, BorderWidth, 0), MathF.Max(0, radius - BorderWidth), Shade(BottomEdgeColor));
        }

        var fillTop = Shade(Color);
        var fillBottom = Shade(FillBottom ?? Color);
        if (BorderWidth > 0 && BorderColor.A > 0)
        {
            p.DrawRoundedRect(face, radius, Shade(BorderColor));
            face = face.Inset(BorderWidth, BorderWidth, BorderWidth, BorderWidth);
            radius = MathF.Max(0, radius - BorderWidth);
        }
        p.DrawRoundedRect(face, radius, fillTop, fillBottom);

        if (HighlightColor.A > 0 && face.Height > 8)
        {
            float inset = MathF.Max(4f, MathF.Min(face.Width, face.Height) * 0.06f);
            float h = face.Height * 0.42f;
            var band = new Rect(face.X + inset, face.YMax - inset - h, face.Width - 2 * inset, h);
            var hl = Shade(HighlightColor);
            p.DrawRoundedRect(band, MathF.Max(0, radius - inset), hl, hl with { A = (byte)(hl.A / 4) });
        }
    }
}
