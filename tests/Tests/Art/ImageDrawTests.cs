/*
 * Exercises the 2D drawing routines in ImageDraw by painting onto small images and reading the
 * pixels back. The tests judge a result in three ways: by summed alpha, which stands for painted
 * area, by single pixels picked where the geometry gives a known answer, and by the coverage and
 * colour counts in MeshChecks. The drawing calls change the image they are given, so a test makes
 * a fresh one wherever it needs a clean start.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Tests.Art;

public class ImageDrawTests
{
    /// <summary>
    /// Adds up the alpha bytes, each scaled to 0..1, so the result is the painted area in pixels
    /// and a half covered edge pixel counts as half. Alpha is the fourth byte of each RGBA group,
    /// hence the start at 3 and the step of 4.
    /// </summary>
    static float AlphaSum(ImageData img)
    {
        float s = 0;
        for (int i = 3; i < img.Rgba.Length; i += 4) s += img.Rgba[i] / 255f;
        return s;
    }

    [Fact]
    public void Circle_covers_its_area_with_soft_edges()
    {
        var img = new ImageData(64, 64);
        ImageDraw.FillCircle(img, new Vector2(32, 32), 20, Color32.White);
        // Radius 20 gives an area of about 1257 pixels, so the sum must land between roughly 1244
        // and 1269.
        Assert.InRange(AlphaSum(img), MathF.PI * 400 * 0.99f, MathF.PI * 400 * 1.01f);
        Assert.Equal(255, img.GetPixel(32, 32).A);
        Assert.Equal(0, img.GetPixel(2, 2).A);
        // Anti-aliasing: some edge pixels are partly covered.
        int partial = 0;
        // The limits leave out pixels that are almost empty or almost full. The rim is about 126
        // pixels long, so asking for more than 40 is a loose floor.
        for (int i = 3; i < img.Rgba.Length; i += 4) if (img.Rgba[i] is > 10 and < 245) partial++;
        Assert.True(partial > 40, $"only {partial} partly covered pixels");
    }

    [Fact]
    public void Polygon_fill_rules_cut_holes()
    {
        var outer = new[] { new Vector2(8, 8), new Vector2(56, 8), new Vector2(56, 56), new Vector2(8, 56) };
        // Both squares run in the same direction, so the centre has winding number 2: even, and so
        // a hole under EvenOdd, but not zero, and so filled under NonZero.
        var inner = new[] { new Vector2(20, 20), new Vector2(44, 20), new Vector2(44, 44), new Vector2(20, 44) };
        var evenOdd = new ImageData(64, 64);
        ImageDraw.FillPolygons(evenOdd, new IReadOnlyList<Vector2>[] { outer, inner }, Color32.White, FillRule.EvenOdd);
        Assert.Equal(0, evenOdd.GetPixel(32, 32).A);
        Assert.Equal(255, evenOdd.GetPixel(12, 12).A);
        // The outer square less the hole is 2304 - 576 = 1728 pixels, with 2 to spare for
        // rounding.
        Assert.InRange(AlphaSum(evenOdd), 48 * 48 - 24 * 24 - 2, 48 * 48 - 24 * 24 + 2);
        var nonZero = new ImageData(64, 64);
        ImageDraw.FillPolygons(nonZero, new IReadOnlyList<Vector2>[] { outer, inner }, Color32.White, FillRule.NonZero);
        Assert.Equal(255, nonZero.GetPixel(32, 32).A);
        // A concave star: the centre is filled, the space between two tips is not.
        var star = new ImageData(64, 64);
        ImageDraw.Star(star, new Vector2(32, 32), 30, 12, 5, Color32.White, 0, 0);
        Assert.Equal(255, star.GetPixel(32, 32).A);
        Assert.Equal(0, star.GetPixel(8, 60).A);
    }

    [Fact]
    public void Blending_is_source_over_with_straight_alpha()
    {
        var img = new ImageData(4, 4);
        ImageDraw.Fill(img, Color32.Black);
        // Half opaque white over black gives 255 * 128 / 255 = 128, and the range leaves room for
        // rounding. An opaque background must stay opaque.
        ImageDraw.BlendPixel(img, 1, 1, new Color32(255, 255, 255, 128));
        var c = img.GetPixel(1, 1);
        Assert.InRange(c.R, 126, 130);
        Assert.Equal(255, c.A);
        var clear = new ImageData(4, 4);
        // Over a fully transparent pixel the source must come back unchanged. Colours stored
        // multiplied by alpha would read about 100, 50, 25 here.
        ImageDraw.BlendPixel(clear, 1, 1, new Color32(200, 100, 50, 128));
        var d = clear.GetPixel(1, 1);
        Assert.Equal(new Color32(200, 100, 50, 128), d);
        ImageDraw.BlendPixel(clear, 9, 9, Color32.White); // outside: ignored
    }

    [Fact]
    public void Gradients_run_between_their_colours()
    {
        var img = new ImageData(100, 10);
        ImageDraw.LinearGradient(img, new Vector2(0, 0), new Vector2(100, 0), Color32.Black, Color32.White);
        Assert.True(img.GetPixel(0, 5).R < 5);
        Assert.True(img.GetPixel(99, 5).R > 250);
        // The middle is near 128, whether the gradient is sampled at pixel corners or centres.
        Assert.InRange(img.GetPixel(50, 5).R, 120, 135);
        var rad = new ImageData(64, 64);
        ImageDraw.RadialGradient(rad, new Vector2(32, 32), 32, Color32.White, Color32.Black);
        Assert.True(rad.GetPixel(32, 32).R > rad.GetPixel(50, 32).R);
        // The corner is about 45 pixels from the centre, beyond the radius of 32, so the end
        // colour has to carry on past the rim.
        Assert.True(rad.GetPixel(0, 0).R < 5);
    }

    [Fact]
    public void Shapes_and_patterns_draw_something_and_not_a_flat_colour()
    {
        var draws = new (string, Action<ImageData>)[]
        {
            ("ring", i => ImageDraw.FillRing(i, new(32, 32), 10, 20, Color32.White)),
            ("ellipse", i => ImageDraw.FillEllipse(i, new(32, 32), 25, 10, Color32.White, 0.5f)),
            ("stroked ellipse", i => ImageDraw.StrokeEllipse(i, new(32, 32), 25, 10, 3, Color32.White)),
            ("rounded rect", i => ImageDraw.FillRoundedRect(i, 8, 8, 48, 30, 8, Color32.White)),
            ("turned rounded rect", i => ImageDraw.FillRoundedRect(i, new Vector2(32, 32), new Vector2(40, 20), 5, 0.7f, Color32.White)),
            ("stroked rounded rect", i => ImageDraw.StrokeRoundedRect(i, 8, 8, 48, 30, 8, 3, Color32.White)),
            ("line", i => ImageDraw.Line(i, new(4, 4), new(60, 50), 5, Color32.White)),
            ("polyline", i => ImageDraw.Polyline(i, new[] { new Vector2(4, 4), new Vector2(30, 60), new Vector2(60, 4) }, 4, Color32.White)),
            ("arc", i => ImageDraw.Arc(i, new(32, 32), 20, 6, 0, MathF.PI, Color32.White)),
            ("pie", i => ImageDraw.Pie(i, new(32, 32), 25, 0, MathF.PI / 2, Color32.White)),
            ("heart", i => ImageDraw.Heart(i, new(32, 32), 50, Color32.White)),
            ("stripes", i => ImageDraw.Stripes(i, 0.5f, 10, 0.5f, Color32.White)),
            ("checks", i => ImageDraw.Checks(i, 8, Color32.White, Color32.Black)),
            ("dots", i => ImageDraw.Dots(i, 12, 3, Color32.White)),
            ("speckles", i => ImageDraw.Speckles(i, 30, 1, 3, Color32.White, 1)),
        };
        foreach (var (name, draw) in draws)
        {
            var img = new ImageData(64, 64);
            draw(img);
            float cov = MeshChecks.Coverage(img);
            // The checks pattern is exempt because it paints opaque colours over the whole image,
            // which gives a coverage of 1. For the others 2% of 4096 pixels means at least 82
            // painted ones.
            Assert.True(cov > 0.02f && cov < 1f || name == "checks", $"{name}: coverage {cov}");
            // Untouched transparent pixels count as one value, so a plain white shape on an empty
            // image already gives two.
            Assert.True(MeshChecks.DistinctColours(img) > 1, $"{name}: a single flat colour");
        }
    }

    [Fact]
    public void Arc_stays_on_its_side()
    {
        var img = new ImageData(64, 64);
        // 0 to pi sweeps clockwise on screen: through the bottom.
        ImageDraw.Arc(img, new Vector2(32, 32), 20, 6, 0, MathF.PI, Color32.White);
        // Y grows downwards, so a quarter turn from angle 0 on radius 20 is (32, 52), and (32, 12)
        // is the opposite point, outside the sweep.
        Assert.Equal(255, img.GetPixel(32, 52).A);
        Assert.Equal(0, img.GetPixel(32, 12).A);
    }

    [Fact]
    public void Effects_grow_the_shape_under_it()
    {
        // Builds a new disc at each call, because the effects below work in place and would
        // otherwise pile up on one image.
        ImageData Disc()
        {
            var img = new ImageData(64, 64);
            ImageDraw.FillCircle(img, new Vector2(32, 32), 12, new Color32(255, 0, 0));
            return img;
        }
        var plain = AlphaSum(Disc());
        var outlined = Disc();
        ImageDraw.Outline(outlined, 3, Color32.Black);
        // An outline of 3 around radius 12 adds a ring of pi * (225 - 144), about 254 pixels.
        float ringArea = MathF.PI * (15 * 15 - 12 * 12);
        Assert.InRange(AlphaSum(outlined) - plain, ringArea * 0.85f, ringArea * 1.15f);
        Assert.Equal(new Color32(255, 0, 0), outlined.GetPixel(32, 32));
        // This pixel lies 13 from the centre, inside the ring between 12 and 15. Its alpha is
        // overwritten so that only the colour is compared.
        Assert.Equal(Color32.Black, outlined.GetPixel(32 + 13, 32) with { A = 255 });

        var shadowed = Disc();
        ImageDraw.DropShadow(shadowed, 3, new Vector2(0, 4), new Color32(0, 0, 0, 128));
        Assert.True(AlphaSum(shadowed) > plain);
        // Both pixels are 15 from the disc's centre and so outside it. The shadow's centre is 4
        // lower, which puts it 11 from the first and 19 from the second.
        Assert.True(shadowed.GetPixel(32, 47).A > shadowed.GetPixel(32, 17).A, "the shadow falls below");

        var glow = Disc();
        ImageDraw.Glow(glow, 4, Color32.White);
        Assert.True(AlphaSum(glow) > plain);

        var blurred = Disc();
        ImageDraw.Blur(blurred, 3);
        // The pixel sits on the rim, where a blur must leave a middling alpha, neither solid nor
        // empty.
        Assert.True(blurred.GetPixel(32, 32 + 12).A is > 20 and < 235);

        var mask = ImageDraw.Silhouette(Disc(), Color32.White);
        Assert.Equal(Color32.White, mask.GetPixel(32, 32));
        Assert.Equal(0, mask.GetPixel(1, 1).A);
    }

    [Fact]
    public void Composite_and_atop_layer_images()
    {
        var dst = new ImageData(32, 32);
        ImageDraw.FillCircle(dst, new Vector2(16, 16), 8, Color32.White);
        var layer = new ImageData(32, 32);
        ImageDraw.Fill(layer, new Color32(0, 0, 255));
        var atop = new ImageData(32, 32);
        // Copies the pixels so that the atop test cannot disturb dst, which the Composite call
        // further down still needs as it was.
        Array.Copy(dst.Rgba, atop.Rgba, dst.Rgba.Length);
        ImageDraw.CompositeAtop(atop, layer);
        Assert.Equal(new Color32(0, 0, 255), atop.GetPixel(16, 16));
        // Atop paints only where the destination already has alpha, so the opaque blue layer
        // leaves this empty corner empty.
        Assert.Equal(0, atop.GetPixel(1, 1).A);
        // The layer starts at (4, 4) and runs past the right and bottom edges, where it must be
        // clipped. Pixel (1, 1) lies before it, and (30, 30) is outside the circle, so its alpha
        // is about half of 255.
        ImageDraw.Composite(dst, layer, 4, 4, 0.5f);
        Assert.Equal(0, dst.GetPixel(1, 1).A);
        Assert.True(dst.GetPixel(30, 30).A > 100);
    }
}
