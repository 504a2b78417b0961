using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// The phone's vibrator service as <see cref="AndroidVibration"/> sees it through the bridge to the
/// platform runtime. The desktop has none (<see cref="AndroidVibration.Bridge"/> is null): every
/// vibration is then skipped as "not initialized", and the game goes on.
/// </summary>
public interface IVibratorBridge
{
    int ApiLevel { get; }
    bool HasVibrator { get; }
    bool HasAmplitudeControl { get; }
    /// <summary>The platform's default amplitude (API level 26 and above).</summary>
    int DefaultAmplitude { get; }
    /// <summary>The platform's predefined effect ids (API level 29 and above): click, double click, heavy click, tick.</summary>
    (int Click, int DoubleClick, int HeavyClick, int Tick) PredefinedEffects { get; }
    void Vibrate(long milliseconds);
    void Vibrate(long[] pattern, int repeat);
    void VibrateOneShot(long milliseconds, int amplitude);
    void VibrateWaveform(long[] pattern, int[]? amplitudes, int repeat);
    void VibratePredefined(int effectId);
    void Cancel();
}
