using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The weekly events' art, drawn in code and put in the asset catalogue under the keys the event screens
/// load: each event item's icon "Icons/Event_Icons/" + item name, and per festival "GameEvent/{festival}/"
/// + "icon_popup" (the ladder's banner), "shadow" (the egg hunt's only), "lock_border", "icon_lock",
/// the texture "Pattern" and the template "Ribbon".
/// </summary>
public static class GameEventArt
{
    public const string ItemIconPrefix = "Event_Icons/";
    public const string AddressPrefix = "GameEvent/{0}/";
    public const int IconSize = 256;

    /// <summary>The festival folders, in the order of the event ids (1 to 4).</summary>
    public static readonly IReadOnlyList<string> Festivals = new[] { "Easter", "MidAutumn", "Halloween", "Thanksgiving" };

    /// <summary>Each festival's item, main colours (light, dark) and accent.</summary>
    static readonly Dictionary<string, (string Item, Color32 Light, Color32 Dark, Color32 Accent)> Looks = new(StringComparer.Ordinal)
    {
        ["Easter"] = ("Egg_Event", Color32.FromHex(0x9BE4F7), Color32.FromHex(0x6A7FE0), Color32.FromHex(0xFF7BAC)),
        ["MidAutumn"] = ("Mooncake_MidAutumn", Color32.FromHex(0x4A5AC0), Color32.FromHex(0x1F2766), Color32.FromHex(0xFFC857)),
        ["Halloween"] = ("Pumpkin_Halloween", Color32.FromHex(0x8A4FC7), Color32.FromHex(0x2E1450), Color32.FromHex(0xFF8A1F)),
        ["Thanksgiving"] = ("Thanksgiving_Pie", Color32.FromHex(0xE0843F), Color32.FromHex(0x7A3A17), Color32.FromHex(0xFFD36B)),
    };

    public static string Key(string festival, string name) => string.Format(System.Globalization.CultureInfo.InvariantCulture, AddressPrefix, festival) + name;

    public static string ItemIconKey(string itemName) => ArtCatalog.IconPrefix + ItemIconPrefix + itemName;

    // the first item collected in a level drew its icon in that frame (10 ms): a start draws them on
    // workers (PaintAhead), and whichever of a worker and the catalogue asks first draws it. The pixels
    // are kept once drawn: the catalogue frees only the GPU copy of a sprite nothing holds, and the home
    // screen's icon is dropped as a level loads, so a level's first item drew it again (5 ms)
    static readonly Dictionary<string, Lazy<ImageData>> ItemIcons = TileArt.EventItems.ToDictionary(
        e => e.ItemName, e => new Lazy<ImageData>(() => ItemIcon(e.ItemName, IconSize)), StringComparer.Ordinal);

    /// <summary>Starts drawing every event item's icon on workers.</summary>
    public static void PaintAhead()
    {
        foreach (var icon in ItemIcons.Values) Task.Run(() => _ = icon.Value);
    }

    public static void Register()
    {
        foreach (var (item, _) in TileArt.EventItems)
        {
            var i = item;
            Catalog.RegisterSprite(ItemIconKey(i), () => new Sprite(i, ItemIcons[i].Value));
        }
        foreach (var festival in Festivals)
        {
            var f = festival;
            var look = Looks[f];
            Catalog.RegisterSprite(Key(f, "icon_popup"), () => new Sprite(f + "_icon_popup", Banner(look.Item, look.Light, look.Dark, look.Accent)));
            Catalog.RegisterSprite(Key(f, "lock_border"), () => new Sprite(f + "_lock_border", LockBorder(look.Accent)) { Border = new Vector4(36) });
            Catalog.RegisterSprite(Key(f, "icon_lock"), () => new Sprite(f + "_icon_lock", LockIcon(look.Item)));
            Catalog.RegisterTexture(Key(f, "Pattern"), () => Pattern(look.Item, look.Light));
            Catalog.RegisterTemplate(Key(f, "Ribbon"), () => Ribbon(f, look.Light, look.Dark, look.Accent));
            // only the egg hunt has a shadow under its icon
            if (f == "Easter") Catalog.RegisterSprite(Key(f, "shadow"), () => new Sprite(f + "_shadow", Shadow()));
        }
    }

    // ---------------------------------------------------------------- the items

    /// <summary>An event item's icon: the item drawn flat with the game's outline and shadow.</summary>
    public static ImageData ItemIcon(string itemName, int size)
    {
        var img = new ImageData(size, size);
        var p = new IconArt.Pen(img, size / 128f);
        PaintItem(p, itemName);
        p.Finish();
        return img;
    }

