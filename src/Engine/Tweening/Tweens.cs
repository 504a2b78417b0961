using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Making and killing tweens. The tweens belong to the running engine; each runtime gets its own,
/// stepped after the components' updates.
/// </summary>
public static class Tweens
{
    static TweenRunner? _runner;

    static Tweens() => Runtime.RegisterStaticReset(() => _runner = null);

    internal static TweenRunner Runner
    {
        get
        {
            var rt = Runtime.Require;
            if (_runner == null || _runner.Runtime != rt) _runner = new TweenRunner(rt);
            return _runner;
        }
    }

    static TweenRunner? RunnerIfRunning => _runner != null && _runner.Runtime == Runtime.Current ? _runner : null;

    /// <summary>Tweens running on their own (paused ones included, those inside sequences not).</summary>
    public static int ActiveCount => RunnerIfRunning?.ActiveCount ?? 0;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration, Interpolate.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration, Interpolate.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration, Interpolate.Vector3);

    /// <summary>Also a colour as red, green, blue and alpha.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        To(getter, setter, end, duration, Interpolate.Vector4);

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        To(getter, setter, end, duration, Interpolate.Slerp);

    /// <summary>Any value, with its own interpolation (start, end, eased progress) → value.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return new Tweener<T>(getter, setter, end, duration, lerp);
    }

    /// <summary>A number from one value to another, handed to <paramref name="onUpdate"/> every frame.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onUpdate)
    {
        var t = new Tweener<float>(null, onUpdate, to, duration, Interpolate.Float);
        t.SetStart(from);
        return t;
    }

    /// <summary>Runs the action once that many seconds have passed.</summary>
    public static TweenBase Delay(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new WaitTween(seconds, action);
    }

    /// <summary>An empty sequence to append tweens to.</summary>
    public static Sequence Sequence() => new();

    /// <summary>
    /// Kills the tweens whose target is this one (a scene object also stands for its transform);
    /// returns how many. With <paramref name="complete"/>, each jumps to its end and runs OnComplete first.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RunnerIfRunning?.Kill(target, complete) ?? 0;
    }

    public static int KillAll(bool complete = false) => RunnerIfRunning?.Kill(null, complete) ?? 0;

    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RunnerIfRunning?.Any(target) ?? false;
    }
}
