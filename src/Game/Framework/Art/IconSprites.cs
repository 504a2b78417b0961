using Engine;
using Engine.Rendering;

namespace Corvane.GameFramework;

/// <summary>
/// Drawn icons as sprites, each id and size drawn once per run: screens that repeat an icon in many
/// cells (a calendar's days, a shop's tiles) share one image instead of drawing it again.
/// </summary>
public static class IconSprites
{
    static readonly Dictionary<(string, int), Sprite> Cache = new();

    static IconSprites() => Runtime.RegisterStaticReset(Cache.Clear);

    public static Sprite Get(string id, int size)
    {
        if (!Cache.TryGetValue((id, size), out var sprite)) Cache[(id, size)] = sprite = new Sprite(id, IconArt.Build(id, size));
        return sprite;
    }
}
