namespace Engine.Tweening;

/// <summary>The chained settings of every kind of tween; each returns the tween it was given.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, EaseType ease) where T : TweenBase
    {
        tween.EaseType = ease;
        return tween;
    }

    /// <summary>Waits this long before starting (and before reading the start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : TweenBase
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> times in all; -1 for ever.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : TweenBase
    {
        tween.SetLoopsCore(count, type);
        return tween;
    }

    /// <summary>True: counts real time, so it keeps moving while the game is paused (time scale 0).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : TweenBase
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : TweenBase
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Adds a callback for when the delay is over and the tween begins.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : TweenBase
    {
        tween.StartCallbacks += action;
        return tween;
    }

    /// <summary>Adds a callback for every frame the tween moves.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : TweenBase
    {
        tween.UpdateCallbacks += action;
        return tween;
    }

    /// <summary>Adds a callback for when the tween reaches its end (not when it is killed).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : TweenBase
    {
        tween.CompleteCallbacks += action;
        return tween;
    }
}
