using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Morvela3D;

/// <summary>
/// The card pieces in the catalogue: the card atlas (the plain and the rare frame, the outline ring),
/// one background material per card kind, and each set's atlas of card pictures ("Prefabs/" + set name),
/// built the first time a popup asks for it.
/// </summary>
public static class CardArt
{
    public const string FramePrefix = "card_frame_";
    public const string OutlineName = "card_background_outline";
    /// <summary>The twinkles over a rare card's picture.</summary>
    public const string SparkleName = "card_rare_sparkles";
    public const string BackgroundPrefix = "Materials/card_bg_";
    public const string SetAtlasPrefix = "Prefabs/";
    /// <summary>A card's size in canvas units; its art is drawn at twice that, sharp when enlarged.</summary>
    public static readonly Vector2 CardSize = new(240, 330);
    public const float CardRadius = 30f;
    public const float OutlineWidth = 6f;
    public const float FrameWidth = 12f;
    const int PixelsPerUnit = 2;

    public static string FrameKey(CardType t) => CardItem.ATLAS_ADRESSABLE_ID + "[" + FramePrefix + (t == CardType.Rare ? "rare" : "normal") + "]";
    public static string SparkleKey => CardItem.ATLAS_ADRESSABLE_ID + "[" + SparkleName + "]";
    public static string OutlineKey => CardItem.ATLAS_ADRESSABLE_ID + "[" + OutlineName + "]";
    public static string BackgroundKey(CardType t) => BackgroundPrefix + t.ToString().ToLowerInvariant();
    public static string SetAtlasKey(Collection c) => SetAtlasPrefix + c.Name;

    public static void Register()
    {
        Catalog.RegisterAtlas(CardItem.ATLAS_ADRESSABLE_ID, BuildCardAtlas);
        foreach (var type in Enum.GetValues<CardType>())
        {
            var t = type;
            Catalog.Register(BackgroundKey(t), () => new UiMaterial(BackgroundKey(t), CollectionArt.CardLook(t).Light, CollectionArt.CardLook(t).Dark));
        }
    }

    /// <summary>Registers the set's picture atlas when it is not yet in the catalogue; answers its key.</summary>
    public static string EnsureSetAtlas(Collection c)
    {
        var key = SetAtlasKey(c);
        if (!Catalog.Contains(key))
        {
            var cards = c.Cards.Values.ToArray();
            Catalog.RegisterAtlas(key, () => BuildSetAtlas(key, cards));
        }
        return key;
    }

