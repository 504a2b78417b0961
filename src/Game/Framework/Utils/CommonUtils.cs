using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Corvane.GameFramework;

/// <summary>Small stateless helpers shared by every screen: countdown and money texts, time stamps, built-in file reads, curves.</summary>
public static class CommonUtils
{
    // A year is 365 days and a month 30 days; largest first, as FormatTimeWithOneLetter walks it.
    static readonly (int Seconds, string Letter)[] timeUnits =
    [
        (31536000, "y"),
        (2592000, "M"),
        (86400, "d"),
        (3600, "h"),
        (60, "m"),
        (1, "s"),
    ];

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The store's host; the app-details page of an app hangs below it.</summary>
    public static string StoreHost { get; set; } = "https://store.example";

    /// <summary>The studio's web site, home of the terms and the privacy policy.</summary>
    public static string MakerSite { get; set; } = "https://corvane.example";

    // ----- texts of countdowns and amounts -----

    /// <summary>The countdown text of every timed screen: "2d 3h", "1d 5m", "1d 7s", "3h 5m", "05:07".</summary>
    public static string GetTimerString(int totalTimer)
    {
        int t = Math.Max(totalTimer, 0);
        int days = t / 86400, s = t % 86400;
        int hours = s / 3600, r = s % 3600;
        int minutes = r / 60, seconds = r % 60;

        if (t >= 86400)
        {
            if (s >= 3600) return string.Format(Invariant, "{0:0}d {1:0}h", days, hours);
            if (r >= 60) return string.Format(Invariant, "{0:0}d {1:0}m", days, minutes);
            return string.Format(Invariant, "{0:0}d {1:0}s", days, seconds);
        }
        if (s >= 3600) return string.Format(Invariant, "{0:0}h {1:0}m", hours, minutes);
        return string.Format(Invariant, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>One unit only: "5h", "07m", "42". Whole days are dropped.</summary>
    public static string GetTimerOneLetterString(int totalTimer)
    {
        int t = Math.Max(totalTimer, 0) % 86400;
        if (t >= 3600) return string.Format(Invariant, "{0:0}h", t / 3600);
        if (t >= 60) return string.Format(Invariant, "{0:00}m", t / 60);
        return string.Format(Invariant, "{0:00}", t);
    }

    /// <summary>The largest whole unit with its letter: "1y", "11M", "23h", "5s"; under a second "0s".</summary>
    public static string FormatTimeWithOneLetter(int totalSeconds)
    {
        foreach (var (unit, letter) in timeUnits)
            if (unit <= totalSeconds)
                return string.Format(Invariant, "{0}{1}", totalSeconds / unit, letter);
        return "0s";
    }

    /// <summary>Short amount text, cut down (never rounded up): 9999, 12K, 9999K, 15M, 2T.</summary>
    public static string ConvertMoney(int money)
    {
        if (money >= 1_000_000_000) return string.Format(Invariant, "{0}T", money / 1_000_000_000);
        if (money >= 10_000_000) return string.Format(Invariant, "{0}M", money / 1_000_000);
        if (money >= 10_000) return string.Format(Invariant, "{0}K", money / 1_000);
        return money.ToString(Invariant);
    }

    // ----- time stamps as text -----
    // Saved and cloud-synced time stamps travel between devices, so both directions use the invariant
    // culture: a Spanish, Portuguese or Vietnamese phone would otherwise write "1234,5" and misread "1234.5".

    /// <summary>The shortest text that reads back to the same double, always with a point.</summary>
    public static string ConverDoubleToString(double value) => value.ToString("R", Invariant);

    /// <summary>Reads a text written by <see cref="ConverDoubleToString"/>; empty or unreadable text gives the default.</summary>
    public static double TryGetDouble(string? strValue, double defaultValue)
    {
        if (string.IsNullOrEmpty(strValue)) return defaultValue;
        return double.TryParse(strValue, NumberStyles.Float, Invariant, out double value) ? value : defaultValue;
    }

    // ----- files shipped in the streaming-assets folder -----
    // A name that would reach outside the folder is refused and reads as a missing file.

    /// <summary>
    /// Reads a text file on the frame loop, waiting one frame per yield; calls back (true, text) or
    /// (false, "[result]error"). Stopping the routine early cancels the read.
    /// </summary>
    public static IEnumerator LoadTextFileFromStreamingAsset(string filePath, Action<bool, string>? callback)
    {
        using var cancel = new CancellationTokenSource();
        var read = ReadStreamingFile(filePath, cancel.Token, static path => File.ReadAllText(path));
        try
        {
            while (!read.IsCompleted) yield return null;
            var (result, text, error) = read.GetAwaiter().GetResult();
            if (result == FileReadResult.Success) callback?.Invoke(true, text!);
            else callback?.Invoke(false, "[" + result + "]" + error);
        }
        finally
        {
            if (!read.IsCompleted) cancel.Cancel();
        }
    }

    /// <summary>Reads a binary file on the frame loop; calls back (true, bytes) or (false, null).</summary>
    public static IEnumerator LoadDataFileFromStreamingAsset(string filePath, Action<bool, byte[]?>? callback)
    {
        using var cancel = new CancellationTokenSource();
        var read = ReadStreamingFile(filePath, cancel.Token, static path => File.ReadAllBytes(path));
        try
        {
            while (!read.IsCompleted) yield return null;
            var (result, bytes, _) = read.GetAwaiter().GetResult();
            if (result == FileReadResult.Success) callback?.Invoke(true, bytes);
            else callback?.Invoke(false, null);
        }
        finally
        {
            if (!read.IsCompleted) cancel.Cancel();
        }
    }

    /// <summary>The text of a built-in file, or an empty text when it is missing or unreadable.</summary>
    public static async Task<string> LoadTextFileFromStreamingAssetAsync(string fileName)
    {
        var (result, text, _) = await ReadStreamingFile(fileName, CancellationToken.None,
            static path => File.ReadAllText(path));
        return result == FileReadResult.Success ? text! : "";
    }

    /// <summary>The text of a built-in file read at once; empty when the file does not exist.</summary>
    public static string LoadTextFileFromStreamingAsset(string fileName)
    {
        var path = StreamingAssetPath(fileName);
        if (path == null || !File.Exists(path)) return "";
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[CommonUtils] cannot read " + fileName + ": " + e.Message);
            return "";
        }
    }

    /// <summary>The bytes of a built-in file read at once; null when the file does not exist.</summary>
    public static byte[]? LoadDataFileFromStreamingAsset(string fileName)
    {
        var path = StreamingAssetPath(fileName);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[CommonUtils] cannot read " + fileName + ": " + e.Message);
            return null;
        }
    }

