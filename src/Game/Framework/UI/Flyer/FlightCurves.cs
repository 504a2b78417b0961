using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>The shapes and timings every flying icon shares: its curve's handles, its eases, its random burst.</summary>
public static class FlightCurves
{
    /// <summary>The random source of the bursts (seeded with the engine, so a seeded run repeats).</summary>
    public static Random Random => Rng.Stream("flyer");

    /// <summary>
    /// The two inner points of a flight's cubic curve from <paramref name="p0"/> to <paramref name="p3"/>:
    /// a quarter of the way in from each end, pushed sideways by (u × <paramref name="side"/>) · <paramref name="k"/>
    /// with u the unit direction of travel (none for a flight shorter than 1e-5).
    /// </summary>
    public static (Vector3 P1, Vector3 P2) Handles(Vector3 p0, Vector3 p3, Vector3 side, float k)
    {
        var d = p3 - p0;
        float length = d.Length();
        var u = length > 1e-5f ? d / length : Vector3.Zero;
        var bulge = Vector3.Cross(u, side) * k;
        return (p0 + u * (length / 4f) + bulge, p3 - u * (length / 4f) + bulge);
    }

    /// <summary>A direction in the screen's plane from two draws in [-1, 1], normalised; none when too short.</summary>
    public static Vector3 RandomDirection()
    {
        var r = Random;
        var v = new Vector3(r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, 0f);
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>Quadratic ease-out p(2 − p), not clamped.</summary>
    public static float OutQuad(float p) => p * (2f - p);

    /// <summary>Quadratic ease-in p², not clamped.</summary>
    public static float InQuad(float p) => p * p;

    /// <summary>Quadratic ease-in-out: 2p² below one half, else 4p − 2p² − 1; not clamped.</summary>
    public static float InOutQuad(float p) => p < 0.5f ? 2f * p * p : 4f * p - 2f * p * p - 1f;

    /// <summary>Sine ease-in sin((p − 1)·π/2) + 1, not clamped.</summary>
    public static float InSine(float p) => MathF.Sin((p - 1f) * MathF.PI / 2f) + 1f;

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}

/// <summary>Where UI elements are as flights see them: canvas positions (from the canvas centre, y up) and anchored positions.</summary>
public static class FlightPoints
{
    /// <summary>The canvas position of an element's pivot, as the position mapper reads the screen.</summary>
    public static Vector2 CanvasPositionOf(RectTransform element) =>
        (PositionMapper.Instance?.ScreenToCanvasPosition(element.ScreenPivot)) ?? Vector2.Zero;

    /// <summary>The anchored position that puts <paramref name="element"/>'s pivot over a screen point; its current one when that cannot be worked out.</summary>
    public static Vector2 AnchoredPositionOver(RectTransform element, Vector2 screenPoint)
    {
        var parent = element.ParentRect;
        if (parent == null || !parent.ScreenToLocal(screenPoint, out var local)) return element.AnchoredPosition;
        // the anchors' reference point, in the parent's space measured from its pivot
        var r = parent.Rect;
        var aMin = element.AnchorMin;
        var aMax = element.AnchorMax;
        var pivot = element.Pivot;
        var anchorRef = new Vector2(
            r.X + r.Width * (aMin.X + (aMax.X - aMin.X) * pivot.X),
            r.Y + r.Height * (aMin.Y + (aMax.Y - aMin.Y) * pivot.Y));
        return local - anchorRef;
    }
}
