using Corvane.GameFramework;
using Engine;
using Platform.Services;

/// <summary>
/// A time-out counted in the frames' unscaled time, asked once a frame: frames of a paused app do not
/// count, so a read that started before the app went to the background is not given up while it sleeps.
/// </summary>
public sealed class FrameTimeout
{
    readonly double _limit;
    double _elapsed;
    int _lastFrame;

    public FrameTimeout(double seconds)
    {
        _limit = seconds;
        _lastFrame = Time.FrameCount;
    }

    public bool Elapsed()
    {
        int frame = Time.FrameCount;
        if (frame != _lastFrame)
        {
            _lastFrame = frame;
            if (!(Runtime.Current?.IsPaused ?? false)) _elapsed += Time.UnscaledDeltaTime;
        }
        return _elapsed + 1e-9 >= _limit;
    }
}
