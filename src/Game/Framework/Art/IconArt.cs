/*
 * Draws the game's icons by looking an id up in a table of painters and running the one found on a
 * new image. BuildPainters fills the table once, during static initialisation, from the entries
 * here and from the Add methods; it stores delegates, so no pixel is drawn before Build is called.
 * Build gives the painter a Pen, which turns 128-unit coordinates into pixels, and then calls
 * Finish for the outline and shadow. Painters work from back to front and use Layer for a part
 * that needs its own outline.
 */
using System.Numerics;
using Engine.Rendering;

namespace Corvane.GameFramework;

/// <summary>
/// The game's UI icons, drawn in code: glossy shapes with a dark outline and a soft shadow so they stay
/// readable at 64 px. Every icon is designed on a 128-unit square and drawn at the size asked for.
/// Ids are lower-case with underscores; <see cref="Keys"/> lists them all.
/// </summary>
public static partial class IconArt
{
    /// <summary>
    /// BuildPainters counts from zero, so 30 gives the ids avatar_0 to avatar_29.
    /// </summary>
    public const int AvatarCount = 30;
    /// <summary>
    /// Sets the number of masks as well as badges: 28 gives rank_0 to rank_27 and rank_0_mask to
    /// rank_27_mask.
    /// </summary>
    public const int RankCount = 28;

    /// <summary>The chest colours, in order of value.</summary>
    public static readonly IReadOnlyList<string> ChestColours = new[] { "blue", "purple", "gold" };

    /// <summary>
    /// Field initialisers in a file run from top to bottom, so this must stay below ChestColours,
    /// which BuildPainters loops over, and above Keys, which copies the ids. White and the palettes
    /// further down are still unset while it runs; that works because the painters read them at
    /// drawing time.
    /// </summary>
    static readonly Dictionary<string, Action<Pen>> Painters = BuildPainters();

    /// <summary>Every icon id, in a stable order.</summary>
    public static readonly IReadOnlyList<string> Keys = Painters.Keys.ToArray();

    /// <summary>
    /// Null is tested first because ContainsKey throws on it. Ids are compared ordinally, so "Coin"
    /// is not found although "coin" is.
    /// </summary>
    public static bool Has(string id) => id != null && Painters.ContainsKey(id);

    /// <summary>Draws icon <paramref name="id"/> into a new square image of <paramref name="size"/> pixels.</summary>
    public static ImageData Build(string id, int size = 128)
    {
        if (id == null) throw new ArgumentException("icon id is null", nameof(id));
        // The upper limit matters for memory: 2048 means over four million pixels, and each Layer
        // a painter opens needs another image of that size.
        if (size < 8 || size > 2048) throw new ArgumentOutOfRangeException(nameof(size), $"icon size {size} is outside 8..2048");
        if (!Painters.TryGetValue(id, out var paint))
            throw new ArgumentException($"unknown icon id \"{id}\"; known ids are listed in IconArt.Keys", nameof(id));
        var img = new ImageData(size, size);
        // The scale is pixels per design unit. A 64 px icon gets 0.5, so a circle of radius 52 is
        // drawn with radius 26.
        var pen = new Pen(img, size / 128f);
        paint(pen);
        // Must follow the painter, because outline, shadow and mask are worked out from the
        // finished picture.
        pen.Finish();
        return img;
    }

    /// <summary>
    /// Fills the table through the indexer, which replaces an entry with the same id without an
    /// error. Check a new id against those here and in the four Add methods, or one icon will
    /// silently take another's place.
    /// </summary>
    static Dictionary<string, Action<Pen>> BuildPainters()
    {
        var d = new Dictionary<string, Action<Pen>>(StringComparer.Ordinal)
        {
            ["coin"] = Coin,
            ["star"] = p => StarIcon(p, 64, 66, 58),
            ["heart"] = p => HeartIcon(p, 64, 66, 110),
            ["clock"] = p => Clock(p, 64, 66, 52),
            ["booster_magnet"] = Magnet,
            ["booster_undo"] = Undo,
            ["booster_timer"] = Hourglass,
            ["booster_fan"] = Fan,
            ["booster_add_slot"] = AddSlot,
            ["booster_thunder"] = p => Bolt(p, 64, 64, 1f),
            ["revive_clean"] = Broom,
            ["revive_clock"] = p => { Clock(p, 60, 60, 48); PlusBadge(p, 94, 94, 23); },
        };
        AddCheerRibbons(d);
        // The index becomes the row of ChestPalette. A colour added to ChestColours without a row
        // there would register normally and throw when its chest is drawn.
        foreach (var (colour, i) in ChestColours.Select((c, i) => (c, i)))
        {
            int tier = i;
            d[$"chest_{colour}"] = p => Chest(p, tier, open: false);
            d[$"chest_{colour}_open"] = p => Chest(p, tier, open: true);
        }
        d["medal_gold"] = p => Medal(p, 0);
        d["medal_silver"] = p => Medal(p, 1);
        d["medal_bronze"] = p => Medal(p, 2);
        d["crown"] = Crown;
        // the win-streak crowns: one jewel per won level of the streak (none: a plain silver crown)
        for (int j = 0; j <= 3; j++)
        {
            // The copy gives each lambda its own number. Capturing j itself would hand all four
            // crowns the 4 that ends the loop.
            int jewels = j;
            d[$"crown_{j}"] = p => StreakCrown(p, jewels);
        }
        d["trophy"] = Trophy;
        d["gift"] = Gift;
        d["piggy_bank"] = PiggyBank;
        d["piggy_bank_full"] = PiggyBankFull;
        d["lock"] = Lock;
        d["check"] = Check;
        d["hand"] = Hand;
        d["cross"] = Cross;
        d["settings"] = Gear;
        d["sound_on"] = p => Speaker(p, on: true);
        d["sound_off"] = p => Speaker(p, on: false);
        d["audio_ad"] = AudioAd;
        d["music_on"] = p => Music(p, on: true);
        d["music_off"] = p => Music(p, on: false);
        d["vibration"] = Vibration;
        d["shop_cart"] = Cart;
        d["home"] = Home;
        d["play"] = Play;
        d["leaderboard"] = Podium;
        d["calendar"] = Calendar;
        d["tasks"] = Tasks;
        d["card"] = Card;
        d["flag_en"] = FlagEn;
        d["flag_vi"] = FlagVi;
        d["flag_es"] = FlagEs;
        d["flag_pt"] = FlagPt;
        AddSettingsIcons(d);
        AddHintIcons(d);
        AddShopIcons(d);
        for (int i = 0; i < AvatarCount; i++)
        {
            // Copied for the lambda, as with the crowns: i itself would reach Avatar as 30, one
            // past the last avatar.
            int n = i;
            d[$"avatar_{i}"] = p => Avatar(p, n);
        }
        for (int i = 0; i < RankCount; i++)
        {
            int n = i;
            d[$"rank_{i}"] = p => RankBadge(p, n);
        }
        // A badge's mask is its silhouette in white (outline included, shadow left out), for tints and reveals.
        var withMasks = new Dictionary<string, Action<Pen>>(d, StringComparer.Ordinal);
        // Masks go into a copy of the table, after the badges, so they come last in Keys.
        for (int i = 0; i < RankCount; i++)
        {
            string badge = $"rank_{i}";
            // Looks the badge up when the mask is drawn and runs the badge's own painter, so a
            // mask follows changes to its badge without further work.
            withMasks[$"rank_{i}_mask"] = p => p.MaskOf(withMasks[badge]);
        }
        return withMasks;
    }

