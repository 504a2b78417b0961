using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>What a shape is filled with: a solid colour or a two-colour gradient, in pixel coordinates.</summary>
public readonly struct Paint
{
    internal enum PaintKind : byte { Solid, Linear, Radial }

    internal readonly PaintKind Kind;
    internal readonly Vector4 C0, C1;
    internal readonly Vector2 P0;
    internal readonly Vector2 Axis; // linear: direction / length^2; radial: unused
    internal readonly float InvRadius;

    Paint(PaintKind kind, Vector4 c0, Vector4 c1, Vector2 p0, Vector2 axis, float invRadius)
    {
        Kind = kind; C0 = c0; C1 = c1; P0 = p0; Axis = axis; InvRadius = invRadius;
    }

    public static Paint Solid(Color32 c) => new(PaintKind.Solid, c.ToVector4(), c.ToVector4(), default, default, 0);

    /// <summary>From <paramref name="c0"/> at <paramref name="from"/> to <paramref name="c1"/> at <paramref name="to"/>, clamped beyond.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color32 c0, Color32 c1)
    {
        var d = to - from;
        float l2 = MathF.Max(d.LengthSquared(), 1e-6f);
        return new Paint(PaintKind.Linear, c0.ToVector4(), c1.ToVector4(), from, d / l2, 0);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(float y0, float y1, Color32 top, Color32 bottom) => Linear(new(0, y0), new(0, y1), top, bottom);

    public static Paint Radial(Vector2 centre, float radius, Color32 inner, Color32 outer) =>
        new(PaintKind.Radial, inner.ToVector4(), outer.ToVector4(), centre, default, 1f / MathF.Max(radius, 1e-3f));

    public static implicit operator Paint(Color32 c) => Solid(c);

    public bool IsSolid => Kind == PaintKind.Solid;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector4 At(float x, float y)
    {
        switch (Kind)
        {
            case PaintKind.Solid: return C0;
            case PaintKind.Linear:
            {
                float t = Math.Clamp((x - P0.X) * Axis.X + (y - P0.Y) * Axis.Y, 0f, 1f);
                return Vector4.Lerp(C0, C1, t);
            }
            default:
            {
                float dx = x - P0.X, dy = y - P0.Y;
                float t = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy) * InvRadius);
                return Vector4.Lerp(C0, C1, t);
            }
        }
    }
}
