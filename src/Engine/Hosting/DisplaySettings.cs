using Raylib_cs;

namespace Engine;

/// <summary>
/// What the game's graphics quality chooses for the display, applied by the engine: the frame-rate cap
/// (the runtime's target, which the window host reads every frame), vertical sync, the fixed-density
/// resolution factor and the engine's quality level number; and the screen density the choice is made from.
///
/// The density is measured from the monitor the window is on (its size in pixels over its physical size),
/// when a window exists and the platform tells the physical size; otherwise <see cref="DefaultDpi"/> is used.
/// Tests and a settings file can fix it with <see cref="ScreenDpiOverride"/>.
/// </summary>
public static class DisplaySettings
{
    /// <summary>The density a screen of unknown size counts as: the phone baseline, one density-independent pixel per pixel.</summary>
    public const float BaselineDpi = 160f;

    /// <summary>
    /// The density the resolution factor is a fraction of: a factor f renders at f × 1000 dots per inch at most,
    /// so the quality table's target density divided by 1000 caps the render density at that target.
    /// </summary>
    public const float FixedDpiBase = 1000f;

    static bool _vsync;
    static bool? _appliedVsync;
    static float _fixedDpiFactor = 1f;
    static float? _measuredDpi;
    static Runtime? _hookedOn;

    static DisplaySettings() => Runtime.RegisterStaticReset(() =>
    {
        _vsync = false;
        _appliedVsync = null;
        _fixedDpiFactor = 1f;
        _measuredDpi = null;
        _hookedOn = null;
        ScreenDpiOverride = null;
        DefaultDpi = BaselineDpi;
        QualityLevel = 0;
    });

    /// <summary>The density used when it cannot be measured (no window, or the monitor does not tell its size).</summary>
    public static float DefaultDpi { get; set; } = BaselineDpi;

    /// <summary>When set, the screen density is this value whatever the monitor says.</summary>
    public static float? ScreenDpiOverride { get; set; }

    /// <summary>The screen's density in dots per inch, measured once per run from the window's monitor.</summary>
    public static float ScreenDpi
    {
        get
        {
            if (ScreenDpiOverride is { } fixedDpi && fixedDpi > 0) return fixedDpi;
            _measuredDpi ??= MeasureDpi();
            return _measuredDpi is { } m && m > 0 ? m : DefaultDpi;
        }
    }

    /// <summary>The frame-rate cap; -1 for as fast as possible. The runtime's own target, so the window host picks it up.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.Current?.TargetFrameRate ?? 60;
        set => Runtime.Require.TargetFrameRate = value;
    }

    /// <summary>Vertical sync; applied to the window on the next frame (off until asked for).</summary>
    public static bool VSync
    {
        get => _vsync;
        set
        {
            _vsync = value;
            Hook();
        }
    }

    /// <summary>
    /// The fixed-density resolution factor: the world renders at <see cref="FixedDpiBase"/> × factor dots
    /// per inch at most (see <see cref="RenderScale"/>).
    /// </summary>
    public static float ResolutionScalingFixedDpiFactor
    {
        get => _fixedDpiFactor;
        set => _fixedDpiFactor = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    /// <summary>
    /// The fraction of the screen's resolution the world renders at: the capped density over the screen's,
    /// never above 1 (a screen already below the cap renders at its own resolution).
    /// </summary>
    public static float RenderScale
    {
        get
        {
            float dpi = ScreenDpi;
            if (dpi <= 0) return 1f;
            return Math.Clamp(_fixedDpiFactor * FixedDpiBase / dpi, 0.1f, 1f);
        }
    }

    /// <summary>The engine's quality level number, as the game's quality options last set it.</summary>
    public static int QualityLevel { get; set; }

    static void Hook()
    {
        var rt = Runtime.Current;
        if (rt == null || ReferenceEquals(rt, _hookedOn)) return;
        _hookedOn = rt;
        rt.AddFrameSystem(static (_, _) => ApplyToWindow());
    }

    // Window state changes must happen on the main thread with a window open: once a frame, only on a change.
    static void ApplyToWindow()
    {
        var rt = Runtime.Current;
        if (rt == null || !rt.CanDraw || _appliedVsync == _vsync) return;
        try
        {
            if (!Raylib.IsWindowReady()) return;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVsync = _vsync;
        }
        catch (Exception e)
        {
            _appliedVsync = _vsync; // do not retry every frame
            Log.Exception(e, "[DisplaySettings] vertical sync");
        }
    }

    static float? MeasureDpi()
    {
        var rt = Runtime.Current;
        if (rt == null || !rt.CanDraw) return null;
        try
        {
            if (!Raylib.IsWindowReady()) return null;
            int monitor = Raylib.GetCurrentMonitor();
            int widthPx = Raylib.GetMonitorWidth(monitor), heightPx = Raylib.GetMonitorHeight(monitor);
            int widthMm = Raylib.GetMonitorPhysicalWidth(monitor), heightMm = Raylib.GetMonitorPhysicalHeight(monitor);
            return DpiOf(widthPx, heightPx, widthMm, heightMm);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[DisplaySettings] measuring the screen density");
            return null;
        }
    }

    /// <summary>
    /// Dots per inch of a screen from its size in pixels and in millimetres (the mean of both axes);
    /// null when the physical size is unknown or implausible.
    /// </summary>
    public static float? DpiOf(int widthPx, int heightPx, int widthMm, int heightMm)
    {
        if (widthPx <= 0 || heightPx <= 0 || widthMm <= 0 || heightMm <= 0) return null;
        float dx = widthPx / (widthMm / 25.4f);
        float dy = heightPx / (heightMm / 25.4f);
        float dpi = (dx + dy) / 2f;
        // some drivers report a made-up size (a few millimetres, or metres): ignore such answers
        return dpi is >= 50f and <= 1000f ? dpi : null;
    }
}
