using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Corvane.GameFramework;

/// <summary>
/// The bump a counter gives when a reward icon lands on it. Hits that come quicker than the bump lasts
/// start it again from the counter's own scale, so a stream of coins never leaves the counter grown.
/// </summary>
public sealed class CounterPunch : Component
{
    public float strength = 0.2f;
    public float duration = 0.28f;
    Vector3 _rest;
    bool _hasRest;
    Engine.Tweening.TweenBase? _punch;

    /// <summary>Punches the object, adding the bump to it on first use.</summary>
    public static void Hit(GameObject? target)
    {
        if (target is not { IsAlive: true }) return;
        (target.GetComponent<CounterPunch>() ?? target.AddComponent<CounterPunch>()).Punch();
    }

    public void Punch()
    {
        if (!_hasRest)
        {
            _rest = Transform.LocalScale;
            _hasRest = true;
        }
        _punch?.Kill();
        Transform.LocalScale = _rest;
        _punch = Transform.PunchScale(new Vector3(strength, strength, 0f), duration, vibrato: 5, elasticity: 0.5f);
    }

    protected override void OnDisable()
    {
        _punch?.Kill();
        _punch = null;
        if (_hasRest) Transform.LocalScale = _rest;
    }
}
