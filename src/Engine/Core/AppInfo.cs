namespace Engine;

/// <summary>What the platform tells about the app: identifier, platform, network reachability.</summary>
public static class AppInfo
{
    /// <summary>The application identifier; also the key of the player's saved profile.</summary>
    public static string Identifier { get; set; } = "com.tileheap.game";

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
