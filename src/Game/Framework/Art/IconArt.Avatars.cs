/*
 * Draws the numbered avatars and the rank badges as layered vector shapes on a Pen, in coordinates
 * centred near (64, 62) with y growing downwards. Avatar splits its number into a critter and a
 * colouring, draws the head in one switch case, then adds accessories; Face, Blush, Bow and
 * PartyHat are the pieces it shares between critters. RankBadge derives metal, outline, wings and
 * stars from the rank alone. Later calls paint over earlier ones, so the order of the drawing
 * calls is part of each picture.
 */
using System.Numerics;
using Engine.Rendering;

namespace Corvane.GameFramework;

public static partial class IconArt
{
    // ---------------------------------------------------------------- avatars

    enum Critter { Bear, Cat, Bunny, Fox, Panda, Frog, Penguin, Pig, Chick, Kid }

    // Per critter, three colourings: (face, detail) pairs.
    static readonly (uint Face, uint Detail)[][] CritterColours =
    {
        new[] { (0xB07A4Au, 0xE8C9A0u), (0xE0A35Au, 0xFCE3B8u), (0xF2F2F2u, 0xDADADAu) },
        new[] { (0xF5A142u, 0xFFE0B2u), (0x9EA7B8u, 0xE8EBF0u), (0x3A3A44u, 0xF5F5F5u) },
        new[] { (0xF7F3F0u, 0xF8BBD0u), (0xD7B899u, 0xF3E5D8u), (0xC5B3E6u, 0xF1E8FFu) },
        new[] { (0xF2792Bu, 0xFFFFFFu), (0xEEF3F7u, 0xFFFFFFu), (0xC9472Au, 0xFFE7D6u) },
        new[] { (0xFAFAFAu, 0x2B2B30u), (0xFAFAFAu, 0x5D4037u), (0xFFF3F6u, 0x2B2B30u) },
        new[] { (0x6CC24Au, 0xB9E59Fu), (0x4FA3E0u, 0xB3DCF7u), (0xF2C230u, 0xFFF0B0u) },
        new[] { (0x2B3A55u, 0xFFFFFFu), (0x1F1F26u, 0xFFFFFFu), (0x4A7FC1u, 0xFFFFFFu) },
        new[] { (0xF7A1BEu, 0xF06292u), (0xFFC3A0u, 0xF08A5Du), (0xF7A1BEu, 0x8D6E63u) },
        new[] { (0xFFD23Fu, 0xFF8F00u), (0xFFF8E1u, 0xFF8F00u), (0xFFA94Du, 0xE65100u) },
        new[] { (0xF6CFA9u, 0x6D4C41u), (0xD9A273u, 0x212121u), (0x9C6B45u, 0xF2C14Eu) },
    };