    // ---------------------------------------------------------------- the pen: 128-unit drawing

    /// <summary>Draws in 128-unit coordinates into an image of any size, then outlines and shadows the result.</summary>
    internal sealed class Pen
    {
        /// <summary>
        /// Finish changes this image's pixels in place, so Build can return the object it passed
        /// in.
        /// </summary>
        public readonly ImageData Img;
        public readonly float S;
        /// <summary>
        /// Read in Finish and nowhere earlier, so a painter may change it at any point while
        /// drawing, and the last value counts for the whole image.
        /// </summary>
        public bool Outlined = true;
        public bool Shadowed = true;
        public Color32 OutlineColour = Color32.FromHex(0x3A2A4D);
        /// <summary>
        /// Set by MaskOf, to make Finish replace the colours with a white silhouette as its last
        /// step.
        /// </summary>
        bool _isMask;

        public Pen(ImageData img, float scale) { Img = img; S = scale; }

        /// <summary>
        /// Positions and lengths use the same factor with no offset: at S = 0.5, (64, 66) becomes
        /// (32, 33).
        /// </summary>
        public Vector2 P(float x, float y) => new(x * S, y * S);
        public Vector2 P(Vector2 v) => v * S;
        public float L(float v) => v * S;

        /// <summary>
        /// The gradient's ends are heights in the icon, not in the shape, so pass the shape's own
        /// top and bottom to get the full range. The paint comes back in pixels; since a layer has
        /// the same size and scale, a paint made by the outer pen also fits there.
        /// </summary>
        public Paint V(float y0, float y1, Color32 top, Color32 bottom) => Paint.Vertical(y0 * S, y1 * S, top, bottom);
        public Paint R(float x, float y, float r, Color32 inner, Color32 outer) => Paint.Radial(P(x, y), r * S, inner, outer);
        public Paint Lin(float x0, float y0, float x1, float y1, Color32 a, Color32 b) => Paint.Linear(P(x0, y0), P(x1, y1), a, b);

        public void Circle(float x, float y, float r, Paint paint) => ImageDraw.FillCircle(Img, P(x, y), L(r), paint);
        public void Ring(float x, float y, float r, float w, Paint paint) => ImageDraw.StrokeCircle(Img, P(x, y), L(r), L(w), paint);
        public void Ellipse(float x, float y, float rx, float ry, Paint paint, float rot = 0) => ImageDraw.FillEllipse(Img, P(x, y), L(rx), L(ry), paint, rot);
        public void RRect(float x, float y, float w, float h, float r, Paint paint) => ImageDraw.FillRoundedRect(Img, L(x), L(y), L(w), L(h), L(r), paint);
        /// <summary>
        /// Takes the centre of the rectangle, whereas RRect takes its top left corner. The angle is
        /// in radians.
        /// </summary>
        public void RRectRot(float cx, float cy, float w, float h, float r, float rot, Paint paint) => ImageDraw.FillRoundedRect(Img, P(cx, cy), new Vector2(L(w), L(h)), L(r), rot, paint);
        public void Rect(float x, float y, float w, float h, Paint paint) => ImageDraw.FillRect(Img, L(x), L(y), L(w), L(h), paint);
        public void Line(float x0, float y0, float x1, float y1, float w, Paint paint) => ImageDraw.Line(Img, P(x0, y0), P(x1, y1), L(w), paint);
        /// <summary>
        /// Scales the points here, so callers pass icon units. The paint goes through unchanged and
        /// must already be in pixels, as V, R and Lin return it.
        /// </summary>
        public void Poly(Paint paint, params Vector2[] pts) => ImageDraw.FillPolygon(Img, pts.Select(P).ToArray(), paint);
        public void PolyLine(float w, Paint paint, bool closed, params Vector2[] pts) => ImageDraw.Polyline(Img, pts.Select(P).ToArray(), L(w), paint, closed);
        public void Arc(float x, float y, float r, float w, float start, float sweep, Paint paint) => ImageDraw.Arc(Img, P(x, y), L(r), L(w), start, sweep, paint);

        /// <summary>A y-up outline from <see cref="Shapes2D"/> placed at (x, y) in icon units.</summary>
        public void Shape(Vector2[] outline, float x, float y, float scale, Paint paint, float rot = 0) =>
            ImageDraw.FillPolygon(Img, ImageDraw.Place(outline, P(x, y), scale * S, rot), paint);

        /// <summary>
        /// Builds the star with radius 1 and scales it by r, so inner is a share of the radius: r =
        /// 24 with inner 0.48 puts the inner corners 11.52 units from the centre, before rounding.
        /// </summary>
        public void Star(float x, float y, float r, Paint paint, float inner = 0.5f, float roundness = 0.3f) =>
            Shape(Shapes2D.Star(5, 1f, inner, 0, roundness), x, y, r, paint);

        /// <summary>A soft white highlight on the upper part of a shape.</summary>
        public void Gloss(float x, float y, float rx, float ry, byte alpha = 150, float rot = 0) =>
            Ellipse(x, y, rx, ry, Paint.Radial(P(x, y - ry * 0.3f), L(MathF.Max(rx, ry)), Color32.FromHex(0xFFFFFF, alpha), Color32.FromHex(0xFFFFFF, (byte)(alpha / 4))), rot);

        /// <summary>Draws <paramref name="paint"/> on a layer of its own and blends it on, so it can be outlined apart.</summary>
        public void Layer(Action<Pen> paint, bool outlined = false, float opacity = 1f)
        {
            // Same size and scale as this image, so coordinates mean the same on both.
            var layer = new ImageData(Img.Width, Img.Height);
            // The shadow is off because the outer pen's Finish shadows the whole picture at once.
            // Left on, each layer would also cast a shadow on the parts beneath it.
            var pen = new Pen(layer, S) { Outlined = outlined, Shadowed = false, OutlineColour = OutlineColour };
            paint(pen);
            pen.Finish();
            ImageDraw.Composite(Img, layer, 0, 0, opacity);
        }

        /// <summary>Paints on top of what is drawn so far, only where it is already opaque.</summary>
        public void Atop(Action<Pen> paint)
        {
            var layer = new ImageData(Img.Width, Img.Height);
            // This pen is not finished, so what it draws gets neither outline nor shadow, whatever
            // its flags say.
            paint(new Pen(layer, S));
            ImageDraw.CompositeAtop(Img, layer);
        }

        /// <summary>
        /// Lets the badge draw on this very pen and leaves the conversion to Finish. The flags are
        /// set after the painter has run, so they override whatever it chose. Outlined is left
        /// alone, because the outline belongs to the silhouette.
        /// </summary>
        public void MaskOf(Action<Pen> badge)
        {
            badge(this);
            Shadowed = false;
            _isMask = true;
        }

