/*
 * Checks how haptic types turn into vibrator calls on phones of different abilities. Manager puts
 * a RecordingVibrator and a hand-driven clock into the static AndroidVibration, then adds a
 * HapticManager; a test triggers types on it and reads the recorded plays. Time moves only when a
 * test changes now, so the spacing between plays can be checked to the millisecond.
 */
using Corvane.GameFramework;
using Engine;
using Xunit;

namespace Tests.Framework;

/// <summary>A phone's vibrator as the bridge would report it; records what it was asked to play.</summary>
sealed class RecordingVibrator : IVibratorBridge
{
    /// <summary>
    /// The defaults describe a phone with everything available, so a test sets only the ability it
    /// takes away.
    /// </summary>
    public int ApiLevel { get; init; } = 30;
    public bool HasVibrator { get; init; } = true;
    public bool HasAmplitudeControl { get; init; } = true;
    public int DefaultAmplitude { get; init; } = 180;
    public (int Click, int DoubleClick, int HeavyClick, int Tick) PredefinedEffects => (0, 1, 5, 2);
    public readonly List<(long Ms, int Amplitude)> Plays = new();
    public int Cancels;

    public void Vibrate(long milliseconds) => Plays.Add((milliseconds, -1));
    public void Vibrate(long[] pattern, int repeat) => Plays.Add((pattern.Sum(), -1));
    public void VibrateOneShot(long milliseconds, int amplitude) => Plays.Add((milliseconds, amplitude));
    public void VibrateWaveform(long[] pattern, int[]? amplitudes, int repeat) => Plays.Add((pattern.Sum(), amplitudes?.Max() ?? -1));
    /// <summary>
    /// A predefined effect is asked for without a length, so it is filed as 0 ms with the effect id
    /// in the amplitude's place.
    /// </summary>
    public void VibratePredefined(int effectId) => Plays.Add((0, effectId));
    public void Cancel() => Cancels++;
}

public class HapticTests : EngineTest
{
    /// <summary>
    /// The clock in seconds. The lambda in Manager reads this field anew at each call, so a later
    /// change takes effect at once.
    /// </summary>
    float now;

    HapticManager Manager(RecordingVibrator? phone)
    {
        // Bridge and clock are static and set before the component is added, so it finds them from
        // its start; a null phone stands for a device without the bridge.
        AndroidVibration.Bridge = phone;
        AndroidVibration.RealTime = () => now;
        return new GameObject("Haptics").AddComponent<HapticManager>();
    }

    public static TheoryData<HapticType, long, int> OneShots => new()
    {
        { HapticType.Soft, 10, 10 },
        { HapticType.Light, 10, 50 },
        { HapticType.Medium, 10, 100 },
        { HapticType.Heavy, 50, 50 },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void With_amplitude_control_each_type_plays_as_its_table_row_every_time(HapticType type, long ms, int amplitude)
    {
        var phone = new RecordingVibrator();
        var haptics = Manager(phone);
        haptics.TriggerHaptic(type);
        // The clock has not moved since the first call, so a second play shows that these phones
        // have no spacing.
        haptics.TriggerHaptic(type);
        Assert.Equal([(ms, amplitude), (ms, amplitude)], phone.Plays);
    }

    /// <summary>
    /// Light lasts 10 ms in the table and is raised to 35; Heavy has 50 and keeps it.
    /// </summary>
    [Theory]
    [InlineData(HapticType.Light, 35)]
    [InlineData(HapticType.Heavy, 50)]
    public void Without_amplitude_control_plays_are_full_strength_at_least_35_ms(HapticType type, long ms)
    {
        var phone = new RecordingVibrator { HasAmplitudeControl = false };
        Manager(phone).TriggerHaptic(type);
        Assert.Equal([(ms, 255)], phone.Plays);
    }

    [Fact]
    public void Below_api_26_plays_last_30_ms_and_are_spaced_a_tenth_of_a_second()
    {
        var phone = new RecordingVibrator { ApiLevel = 25 };
        var haptics = Manager(phone);
        now = 0.01f;
        haptics.TriggerHaptic(HapticType.Soft);
        now += 0.05f;
        haptics.TriggerHaptic(HapticType.Soft);
        // The calls come at 0.01, 0.06 and 0.12 s. The third is 0.11 s after the first, which
        // played, but only 0.06 s after the second, so the gap is measured from the last play and
        // not from the last call.
        now += 0.06f;
        haptics.TriggerHaptic(HapticType.Soft);
        Assert.Equal([(30L, -1), (30L, -1)], phone.Plays);
    }

    [Fact]
    public void Spacing_also_holds_back_phones_without_amplitude_control()
    {
        var phone = new RecordingVibrator { HasAmplitudeControl = false };
        var haptics = Manager(phone);
        now = 5f;
        haptics.TriggerHaptic(HapticType.Light);
        now += 0.099f;
        haptics.TriggerHaptic(HapticType.Light);
        Assert.Single(phone.Plays);
    }

    [Fact]
    public void Without_amplitude_control_an_unset_amplitude_keeps_its_length_and_is_not_spaced()
    {
        var phone = new RecordingVibrator { HasAmplitudeControl = false };
        var haptics = Manager(phone);
        now = 5f;
        // An amplitude of -1 bypasses both rules of the tests above: 10 ms is not raised to 35,
        // and a second call at the same moment plays.
        haptics.VibrateAndroid(10, -1);
        haptics.VibrateAndroid(10, -1);
        Assert.Equal([(10L, 255), (10L, 255)], phone.Plays);
    }

    [Theory]
    [InlineData(HapticType.Button)]
    [InlineData(HapticType.Success)]
    [InlineData(HapticType.Error)]
    public void Button_success_and_error_do_not_vibrate(HapticType type)
    {
        var phone = new RecordingVibrator();
        var haptics = Manager(phone);
        haptics.TriggerHaptic(type);
        Assert.Empty(phone.Plays);
        if (type == HapticType.Button) Assert.NotEmpty(haptics.ButtonPattern);
    }

    [Theory]
    [InlineData(0, 180)]
    [InlineData(-1, 255)]
    [InlineData(300, 255)]
    [InlineData(254, 254)]
    public void Amplitude_zero_means_the_platform_default_and_out_of_range_means_full(int asked, int played)
    {
        var phone = new RecordingVibrator();
        Manager(phone).VibrateAndroid(20, asked);
        Assert.Equal([(20L, played)], phone.Plays);
    }

    [Fact]
    public void The_desktop_has_no_vibrator_and_nothing_happens()
    {
        var haptics = Manager(null);
        // Diagnostics are silent unless the level is raised, and the warning checked below would
        // not be logged.
        AndroidVibration.LogLevel = AndroidVibration.logLevel.Warning;
        haptics.TriggerHaptic(HapticType.Heavy);
        haptics.PlayContinuousHaptics(1, 1, 1);
        Assert.False(AndroidVibration.isInitialized);
        Assert.True(Log.Contains("Vibrate (50, 50, False): Not initialized", LogLevel.Warning));
    }

    [Fact]
    public void Diagnostics_are_silent_by_default()
    {
        Manager(new RecordingVibrator()).TriggerHaptic(HapticType.Soft);
        Assert.False(Log.Contains("Vibrate ("));
        Assert.False(Log.Contains("Vibration component initialized"));
    }

    [Theory]
    [InlineData("30, 50 ,20", new long[] { 30, 50, 20 })]
    [InlineData("7", new long[] { 7 })]
    [InlineData("", new long[0])]
    public void Patterns_are_comma_separated_whole_numbers(string text, long[] expected) =>
        Assert.Equal(expected, AndroidVibration.ParsePattern(text));
}
