using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Ads;

/// <summary>The banner as the player sees it: a strip for a made-up product along the bottom of the screen.</summary>
public sealed class BannerStrip : Component
{
    /// <summary>The strip's height in canvas units (a 1080-wide reference canvas).</summary>
    public const float Height = 150f;

    /// <summary>How the strip's canvas follows the screen: halfway between its width and its height.</summary>
    public const float CanvasMatch = 0.5f;

    /// <summary>Where the strip's texts start (right of the mark) and how far they stay from its right edge (left of the button).</summary>
    const float TextLeft = 160f, TextRight = 260f;

    /// <summary>The strip's height in screen pixels on a screen of this size (it lies along the screen's bottom edge).</summary>
    public static float PixelHeight(System.Numerics.Vector2 screen) => Height * Canvas.ScaleFor(screen, new(1080, 1920), CanvasMatch);

    public string UnitId { get; private set; } = "";
    public AdCreative Creative { get; private set; } = AdNetwork.DefaultCreative;

    internal static BannerStrip Open(AdNetwork network, string unit, AdCreative c)
    {
        var ink = Color32.FromHex(0x1B2140);
        var canvas = Ui.Canvas("AdBanner", Store.StoreDialog.SortingOrder - 1, match: CanvasMatch, children: new[]
        {
            Ui.Panel("Strip", new PanelStyle { Fill = c.Top, FillBottom = c.Bottom, Radius = 0, Border = new Color32(255, 255, 255, 200), BorderWidth = 3 },
                anchor: Anchor.StretchBottom, size: new(0, Height), children: new[]
                {
                    Ui.Panel("MarkDisc", new PanelStyle { Fill = new Color32(255, 255, 255, 70), Radius = 999 }, anchor: Anchor.Left,
                        size: new(110, 110), position: new(24, 0), raycastTarget: false, children: new[]
                        {
                            Ui.Text("Mark", c.Mark, new TextStyle { Size = 64, Bold = true }, literal: true, wrap: false),
                        }),
                    // the two lines run from the mark to the button, however wide the strip is on this screen
                    Ui.Text("Product", c.Product, new TextStyle { Size = 50, Bold = true, Align = TextAlign.Left }, anchor: Anchor.StretchTop,
                        size: new(-TextLeft - TextRight, 70), position: new((TextLeft - TextRight) / 2f, -10), literal: true, wrap: false, overflow: TextOverflow.Ellipsis),
                    Ui.Text("Tagline", network.Text(c.TaglineKey, c.Product), new TextStyle { Size = 34, Align = TextAlign.Left, AutoSizeMin = 24 },
                        anchor: Anchor.StretchBottom, size: new(-TextLeft - TextRight, 64), position: new((TextLeft - TextRight) / 2f, 10), wrap: false, overflow: TextOverflow.Ellipsis),
                    // a little below the middle, clear of the ad badge in the corner above it, however wide its word
                    Ui.Panel("Cta", new PanelStyle { Fill = c.Accent, Radius = 999 }, anchor: Anchor.Right, size: new(220, 90), position: new(-24, -14), children: new[]
                    {
                        Ui.Text("Label", network.Text("AD_INSTALL", "Play now"), new TextStyle { Size = 38, Bold = true, Color = ink }, wrap: false),
                    }),
                    Ui.Badge("AdBadge", new PanelStyle { Fill = new Color32(0, 0, 0, 130), Radius = 8 }, network.Text("AD_LABEL", "Ad"),
                        new TextStyle { Size = 24, Bold = true }, Anchor.TopRight, 36, position: new(-4, -4), padding: 12),
                }),
        });
        GameObject.DontDestroyOnLoad(canvas);
        var strip = canvas.AddComponent<BannerStrip>();
        strip.UnitId = unit;
        strip.Creative = c;
        return strip;
    }

    internal void Close()
    {
        if (IsAlive) GameObject.Destroy(GameObject);
    }
}