    /// <summary>
    /// Takes n from 0 to 29: the last digit picks the critter and the tens pick one of its three
    /// colourings. 17 gives kind 7, the pig, in variant 1, with a bow. From 30 on the variant would
    /// run past the three pairs in CritterColours and throw.
    /// </summary>
    static void Avatar(Pen p, int n)
    {
        var kind = (Critter)(n % 10);
        int variant = n / 10;
        // Each step turns the hue by 137.5 degrees, so neighbouring numbers get clearly different
        // backgrounds: 0, 1, 2 and 3 give 20, 157.5, 295 and 72.5. The darker colour below repeats
        // the same hue formula, and the two must change together.
        var bg = Hsv((n * 137.5f + 20f) % 360f, 0.42f, 0.97f);
        var bgDark = Hsv((n * 137.5f + 20f) % 360f, 0.55f, 0.8f);
        p.Circle(64, 62, 56, p.R(52, 42, 76, bg, bgDark));
        var (faceHex, detailHex) = CritterColours[(int)kind][variant];
        var face = Hex(faceHex);
        var detail = Hex(detailHex);
        var shade = Color32.Lerp(face, Hex(0x000000), 0.12f);
        // Runs from the face colour lightened by 18% at y 30 to the shade at y 112. Ears and head
        // share this one fill, so their tones match where they overlap.
        var faceFill = p.V(30, 112, Color32.Lerp(face, White, 0.18f), shade);
        const float cx = 64, cy = 70;
        switch (kind)
        {
            case Critter.Bear:
                // Ears come before the head so that the head covers their inner edge; the other
                // eared critters follow the same order.
                p.Circle(34, 38, 14, faceFill); p.Circle(94, 38, 14, faceFill);
                p.Circle(34, 38, 7, detail); p.Circle(94, 38, 7, detail);
                p.Circle(cx, cy, 38, faceFill);
                p.Ellipse(cx, cy + 14, 17, 12, detail);
                p.Ellipse(cx, cy + 8, 6, 4.5f, Hex(0x2A2633));
                Face(p, cx, cy - 6, 15, smileY: cy + 18, smileR: 6);
                break;
            case Critter.Cat:
                p.Poly(faceFill, V2(28, 52), V2(34, 18), V2(58, 38));
                p.Poly(faceFill, V2(100, 52), V2(94, 18), V2(70, 38));
                p.Poly(Hex(0xF8BBD0), V2(34, 44), V2(37, 26), V2(50, 38));
                p.Poly(Hex(0xF8BBD0), V2(94, 44), V2(91, 26), V2(78, 38));
                p.Ellipse(cx, cy, 40, 35, faceFill);
                p.Ellipse(cx - 7, cy + 14, 8, 6, detail); p.Ellipse(cx + 7, cy + 14, 8, 6, detail);
                p.Poly(Hex(0xF06292), V2(cx - 4, cy + 6), V2(cx + 4, cy + 6), V2(cx, cy + 11));
                // s mirrors the whiskers about the centre line: they start 14 units from it and
                // end at 34, on either side.
                foreach (int s in new[] { -1, 1 })
                {
                    p.Line(cx + s * 14, cy + 13, cx + s * 34, cy + 9, 1.6f, Hex(0x2A2633));
                    p.Line(cx + s * 14, cy + 16, cx + s * 34, cy + 18, 1.6f, Hex(0x2A2633));
                }
                // A smileR of 0 leaves out the mouth, and smileY is then ignored.
                Face(p, cx, cy - 5, 15, smileY: 0, smileR: 0);
                break;
            case Critter.Bunny:
                p.Ellipse(46, 30, 10, 28, faceFill, -0.15f); p.Ellipse(82, 30, 10, 28, faceFill, 0.15f);
                p.Ellipse(46, 32, 5, 20, detail, -0.15f); p.Ellipse(82, 32, 5, 20, detail, 0.15f);
                p.Circle(cx, cy + 4, 36, faceFill);
                p.Ellipse(cx, cy + 12, 5, 3.5f, Hex(0xF06292));
                p.RRect(cx - 6, cy + 17, 12, 9, 2, White);
                // A thin line down the middle splits the white block into two teeth, so it has to
                // follow the block.
                p.Line(cx, cy + 17, cx, cy + 26, 1.2f, Hex(0xBDBDBD));
                Face(p, cx, cy - 2, 14, smileY: 0, smileR: 0);
                break;
            case Critter.Fox:
                p.Poly(faceFill, V2(26, 56), V2(30, 14), V2(60, 40));
                p.Poly(faceFill, V2(102, 56), V2(98, 14), V2(68, 40));
                p.Poly(Hex(0x3E2723), V2(29, 24), V2(30, 14), V2(38, 22));
                p.Poly(Hex(0x3E2723), V2(99, 24), V2(98, 14), V2(90, 22));
                p.Poly(faceFill, V2(22, 60), V2(64, 36), V2(106, 60), V2(64, 108));
                // Shares the chin point (64, 108) with the head outline above it, so the muzzle
                // colour runs right to the tip of the face.
                p.Poly(detail, V2(28, 72), V2(64, 80), V2(100, 72), V2(64, 108));
                p.Ellipse(cx, 104, 6, 4.5f, Hex(0x2A2633));
                Face(p, cx, cy - 6, 16, smileY: 0, smileR: 0);
                break;
            case Critter.Panda:
                p.Circle(32, 38, 14, detail); p.Circle(96, 38, 14, detail);
                p.Circle(cx, cy, 38, faceFill);
                // The panda draws its own eyes on these tilted patches instead of calling Face,
                // whose dark eyes would be lost on the dark detail colour. Each pupil sits one
                // unit nearer the middle than its white.
                p.Ellipse(cx - 16, cy - 4, 10, 13, detail, 0.6f); p.Ellipse(cx + 16, cy - 4, 10, 13, detail, -0.6f);
                p.Circle(cx - 15, cy - 5, 4.5f, White); p.Circle(cx + 15, cy - 5, 4.5f, White);
                p.Circle(cx - 14, cy - 5, 2.5f, Hex(0x2A2633)); p.Circle(cx + 14, cy - 5, 2.5f, Hex(0x2A2633));
                p.Ellipse(cx, cy + 10, 6, 4.5f, detail);
                p.Arc(cx, cy + 12, 6, 2.2f, 0.3f, 2.5f, Hex(0x2A2633));
                // Face would place cheeks at its eye gap plus 9, so 24 matches the critters with a
                // gap of 15.
                Blush(p, cx, cy + 8, 24);
                break;
            case Critter.Frog:
                // The bumps go under the head and the eyeballs over it, so the eyes stay whole
                // where the head overlaps the bumps. Having its own eyes, the frog calls Blush
                // directly, like the panda.
                p.Circle(40, 42, 15, faceFill); p.Circle(88, 42, 15, faceFill);
                p.Ellipse(cx, cy + 6, 44, 32, faceFill);
                p.Circle(40, 42, 10, White); p.Circle(88, 42, 10, White);
                p.Circle(41, 43, 5, Hex(0x2A2633)); p.Circle(89, 43, 5, Hex(0x2A2633));
                p.Circle(43, 41, 1.8f, White); p.Circle(91, 41, 1.8f, White);
                p.Arc(cx, cy + 2, 20, 3.5f, 0.35f, 2.45f, Hex(0x2E5E1E));
                p.Ellipse(cx, cy + 20, 30, 10, detail);
                Blush(p, cx, cy + 8, 32);
                break;
            case Critter.Penguin:
                p.Circle(cx, cy, 40, faceFill);
                // Two upright ovals and a wide one below them merge into a single light face
                // patch, all in the detail colour.
                p.Ellipse(cx - 13, cy + 2, 16, 22, detail); p.Ellipse(cx + 13, cy + 2, 16, 22, detail);
                p.Ellipse(cx, cy + 16, 20, 16, detail);
                p.Poly(Hex(0xFF9800), V2(cx - 8, cy + 6), V2(cx + 8, cy + 6), V2(cx, cy + 16));
                Face(p, cx, cy - 6, 13, smileY: 0, smileR: 0);
                break;
            case Critter.Pig:
                p.Poly(faceFill, V2(30, 48), V2(30, 20), V2(54, 36));
                p.Poly(faceFill, V2(98, 48), V2(98, 20), V2(74, 36));
                p.Circle(cx, cy, 39, faceFill);
                // Only the third pig uses its detail colour, for a patch around one eye. It comes
                // after the head and before Face, so the eye at x 79 stays visible on top of it.
                if (variant == 2) p.Ellipse(cx + 20, cy - 18, 12, 9, detail, 0.4f);
                // The gradient spans the snout's own height, from cy to cy + 24, and mixes pink
                // into the face colour so that the snout suits each colouring.
                p.Ellipse(cx, cy + 12, 15, 11, p.V(cy, cy + 24, Color32.Lerp(face, Hex(0xF06292), 0.35f), Color32.Lerp(face, Hex(0xC2185B), 0.4f)));
                p.Ellipse(cx - 5, cy + 12, 2.5f, 4, Hex(0x9C2A52)); p.Ellipse(cx + 5, cy + 12, 2.5f, 4, Hex(0x9C2A52));
                Face(p, cx, cy - 8, 15, smileY: 0, smileR: 0);
                break;
            case Critter.Chick:
                p.Ellipse(cx - 4, 28, 5, 10, faceFill, -0.4f); p.Ellipse(cx + 4, 26, 5, 11, faceFill, 0.3f);
                p.Circle(cx, cy, 40, faceFill);
                p.Poly(detail, V2(cx - 9, cy + 4), V2(cx + 9, cy + 4), V2(cx, cy + 16));
                Face(p, cx, cy - 6, 15, smileY: 0, smileR: 0);
                break;
            case Critter.Kid:
                // For the kid the palette pair means skin and hair, and variants differ by
                // hairstyle instead of accessories.
                var hair = detail;
                if (variant == 1)
                {
                    // Side buns, drawn before the head so that it hides their inner part: they
                    // reach in to x 36 and the head starts at x 27.
                    p.Circle(24, 62, 12, hair); p.Circle(104, 62, 12, hair);
                }
                p.Circle(cx, cy, 37, faceFill);
                // Seven overlapping curls run from x 32 to 95 along a sine arch: y is 40 at both
                // ends and 32 at the middle one (i = 3). The other two variants share one solid
                // hair outline.
                if (variant == 2)
                    for (int i = 0; i < 7; i++) p.Circle(32 + i * 10.5f, 40 - MathF.Sin(i / 6f * MathF.PI) * 8, 11, hair);
                else
                    p.Poly(hair, V2(26, 66), V2(30, 40), V2(50, 28), V2(80, 28), V2(100, 42), V2(102, 66), V2(90, 48), V2(60, 44), V2(40, 50));
                Face(p, cx, cy - 2, 15, smileY: cy + 12, smileR: 9);
                break;
        }
        if (variant == 1 && kind != Critter.Kid) Bow(p, 94, 30);
        // The bunny goes without a hat because its ears rise to about y 2 and the hat, spanning x
        // 50 to 78, would cut across them; its third variant differs by colour alone. The kid
        // already differs by hair.
        if (variant == 2 && kind is not (Critter.Bunny or Critter.Kid)) PartyHat(p, 64, 14);
        p.Gloss(46, 30, 18, 7, 60, -0.5f);
    }