    static SpriteAtlas BuildSetAtlas(string key, Card[] cards)
    {
        const int size = CollectionArt.PictureSize;
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(cards.Length)));
        int rows = Math.Max(1, (cards.Length + columns - 1) / columns);
        var img = new ImageData(columns * size, rows * size);
        var atlas = new SpriteAtlas(key, img);
        for (int i = 0; i < cards.Length; i++)
        {
            int ox = i % columns * size, oy = i / columns * size;
            if (CollectionArt.CardPicture(cards[i]) is { } picture) Blit(picture.Image, img, ox, oy);
            atlas.Add(cards[i].Name.ToLowerInvariant(), new Vector4(ox, oy, size, size));
        }
        return atlas;
    }

    static void Blit(ImageData from, ImageData to, int ox, int oy)
    {
        for (int y = 0; y < from.Height && oy + y < to.Height; y++)
            for (int x = 0; x < from.Width && ox + x < to.Width; x++)
                to.SetPixel(ox + x, oy + y, from.GetPixel(x, y));
    }

    static SpriteAtlas BuildCardAtlas()
    {
        int w = (int)CardSize.X * PixelsPerUnit, h = (int)CardSize.Y * PixelsPerUnit;
        var img = new ImageData(w * 4, h);
        var atlas = new SpriteAtlas(CardItem.ATLAS_ADRESSABLE_ID, img);
        float inset = OutlineWidth * PixelsPerUnit, radius = CardRadius * PixelsPerUnit;
        // the outline: a white ring the card tints with its kind's outline colour
        Ring(img, 0, w, h, 0f, radius, inset + 2, _ => Color32.White, null);
        // the plain frame: silver-white, a soft line inside
        Ring(img, w, w, h, inset, radius - inset, FrameWidth * PixelsPerUnit,
            v => Color32.Lerp(Color32.FromHex(0xFFFFFF), Color32.FromHex(0xC9D2EA), v), new Color32(40, 30, 80, 90));
        // the rare frame: gold with a bright band across its top
        Ring(img, 2 * w, w, h, inset, radius - inset, FrameWidth * PixelsPerUnit * 1.25f,
            v => v < 0.18f ? Color32.Lerp(Color32.FromHex(0xFFF6B8), Color32.FromHex(0xFFD54A), v / 0.18f) : Color32.Lerp(Color32.FromHex(0xFFC629), Color32.FromHex(0xC9780A), (v - 0.18f) / 0.82f),
            new Color32(110, 50, 0, 140));
        atlas.Add(OutlineName, new Vector4(0, 0, w, h));
        atlas.Add(FramePrefix + "normal", new Vector4(w, 0, w, h));
        atlas.Add(FramePrefix + "rare", new Vector4(2 * w, 0, w, h));
        // four-pointed twinkles around where the picture sits, big to small
        foreach (var (x, y, r) in new[] { (0.2f, 0.14f, 34f), (0.83f, 0.22f, 26f), (0.78f, 0.55f, 18f), (0.16f, 0.5f, 16f), (0.52f, 0.08f, 14f) })
            Twinkle(img, 3 * w + x * w, y * h, r * PixelsPerUnit / 2f);
        atlas.Add(SparkleName, new Vector4(3 * w, 0, w, h));
        return atlas;
    }

    /// <summary>
    /// A rounded-rectangle ring of <paramref name="thickness"/> pixels inside the rectangle inset by
    /// <paramref name="inset"/>, coloured down its height, smooth at both edges, with an optional line on its inner edge.
    /// </summary>
    static void Ring(ImageData img, int ox, int w, int h, float inset, float radius, float thickness, Func<float, Color32> colour, Color32? innerLine)
    {
        var half = new Vector2(w / 2f - inset, h / 2f - inset);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - w / 2f, y + 0.5f - h / 2f);
                float d = RoundedBox(p, half, radius);
                float outer = Math.Clamp(0.5f - d, 0f, 1f);
                float inner = Math.Clamp(d + thickness + 0.5f, 0f, 1f);
                float a = MathF.Min(outer, inner);
                var c = colour(y / (float)(h - 1));
                if (innerLine is { } line)
                {
                    float l = Math.Clamp(1.5f - MathF.Abs(d + thickness - 1.5f), 0f, 1f) * line.A / 255f;
                    c = Color32.Lerp(c, new Color32(line.R, line.G, line.B), l);
                    a = MathF.Max(a, Math.Clamp(d + thickness + 3f, 0f, 1f) * outer * l);
                }
                if (a <= 0f) continue;
                img.SetPixel(ox + x, y, new Color32(c.R, c.G, c.B, (byte)(a * c.A)));
            }
    }

    /// <summary>A white four-pointed star with a soft warm glow, centred on (cx, cy) with arms of length r.</summary>
    static void Twinkle(ImageData img, float cx, float cy, float r)
    {
        int x0 = (int)(cx - r - 2), x1 = (int)(cx + r + 2), y0 = (int)(cy - r - 2), y1 = (int)(cy + r + 2);
        for (int y = Math.Max(0, y0); y <= Math.Min(img.Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(img.Width - 1, x1); x++)
            {
                float dx = MathF.Abs(x + 0.5f - cx) / r, dy = MathF.Abs(y + 0.5f - cy) / r;
                // a concave star: |x|^0.5 + |y|^0.5 < 1, with a round glow under it
                float star = MathF.Sqrt(dx) + MathF.Sqrt(dy);
                float a = Math.Clamp((1f - star) * r * 0.6f, 0f, 1f);
                float glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) * 1.6f) * 0.45f;
                float alpha = MathF.Max(a, glow);
                if (alpha <= 0f) continue;
                var under = img.GetPixel(x, y);
                var c = a >= glow ? Color32.White : new Color32(255, 240, 170);
                byte outA = (byte)Math.Clamp(MathF.Max(under.A, alpha * 255f), 0f, 255f);
                img.SetPixel(x, y, new Color32(c.R, c.G, c.B, outA));
            }
    }

    /// <summary>Signed distance from a point to a rounded box centred on the origin: negative inside.</summary>
    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
