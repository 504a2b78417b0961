using System.Diagnostics;
using Engine;

/// <summary>
/// Measures how long the app takes from its process start to the home screen's first frame, and logs
/// it. Real time on purpose: this is what the player waits, whatever the game clock says.
/// </summary>
public static class StartupTimer
{
    static long _mainTimestamp;
    static long _lastFrameTimestamp;
    static readonly List<int> _frameMs = new();
    static double _processToMainSeconds = -1;
    static double _homeSeconds = -1;

    /// <summary>Seconds from the process start to the home screen, once it showed; −1 before.</summary>
    public static double HomeSeconds => _homeSeconds;

    /// <summary>Called first thing in the app's main: how long the process took to get there.</summary>
    public static void MarkMain()
    {
        _mainTimestamp = Stopwatch.GetTimestamp();
        try
        {
            using var self = Process.GetCurrentProcess();
            _processToMainSeconds = Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _processToMainSeconds = 0;
        }
    }

    /// <summary>
    /// Counts the start frame by frame: from now on, until the first screen, each frame's length is kept
    /// for the start-up line, so a slow start shows which frames it went to.
    /// </summary>
    public static void TimeFrames(Runtime rt)
    {
        _lastFrameTimestamp = Stopwatch.GetTimestamp();
        _frameMs.Add((int)Math.Round(Stopwatch.GetElapsedTime(_mainTimestamp).TotalMilliseconds)); // main to the first frame
        rt.AddFrameSystem(static (_, _) =>
        {
            if (_homeSeconds >= 0) return;
            long now = Stopwatch.GetTimestamp();
            _frameMs.Add((int)Math.Round(Stopwatch.GetElapsedTime(_lastFrameTimestamp, now).TotalMilliseconds));
            _lastFrameTimestamp = now;
        });
    }

    /// <summary>The home screen (or the first level) is on screen: logs the time once.</summary>
    public static void MarkHomeShown()
    {
        if (_mainTimestamp == 0 || _homeSeconds >= 0) return;
        _homeSeconds = _processToMainSeconds + Stopwatch.GetElapsedTime(_mainTimestamp).TotalSeconds;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[Startup] first screen after {0:0.000} s from the process start ({1:0.000} s before main, frame {2})",
            _homeSeconds, _processToMainSeconds, Time.FrameCount)
            + (_frameMs.Count > 0 ? "; ms from main to the loop, then per frame: " + string.Join(" ", _frameMs) : ""));
    }
}