    /// <summary>Two eyes with highlights, cheeks, and a smile when <paramref name="smileR"/> is set.</summary>
    static void Face(Pen p, float cx, float eyeY, float eyeGap, float smileY, float smileR)
    {
        // Offsets are mirrored by s, but the highlight is shifted by +1.5 in both eyes, so the
        // light seems to come from one side.
        foreach (int s in new[] { -1, 1 })
        {
            p.Ellipse(cx + s * eyeGap, eyeY, 4.5f, 5.5f, Hex(0x2A2633));
            p.Circle(cx + s * eyeGap + 1.5f, eyeY - 2, 1.7f, White);
        }
        Blush(p, cx, eyeY + 10, eyeGap + 9);
        // The arc's centre is lifted by 0.6 of the radius, which keeps its lowest point near
        // smileY: the kid's 82 with radius 9 gives a centre of 76.6 and a bottom of 85.6.
        if (smileR > 0) p.Arc(cx, smileY - smileR * 0.6f, smileR, 2.6f, 0.4f, 2.35f, Hex(0x2A2633));
    }

    /// <summary>
    /// Gap is the distance from the centre line to each cheek, not between the cheeks.
    /// </summary>
    static void Blush(Pen p, float cx, float y, float gap)
    {
        p.Ellipse(cx - gap, y, 6, 4, Hex(0xFF8FA3, 170));
        p.Ellipse(cx + gap, y, 6, 4, Hex(0xFF8FA3, 170));
    }

