using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Grey copies of sprites for <see cref="Image.GrayscaleAmount"/>: the image is blended towards its
/// luminance once per sprite and amount (in twentieths) and kept while the sprite lives.
/// </summary>
static class GreySprites
{
    const int Steps = 20;
    static readonly ConditionalWeakTable<Sprite, Dictionary<int, Sprite>> Cache = new();

    public static Sprite Of(Sprite sprite, float amount)
    {
        int step = Math.Clamp((int)MathF.Round(amount * Steps), 0, Steps);
        if (step == 0) return sprite;
        var byStep = Cache.GetOrCreateValue(sprite);
        lock (byStep)
        {
            if (byStep.TryGetValue(step, out var grey)) return grey;
            grey = new Sprite(sprite.Name, Blend(sprite.Image, step / (float)Steps), sprite.Rect) { Border = sprite.Border, Pivot = sprite.Pivot };
            byStep[step] = grey;
            return grey;
        }
    }

    static ImageData Blend(ImageData src, float t)
    {
        var dst = new ImageData(src.Width, src.Height);
        var a = src.Rgba;
        var b = dst.Rgba;
        for (int i = 0; i < a.Length; i += 4)
        {
            float lum = 0.299f * a[i] + 0.587f * a[i + 1] + 0.114f * a[i + 2];
            for (int k = 0; k < 3; k++) b[i + k] = (byte)MathF.Round(a[i + k] + (lum - a[i + k]) * t);
            b[i + 3] = a[i + 3];
        }
        return dst;
    }
}
