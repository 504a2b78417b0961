namespace Engine.Rendering;

/// <summary>Named sprites that share one image. The catalogue serves them as "atlasKey[spriteName]".</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public string Name { get; }
    public ImageData Image { get; }

    public SpriteAtlas(string name, ImageData image)
    {
        Name = name;
        Image = image;
    }

    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;
    public int Count => _sprites.Count;

    /// <summary>Adds (or replaces) a sprite over a pixel rectangle of the shared image; returns it.</summary>
    public Sprite Add(string name, System.Numerics.Vector4 rect)
    {
        var s = new Sprite(name, Image, rect);
        _sprites[name] = s;
        return s;
    }

    public void Add(Sprite sprite)
    {
        if (!ReferenceEquals(sprite.Image, Image))
            throw new ArgumentException($"sprite {sprite.Name} does not use the image of atlas {Name}", nameof(sprite));
        _sprites[sprite.Name] = sprite;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
}