    /// <summary>
    /// Two triangles, 32 units across in all, meet at (x, y); the knot is painted last to cover the
    /// point where they touch.
    /// </summary>
    static void Bow(Pen p, float x, float y)
    {
        var red = p.V(y - 10, y + 10, Hex(0xFF6B81), Hex(0xD81B45));
        p.Poly(red, V2(x, y), V2(x - 16, y - 10), V2(x - 16, y + 10));
        p.Poly(red, V2(x, y), V2(x + 16, y - 10), V2(x + 16, y + 10));
        p.Circle(x, y, 5, Hex(0xD81B45));
    }

    /// <summary>
    /// (x, tipY) is the tip; the brim lies 30 lower and is 28 wide. The stripe's ends are chosen to
    /// stay within the slanted sides, so they need adjusting if the hat's size changes.
    /// </summary>
    static void PartyHat(Pen p, float x, float tipY)
    {
        p.Poly(p.V(tipY, tipY + 30, Hex(0x80D8FF), Hex(0x1E88E5)), V2(x, tipY), V2(x + 14, tipY + 30), V2(x - 14, tipY + 30));
        p.Line(x - 9, tipY + 20, x + 6, tipY + 12, 3, Hex(0xFFF176));
        p.Circle(x, tipY, 5, Hex(0xFFB300));
    }

