/*
 * Registers the settings screens' icons in the painter table that BuildPainters fills, and holds
 * their drawing methods. AddSettingsIcons only stores delegates under their ids; the drawing runs
 * later, when Build looks an id up and hands its painter a Pen.
 */
using Engine.Rendering;

namespace Corvane.GameFramework;

/// <summary>The settings screens' icons: vibration off, the id badge, the edit pencil and plain sign-in marks.</summary>
public static partial class IconArt
{
    static void AddSettingsIcons(Dictionary<string, Action<Pen>> d)
    {
        d["vibration_off"] = p =>
        {
            // Draws the normal vibration icon and strikes it through, so a change to Vibration
            // shows in both.
            Vibration(p);
            p.Line(18, 18, 110, 110, 12, Hex(0xE53935));
        };
        d["id_badge"] = IdBadge;
        d["edit"] = Pencil;
        // our own plain marks for the two providers: a coloured disc with a letter-like shape, no logos
        d["mark_google"] = p => ProviderMark(p, Hex(0xFFFFFF), Hex(0xE0E0E0), Hex(0x4285F4), google: true);
        // White is read inside the lambda, at drawing time. The static field is still unset while
        // the table is being built.
        d["mark_facebook"] = p => ProviderMark(p, Hex(0x5C8DFF), Hex(0x2F5FD0), White, google: false);
    }

    static void IdBadge(Pen p)
    {
        p.RRect(10, 24, 108, 80, 14, p.V(24, 104, Hex(0x80D8FF), Hex(0x1E88E5)));
        p.Circle(40, 58, 14, p.V(44, 72, Hex(0xFFE0B2), Hex(0xFFB74D)));
        p.RRect(22, 76, 36, 18, 9, p.V(76, 94, Hex(0xFFE0B2), Hex(0xFFB74D)));
        p.RRect(66, 46, 40, 9, 4, White);
        p.RRect(66, 64, 32, 9, 4, White);
        p.RRect(66, 82, 24, 9, 4, White);
        p.Gloss(40, 32, 20, 5, 120, 0f);
    }

    static void Pencil(Pen p)
    {
        // The shaft shares its end corners with the eraser and the wooden cone, so they join
        // without gaps.
        p.Poly(p.V(20, 108, Hex(0xFFD54F), Hex(0xF9A825)), V2(30, 84), V2(86, 28), V2(100, 42), V2(44, 98));
        p.Poly(p.V(14, 40, Hex(0xFF8A80), Hex(0xE53935)), V2(86, 28), V2(96, 18), V2(110, 32), V2(100, 42));
        p.Poly(p.V(84, 112, Hex(0xFFE0B2), Hex(0xD7A86E)), V2(30, 84), V2(44, 98), V2(20, 108));
        p.Poly(Hex(0x37474F), V2(24, 96), V2(32, 104), V2(20, 108));
    }

    static void ProviderMark(Pen p, Color32 top, Color32 bottom, Color32 ink, bool google)
    {
        p.Circle(64, 64, 54, p.V(10, 118, top, bottom));
        if (google)
        {
            // The arc leaves about 39 degrees open on the right, where the bar below runs in from
            // the centre.
            p.Arc(64, 64, 30, 14, 0.35f, 5.6f, ink);
            p.RRect(64, 58, 32, 13, 3, ink);
        }
        else
        {
            p.RRect(58, 36, 16, 70, 5, ink);
            p.RRect(46, 56, 40, 13, 4, ink);
            p.Arc(86, 42, 16, 14, 3.14f, 1.6f, ink);
        }
        p.Gloss(44, 36, 18, 6, 120, -0.5f);
    }
}
