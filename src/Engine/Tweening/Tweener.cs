using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Drives one value from a start (read through the getter when the tween starts, unless
/// <see cref="From"/> gave one) to an end value, writing it through the setter every frame.
/// </summary>
public sealed class Tweener<T> : TweenBase
{
    readonly Func<T>? _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    T _start = default!;
    bool _hasStart;

    internal Tweener(Func<T>? getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        DurationSeconds = CheckDuration(duration);
        EaseType = EaseType.OutQuad;
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = end;
    }

    /// <summary>The value at the start; read when the tween starts unless given.</summary>
    public T StartValue => _start;
    public T EndValue { get; }

    /// <summary>Starts from this value instead of the current one, and shows it at once.</summary>
    public Tweener<T> From(T start)
    {
        SetStart(start);
        _setter(start);
        return this;
    }

    internal void SetStart(T start)
    {
        _start = start;
        _hasStart = true;
    }

    private protected override void Begin()
    {
        if (_hasStart) return;
        _start = _getter != null ? _getter() : default!;
        _hasStart = true;
    }

    private protected override void Render(int loop, float eased) => _setter(_lerp(_start, EndValue, eased));
}