    static Color32 Hex(uint rgb, byte a = 255) => Color32.FromHex(rgb, a);
    static Vector2 V(float x, float y) => new(x, y);

    static void PaintItem(IconArt.Pen p, string itemName)
    {
        switch (itemName)
        {
            case "Egg_Event": Egg(p); break;
            case "Mooncake_MidAutumn": Mooncake(p); break;
            case "Pumpkin_Halloween": Pumpkin(p); break;
            default: Pie(p); break;
        }
    }

    static void Egg(IconArt.Pen p)
    {
        // narrower at the top than at the bottom
        var outline = Enumerable.Range(0, 48).Select(i =>
        {
            float a = MathF.Tau * i / 48;
            return V(64 + 42 * MathF.Sin(a) * (1f - 0.16f * MathF.Cos(a)), 68 - 54 * MathF.Cos(a));
        }).ToArray();
        p.Poly(p.V(12, 122, Hex(0xB5EEFC), Hex(0x4FB3DE)), outline);
        p.Atop(q =>
        {
            q.Rect(0, 52, 128, 12, Hex(0xFF7BAC));
            q.Rect(0, 82, 128, 12, Hex(0xFFD54F));
            for (int x = 8; x < 128; x += 20) q.Circle(x, 73, 4, Color32.White);
            for (int x = 0; x < 128; x += 16) q.PolyLine(4, Hex(0xB388FF), false, V(x, 40), V(x + 8, 32), V(x + 16, 40));
        });
        p.Gloss(46, 36, 12, 18, 160, -0.3f);
    }