    enum FileReadResult { Success, NotFound, ReadError }

    static string? StreamingAssetPath(string name) => EnginePaths.SafeJoin(EnginePaths.StreamingAssetsPath, name);

    // A missing file and an I/O failure are results, like a failed web request; anything else (a bug,
    // cancellation) is passed on to whoever awaits the read. The read goes through the host's
    // scheduler: off the frame in the window, on a fixed later frame when headless.
    static Task<(FileReadResult Result, T? Value, string Error)> ReadStreamingFile<T>(
        string name, CancellationToken token, Func<string, T> read) where T : class
    {
        var path = StreamingAssetPath(name);
        if (path == null) return Task.FromResult<(FileReadResult, T?, string)>((FileReadResult.NotFound, null, "refused file name: " + name));
        return Runtime.Require.Services.Run<(FileReadResult, T?, string)>(() =>
        {
            try
            {
                return (FileReadResult.Success, read(path), "");
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return (FileReadResult.NotFound, null, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (FileReadResult.ReadError, null, e.Message);
            }
        }, cancel: token);
    }

    // ----- curves, maps and draws -----

    /// <summary>The cubic Bezier point at t (not clamped), the path of every flying icon and tile.</summary>
    public static Vector3 GetBezierPoints(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1 - t;
        return p0 * (u * u * u) + p1 * (3 * u * u * t) + p2 * (3 * u * t * t) + p3 * (t * t * t);
    }

    /// <summary>Linear map from one range to another, not clamped; an empty source range gives a non-finite value.</summary>
    public static float Map(float current, float minFrom, float maxFrom, float minTo, float maxTo) =>
        (current - minFrom) / (maxFrom - minFrom) * (maxTo - minTo) + minTo;

    /// <summary>Shuffles the array in place with a fresh generator (derived from the engine's seed, so seeded runs repeat).</summary>
    public static void Shuffle<T>(T[] array) => ExtensionHelper.Shuffle(Rng.Create("shuffle"), array);

    public static bool IsIndexValid<T>(int index, T[]? arr) => arr != null && index >= 0 && index < arr.Length;

    public static bool FlipTheCoin() => Rng.Stream("coin").Next(0, 100) >= 50;

    /// <summary>Position of the n-th occurrence (from 1) of a character, or -1 when there are fewer.</summary>
    public static int GetNthIndex(string s, char t, int n)
    {
        if (n < 1) return -1;
        int count = 0;
        for (int i = 0; i < s.Length; i++)
            if (s[i] == t && ++count == n)
                return i;
        return -1;
    }

    public static string EncodeBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Back from <see cref="EncodeBase64"/>; text that is not Base64 throws <see cref="FormatException"/>.</summary>
    public static string DecodeBase64(string base64) => Encoding.UTF8.GetString(Convert.FromBase64String(base64));

    // ----- links -----

    public static string GetStoreUrl(string appId) => StoreHost.TrimEnd('/') + "/store/apps/details" + "?id=" + appId;

    public static string GetTermsURL() => MakerSite.TrimEnd('/') + "/term-conditions";

    public static string GetPrivacyURL() => MakerSite.TrimEnd('/') + "/privacy-policy";

    // ----- platform -----

    public static bool is_iOS_14_or_higher() => OperatingSystem.IsIOSVersionAtLeast(14);

    public static bool is_iOS_14_5_or_higher() => OperatingSystem.IsIOSVersionAtLeast(14, 5);
}
