using Engine;

namespace Corvane.GameFramework;

/// <summary>The platform's predefined vibration effects, filled at start from API level 29.</summary>
public static class PredefinedEffect
{
    public static int EFFECT_CLICK;
    public static int EFFECT_DOUBLE_CLICK;
    public static int EFFECT_HEAVY_CLICK;
    public static int EFFECT_TICK;
}

/// <summary>
/// Short vibrations with the minimums a device needs: at least 35 ms on a device that cannot vary
/// strength (where every play is full strength), at least 30 ms below API level 26, and on both
/// of those no two plays closer than 0.1 s of real time.
/// </summary>
public static class AndroidVibration
{
    public enum logLevel { Disabled = 0, Info = 1, Warning = 2 }

    public const long MIN_MILISECONDS = 35;
    public const long MIN_MILISECONDS_LEGACY = 30;
    public const float MIN_DELAY_SECONDS = 0.1f;

    public static logLevel LogLevel = logLevel.Disabled;
    public static IVibratorBridge? vibrator;
    public static bool vibrationEffectClass;
    public static int defaultAmplitude = 255;
    public static int ApiLevel = 1;
    public static bool isInitialized;
    public static float hapticTimer;
    static bool _throttled;

    /// <summary>The platform's vibrator, when the app runs on a phone; null on the desktop.</summary>
    public static IVibratorBridge? Bridge { get; set; }

    /// <summary>Real seconds since app start, for the spacing of throttled plays.</summary>
    public static Func<float> RealTime { get; set; } = DefaultRealTime;

    static AndroidVibration() => Runtime.RegisterStaticReset(Reset);

    static float DefaultRealTime() => Runtime.Current != null ? Time.RealtimeSinceStartup : 0f;

    static void Reset()
    {
        LogLevel = logLevel.Disabled;
        vibrator = null;
        vibrationEffectClass = false;
        defaultAmplitude = 255;
        ApiLevel = 1;
        isInitialized = false;
        hapticTimer = 0;
        _throttled = false;
        Bridge = null;
        RealTime = DefaultRealTime;
        PredefinedEffect.EFFECT_CLICK = PredefinedEffect.EFFECT_DOUBLE_CLICK = PredefinedEffect.EFFECT_HEAVY_CLICK = PredefinedEffect.EFFECT_TICK = 0;
    }

    /// <summary>Once, and only where there is a platform vibrator.</summary>
    public static void Initialize()
    {
        if (isInitialized || Bridge == null) return;
        ApiLevel = Bridge.ApiLevel;
        vibrator = Bridge;
        if (ApiLevel > 25)
        {
            vibrationEffectClass = true;
            defaultAmplitude = Math.Clamp(Bridge.DefaultAmplitude, 1, 255);
        }
        if (ApiLevel > 28)
        {
            var e = Bridge.PredefinedEffects;
            PredefinedEffect.EFFECT_CLICK = e.Click;
            PredefinedEffect.EFFECT_DOUBLE_CLICK = e.DoubleClick;
            PredefinedEffect.EFFECT_HEAVY_CLICK = e.HeavyClick;
            PredefinedEffect.EFFECT_TICK = e.Tick;
        }
        LogInfo("Vibration component initialized");
        isInitialized = true;
    }

    public static bool HasVibrator() => vibrator != null && vibrator.HasVibrator;

    public static bool HasAmplitudeControl() => HasVibrator() && ApiLevel >= 26 && vibrator!.HasAmplitudeControl;

    public static int GetApiLevel() => ApiLevel;

    public static int GetDefaultAmplitude() => defaultAmplitude;

    public static void Cancel()
    {
        if (!HasVibrator()) return;
        vibrator!.Cancel();
        LogInfo("Cancel (): Called");
    }

    /// <summary>Starts the bridge when needed; false, with the warning of the call, when nothing can vibrate.</summary>
    static bool ReadyToVibrate(string what)
    {
        Initialize();
        if (!isInitialized)
        {
            LogWarning(what + ": Not initialized");
            return false;
        }
        if (!HasVibrator())
        {
            LogWarning(what + ": Device doesn't have Vibrator");
            return false;
        }
        return true;
    }

