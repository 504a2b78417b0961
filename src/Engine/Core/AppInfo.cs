namespace Engine;

/// <summary>
/// What the platform tells about the app: its name and identifier (given by the app at start-up, before
/// anything reads them), the platform, network reachability.
/// </summary>
public static class AppInfo
{
    /// <summary>The app's name as players read it.</summary>
    public static string Name { get; set; } = "";

    /// <summary>The application identifier; also the key of the player's saved profile.</summary>
    public static string Identifier { get; set; } = "";

    public static string Platform { get; set; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>Whether the device has a network at all (not whether a server answers).</summary>
    public static Func<bool> IsInternetReachable { get; set; } = DefaultReachable;

    static AppInfo() => Runtime.RegisterStaticReset(() => IsInternetReachable = DefaultReachable);

    static bool DefaultReachable()
    {
        try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
        catch { return false; }
    }
}