    static void Mooncake(IconArt.Pen p)
    {
        // a fluted rim of small bumps, then the pressed face
        for (int i = 0; i < 14; i++)
        {
            float a = MathF.Tau * i / 14;
            p.Circle(64 + MathF.Cos(a) * 44, 66 + MathF.Sin(a) * 44, 13, p.V(10, 120, Hex(0xE9B46A), Hex(0xB06E2A)));
        }
        p.Circle(64, 66, 46, p.V(20, 112, Hex(0xF0C27B), Hex(0xC27F36)));
        p.Ring(64, 66, 36, 4, Hex(0xA8652A));
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            p.Ellipse(64 + MathF.Cos(a) * 20, 66 + MathF.Sin(a) * 20, 9, 6, Hex(0xB8753A), a);
        }
        p.Circle(64, 66, 10, Hex(0xA8652A));
        p.Circle(64, 66, 5, Hex(0xF6D29A));
        p.Gloss(48, 40, 16, 7, 110, -0.4f);
    }

    static void Pumpkin(IconArt.Pen p)
    {
        var orange = p.V(34, 116, Hex(0xFFB347), Hex(0xE8650A));
        p.Ellipse(36, 76, 26, 36, orange);
        p.Ellipse(92, 76, 26, 36, orange);
        p.Ellipse(64, 76, 30, 40, p.V(34, 116, Hex(0xFFC266), Hex(0xF07A12)));
        p.Line(50, 44, 48, 108, 3, Hex(0xD65A00, 160));
        p.Line(78, 44, 80, 108, 3, Hex(0xD65A00, 160));
        p.RRectRot(66, 32, 12, 26, 4, 0.25f, p.V(18, 46, Hex(0x8BC34A), Hex(0x4E7A22)));
        p.Ellipse(82, 34, 14, 6, Hex(0x7CB342), -0.5f);
        p.Gloss(44, 58, 10, 16, 120, -0.2f);
    }

    static void Pie(IconArt.Pen p)
    {
        p.Ellipse(64, 84, 54, 26, p.V(58, 112, Hex(0xE8B46A), Hex(0xA86B2E)));
        p.Ellipse(64, 70, 54, 30, p.V(40, 100, Hex(0xF3CB88), Hex(0xD29A52)));
        p.Ellipse(64, 68, 44, 22, p.V(46, 90, Hex(0xE5813A), Hex(0xB8541C)));
        p.Atop(q =>
        {
            for (int x = -40; x < 168; x += 18) q.Line(x, 40, x + 40, 100, 6, Hex(0xF6D295));
            for (int x = -40; x < 168; x += 18) q.Line(x + 40, 40, x, 100, 6, Hex(0xEDC27E));
        });
        p.Ring(64, 68, 46, 6, Hex(0xF0C27B));
        p.Gloss(46, 54, 14, 5, 110, -0.2f);
    }

    // ---------------------------------------------------------------- the festival pieces

    /// <summary>The ladder's banner: the festival's item big on a round badge with sparkles, 512 x 320.</summary>
    static ImageData Banner(string item, Color32 light, Color32 dark, Color32 accent)
    {
        var img = new ImageData(512, 320);
        ImageDraw.FillEllipse(img, V(256, 170), 150, 130, Paint.Radial(V(256, 150), 160, light with { A = 255 }, dark with { A = 0 }));
        foreach (var (x, y, r) in new[] { (96f, 80f, 16f), (420f, 96f, 20f), (130f, 250f, 12f), (400f, 250f, 14f), (256f, 30f, 10f) })
            ImageDraw.FillPolygon(img, ImageDraw.Place(Shapes2D.Star(4, 1f, 0.35f), V(x, y), r, 0), accent);
        var icon = ItemIcon(item, 260);
        ImageDraw.Composite(img, icon, 126, 34, 1f);
        return img;
    }

    /// <summary>A soft dark oval for under the egg.</summary>
    static ImageData Shadow()
    {
        var img = new ImageData(256, 96);
        ImageDraw.FillEllipse(img, V(128, 48), 110, 30, Paint.Radial(V(128, 48), 110, Hex(0x1A1030, 130), Hex(0x1A1030, 0)));
        return img;
    }

    /// <summary>A festive frame, sliced (36-pixel corners): a band in the accent colour with a light inner edge, clear inside.</summary>
    static ImageData LockBorder(Color32 accent)
    {
        var img = new ImageData(96, 96);
        ImageDraw.StrokeRoundedRect(img, 4, 4, 88, 88, 30, 10, accent);
        ImageDraw.StrokeRoundedRect(img, 12, 12, 72, 72, 22, 3, Color32.FromHex(0xFFFFFF, 170));
        return img;
    }

    /// <summary>The locked panel's icon: the item greyed under a padlock.</summary>
    static ImageData LockIcon(string item)
    {
        var img = ItemIcon(item, IconSize);
        for (int i = 0; i < img.Rgba.Length; i += 4)
        {
            byte g = (byte)((img.Rgba[i] * 30 + img.Rgba[i + 1] * 59 + img.Rgba[i + 2] * 11) / 100);
            img.Rgba[i] = img.Rgba[i + 1] = img.Rgba[i + 2] = (byte)(g / 2 + 100);
        }
        var lockImg = IconArt.Build("lock", 130);
        ImageDraw.Composite(img, lockImg, 126, 126, 1f);
        return img;
    }

    /// <summary>A faint scatter of small items, drawn at the size of a popup's background.</summary>
    static ImageData Pattern(string item, Color32 light)
    {
        var img = new ImageData(460, 810);
        var small = ItemIcon(item, 64);
        var rng = new Random(item.Length * 7919);
        for (int y = 0; y < 810 - 64; y += 118)
            for (int x = (y / 118) % 2 * 56; x < 460 - 64; x += 112)
                ImageDraw.Composite(img, small, x + rng.Next(-8, 9), y + rng.Next(-8, 9), 0.16f);
        return img;
    }

    /// <summary>The event's ribbon: a banner with folded ends in the festival's colours, its item at each end.</summary>
    static GameObject Ribbon(string festival, Color32 light, Color32 dark, Color32 accent)
    {
        var img = new ImageData(600, 120);
        ImageDraw.FillPolygon(img, new[] { V(0, 30), V(60, 30), V(60, 110), V(0, 110), V(24, 70) }, dark);
        ImageDraw.FillPolygon(img, new[] { V(600, 30), V(540, 30), V(540, 110), V(600, 110), V(576, 70) }, dark);
        ImageDraw.FillRoundedRect(img, 40, 10, 520, 86, 16, Paint.Vertical(10, 96, light, dark));
        ImageDraw.StrokeRoundedRect(img, 48, 18, 504, 70, 12, 4, accent);
        var icon = ItemIcon(Looks[festival].Item, 76);
        ImageDraw.Composite(img, icon, 56, 14, 1f);
        ImageDraw.Composite(img, icon, 468, 14, 1f);
        var go = Ui.Image("Ribbon", new Sprite(festival + "_Ribbon", img), anchor: Anchor.Center, size: new Vector2(600, 120));
        go.SetParent(Catalog.TemplateParent, false);
        return go;
    }
}
