using System.Globalization;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Compares the app's version with the remote "latest_version" once at start-up and keeps the answer
/// for the home screen, which shows the "NewVersion" popup and then marks it checked.
/// Versions read "major.minor_build"; only as many positions as both texts have are compared.
/// </summary>
public class NewVersionChecker : MonoSingleton<NewVersionChecker>
{
    public const string RemoteKey = "latest_version";
    public const string RemoteFallback = "0.0_0";

    public bool enable_logs = true;
    public bool hasNewVersion;

    public bool HasNewVersion => hasNewVersion;

    public void MarkAsChecked() => hasNewVersion = false;

    public void CheckNewVersion(string localVersionStr)
    {
        var local = localVersionStr ?? "";
        var remote = FirebaseManager.Instance?.GetStringValueRemoteConfig(RemoteKey, RemoteFallback) ?? RemoteFallback;
        if (IsNewer(ParseVersion(local), ParseVersion(remote))) hasNewVersion = true;
        if (enable_logs)
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "======localversion: {0} vs remote version: {1} - has new version: {2}", local, remote, hasNewVersion));
    }

    /// <summary>
    /// "1.2_15" gives [1, 2, 15]. Fewer than two parts at "." give nothing; a piece that is not a
    /// whole number is left out (the numbers after it move up), parts beyond the second are ignored.
    /// </summary>
    public static List<int> ParseVersion(string text)
    {
        var numbers = new List<int>();
        var parts = (text ?? "").Split('.');
        if (parts.Length < 2) return numbers;
        if (TryInt(parts[0], out var major)) numbers.Add(major);
        var pieces = parts[1].Split('_');
        if (TryInt(pieces[0], out var minor)) numbers.Add(minor);
        if (pieces.Length > 1 && TryInt(pieces[1], out var build)) numbers.Add(build);
        return numbers;
    }

    /// <summary>True at the first position, over the shorter list, where the local number is smaller.</summary>
    public static bool IsNewer(IReadOnlyList<int> local, IReadOnlyList<int> remote)
    {
        int n = Math.Min(local.Count, remote.Count);
        for (int i = 0; i < n; i++)
        {
            if (local[i] < remote[i]) return true;
            if (local[i] > remote[i]) return false;
        }
        return false;
    }

    static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