        /// <summary>
        /// The order matters. The shadow is made after the outline, so it follows the outlined
        /// shape, and the mask comes last, so it includes the outline. Call this once per pen: a
        /// second call would outline the outline.
        /// </summary>
        public void Finish()
        {
            // The width shrinks with the icon but not below one pixel: 3.2 px at size 128, 1.6 at
            // 64, and at 32 the result of 0.8 is raised to 1.
            if (Outlined) ImageDraw.Outline(Img, MathF.Max(1f, 3.2f * S), OutlineColour);
            if (Shadowed) ImageDraw.DropShadow(Img, MathF.Max(1f, 3f * S), new Vector2(0, MathF.Max(1f, 3f * S)), Color32.FromHex(0x1A1030, 90));
            if (_isMask)
            {
                var white = ImageDraw.Silhouette(Img, Color32.White);
                // The pixels are copied because Img cannot be reassigned and the caller already
                // holds that object.
                Array.Copy(white.Rgba, Img.Rgba, Img.Rgba.Length);
            }
        }
    }

    static Color32 Hex(uint rgb, byte a = 255) => Color32.FromHex(rgb, a);
    static Vector2 V2(float x, float y) => new(x, y);
    static readonly Color32 White = Color32.White;

    // ---------------------------------------------------------------- currency and basics

    static void Coin(Pen p)
    {
        p.Circle(64, 66, 52, p.V(14, 118, Hex(0xFFE680), Hex(0xF39C12)));
        // The ring runs from dark to light, against the disc's light to dark, which makes it look
        // pressed into the coin.
        p.Ring(64, 66, 40, 6, p.V(26, 106, Hex(0xE08E0B), Hex(0xFFD54F)));
        p.Star(64, 67, 24, p.V(42, 92, Hex(0xFFF6C2), Hex(0xFFC93C)), 0.48f, 0.35f);
        p.Gloss(50, 36, 26, 12, 150, -0.4f);
    }

    /// <summary>
    /// Sizes and offsets are shares of r. With r = 58 the pale inner star has radius 31.9 and sits
    /// 2.32 units below the centre.
    /// </summary>
    static void StarIcon(Pen p, float x, float y, float r)
    {
        p.Star(x, y, r, p.V(y - r, y + r, Hex(0xFFEA7A), Hex(0xFFA000)), 0.5f, 0.32f);
        p.Star(x, y + r * 0.04f, r * 0.55f, Hex(0xFFF3B0, 120), 0.5f, 0.4f);
        p.Gloss(x - r * 0.25f, y - r * 0.35f, r * 0.32f, r * 0.16f, 140, -0.5f);
    }

    /// <summary>
    /// The heart is built at unit size and scaled by size, and the gradient reaches half of it
    /// either way: 110 at y = 66 shades from 11 to 121.
    /// </summary>
    static void HeartIcon(Pen p, float x, float y, float size)
    {
        p.Shape(Shapes2D.Heart(1f), x, y, size, p.V(y - size / 2, y + size / 2, Hex(0xFF7B93), Hex(0xD81B45)));
        p.Gloss(x - size * 0.22f, y - size * 0.22f, size * 0.14f, size * 0.09f, 170, -0.6f);
    }

    /// <summary>
    /// Parts are placed relative to x, y and r because two icons share this. "clock" fills the
    /// square with r = 52; "revive_clock" uses 48 and moves up and left, to leave the lower right
    /// corner to PlusBadge.
    /// </summary>
    static void Clock(Pen p, float x, float y, float r)
    {
        p.Circle(x, y, r, p.V(y - r, y + r, Hex(0x6EC6FF), Hex(0x1976D2)));
        p.Circle(x, y, r * 0.78f, p.V(y - r, y + r, White, Hex(0xE3F2FD)));
        for (int i = 0; i < 12; i++)
        {
            // Angle 0 points to three o'clock and y grows downwards, so i = 3 is six o'clock.
            // Marks start at 0.66 of the radius and run inwards, and each third one is twice as
            // long: with r = 52 it goes from 34.3 to 26 units, the others to about 30.2.
            float a = MathF.Tau * i / 12;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float len = i % 3 == 0 ? 0.16f : 0.08f;
            p.Line(x + d.X * r * 0.66f, y + d.Y * r * 0.66f, x + d.X * r * (0.66f - len), y + d.Y * r * (0.66f - len), r * 0.07f, Hex(0x5C6B7A));
        }
        p.Line(x, y, x, y - r * 0.5f, r * 0.12f, Hex(0x263238));
        p.Line(x, y, x + r * 0.36f, y + r * 0.14f, r * 0.1f, Hex(0xE53935));
        p.Circle(x, y, r * 0.1f, Hex(0x263238));
        p.Gloss(x - r * 0.3f, y - r * 0.55f, r * 0.4f, r * 0.16f, 120, -0.3f);
    }

    /// <summary>
    /// Uses an outlined layer so that a dark line parts the badge from the icon it covers. Drawn
    /// straight onto p, it would be outlined just where it sticks out past that icon.
    /// </summary>
    static void PlusBadge(Pen p, float x, float y, float r)
    {
        p.Layer(q =>
        {
            q.Circle(x, y, r, q.V(y - r, y + r, Hex(0x8BE36B), Hex(0x2E9E3A)));
            q.Line(x - r * 0.5f, y, x + r * 0.5f, y, r * 0.34f, White);
            q.Line(x, y - r * 0.5f, x, y + r * 0.5f, r * 0.34f, White);
        }, outlined: true);
    }

    // ---------------------------------------------------------------- boosters

    static void Magnet(Pen p)
    {
        var red = p.V(20, 110, Hex(0xFF6B5E), Hex(0xC62828));
        // Angles grow from the right through the bottom, so this is the lower half of the
        // horseshoe. Radius 30 puts its ends at x = 34 and 94, the middles of the two legs, which
        // have the same width of 26; change these numbers together.
        p.Arc(64, 62, 30, 26, 0, MathF.PI, red);
        p.Rect(21, 30, 26, 34, red);
        p.Rect(81, 30, 26, 34, red);
        var steel = p.V(14, 34, Hex(0xFFFFFF), Hex(0xB0BEC5));
        // The steel tips overlap the tops of the legs by four units, which hides the join, so they
        // must be drawn after them.
        p.RRect(21, 14, 26, 20, 3, steel);
        p.RRect(81, 14, 26, 20, 3, steel);
        p.Gloss(34, 70, 8, 18, 110);
    }

    static void Undo(Pen p)
    {
        var blue = p.V(20, 112, Hex(0x7FD4FF), Hex(0x1E88E5));
        // Starts at the top, at (66, 36), and sweeps 225 degrees clockwise to the lower left. The
        // arrow head's back edge spans y 6 to 66, so its middle is also at 36 and covers the start
        // of the arc.
        p.Arc(66, 70, 34, 20, -MathF.PI / 2, MathF.PI * 1.25f, blue);
        p.Poly(blue, V2(18, 36), V2(68, 6), V2(68, 66));
        p.Gloss(80, 44, 14, 7, 130, 0.6f);
    }

    static void Hourglass(Pen p)
    {
        var glass = Hex(0xE1F5FE, 235);
        // The glass narrows to a neck 12 units wide at y = 64. The sand's corners stay inside this
        // outline, so they need moving if it changes.
        p.Poly(glass, V2(34, 22), V2(94, 22), V2(70, 64), V2(94, 106), V2(34, 106), V2(58, 64));
        var sand = p.V(40, 106, Hex(0xFFE082), Hex(0xFFA000));
        p.Poly(sand, V2(46, 32), V2(82, 32), V2(66, 56), V2(62, 56));
        p.Poly(sand, V2(64, 74), V2(88, 102), V2(40, 102));
        // The falling stream runs from the upper sand into the lower heap, and is drawn after both
        // to stay visible.
        p.Line(64, 58, 64, 96, 3, Hex(0xFFB300));
        var wood = p.V(10, 118, Hex(0xC58B5A), Hex(0x7B4A24));
        p.RRect(24, 10, 80, 14, 6, wood);
        p.RRect(24, 104, 80, 14, 6, wood);
        p.Rect(30, 22, 6, 84, wood);
        p.Rect(92, 22, 6, 84, wood);
        p.Gloss(48, 40, 6, 10, 120);
    }

