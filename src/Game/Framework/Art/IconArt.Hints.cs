using Engine.Rendering;

namespace Corvane.GameFramework;

/// <summary>
/// The hint popup's pictures, one per mechanic ("hint_match", "hint_magnet", …): a little scene of the
/// slot bar with its tiles under the mechanic's own icon, so each reads as "what it does to the bar".
/// </summary>
public static partial class IconArt
{
    /// <summary>The hint pictures in the order of the mechanics they explain.</summary>
    public static readonly IReadOnlyList<string> HintIds = new[]
    {
        "hint_match", "hint_magnet", "hint_undo", "hint_timer", "hint_fan", "hint_addslot", "hint_thunder", "hint_lightning_bolt",
    };

    static readonly Color32[] TileFaces = { Hex(0xFF7043), Hex(0x66BB6A), Hex(0x42A5F5), Hex(0xFFCA28), Hex(0xAB47BC) };

    static void AddHintIcons(Dictionary<string, Action<Pen>> d)
    {
        d["hint_match"] = p =>
        {
            Bar(p, 7, new[] { 0, 0, 0, 1, 2 });
            FlyingTile(p, 20, 22, 0);
            p.Line(34, 44, 46, 70, 5, Hex(0xFFFFFF, 200));
            Sparkle(p, 40, 82, 10);
            Sparkle(p, 76, 80, 8);
        };
        d["hint_magnet"] = p => { Bar(p, 7, new[] { 1, 1, 1 }); Badge(p, "booster_magnet", 34, 4, 60); };
        d["hint_undo"] = p => { Bar(p, 7, new[] { 2, 3, 4 }); FlyingTile(p, 90, 30, 4); Badge(p, "booster_undo", 18, 4, 56); };
        d["hint_timer"] = p => { Bar(p, 7, new[] { 3, 3 }); Badge(p, "booster_timer", 34, 2, 62); };
        d["hint_fan"] = p =>
        {
            Bar(p, 7, new[] { 0, 2 });
            FlyingTile(p, 16, 30, 1);
            FlyingTile(p, 92, 22, 3);
            Badge(p, "booster_fan", 34, 2, 62);
        };
        d["hint_addslot"] = p => { Bar(p, 8, new[] { 0, 1, 1, 2, 3, 3, 4 }); Badge(p, "booster_add_slot", 34, 2, 60); };
        d["hint_thunder"] = p =>
        {
            Bar(p, 7, new[] { 4 });
            FlyingTile(p, 22, 40, 2);
            FlyingTile(p, 88, 40, 2);
            Badge(p, "booster_thunder", 36, 0, 58);
        };
        d["hint_lightning_bolt"] = p =>
        {
            Bar(p, 7, new[] { 1 });
            FlyingTile(p, 18, 24, 0);
            FlyingTile(p, 86, 24, 0);
            FlyingTile(p, 52, 50, 0);
            Bolt(p, 64, 34, 0.5f);
        };
    }

    /// <summary>The slot bar along the bottom with tiles of the given faces from its left end.</summary>
    static void Bar(Pen p, int slots, int[] faces)
    {
        p.RRect(4, 88, 120, 34, 12, p.V(88, 122, Hex(0x8D6E63), Hex(0x5D4037)));
        float w = 112f / slots;
        for (int i = 0; i < slots; i++)
        {
            float x = 8 + i * w;
            p.RRect(x + 1, 93, w - 2, 24, 5, Hex(0x4E342E, 200));
            if (i < faces.Length) Tile(p, x + 1.5f, 93.5f, w - 3, faces[i]);
        }
    }

    static void Tile(Pen p, float x, float y, float size, int face)
    {
        var c = TileFaces[face % TileFaces.Length];
        p.RRect(x, y, size, size * 0.95f, size * 0.2f, p.V(y, y + size, Hex(0xFFFDF5), Hex(0xE6DCC8)));
        p.Circle(x + size / 2, y + size * 0.48f, size * 0.28f, p.V(y + size * 0.2f, y + size * 0.76f, Color32.Lerp(c, White, 0.35f), c));
    }

    static void FlyingTile(Pen p, float x, float y, int face) => Tile(p, x, y, 22, face);

    /// <summary>An existing icon drawn into the picture at (x, y), size units wide.</summary>
    static void Badge(Pen p, string id, float x, float y, float size)
    {
        int px = Math.Max(8, (int)MathF.Round(p.L(size)));
        var icon = Build(id, px);
        ImageDraw.Composite(p.Img, icon, (int)MathF.Round(p.L(x)), (int)MathF.Round(p.L(y)));
    }
}
