using Engine;
using Platform.Ads;
using Engine.Rendering;

namespace Corvane.GameFramework;

/// <summary>
/// What the local ad network advertises: four made-up products for the full-screen cards and one for the
/// banner, their lines in the player's language, and the speaker icon of the audio ad.
/// </summary>
public static class AdContent
{
    public static readonly IReadOnlyList<AdCreative> Cards =
    [
        new("Berry Bounce", "AD_CARD_BERRY", Color32.FromHex(0xFF6F91), Color32.FromHex(0xC2185B), Color32.FromHex(0xFFE066), "B"),
        new("Cozy Camp Cocoa", "AD_CARD_COCOA", Color32.FromHex(0xA1785C), Color32.FromHex(0x4E342E), Color32.FromHex(0xFFCC80), "C"),
        new("Sky Kites Co.", "AD_CARD_KITES", Color32.FromHex(0x4FC3F7), Color32.FromHex(0x0D47A1), Color32.FromHex(0xFFD54F), "K"),
        new("Pebble Pals", "AD_CARD_PEBBLE", Color32.FromHex(0x81C784), Color32.FromHex(0x1B5E20), Color32.FromHex(0xFFF59D), "P"),
    ];

    public static readonly AdCreative Banner =
        new("Mossy Mugs", "AD_BANNER_MUGS", Color32.FromHex(0x7E57C2), Color32.FromHex(0x4527A0), Color32.FromHex(0xFFCA28), "M");

    /// <summary>Every text key the ads show, for the localisation tables.</summary>
    public static readonly IReadOnlyList<string> TextKeys =
    [
        "AD_LABEL", "AD_CLOSE", "AD_CLOSE_IN", "AD_REWARD_IN", "AD_REWARD_EARNED", "AD_INSTALL",
        "AD_CARD_BERRY", "AD_CARD_COCOA", "AD_CARD_KITES", "AD_CARD_PEBBLE", "AD_BANNER_MUGS",
    ];

    public const string AudioAdIcon = "audio_ad";

    // painting the speaker takes ~80 ms: done on a worker while the window opens
    static readonly MadeAhead<ImageData> AudioIcon = new(() => IconArt.Build(AudioAdIcon, 160));

    /// <summary>Starts painting the audio ad's icon on a worker, for <see cref="Apply"/> to take.</summary>
    public static void PaintAhead() => AudioIcon.Start();

    /// <summary>Gives the networks the products, the texts of the current language and the speaker icon.</summary>
    public static void Apply(AdNetwork network, AudioAdSdk audio)
    {
        network.Creatives = Cards;
        network.BannerCreatives = [Banner];
        network.Texts = key => Localization.Instance?.GetText(key);
        audio.IconSprite = new Sprite(AudioAdIcon, AudioIcon.Take());
    }
}
