using Engine;
using Engine.Rendering;

namespace Corvane.GameFramework;

/// <summary>
/// Drawn icons as sprites, each id and size drawn once per process: screens that repeat an icon in many
/// cells (a calendar's days, a shop's tiles) share one image instead of drawing it again, and a restart
/// of the engine does not draw them all again. An icon is the same on every run and nobody draws on a
/// shared one (a sprite and its image are only read), so keeping them is safe.
/// </summary>
public static class IconSprites
{
    static readonly Dictionary<(string, int), Sprite> Cache = new();

    public static Sprite Get(string id, int size)
    {
        lock (Cache)
            if (Cache.TryGetValue((id, size), out var known)) return known;
        // drawn outside the lock: two threads drawing one icon at once both draw it, and the first kept wins
        var sprite = new Sprite(id, IconArt.Build(id, size));
        lock (Cache)
            return Cache.TryAdd((id, size), sprite) ? sprite : Cache[(id, size)];
    }
}
