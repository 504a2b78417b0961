/*
 * Checks the icon generator over its whole key list: the names it must offer, the look of each
 * drawing and its answers to bad input. Images are judged by their pixels, through coverage,
 * number of colours, border alpha and hashes, so no reference pictures are needed. Rank badges and
 * their masks are built as pairs and compared byte by byte.
 */
using System.Security.Cryptography;
using Corvane.GameFramework;
using Engine.Rendering;
using Xunit;

namespace Tests.Art;

public class IconArtTests
{
    static readonly string[] Required =
    {
        "coin", "star", "heart", "clock",
        "booster_magnet", "booster_undo", "booster_timer", "booster_fan", "booster_add_slot", "booster_thunder",
        "revive_clean", "revive_clock",
        "chest_blue", "chest_blue_open", "chest_purple", "chest_purple_open", "chest_gold", "chest_gold_open",
        "medal_gold", "medal_silver", "medal_bronze", "crown", "trophy", "gift", "piggy_bank", "lock", "check", "cross",
        "settings", "sound_on", "sound_off", "music_on", "music_off", "vibration", "shop_cart", "home", "play",
        "leaderboard", "calendar", "tasks", "card", "flag_en", "flag_vi", "flag_es", "flag_pt",
    };

    /// <summary>
    /// Turns each key into its own test case, so a newly added icon is checked without any change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> AllIds() => IconArt.Keys.Select(k => new object[] { k });

    [Fact]
    public void Keys_hold_every_icon_the_game_asks_for()
    {
        foreach (var id in Required) Assert.Contains(id, IconArt.Keys);
        // Avatars run from 0 to 29 and ranks from 0 to 27, each rank with a mask of its own.
        for (int i = 0; i < 30; i++) Assert.Contains($"avatar_{i}", IconArt.Keys);
        for (int i = 0; i < 28; i++)
        {
            Assert.Contains($"rank_{i}", IconArt.Keys);
            Assert.Contains($"rank_{i}_mask", IconArt.Keys);
        }
        Assert.Equal(IconArt.Keys.Count, IconArt.Keys.Distinct().Count());
        // Lower-case words and digits joined by single underscores: "chest_blue_open" passes,
        // "Chest" or "a__b" does not.
        Assert.All(IconArt.Keys, k => Assert.Matches("^[a-z0-9]+(_[a-z0-9]+)*$", k));
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void Every_icon_draws_a_shape_that_is_not_one_flat_colour(string id)
    {
        foreach (int size in new[] { 64, 128 })
        {
            var img = IconArt.Build(id, size);
            Assert.Equal(size, img.Width);
            Assert.Equal(size, img.Height);
            // The bounds reject an almost empty image as well as one filled to its edges.
            float cov = MeshChecks.Coverage(img);
            Assert.True(cov is > 0.15f and < 0.999f, $"{id} at {size}: coverage {cov}");
            // Masks are one colour by design; their shape is checked apart.
            if (!id.EndsWith("_mask")) Assert.True(MeshChecks.DistinctColours(img) > 4, $"{id} at {size}: flat");
            // Nothing is cut by the image edge: the border rows and columns stay (almost) clear.
            int edge = 0;
            // Each step looks at one pixel on every side, so corners count twice. The limit is a
            // quarter of the side: 16 pixels at size 64, 32 at size 128.
            for (int i = 0; i < size; i++)
                foreach (var (x, y) in new[] { (i, 0), (i, size - 1), (0, i), (size - 1, i) })
                    if (img.GetPixel(x, y).A > 200) edge++;
            Assert.True(edge <= size / 4, $"{id} at {size}: {edge} opaque pixels on the border");
        }
    }

    [Fact]
    public void Masks_are_white_silhouettes_of_their_badges()
    {
        for (int i = 0; i < IconArt.RankCount; i++)
        {
            // Both are built at the same default size, so one byte index means the same pixel in
            // badge and mask.
            var badge = IconArt.Build($"rank_{i}");
            var mask = IconArt.Build($"rank_{i}_mask");
            for (int p = 0; p < mask.Rgba.Length; p += 4)
            {
                // Pixels are four bytes with alpha last. Fully clear ones are skipped, as their
                // colour is never seen.
                if (mask.Rgba[p + 3] == 0) continue;
                Assert.Equal(255, mask.Rgba[p]);
                Assert.Equal(255, mask.Rgba[p + 1]);
                Assert.Equal(255, mask.Rgba[p + 2]);
            }
            // Opaque where the badge is opaque.
            for (int p = 3; p < mask.Rgba.Length; p += 4)
                if (badge.Rgba[p] == 255) Assert.True(mask.Rgba[p] > 200);
        }
    }

    [Fact]
    public void Avatars_and_ranks_are_all_different()
    {
        // Add returns false for a hash already present, so one pass finds any two equal images.
        // Masks are left out, since badges may share an outline.
        var hashes = new HashSet<string>();
        foreach (var id in IconArt.Keys.Where(k => k.StartsWith("avatar_") || (k.StartsWith("rank_") && !k.EndsWith("_mask"))))
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(IconArt.Build(id, 64).Rgba))), $"{id} is a copy of another icon");
    }

    [Fact]
    public void Icons_scale_up_cleanly()
    {
        var small = IconArt.Build("coin", 128);
        var big = IconArt.Build("coin", 256);
        // Coverage is compared as a share of the image, so the same drawing at double size should
        // stay within 5 %.
        Assert.InRange(MeshChecks.Coverage(big), MeshChecks.Coverage(small) * 0.95f, MeshChecks.Coverage(small) * 1.05f);
    }

    [Fact]
    public void Unknown_ids_and_bad_sizes_fail_clearly()
    {
        // Throws accepts the exact exception type only, so the null id must also give a plain
        // ArgumentException and not a subclass. The ids lie just beside valid ones: "coins" beside
        // "coin", and avatar_30 one past the last avatar.
        var e = Assert.Throws<ArgumentException>(() => IconArt.Build("coins"));
        Assert.Contains("\"coins\"", e.Message);
        Assert.Throws<ArgumentException>(() => IconArt.Build("avatar_30"));
        Assert.Throws<ArgumentException>(() => IconArt.Build($"rank_{IconArt.RankCount}_mask"));
        Assert.Throws<ArgumentException>(() => IconArt.Build(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Build("coin", 0));
        // Has answers false for an unknown id where Build throws.
        Assert.False(IconArt.Has("coins"));
    }
}
