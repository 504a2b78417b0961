using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>A gentle breathing scale, so a title or a call-to-action looks alive.</summary>
public sealed class Breathe : Component
{
    public float amount = 0.04f;
    public float period = 1.6f;
    public float phase;
    float _t;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float s = 1f + amount * MathF.Sin((_t / period + phase) * MathF.Tau);
        RectTransform.Of(GameObject).LocalScale = new Vector2(s, s);
    }
}
