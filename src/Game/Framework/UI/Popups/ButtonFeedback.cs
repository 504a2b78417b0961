using System.Diagnostics;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// What the framework's popup buttons reach outside the UI: the haptic pulse of a press and the
/// platform's link opener. Both are replaceable so tests can count pulses and no browser opens there.
/// </summary>
public static class ButtonFeedback
{
    static ButtonFeedback() => Runtime.RegisterStaticReset(() =>
    {
        Haptic = DefaultHaptic;
        OpenUrl = DefaultOpenUrl;
    });

    public static Action<HapticType> Haptic { get; set; } = DefaultHaptic;

    public static Action<string> OpenUrl { get; set; } = DefaultOpenUrl;

    /// <summary>A pulse of that kind, unless the player switched vibration off.</summary>
    public static void Trigger(HapticType type)
    {
        try { Haptic(type); }
        catch (Exception e) { Log.Exception(e, "[ButtonFeedback] haptic"); }
    }

    public static void Open(string url)
    {
        try { OpenUrl(url); }
        catch (Exception e) { Log.Exception(e, "[ButtonFeedback] opening " + url); }
    }

    // through the sound doorway, which drops the pulse while the player's vibration setting is off
    static void DefaultHaptic(HapticType type) => SoundHelper.Instance?.TriggerHaptic(type);

    static void DefaultOpenUrl(string url)
    {
        Log.Info("[ButtonFeedback] opening " + url);
        // the desktop's own opener (xdg-open, open, start) shows the page in the player's browser
        using var _ = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
    }
}