    static void Fan(Pen p)
    {
        var blade = p.V(10, 118, Hex(0x8CF0E6), Hex(0x00A99D));
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3 - MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var c = new Vector2(64, 64) + d * 28;
            // The blade is longest along its own y axis, so a + PI / 2 turns it along its spoke,
            // and 0.5 more radians give the slant. The first blade has a = -PI / 2: it sits at
            // (64, 36), turned by just the 0.5.
            p.Ellipse(c.X, c.Y, 16, 30, blade, a + MathF.PI / 2 + 0.5f);
        }
        p.Circle(64, 64, 13, p.V(50, 78, Hex(0xFFFFFF), Hex(0xB0BEC5)));
        p.Circle(64, 64, 5, Hex(0x78909C));
        p.Arc(64, 64, 56, 5, -2.7f, 0.9f, Hex(0xFFFFFF, 220));
        p.Arc(64, 64, 56, 5, 0.45f, 0.9f, Hex(0xFFFFFF, 220));
    }

    static void AddSlot(Pen p)
    {
        p.RRect(14, 22, 92, 80, 18, p.V(22, 102, Hex(0xB39DDB), Hex(0x6A4FB8)));
        p.RRect(28, 36, 64, 52, 10, p.V(36, 88, Hex(0xEDE7F6), Hex(0xD1C4E9)));
        p.Gloss(48, 28, 26, 4, 120);
        // The badge reaches to x = 118, past the frame's right edge at 106, and covers its lower
        // right corner.
        PlusBadge(p, 94, 92, 24);
    }

    /// <summary>
    /// Offsets and gradient follow s, so the bolt keeps its look when drawn small inside another
    /// picture. At s = 1 the gradient spans 110 units, the height passed for the outer bolt; at 0.5
    /// it spans 55.
    /// </summary>
    static void Bolt(Pen p, float x, float y, float s)
    {
        p.Shape(Shapes2D.Bolt(70, 110), x, y, s, p.V(y - 55 * s, y + 55 * s, Hex(0xFFF59D), Hex(0xFF9800)));
        p.Shape(Shapes2D.Bolt(30, 50), x + 2 * s, y - 8 * s, s, Hex(0xFFFDE7, 110));
    }

    static void Broom(Pen p)
    {
        // The gradient uses the same two end points as the line, so the shading runs along the
        // slanted handle.
        p.Line(92, 12, 58, 72, 12, p.Lin(92, 12, 58, 72, Hex(0xD7A46A), Hex(0x8D5A2B)));
        p.Poly(p.V(60, 118, Hex(0xFFE082), Hex(0xF9A825)), V2(46, 62), V2(74, 78), V2(62, 116), V2(14, 92));
        // A turn of 0.52 radians, about 30 degrees, sets the red binding square to the handle and
        // in line with the top edge of the bristles.
        p.RRectRot(61, 70, 34, 12, 5, 0.52f, Hex(0xE53935));
        for (int i = 0; i < 4; i++)
            p.Line(38 + i * 7, 84 + i * 3, 26 + i * 8, 102 + i * 3, 2.5f, Hex(0xE0A526));
        Sparkle(p, 100, 92, 12);
        Sparkle(p, 22, 38, 9);
        Sparkle(p, 104, 58, 7);
    }

    /// <summary>
    /// Goes round eight points, with the tips at r and the notches at a quarter of r along both
    /// axes. With r = 12 the notches are 3 units across and 3 down from the centre, which gives the
    /// thin four-pointed shape.
    /// </summary>
    static void Sparkle(Pen p, float x, float y, float r)
    {
        p.Poly(Hex(0xFFFFFF), V2(x, y - r), V2(x + r * 0.25f, y - r * 0.25f), V2(x + r, y), V2(x + r * 0.25f, y + r * 0.25f),
            V2(x, y + r), V2(x - r * 0.25f, y + r * 0.25f), V2(x - r, y), V2(x - r * 0.25f, y - r * 0.25f));
    }

    // ---------------------------------------------------------------- rewards

    static readonly (uint Light, uint Dark, uint Band)[] ChestPalette =
    {
        (0x64B5F6, 0x1565C0, 0xFFC107),
        (0xCE93D8, 0x6A1B9A, 0xFFC107),
        (0xFFE082, 0xF57F17, 0xC62828),
    };

    /// <summary>
    /// The open and closed chests share body, straps and lock, so those are drawn once after the
    /// branch, over the lid or the contents. The value of tier must be a row of ChestPalette, 0 to
    /// 2.
    /// </summary>
    static void Chest(Pen p, int tier, bool open)
    {
        var (light, dark, band) = ChestPalette[tier];
        var body = p.V(58, 112, Hex(light), Hex(dark));
        // Picks the darker end by comparing the band colour: amber bands fade to a deeper amber,
        // and the red band of the last row to dark red. A new band colour would also get the dark
        // red unless it is handled here.
        var bandPaint = p.V(30, 112, Hex(band), Hex(band == 0xFFC107 ? 0xE08E00u : 0x8E1B1Bu));
        if (open)
        {
            p.Circle(64, 52, 44, p.R(64, 58, 46, Hex(0xFFF59D, 230), Hex(0xFFF59D, 0)));
            // The lid is outlined apart, so its edge stands out against the glow behind it.
            p.Layer(q =>
            {
                q.RRectRot(64, 26, 94, 30, 12, -0.12f, q.V(10, 42, Hex(light), Hex(dark)));
                q.RRectRot(64, 26, 14, 32, 3, -0.12f, bandPaint);
            }, outlined: true);
            p.Rect(18, 56, 92, 10, Hex(0x3E2723));
            // The coins reach down to y 62 to 67, and the body drawn afterwards from y = 60 hides
            // their lower edges, so they seem to lie inside.
            foreach (var (cx, cy) in new[] { (44f, 56f), (64f, 52f), (84f, 57f) })
                p.Circle(cx, cy, 10, p.V(cy - 10, cy + 10, Hex(0xFFF176), Hex(0xF9A825)));
        }
        else
        {
            p.RRect(16, 24, 96, 46, 20, p.V(24, 70, Hex(light), Hex(dark)));
            p.Rect(16, 50, 96, 14, p.V(50, 64, Hex(light), Hex(dark)));
        }
        p.RRect(16, 60, 96, 50, 8, body);
        p.Rect(16, open ? 60 : 56, 96, 6, bandPaint);
        // Both forms end at y = 110, the bottom of the body: 60 + 50 when open, and 24 + 86 when
        // closed, where the strap also crosses the lid.
        p.Rect(30, open ? 60 : 24, 12, open ? 50 : 86, bandPaint);
        p.Rect(86, open ? 60 : 24, 12, open ? 50 : 86, bandPaint);
        p.RRect(54, 56, 20, 24, 5, p.V(56, 80, Hex(0xFFF59D), Hex(0xFFB300)));
        p.Circle(64, 66, 3.5f, Hex(0x4E342E));
        p.Rect(62.5f, 66, 3, 8, Hex(0x4E342E));
        p.Gloss(40, open ? 70 : 34, 18, 6, 110);
    }

    /// <summary>
    /// Medal uses its place argument as the row, counted from zero: gold is 0, silver 1 and bronze
    /// 2.
    /// </summary>
    static readonly (uint Light, uint Dark, uint Ribbon)[] MedalPalette =
    {
        (0xFFE680, 0xF39C12, 0xE53935),
        (0xF5F7FA, 0x9AA7B4, 0x1E88E5),
        (0xF3B886, 0xB0642B, 0x43A047),
    };

    static void Medal(Pen p, int place)
    {
        var (light, dark, ribbon) = MedalPalette[place];
        // Both ribbon halves end at y = 66, behind the disc that starts at y = 42, so the disc has
        // to be drawn after them.
        p.Poly(p.V(6, 60, Hex(ribbon), Hex(ribbon)), V2(30, 6), V2(56, 6), V2(74, 58), V2(52, 66));
        p.Poly(p.V(6, 60, Hex(0xFFFFFF, 200), Hex(ribbon)), V2(72, 6), V2(98, 6), V2(76, 66), V2(54, 58));
        p.Circle(64, 80, 38, p.V(42, 118, Hex(light), Hex(dark)));
        p.Ring(64, 80, 29, 5, p.V(50, 110, Hex(dark), Hex(light)));
        p.Star(64, 81, 17, p.V(64, 98, Hex(0xFFFFFF, 230), Hex(light)), 0.48f, 0.3f);
        p.Gloss(52, 58, 18, 8, 140, -0.4f);
    }

    static void Crown(Pen p)
    {
        var gold = p.V(18, 110, Hex(0xFFEA7A), Hex(0xF39C12));
        // The outline is mirrored about x = 64. The balls drawn later sit on its three points and
        // hide the sharp tips.
        p.Poly(gold, V2(12, 40), V2(38, 66), V2(64, 26), V2(90, 66), V2(116, 40), V2(104, 100), V2(24, 100));
        p.RRect(22, 94, 84, 18, 6, p.V(94, 112, Hex(0xFFD54F), Hex(0xE08E00)));
        foreach (var (x, y) in new[] { (12f, 38f), (64f, 22f), (116f, 38f) })
            p.Circle(x, y, 8, p.V(y - 8, y + 8, Hex(0xFFF59D), Hex(0xFFB300)));
        p.Ellipse(64, 76, 9, 11, p.V(66, 86, Hex(0xFF8A80), Hex(0xD32F2F)));
        p.Circle(40, 82, 6, p.V(76, 88, Hex(0x80D8FF), Hex(0x1E88E5)));
        p.Circle(88, 82, 6, p.V(76, 88, Hex(0x80D8FF), Hex(0x1E88E5)));
        p.Gloss(48, 56, 12, 6, 120, -0.6f);
    }

    static void StreakCrown(Pen p, int jewels)
    {
        // Zero swaps the paints of body, rim and balls from gold to silver; the shapes stay the
        // same. Their coordinates repeat those in Crown, so a change of shape there has to be made
        // here as well if the two should match.
        bool plain = jewels == 0;
        var gold = plain ? p.V(18, 110, Hex(0xF2F4F8), Hex(0x9AA3B5)) : p.V(18, 110, Hex(0xFFEA7A), Hex(0xF39C12));
        p.Poly(gold, V2(12, 40), V2(38, 66), V2(64, 26), V2(90, 66), V2(116, 40), V2(104, 100), V2(24, 100));
        p.RRect(22, 94, 84, 18, 6, plain ? p.V(94, 112, Hex(0xDDE1EA), Hex(0x8A93A6)) : p.V(94, 112, Hex(0xFFD54F), Hex(0xE08E00)));
        foreach (var (x, y) in new[] { (12f, 38f), (64f, 22f), (116f, 38f) })
            p.Circle(x, y, 8, plain ? p.V(y - 8, y + 8, Hex(0xFFFFFF), Hex(0xB0B8C8)) : p.V(y - 8, y + 8, Hex(0xFFF59D), Hex(0xFFB300)));
        var ruby = p.V(66, 90, Hex(0xFF8A80), Hex(0xD32F2F));
        var sapphire = p.V(70, 90, Hex(0x80D8FF), Hex(0x1E88E5));
        var emerald = p.V(70, 90, Hex(0xB9F6CA), Hex(0x00A152));
        if (jewels == 1) p.Ellipse(64, 76, 11, 13, ruby);
        else if (jewels == 2)
        {
            p.Ellipse(48, 78, 10, 12, sapphire);
            p.Ellipse(80, 78, 10, 12, emerald);
        }
        else
        {
            p.Ellipse(64, 76, 10, 12, ruby);
            p.Circle(38, 80, 8, sapphire);
            p.Circle(90, 80, 8, emerald);
        }
        p.Gloss(48, 56, 12, 6, 120, -0.6f);
    }

    static void Trophy(Pen p)
    {
        var gold = p.V(10, 100, Hex(0xFFEA7A), Hex(0xF39C12));
        // The handles are full rings. The cup is drawn over their inner parts, leaving just the
        // outer curves in view.
        p.Ring(26, 40, 14, 7, gold);
        p.Ring(102, 40, 14, 7, gold);
        p.Poly(gold, V2(28, 14), V2(100, 14), V2(96, 46), V2(84, 66), V2(72, 72), V2(56, 72), V2(44, 66), V2(32, 46));
        p.Rect(56, 70, 16, 20, gold);
        p.RRect(38, 86, 52, 12, 4, p.V(86, 98, Hex(0xFFD54F), Hex(0xE08E00)));
        p.RRect(30, 98, 68, 20, 6, p.V(98, 118, Hex(0x8D6E63), Hex(0x4E342E)));
        p.Star(64, 38, 14, Hex(0xFFFDE7, 220), 0.5f, 0.3f);
        p.Gloss(44, 26, 10, 6, 140, -0.4f);
    }

    static void Gift(Pen p)
    {
        p.RRect(20, 54, 88, 62, 8, p.V(54, 116, Hex(0xFF6B6B), Hex(0xC62828)));
        p.RRect(12, 38, 104, 24, 8, p.V(38, 62, Hex(0xFF8A80), Hex(0xD32F2F)));
        // One gradient from y = 20 to 116 serves the bow and the band, so the colour runs on from
        // one to the other.
        var gold = p.V(20, 116, Hex(0xFFF176), Hex(0xF9A825));
        p.Rect(56, 38, 16, 78, gold);
        p.Ellipse(44, 28, 20, 12, gold, 0.35f);
        p.Ellipse(84, 28, 20, 12, gold, -0.35f);
        p.Ellipse(44, 28, 9, 5, Hex(0xE08E00), 0.35f);
        p.Ellipse(84, 28, 9, 5, Hex(0xE08E00), -0.35f);
        // The knot is drawn after both loops to cover their inner ends.
        p.Circle(64, 34, 9, gold);
        p.Gloss(34, 46, 14, 4, 120);
    }

    static void PiggyBank(Pen p)
    {
        var pink = p.V(26, 112, Hex(0xFFB6CB), Hex(0xEC6A92));
        // Legs and ear come before the body, whose ellipse then hides where they join it.
        p.Rect(34, 90, 14, 22, pink);
        p.Rect(80, 90, 14, 22, pink);
        p.Poly(pink, V2(34, 44), V2(40, 18), V2(56, 38));
        p.Ellipse(62, 70, 48, 38, pink);
        p.Ellipse(108, 72, 10, 14, p.V(58, 86, Hex(0xFFC1D3), Hex(0xE35A86)));
        p.Ellipse(106, 68, 2.5f, 4, Hex(0x9C2A52));
        p.Ellipse(111, 76, 2.5f, 4, Hex(0x9C2A52));
        p.Circle(86, 58, 4.5f, Hex(0x2A2633));
        p.Circle(87.5f, 56.5f, 1.6f, White);
        p.RRect(50, 34, 28, 6, 3, Hex(0x9C2A52));
        // The coin's lower edge is at y = 34, the top of the slot, so it looks about to drop in.
        p.Circle(64, 20, 14, p.V(6, 34, Hex(0xFFE680), Hex(0xF39C12)));
        p.Ring(64, 20, 9, 2.5f, Hex(0xE08E0B));
        p.Gloss(48, 48, 18, 8, 120, -0.3f);
    }

    // the piggy with coins heaped over its slot and a sparkle: too full to take more
    static void PiggyBankFull(Pen p)
    {
        PiggyBank(p);
        var gold = p.V(0, 30, Hex(0xFFE680), Hex(0xF39C12));
        p.Circle(46, 22, 12, gold);
        p.Ring(46, 22, 8, 2.2f, Hex(0xE08E0B));
        p.Circle(82, 22, 12, gold);
        p.Ring(82, 22, 8, 2.2f, Hex(0xE08E0B));
        // The middle coin is drawn after its neighbours because it overlaps both of them, and it
        // also covers much of the coin PiggyBank has drawn.
        p.Circle(64, 12, 12, gold);
        p.Ring(64, 12, 8, 2.2f, Hex(0xE08E0B));
        Sparkle(p, 104, 18, 12);
    }

    static void Lock(Pen p)
    {
        // The upper half of a ring, ending at x = 38 and 90. The two short bars below are centred
        // on the same x values and carry the shackle down behind the body, which is painted over
        // their ends.
        p.Arc(64, 52, 26, 12, MathF.PI, MathF.PI, p.V(20, 60, Hex(0xECEFF1), Hex(0x90A4AE)));
        p.Rect(32, 50, 12, 14, p.V(40, 64, Hex(0xCFD8DC), Hex(0x90A4AE)));
        p.Rect(84, 50, 12, 14, p.V(40, 64, Hex(0xCFD8DC), Hex(0x90A4AE)));
        p.RRect(22, 58, 84, 60, 12, p.V(58, 118, Hex(0xFFE082), Hex(0xF39C12)));
        p.Circle(64, 82, 9, Hex(0x5D4037));
        p.Poly(Hex(0x5D4037), V2(58, 86), V2(70, 86), V2(72, 104), V2(56, 104));
        p.Gloss(44, 66, 16, 5, 130);
    }

    // a pointing hand, finger up with its tip at the top centre: the tutorials put the tip on what to tap
    static void Hand(Pen p)
    {
        // Palm and fingers share this one paint, so their overlaps show no seams. The pointing
        // finger's tip is at (61, 8); moving it shifts the spot the hand points to.
        var skin = p.V(10, 120, Hex(0xFFF1E0), Hex(0xF2B48A));
        p.RRect(50, 8, 22, 70, 11, skin);
        p.RRect(30, 56, 66, 62, 20, skin);
        p.RRect(72, 50, 18, 34, 9, skin);
        p.RRect(88, 58, 16, 30, 8, skin);
        p.Poly(Hex(0xF2B48A), V2(30, 74), V2(14, 62), V2(10, 70), V2(30, 96));
        p.RRect(40, 112, 48, 12, 4, p.V(112, 124, Hex(0x64B5F6), Hex(0x1E88E5)));
        p.Gloss(58, 22, 5, 10, 140);
    }

    static void Check(Pen p)
    {
        // One open stroke through three points rather than two lines, so the corner at (52, 94) is
        // a joint of a single shape.
        p.PolyLine(24, p.V(20, 110, Hex(0x9CF07A), Hex(0x2E9E3A)), false, V2(24, 66), V2(52, 94), V2(104, 32));
        p.Gloss(40, 62, 8, 4, 120, 0.8f);
    }

    static void Cross(Pen p)
    {
        // Both bars use the same paint, so the crossing has the same colours whichever is drawn
        // last.
        var red = p.V(16, 112, Hex(0xFF8A80), Hex(0xD32F2F));
        p.Line(28, 28, 100, 100, 24, red);
        p.Line(100, 28, 28, 100, 24, red);
        p.Gloss(40, 36, 8, 4, 120, 0.8f);
    }

    static void Gear(Pen p)
    {
        var outer = new List<Vector2>();
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.Tau * i / teeth;
            float w = MathF.Tau / teeth;
            // Four points per tooth, as an offset in tooth widths and a radius: up from the rim at
            // 38, across the top at 52 and down again. A tooth width is 45 degrees, so the first
            // tooth has points at -22.5, -13.5, 2.25 and 11.25 degrees. The offsets must increase,
            // or the outline would cross itself.
            foreach (var (da, r) in new[] { (-0.5f, 38f), (-0.3f, 52f), (0.05f, 52f), (0.25f, 38f) })
            {
                float ang = a + da * w;
                outer.Add(new Vector2(64 + MathF.Cos(ang) * r, 64 + MathF.Sin(ang) * r));
            }
        }
        var hole = Enumerable.Range(0, 32).Select(i => new Vector2(64 + MathF.Cos(MathF.Tau * i / 32) * 16, 64 + MathF.Sin(MathF.Tau * i / 32) * 16)).ToArray();
        // Scaled by hand because the call below goes to ImageDraw directly, without the Pen method
        // that would do it.
        var scaledOuter = outer.Select(p.P).ToArray();
        var scaledHole = hole.Select(p.P).ToArray();
        // Under the even-odd rule, points inside both outlines stay unfilled, which leaves a real
        // hole that Finish can outline. Pen.Poly takes a single outline and could not cut it.
        ImageDraw.FillPolygons(p.Img, new IReadOnlyList<Vector2>[] { scaledOuter, scaledHole }, p.V(12, 116, Hex(0xCFD8DC), Hex(0x607D8B)), FillRule.EvenOdd);
        p.Ring(64, 64, 28, 5, Hex(0xFFFFFF, 90));
        p.Gloss(48, 34, 14, 6, 120, -0.4f);
    }

    static void SpeakerBody(Pen p)
    {
        var body = p.V(30, 100, Hex(0x80D8FF), Hex(0x1E88E5));
        p.RRect(12, 46, 26, 36, 5, body);
        p.Poly(body, V2(30, 48), V2(62, 22), V2(62, 106), V2(30, 80));
        p.Gloss(40, 40, 10, 5, 120, -0.7f);
    }

    static void Speaker(Pen p, bool on)
    {
        SpeakerBody(p);
        if (on)
        {
            // Starting at -0.8 and sweeping 1.6 radians centres the sound wave on the right-hand
            // direction, about 46 degrees to either side.
            p.Arc(62, 64, 22, 9, -0.8f, 1.6f, White);
            p.Arc(62, 64, 42, 9, -0.8f, 1.6f, White);
        }
        else
        {
            p.Line(78, 46, 112, 80, 12, Hex(0xE53935));
            p.Line(112, 46, 78, 80, 12, Hex(0xE53935));
        }
    }

    /// <summary>The audio ad's icon: a playing speaker on a round gold badge, so it reads as an ad, not a setting.</summary>
    static void AudioAd(Pen p)
    {
        p.Layer(q => q.Circle(64, 64, 54, q.V(10, 118, Hex(0xFFE082), Hex(0xF9A825))), outlined: true);
        // A second outlined layer puts a dark line around the speaker and its waves, which would
        // otherwise lie directly on the gold disc. The speaker is drawn again here, smaller than
        // SpeakerBody and in white.
        p.Layer(q =>
        {
            var body = q.V(36, 92, Hex(0xFFFFFF), Hex(0xD0E4FF));
            q.RRect(24, 50, 20, 28, 4, body);
            q.Poly(body, V2(40, 52), V2(64, 32), V2(64, 96), V2(40, 76));
            q.Arc(64, 64, 16, 7, -0.8f, 1.6f, White);
            q.Arc(64, 64, 32, 7, -0.8f, 1.6f, White);
        }, outlined: true);
    }

    static void Music(Pen p, bool on)
    {
        var note = p.V(16, 112, Hex(0xB388FF), Hex(0x5E35B1));
        p.Ellipse(38, 96, 16, 12, note, -0.4f);
        p.Ellipse(92, 84, 16, 12, note, -0.4f);
        p.Rect(48, 24, 9, 72, note);
        p.Rect(102, 12, 9, 72, note);
        // The slanted beam starts at the left edge of one stem and ends at the right edge of the
        // other, covering the tops of both.
        p.Poly(note, V2(48, 24), V2(111, 10), V2(111, 30), V2(48, 44));
        p.Gloss(34, 92, 6, 3, 140, -0.4f);
        if (!on)
            p.Layer(q =>
            {
                // The strike is on its own outlined layer, so it keeps a dark edge where it
                // crosses the note.
                q.Line(16, 16, 112, 112, 13, Hex(0xE53935));
            }, outlined: true);
    }

    static void Vibration(Pen p)
    {
        p.RRect(40, 14, 48, 100, 12, p.V(14, 114, Hex(0x546E7A), Hex(0x263238)));
        p.RRect(46, 24, 36, 74, 5, p.V(24, 98, Hex(0x80D8FF), Hex(0x29B6F6)));
        p.Circle(64, 106, 4, Hex(0x90A4AE));
        var wave = Hex(0xFFB300);
        // The zigzags mirror each other about x = 64, so a point at 28 on the left matches one at
        // 100 on the right.
        p.PolyLine(6, wave, false, V2(28, 36), V2(18, 48), V2(28, 60), V2(18, 72), V2(28, 84));
        p.PolyLine(6, wave, false, V2(100, 36), V2(110, 48), V2(100, 60), V2(110, 72), V2(100, 84));
        p.Gloss(56, 34, 8, 6, 120, -0.4f);
    }

    static void Cart(Pen p)
    {
        p.PolyLine(8, Hex(0x455A64), false, V2(8, 18), V2(26, 18), V2(40, 84), V2(100, 84));
        p.Poly(p.V(30, 80, Hex(0xFFB74D), Hex(0xF57C00)), V2(28, 30), V2(116, 30), V2(104, 74), V2(38, 74));
        // Starts at 1 because the basket's own edges take the place of the outer bars. The bottoms
        // are 18 units apart against 22 at the top, so the bars lean inwards with the sides: from
        // x = 50 to 54, 72 to 72, and 94 to 90.
        for (int i = 1; i < 4; i++) p.Line(28 + i * 22, 36, 36 + i * 18, 70, 3, Hex(0xFFE0B2));
        p.Circle(46, 102, 10, p.V(92, 112, Hex(0x78909C), Hex(0x37474F)));
        p.Circle(94, 102, 10, p.V(92, 112, Hex(0x78909C), Hex(0x37474F)));
        p.Circle(46, 102, 3.5f, Hex(0xCFD8DC));
        p.Circle(94, 102, 3.5f, Hex(0xCFD8DC));
        p.Gloss(60, 38, 20, 4, 120);
    }

    static void Home(Pen p)
    {
        // The chimney comes first, so that the roof covers its foot.
        p.Rect(84, 20, 12, 30, Hex(0x8D6E63));
        p.RRect(26, 56, 76, 58, 6, p.V(56, 114, Hex(0xFFF8E1), Hex(0xFFE0B2)));
        p.Poly(p.V(10, 66, Hex(0xFF7961), Hex(0xD32F2F)), V2(64, 10), V2(120, 62), V2(8, 62));
        p.RRect(52, 78, 24, 36, 6, p.V(78, 114, Hex(0xA1887F), Hex(0x6D4C41)));
        p.Circle(71, 97, 2.5f, Hex(0xFFD54F));
        p.RRect(32, 70, 16, 16, 3, Hex(0x81D4FA));
        p.RRect(80, 70, 16, 16, 3, Hex(0x81D4FA));
        p.Gloss(44, 36, 16, 6, 120, -0.7f);
    }

    static void Play(Pen p)
    {
        // The triangle is given with y upwards, around the origin, about one unit across. Shape
        // scales it by 100 around (64, 64), so before rounding its left edge is at x = 22 and its
        // tip at 122.
        var tri = Shapes2D.RoundCorners(new[] { V2(-0.42f, 0.55f), V2(-0.42f, -0.55f), V2(0.58f, 0) }, 0.18f, 4);
        p.Shape(Shapes2D.EnsureCcw(tri), 64, 64, 100, p.V(14, 114, Hex(0x9CF07A), Hex(0x2E9E3A)));
        p.Gloss(48, 42, 12, 8, 140, -0.5f);
    }

    static void Podium(Pen p)
    {
        // The three steps differ in height but end together at y = 118. The digits sit at each
        // step's middle: x = 64, 28 and 100.
        p.RRect(46, 42, 36, 76, 5, p.V(42, 118, Hex(0xFFE680), Hex(0xF39C12)));
        p.RRect(10, 64, 36, 54, 5, p.V(64, 118, Hex(0xECEFF1), Hex(0x90A4AE)));
        p.RRect(82, 78, 36, 40, 5, p.V(78, 118, Hex(0xF3B886), Hex(0xB0642B)));
        Digit(p, 1, 64, 70, 22, White);
        Digit(p, 2, 28, 86, 18, White);
        Digit(p, 3, 100, 96, 16, White);
        p.Star(64, 22, 16, p.V(6, 38, Hex(0xFFF176), Hex(0xFFB300)), 0.5f, 0.3f);
    }

    /// <summary>A digit 0..9 drawn with round strokes, <paramref name="h"/> units tall, centred on (x, y).</summary>
    internal static void Digit(Pen p, int d, float x, float y, float h, Color32 colour)
    {
        // Width and stroke follow the height: h = 22 gives a digit 12.1 units wide with strokes of
        // 4.4.
        float w = h * 0.55f, t = h * 0.2f;
        float l = x - w / 2, r = x + w / 2, top = y - h / 2, bot = y + h / 2, mid = y;
        // Each digit is one unbroken stroke, so some go back over themselves: 3 runs out along its
        // middle bar and back, and 4 retraces part of its right side. A value outside 0 to 8 is
        // drawn as 9, without an error.
        Vector2[] pts = d switch
        {
            0 => new[] { V2(l, top), V2(r, top), V2(r, bot), V2(l, bot), V2(l, top) },
            1 => new[] { V2(x - w * 0.3f, top + h * 0.15f), V2(x + w * 0.05f, top), V2(x + w * 0.05f, bot) },
            2 => new[] { V2(l, top), V2(r, top), V2(r, mid), V2(l, mid), V2(l, bot), V2(r, bot) },
            3 => new[] { V2(l, top), V2(r, top), V2(r, mid), V2(l + w * 0.2f, mid), V2(r, mid), V2(r, bot), V2(l, bot) },
            4 => new[] { V2(l, top), V2(l, mid), V2(r, mid), V2(r, top), V2(r, bot) },
            5 => new[] { V2(r, top), V2(l, top), V2(l, mid), V2(r, mid), V2(r, bot), V2(l, bot) },
            6 => new[] { V2(r, top), V2(l, top), V2(l, bot), V2(r, bot), V2(r, mid), V2(l, mid) },
            7 => new[] { V2(l, top), V2(r, top), V2(x - w * 0.05f, bot) },
            8 => new[] { V2(l, mid), V2(l, top), V2(r, top), V2(r, bot), V2(l, bot), V2(l, mid), V2(r, mid) },
            _ => new[] { V2(r, mid), V2(l, mid), V2(l, top), V2(r, top), V2(r, bot), V2(l, bot) },
        };
        p.PolyLine(t, colour, false, pts);
    }

    static void Calendar(Pen p)
    {
        p.RRect(12, 20, 104, 96, 14, p.V(20, 116, White, Hex(0xE3F2FD)));
        p.RRect(12, 20, 104, 30, 14, p.V(20, 50, Hex(0xFF7961), Hex(0xD32F2F)));
        // Squares off the lower corners of the red header, which the rounded rectangle above has
        // rounded too.
        p.Rect(12, 38, 104, 12, Hex(0xD32F2F));
        p.RRect(34, 8, 10, 24, 5, Hex(0x78909C));
        p.RRect(84, 8, 10, 24, 5, Hex(0x78909C));
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                float x = 24 + col * 22, y = 60 + row * 18;
                // Marks one fixed cell, the third in the second row, at (68, 78); no real date is
                // read.
                bool today = row == 1 && col == 2;
                p.RRect(x, y, 16, 13, 3, today ? Hex(0xFFB300) : Hex(0xBBDEFB));
            }
        p.Gloss(40, 30, 18, 4, 120);
    }

    static void Tasks(Pen p)
    {
        p.RRect(16, 14, 96, 106, 12, p.V(14, 120, Hex(0xBCAAA4), Hex(0x795548)));
        p.RRect(24, 26, 80, 86, 6, White);
        p.RRect(44, 8, 40, 20, 6, p.V(8, 28, Hex(0xECEFF1), Hex(0x90A4AE)));
        for (int i = 0; i < 3; i++)
        {
            float y = 44 + i * 22;
            p.RRect(32, y - 7, 14, 14, 3, Hex(0xE0E0E0));
            // The first two rows are shown as done, with a tick and a paler text bar; the third
            // stays open.
            if (i < 2) p.PolyLine(4, Hex(0x43A047), false, V2(34, y), V2(38, y + 4), V2(46, y - 7));
            p.RRect(52, y - 3, 44, 6, 3, i < 2 ? Hex(0xB0BEC5) : Hex(0x90A4AE));
        }
    }

    static void Card(Pen p)
    {
        p.RRectRot(50, 66, 62, 88, 10, -0.22f, p.V(20, 112, Hex(0x90CAF9), Hex(0x3F51B5)));
        // The front card is outlined on its own layer, which keeps its edge clear where it
        // overlaps the card behind.
        p.Layer(q =>
        {
            q.RRectRot(74, 62, 62, 88, 10, 0.18f, q.V(18, 108, Hex(0xFFE680), Hex(0xF39C12)));
            q.RRectRot(74, 62, 48, 74, 7, 0.18f, q.V(26, 100, Hex(0xFFF8E1), Hex(0xFFE0B2)));
            q.Star(74, 62, 20, q.V(42, 82, Hex(0xFF8A80), Hex(0xE53935)), 0.5f, 0.3f);
        }, outlined: true);
    }

    // ---------------------------------------------------------------- flags

    /// <summary>A flag in a rounded frame with a soft sheen: the painter fills the flag area (x 10..118, y 26..102).</summary>
    static void Flag(Pen p, Action<Pen> paint)
    {
        var layer = new ImageData(p.Img.Width, p.Img.Height);
        // Not finished on purpose of the final look: the flag gets its outline and shadow from p,
        // after the corners have been cut.
        var q = new Pen(layer, p.S);
        paint(q);
        var mask = new ImageData(p.Img.Width, p.Img.Height);
        ImageDraw.FillRoundedRect(mask, p.L(10), p.L(26), p.L(108), p.L(76), p.L(10), White);
        // Keeps what lies inside the rounded frame, so a painter may draw past the flag area, as
        // the wide diagonals in FlagEn do at the corners.
        ImageDraw.MaskWith(layer, mask);
        ImageDraw.Composite(p.Img, layer);
        // Atop tints just the opaque pixels, so the sheen stays within the rounded corners.
        p.Atop(g => g.Rect(10, 26, 108, 76, g.V(26, 102, Hex(0xFFFFFF, 80), Hex(0x000000, 40))));
        p.Gloss(40, 36, 26, 6, 90);
    }

    static void FlagEn(Pen p) => Flag(p, q =>
    {
        q.Rect(10, 26, 108, 76, Hex(0x1F3C88));
        // Order makes the pattern: white diagonals, narrower red ones over them, then the white
        // cross over both and the red cross last.
        q.Line(10, 26, 118, 102, 16, White);
        q.Line(118, 26, 10, 102, 16, White);
        q.Line(10, 26, 118, 102, 6, Hex(0xD62839));
        q.Line(118, 26, 10, 102, 6, Hex(0xD62839));
        q.Rect(54, 26, 20, 76, White);
        q.Rect(10, 54, 108, 20, White);
        q.Rect(58, 26, 12, 76, Hex(0xD62839));
        q.Rect(10, 58, 108, 12, Hex(0xD62839));
    });

    static void FlagVi(Pen p) => Flag(p, q =>
    {
        q.Rect(10, 26, 108, 76, Hex(0xDA251D));
        // An inner share of 0.4 and a roundness of 0 give a slimmer star with sharper points than
        // the defaults in Pen.Star.
        q.Star(64, 65, 26, Hex(0xFFDD00), 0.4f, 0f);
    });

    static void FlagEs(Pen p) => Flag(p, q =>
    {
        q.Rect(10, 26, 108, 76, Hex(0xC60B1E));
        // The yellow band takes half of the 76 units of height, leaving 19 of red above and below.
        q.Rect(10, 45, 108, 38, Hex(0xFFC400));
    });

    static void FlagPt(Pen p) => Flag(p, q =>
    {
        q.Rect(10, 26, 108, 76, Hex(0xDA291C));
        q.Rect(10, 26, 44, 76, Hex(0x046A38));
        // Centred on x = 54, where the green field, 44 units wide from x = 10, meets the red.
        q.Ring(54, 64, 17, 5, Hex(0xFFE000));
        q.RRect(46, 54, 16, 20, 6, White);
        q.RRect(49, 57, 10, 14, 4, Hex(0xDA291C));
    });
}
