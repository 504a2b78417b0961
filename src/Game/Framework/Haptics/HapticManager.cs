using Engine;

namespace Corvane.GameFramework;

/// <summary>The game's seven kinds of haptic feedback.</summary>
public enum HapticType
{
    Soft = 0,
    Light = 1,
    Medium = 2,
    Heavy = 3,
    Button = 4,
    Success = 5,
    Error = 6,
}

/// <summary>
/// Turns a <see cref="HapticType"/> into a short vibration. Reached only through
/// <c>SoundHelper.TriggerHaptic</c>, which drops requests while the player's vibration setting is off.
/// Placed in the scene, never created by code.
/// </summary>
public class HapticManager : SingletonMonoNoAutoGen<HapticManager>
{
    public const string ButtonPatternResource = "Haptic/Button";

    public string _buttonJSON = "";

    /// <summary>The button pattern's text as the platform's pattern player would take it (it has no effect on Android).</summary>
    public string ButtonPattern => _buttonJSON;

    protected override void Awake() => AndroidVibration.Initialize();

    /// <summary>Duration in ms and amplitude of a type; null for the types that do not vibrate.</summary>
    public static (long Milliseconds, int Amplitude)? VibrationOf(HapticType type) => type switch
    {
        HapticType.Soft => (10, 10),
        HapticType.Light => (10, 50),
        HapticType.Medium => (10, 100),
        HapticType.Heavy => (50, 50),
        _ => null,
    };

    public void TriggerHaptic(HapticType type)
    {
        if (VibrationOf(type) is { } v)
        {
            AndroidVibration.Vibrate(v.Milliseconds, v.Amplitude, false);
            return;
        }
        if (type == HapticType.Button && _buttonJSON.Length == 0)
            // loaded once; the pattern player it would go to does nothing on this platform
            _buttonJSON = CommonUtils.LoadTextFileFromStreamingAsset(ButtonPatternResource + ".json");
    }

    public void VibrateAndroid(long baseTimer, int amplitude) => AndroidVibration.Vibrate(baseTimer, amplitude, false);

    public void AndroidVibrationPredefined(int predefined) => AndroidVibration.VibratePredefined(predefined, false);

    public void PlayContinuousHaptics(float intensity, float sharpness, float duration) => AndroidVibration.Vibrate(250, 100, false);

    public void PlayTransientHaptics(float intensity, float sharpness) { }
}
