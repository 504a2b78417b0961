using System.Numerics;
using Engine.Rendering;

namespace Corvane.GameFramework;

public static partial class IconArt
{
    /// <summary>The praise banners' ribbons, in praise order: Nice, Great, Perfect, Amazing.</summary>
    public static readonly IReadOnlyList<string> CheerRibbons = new[] { "cheer_nice", "cheer_great", "cheer_perfect", "cheer_amazing" };

    static readonly (uint Top, uint Bottom)[] CheerColours =
    {
        (0x7BE07F, 0x2E9E4A), // Nice: green
        (0x6FC8FF, 0x2B78D9), // Great: blue
        (0xD08CFF, 0x8A3FD1), // Perfect: purple
        (0xFFD54F, 0xFF7A1A), // Amazing: gold
    };

    static void AddCheerRibbons(Dictionary<string, Action<Pen>> d)
    {
        for (int i = 0; i < CheerRibbons.Count; i++)
        {
            var (top, bottom) = CheerColours[i];
            d[CheerRibbons[i]] = p => Ribbon(p, Hex(top), Hex(bottom));
        }
    }

    /// <summary>
    /// A banner filling the square: notched tails behind, folds in a darker shade, the band in front.
    /// It is shown stretched wide, so it is drawn with its parts along the whole width.
    /// </summary>
    static void Ribbon(Pen p, Color32 top, Color32 bottom)
    {
        var dark = Color32.Lerp(bottom, new Color32(40, 20, 60, 255), 0.35f);
        p.Poly(p.V(40, 116, bottom, dark), V2(2, 44), V2(26, 44), V2(26, 112), V2(2, 112), V2(12, 78));
        p.Poly(p.V(40, 116, bottom, dark), V2(126, 44), V2(102, 44), V2(102, 112), V2(126, 112), V2(116, 78));
        p.Poly(dark, V2(14, 96), V2(26, 112), V2(26, 96));
        p.Poly(dark, V2(114, 96), V2(102, 112), V2(102, 96));
        p.RRect(14, 20, 100, 76, 10, p.V(20, 96, top, bottom));
        p.Gloss(64, 34, 44, 8, 110);
    }
}