    public static void Vibrate(long milliseconds, int amplitude = -1, bool cancel = false)
    {
        string what = $"Vibrate ({milliseconds}, {amplitude}, {cancel})";
        if (!ReadyToVibrate(what)) return;
        if (cancel) Cancel();
        if (ApiLevel < 26)
        {
            if (!Throttle())
            {
                LogWarning(what + ": Effect Skipped");
                return;
            }
            vibrator!.Vibrate(Math.Max(milliseconds, MIN_MILISECONDS_LEGACY));
            LogInfo(what + ": Legacy called");
            return;
        }
        bool amplitudeControl = HasAmplitudeControl();
        if (!amplitudeControl && amplitude is >= 0 and <= 254)
        {
            LogWarning(what + ": Device doesn't have Amplitude Control, but Amplitude was set");
            milliseconds = Math.Max(milliseconds, MIN_MILISECONDS);
            if (!Throttle())
            {
                LogWarning(what + ": Effect Skipped");
                return;
            }
        }
        int used = !amplitudeControl ? 255 : amplitude switch
        {
            0 => defaultAmplitude,
            >= 1 and <= 254 => amplitude,
            _ => 255,
        };
        vibrator!.VibrateOneShot(milliseconds, used);
        LogInfo(what + ": Effect called");
    }

    /// <summary>A waveform (the game does not use it).</summary>
    public static void Vibrate(long[] pattern, int[]? amplitudes = null, int repeat = -1, bool cancel = false)
    {
        string what = $"Vibrate (({Join(pattern)}), ({(amplitudes == null ? "null" : string.Join(", ", amplitudes))}), {repeat}, {cancel})";
        if (!ReadyToVibrate(what)) return;
        if (amplitudes != null && amplitudes.Length != pattern.Length)
        {
            LogWarning(what + ": Length of Amplitudes array is not equal to Pattern array. Amplitudes will be ignored.");
            amplitudes = null;
        }
        if (amplitudes != null) amplitudes = amplitudes.Select(a => Math.Clamp(a, 1, 255)).ToArray();
        if (cancel) Cancel();
        if (ApiLevel < 26)
        {
            vibrator!.Vibrate(pattern, repeat);
            LogInfo(what + ": Legacy called");
            return;
        }
        if (amplitudes != null && HasAmplitudeControl())
        {
            vibrator!.VibrateWaveform(pattern, amplitudes, repeat);
            LogInfo(what + ": Effect with amplitudes called");
            return;
        }
        if (amplitudes != null) LogWarning(what + ": Device doesn't have Amplitude Control, but Amplitudes was set");
        vibrator!.VibrateWaveform(pattern, null, repeat);
        LogInfo(what + ": Effect called");
    }

    /// <summary>A predefined effect, from API level 29 (the game does not use it).</summary>
    public static void VibratePredefined(int effectId, bool cancel = false)
    {
        string what = $"VibratePredefined ({effectId})";
        if (!ReadyToVibrate(what)) return;
        if (ApiLevel < 29)
        {
            LogWarning(what + ": Device doesn't support Predefined Effects (Api Level >= 29)");
            return;
        }
        if (cancel) Cancel();
        vibrator!.VibratePredefined(effectId);
        LogInfo(what + ": Predefined effect called");
    }

    /// <summary>"30, 50 ,20" gives [30, 50, 20]; throws <see cref="FormatException"/> for a piece that is not a whole number.</summary>
    public static long[] ParsePattern(string pattern)
    {
        if (string.IsNullOrWhiteSpace(pattern)) return [];
        return pattern.Split(',').Select(p => long.Parse(p.Trim(), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    static bool Throttle()
    {
        float now = RealTime();
        // the very first play is never held back, even in the app's first tenth of a second
        if (_throttled && now - hapticTimer < MIN_DELAY_SECONDS) return false;
        _throttled = true;
        hapticTimer = now;
        return true;
    }

    static string Join(long[] a) => a == null ? "null" : string.Join(", ", a);

    static void LogInfo(string message)
    {
        if (LogLevel is logLevel.Info or logLevel.Warning) Log.Info(message);
    }

    static void LogWarning(string message)
    {
        if (LogLevel == logLevel.Warning) Log.Warning(message);
    }
}
