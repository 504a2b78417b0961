using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>Bobs its element up and down around where it was laid out (the tiles of the loading screen).</summary>
public sealed class Bob : Component
{
    public float height = 14f;
    public float period = 2.2f;
    public float phase;
    float _t;
    Vector2 _rest;
    bool _known;

    protected override void Update()
    {
        var rt = RectTransform.Of(GameObject);
        if (!_known) { _rest = rt.AnchoredPosition; _known = true; }
        _t += Time.UnscaledDeltaTime;
        rt.AnchoredPosition = _rest + new Vector2(0, height * MathF.Sin((_t / period + phase) * MathF.Tau));
    }
}
