using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Tween shortcuts for the UI: fades, moves, sizes, colours, pops and counting numbers. Each tween
/// targets the component it animates, so destroying the element (or killing tweens by it) stops it.
/// </summary>
public static class UiTweens
{
    /// <summary>Fades a group (and everything under it) to an alpha.</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);
    }

    /// <summary>Moves the pivot to an anchored position (canvas units).</summary>
    public static Tweener<Vector2> MoveTo(this RectTransform rt, Vector2 anchoredPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, anchoredPosition, duration).SetTarget(rt);
    }

    /// <summary>Moves by an offset from where the element is when the tween starts.</summary>
    public static Tweener<Vector2> MoveBy(this RectTransform rt, Vector2 offset, float duration) =>
        rt.MoveTo(rt.AnchoredPosition + offset, duration);

    public static Tweener<Vector2> SizeTo(this RectTransform rt, Vector2 sizeDelta, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(() => rt.SizeDelta, s => rt.SizeDelta = s, sizeDelta, duration).SetTarget(rt);
    }

    /// <summary>Scales the element around its pivot (layout stays put).</summary>
    public static Tweener<Vector2> ScaleTo(this RectTransform rt, Vector2 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(() => rt.LocalScale, s => rt.LocalScale = s, scale, duration).SetTarget(rt);
    }

    public static Tweener<Vector2> ScaleTo(this RectTransform rt, float scale, float duration) => rt.ScaleTo(new Vector2(scale), duration);

    /// <summary>Turns the element to an angle in degrees (counter-clockwise).</summary>
    public static Tweener<float> RotateTo(this RectTransform rt, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(() => rt.Rotation, d => rt.Rotation = d, degrees, duration).SetTarget(rt);
    }

    /// <summary>The pop of a popup or a reward: from a small scale to full size with an overshoot.</summary>
    public static Tweener<Vector2> PopIn(this RectTransform rt, float duration = 0.3f, float from = 0.6f)
    {
        rt.LocalScale = new Vector2(from);
        return rt.ScaleTo(Vector2.One, duration).SetEase(EaseType.OutBack);
    }

    public static Tweener<Vector4> ColorTo(this Graphic graphic, Color32 color, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Color.ToVector4(), v => graphic.Color = Color32.FromVector4(v), color.ToVector4(), duration).SetTarget(graphic);
    }

    /// <summary>Fades one graphic's own colour alpha (for a whole subtree, use a canvas group).</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Color.A / 255f, a => graphic.Color = graphic.Color with { A = (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255) }, alpha, duration)
            .SetTarget(graphic);
    }

    /// <summary>Fills an image to an amount (a timer ring, a bar).</summary>
    public static Tweener<float> FillTo(this Image image, float amount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.FillAmount, a => image.FillAmount = a, amount, duration).SetTarget(image);
    }

    /// <summary>Counts a number up (or down) in a text: coin counters. The text shows whole numbers, formatted by <paramref name="format"/> (default "N0").</summary>
    public static Tweener<float> CountTo(this Text text, long from, long to, float duration, Func<long, string>? format = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        format ??= static n => n.ToString("N0", CultureInfo.InvariantCulture);
        text.Value = format(from);
        long shown = from;
        return Tweens.Float(from, to, duration, v =>
        {
            long n = (long)MathF.Round(v);
            if (n == shown) return;
            shown = n;
            text.Value = format(n);
        }).SetTarget(text);
    }
}