    /// <summary>
    /// Expects h from 0 to 360 and s and v from 0 to 1. Avatar's remainder by 360 keeps the hue in
    /// range; exactly 360 would fall into the last arm and give the same red as 0.
    /// </summary>
    static Color32 Hsv(float h, float s, float v)
    {
        // c is the spread between the strongest and weakest channel, x the middle channel and m
        // the amount added to all three. For h 20, s 0.42, v 0.97: c = 0.407, x = 0.136, m =
        // 0.563, giving about (0.97, 0.70, 0.56).
        float c = v * s, x = c * (1 - MathF.Abs(h / 60f % 2 - 1)), m = v - c;
        var (r, g, b) = h switch
        {
            < 60 => (c, x, 0f),
            < 120 => (x, c, 0f),
            < 180 => (0f, c, x),
            < 240 => (0f, x, c),
            < 300 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return Color32.FromVector4(new Vector4(r + m, g + m, b + m, 1));
    }

    // ---------------------------------------------------------------- rank badges

    static readonly (uint Light, uint Dark)[] RankPalette =
    {
        (0xF3B886, 0xA65A22), // bronze
        (0xF5F7FA, 0x8A97A6), // silver
        (0xFFE680, 0xE08E00), // gold
        (0x9CF07A, 0x2E8B3A), // emerald
        (0x80D8FF, 0x1565C0), // sapphire
        (0xE1B7FF, 0x6A1B9A), // amethyst
        (0xFF8A80, 0xB71C1C), // ruby
        (0xB2FFF6, 0x00897B), // diamond
        (0x9FA8DA, 0x283593), // master
        (0xFFD180, 0xD84315), // legend
    };

    /// <summary>
    /// Rank badge <paramref name="rank"/> (0-based): nine metals of three steps each (one to three stars),
    /// their shape turning from a disc to a shield to a hexagon with each metal, wings from the fourth metal
    /// and a second pair from the seventh; the last rank is the legend with its crown.
    /// </summary>
    static void RankBadge(Pen p, int rank)
    {
        bool legend = rank == RankCount - 1;
        // Three ranks share a metal, and the cap keeps the last palette entry for the legend. Rank
        // 13 gives metal 4, sapphire: shield outline, one pair of wings, two stars.
        int metal = legend ? RankPalette.Length - 1 : Math.Min(rank / 3, RankPalette.Length - 2);
        var (light, dark) = RankPalette[metal];
        var fill = p.V(14, 114, Hex(light), Hex(dark));
        // The same gradient with its colours swapped, so the rim is dark where the face is light
        // and stands out against it at both ends.
        var rim = p.V(14, 114, Hex(dark), Hex(light));
        // 0 is the disc, 1 the shield, 2 the hexagon. The legend is set by hand because its metal,
        // 9, would otherwise come out as a disc.
        int shape = legend ? 2 : metal % 3;
        if (metal >= 3)
        {
            // wings behind the badge for the higher metals, a second pair for the highest
            var wing = p.V(30, 100, White, Hex(light));
            // The legend's metal index is 9, so it gets two pairs by the same test.
            int pairs = metal >= 6 ? 2 : 1;
            foreach (int s in new[] { -1, 1 })
                for (int pair = 0; pair < pairs; pair++)
                    for (int f = 0; f < 3; f++)
                        p.Ellipse(64 + s * (34 + f * 6), 50 + f * 14 - pair * 18, 22 - f * 4 - pair * 4, 8, wing, s * (0.5f + f * 0.25f + pair * 0.3f));
        }
        if (shape == 0)
        {
            p.Circle(64, 62, 46, rim);
            p.Circle(64, 62, 38, fill);
            p.Star(64, 62, 22, p.V(40, 84, White, Hex(light)), 0.5f, 0.3f);
        }
        else if (shape == 1)
        {
            // Corner points of a unit-sized outline, scaled by the size given to Shape: 50 for the
            // rim and 40 for the face, which leaves the rim showing around it.
            var shield = Shapes2D.RoundCorners(new[] { V2(0, 1), V2(0.85f, 0.72f), V2(0.78f, -0.1f), V2(0, -1), V2(-0.78f, -0.1f), V2(-0.85f, 0.72f) }, 0.2f, 3);
            p.Shape(Shapes2D.EnsureCcw(shield), 64, 60, 50, rim);
            p.Shape(Shapes2D.EnsureCcw(shield), 64, 61, 40, fill);
            // One to three chevrons, 14 units apart, matching the number of stars below. Only
            // metals 1, 4 and 7 come here.
            for (int i = 0; i <= rank % 3; i++)
                p.PolyLine(8, White, false, V2(46, 48 + i * 14), V2(64, 60 + i * 14), V2(82, 48 + i * 14));
        }
        else
        {
            // A circle of only six segments is the hexagon.
            p.Shape(Shapes2D.Circle(1f, 6, 0), 64, 62, 48, rim);
            p.Shape(Shapes2D.Circle(1f, 6, 0), 64, 62, 39, fill);
            var gem = new[] { V2(64, 38), V2(84, 54), V2(64, 88), V2(44, 54) };
            p.Poly(p.V(38, 88, White, Hex(light)), gem);
            // A half-transparent white facet over the gem's upper part; it shares three corners
            // with the gem but ends at y 58 instead of 88.
            p.Poly(Hex(0xFFFFFF, 120), V2(64, 38), V2(84, 54), V2(64, 58), V2(44, 54));
        }
        if (legend) LegendCrown(p);
        int stars = legend ? 3 : rank % 3 + 1;
        for (int i = 0; i < stars; i++)
        {
            // Centres the row on x 64 with 22 between stars: one at 64, two at 53 and 75, three at
            // 42, 64 and 86. The 2f matters, as whole-number division would shift a pair to 64 and
            // 86.
            float x = 64 + (i - (stars - 1) / 2f) * 22;
            p.Star(x, 110, 10, p.V(100, 120, Hex(0xFFF176), Hex(0xFFA000)), 0.48f, 0.25f);
        }
        p.Gloss(50, 34, 18, 7, 110, -0.4f);
    }

    /// <summary>
    /// Three peaks over a flat base at y 24, the middle one 4 units taller. The base overlaps the
    /// top of the hexagon, so RankBadge calls this after the outline is drawn.
    /// </summary>
    static void LegendCrown(Pen p)
    {
        var gold = p.V(0, 24, Hex(0xFFF176), Hex(0xF39C12));
        p.Poly(gold, V2(40, 24), V2(48, 4), V2(58, 16), V2(64, 0), V2(70, 16), V2(80, 4), V2(88, 24));
    }
}
