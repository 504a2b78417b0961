/*
 * Registers the shop's coin piles, bundle boxes, no-ads badge and yellow booster badges, and draws
 * the first three itself. AddShopIcons runs once, while BuildPainters fills the table, and stores
 * delegates that draw when Build asks for an id. The pile size or bundle tier captured there picks
 * the layout or palette row. The yellow badges reuse the plain booster painters on a disc.
 */
using System.Numerics;

namespace Corvane.GameFramework;

// The shop's pictures: coin piles that grow with the pack, gift-wrapped bundle boxes in three colours
// and the no-ads badge (a screen with a play mark, struck through).
public static partial class IconArt
{
    /// <summary>Coin piles, from a handful (1) to a vault's worth (5).</summary>
    public const int CoinPileSizes = 5;

    // read while the painters are built, before the class's other fields are set: a constant list
    static IReadOnlyList<string> BundleColours => new[] { "green", "blue", "purple", "gold" };

    static void AddShopIcons(Dictionary<string, Action<Pen>> d)
    {
        for (int n = 1; n <= CoinPileSizes; n++)
        {
            // The lambda needs its own copy, because a for loop has one variable for all its
            // turns. Capturing n would draw coins_1 with the value 6 that ends the loop.
            int size = n;
            d[$"coins_{n}"] = p => CoinPile(p, size);
        }
        for (int i = 0; i < BundleColours.Count; i++)
        {
            // Captured i would end as 4, past the last row of BundlePalette, and drawing would
            // throw.
            int tier = i;
            d[$"bundle_{BundleColours[i]}"] = p => BundleBox(p, tier);
        }
        d["no_ads"] = NoAds;
        // the booster offer's big icons: each booster on a warm yellow badge
        foreach (var (name, paint) in new (string, Action<Pen>)[]
        {
            ("magnet", Magnet), ("undo", Undo), ("timer", Hourglass), ("fan", Fan), ("addslot", AddSlot), ("thunder", q => Bolt(q, 64, 64, 1f)),
        })
            d[name + "_yellow"] = p =>
            {
                // The disc has a layer of its own, so its outline is finished before the booster
                // is painted over it.
                p.Layer(q => q.Circle(64, 64, 54, q.V(10, 118, Hex(0xFFF176), Hex(0xFFB300))), outlined: true);
                p.Circle(64, 64, 46, p.R(56, 52, 46, Hex(0xFFFDE7, 200), Hex(0xFFE082, 0)));
                paint(p);
            };
    }

    static void OneCoin(Pen p, float x, float y, float r)
    {
        p.Layer(q =>
        {
            q.Circle(x, y, r, q.V(y - r, y + r, Hex(0xFFE680), Hex(0xF39C12)));
            q.Ring(x, y, r * 0.76f, r * 0.12f, q.V(y - r, y + r, Hex(0xE08E0B), Hex(0xFFD54F)));
            q.Star(x, y + r * 0.02f, r * 0.45f, q.V(y - r * 0.5f, y + r * 0.5f, Hex(0xFFF6C2), Hex(0xFFC93C)), 0.48f, 0.35f);
            q.Gloss(x - r * 0.3f, y - r * 0.45f, r * 0.45f, r * 0.2f, 150, -0.4f);
        }, outlined: true);
    }

    /// <summary>
    /// Stacks from the bottom up, so each coin covers the one below, and outlines each on its own
    /// layer to keep the edges visible. With w = 44 the step is 12.32 units: three coins from 104
    /// sit at 104, 91.68 and 79.36.
    /// </summary>
    static void CoinStack(Pen p, float x, float bottom, int coins, float w)
    {
        for (int i = 0; i < coins; i++)
        {
            float y = bottom - i * w * 0.28f;
            p.Layer(q =>
            {
                // The darker ellipse a little lower shows as the coin's edge once the face covers
                // the rest.
                q.Ellipse(x, y + w * 0.1f, w / 2, w * 0.2f, Hex(0xC77C02));
                q.Ellipse(x, y, w / 2, w * 0.2f, q.V(y - w * 0.2f, y + w * 0.2f, Hex(0xFFE680), Hex(0xF5A623)));
            }, outlined: true);
        }
    }

