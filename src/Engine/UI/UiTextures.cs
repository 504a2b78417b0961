using Engine.Rendering;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// GPU copies of the images the UI draws, uploaded on first use with mipmaps and trilinear filtering
/// (sprites are mostly drawn smaller than their pixels). Kept here behind <see cref="Get"/> until the
/// renderer's shared texture upload exists; then only this method changes.
/// </summary>
internal static class UiTextures
{
    static readonly Dictionary<ImageData, Texture2D> Cache = new(ReferenceEqualityComparer.Instance);

    static UiTextures() => Runtime.RegisterStaticReset(Forget);

    /// <summary>The texture id of an image, uploading it once.</summary>
    public static uint Get(ImageData image)
    {
        if (Cache.TryGetValue(image, out var tex)) return tex.Id;
        tex = Upload(image);
        Cache[image] = tex;
        return tex.Id;
    }

    static Texture2D Upload(ImageData img)
    {
        var tex = GpuResources.UploadRgba(BleedIntoTransparent(img), img.Width, img.Height, mipmaps: true);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Copies the colour of opaque neighbours into fully transparent pixels (alpha stays 0), so filtering
    /// at the edge of a shape does not pull in black and leave a dark fringe.
    /// </summary>
    internal static byte[] BleedIntoTransparent(ImageData img)
    {
        int w = img.Width, h = img.Height;
        var src = img.Rgba;
        var dst = (byte[])src.Clone();
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++) filled[i] = src[i * 4 + 3] > 0;
        var next = new bool[w * h];
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            Array.Copy(filled, next, filled.Length);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (filled[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if ((uint)xx >= (uint)w || (uint)yy >= (uint)h) continue;
                            int j = yy * w + xx;
                            if (!filled[j]) continue;
                            r += dst[j * 4]; g += dst[j * 4 + 1]; b += dst[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    dst[i * 4] = (byte)(r / n); dst[i * 4 + 1] = (byte)(g / n); dst[i * 4 + 2] = (byte)(b / n);
                    next[i] = true;
                    any = true;
                }
            (filled, next) = (next, filled);
            if (!any) break;
        }
        return dst;
    }

    /// <summary>Drops the cache (the GL context that owned the textures is gone or going).</summary>
    public static void Forget()
    {
        if (Runtime.Current is { CanDraw: true })
            foreach (var t in Cache.Values) Raylib.UnloadTexture(t);
        Cache.Clear();
    }
}
