using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>The event screens' small helpers: sprite loads with the one failure message, and colour texts.</summary>
public static class GameEventArtLoads
{
    public const string SpriteLoadFailed = "Sprite load failed. Using default sprite.";

    /// <summary>Loads a sprite by key; on success hands it over, on failure logs and leaves the picture as it is.</summary>
    public static AssetHandle<Sprite>? Sprite(string key, Action<Sprite> loaded)
    {
        AssetHandle<Sprite>? handle = null;
        try
        {
            handle = Catalog.LoadAsync<Sprite>(key);
        }
        catch (Exception e)
        {
            Log.Error(SpriteLoadFailed + " " + e.Message);
            return null;
        }
        handle.Completed += h =>
        {
            if (h.Status == AssetStatus.Succeeded && h.Result != null) loaded(h.Result);
            else Log.Error(SpriteLoadFailed);
        };
        return handle;
    }

    /// <summary>
    /// The festival's lock border onto <paramref name="border"/>: white with the picture, or fully
    /// transparent with none when the picture cannot be found or loaded (each logged).
    /// </summary>
    public static AssetHandle<Sprite>? LockBorder(Image border, string key)
    {
        if (!Catalog.Contains(key))
        {
            Clear(border);
            Log.Error("Failed to find addressable sprite at: " + key);
            return null;
        }
        var handle = Catalog.LoadAsync<Sprite>(key);
        handle.Completed += h =>
        {
            if (!Alive(border)) return;
            if (h.Status == AssetStatus.Succeeded && h.Result != null)
            {
                border.Color = Color32.White;
                border.Sprite = h.Result;
                return;
            }
            Clear(border);
            Log.Error("The loading for \"lock border\" has failed.");
        };
        return handle;

        static void Clear(Image image)
        {
            image.Color = new Color32(0, 0, 0, 0);
            image.Sprite = null;
        }
    }

    static bool Alive(Component? c) => c != null && c.IsAlive;

    /// <summary>Puts a two-colour gradient (top, bottom) on a panel: each colour only when its text reads as an HTML colour.</summary>
    public static void ApplyGradient(Panel? bg, string? top, string? bottom)
    {
        if (bg == null) return;
        if (TryParseHtmlColor(top, out var t)) bg.Color = t;
        if (TryParseHtmlColor(bottom, out var b)) bg.FillBottom = b;
    }

    static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0), ["green"] = new(0, 255, 0), ["blue"] = new(0, 0, 255), ["white"] = new(255, 255, 255),
        ["black"] = new(0, 0, 0), ["yellow"] = new(255, 235, 4), ["cyan"] = new(0, 255, 255), ["magenta"] = new(255, 0, 255),
        ["gray"] = new(128, 128, 128), ["grey"] = new(128, 128, 128), ["clear"] = new(0, 0, 0, 0),
    };

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseHtmlColor(string? text, out Color32 colour)
    {
        colour = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (Names.TryGetValue(text, out colour)) return true;
        if (text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return TryHex(wide, out colour);
        }
        return hex.Length is 6 or 8 && TryHex(hex, out colour);
    }

    static bool TryHex(ReadOnlySpan<char> hex, out Color32 colour)
    {
        colour = default;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        colour = hex.Length == 8
            ? new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