    /// <summary>A pile that grows with the pack: one coin, then stacks, then a heap with a glow.</summary>
    static void CoinPile(Pen p, int size)
    {
        if (size >= 4) p.Circle(64, 68, 52, p.R(64, 68, 52, Hex(0xFFF59D, 200), Hex(0xFFF59D, 0)));
        switch (size)
        {
            case 1:
                OneCoin(p, 64, 66, 44);
                break;
            case 2:
                CoinStack(p, 44, 104, 3, 44);
                OneCoin(p, 80, 70, 34);
                break;
            case 3:
                CoinStack(p, 36, 106, 4, 40);
                CoinStack(p, 92, 106, 3, 40);
                OneCoin(p, 64, 62, 32);
                break;
            default:
                // Sizes 4 and 5 share this heap and differ by count: size 4 stacks 4, 3 and 5
                // coins, size 5 stacks 5, 4 and 6 and adds a coin on top. The middle stack comes
                // later to stand in front.
                CoinStack(p, 30, 100, size, 34);
                CoinStack(p, 98, 100, size - 1, 34);
                CoinStack(p, 64, 104, size + 1, 38);
                OneCoin(p, 42, 58, 22);
                OneCoin(p, 86, 50, 24);
                if (size >= 5) OneCoin(p, 64, 34, 20);
                break;
        }
    }

    /// <summary>
    /// Rows follow the order of BundleColours, whose index BundleBox gets as its tier. A new colour
    /// needs a row here too.
    /// </summary>
    static (uint Light, uint Dark, uint Ribbon)[] BundlePalette => new[]
    {
        (0x81C784u, 0x2E7D32u, 0xFFD54Fu),
        (0x64B5F6u, 0x1565C0u, 0xFFD54Fu),
        (0xBA68C8u, 0x6A1B9Au, 0xFFD54Fu),
        (0xFFD54Fu, 0xEF8F00u, 0xE53935u),
    };

    /// <summary>A gift box with a bow; the richer the pack, the warmer the colour.</summary>
    static void BundleBox(Pen p, int tier)
    {
        var (light, dark, ribbon) = BundlePalette[tier];
        // The lower shade depends on the ribbon colour: the red ribbon of the last row darkens to
        // red, the yellow ones to amber.
        var ribbonPaint = p.V(20, 116, Hex(ribbon), Hex(ribbon == 0xE53935 ? 0xB71C1Cu : 0xF9A825u));
        p.Layer(q =>
        {
            q.RRect(22, 56, 84, 58, 8, q.V(56, 114, Hex(light), Hex(dark)));
            q.RRect(16, 40, 96, 22, 8, q.V(40, 62, Hex(light), Hex(dark)));
        }, outlined: true);
        p.Rect(56, 40, 16, 74, ribbonPaint);
        p.Rect(16, 48, 96, 8, Hex(dark, 120));
        p.Layer(q =>
        {
            q.Ellipse(46, 30, 18, 11, ribbonPaint, 0.5f);
            q.Ellipse(82, 30, 18, 11, ribbonPaint, -0.5f);
            q.Circle(64, 36, 9, ribbonPaint);
        }, outlined: true);
        p.Gloss(38, 64, 12, 6, 110);
        if (tier == 3)
            foreach (var (x, y) in new[] { (24f, 20f), (108f, 26f), (104f, 88f) })
                p.Star(x, y, 9, Hex(0xFFFDE7), 0.4f, 0.2f);
    }

    static void NoAds(Pen p)
    {
        p.Layer(q =>
        {
            q.RRect(14, 26, 100, 72, 14, q.V(26, 98, Hex(0x90CAF9), Hex(0x1E88E5)));
            q.RRect(24, 36, 80, 52, 8, q.V(36, 88, Hex(0xE3F2FD), Hex(0xBBDEFB)));
            q.Rect(50, 98, 28, 10, Hex(0x1565C0));
            q.RRect(38, 106, 52, 8, 4, Hex(0x1565C0));
        }, outlined: true);
        p.Poly(Hex(0x1E88E5), V2(54, 48), V2(54, 76), V2(78, 62));
        p.Layer(q =>
        {
            q.Ring(64, 62, 46, 10, q.V(16, 108, Hex(0xFF8A80), Hex(0xD32F2F)));
            // The bar is centred on (64, 62) like the ring, and its half length of about 45 units
            // ends it on the ring's stroke of radius 46.
            q.Line(32, 30, 96, 94, 10, q.V(16, 108, Hex(0xFF8A80), Hex(0xD32F2F)));
        }, outlined: true);
    }
}
