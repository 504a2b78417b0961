using System.Globalization;

namespace App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int Frames { get; init; } = -1;
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public string? RemoteConfigPath { get; init; }
    /// <summary>The cloud database file (two data folders may share one); the data folder's "cloud.db" by default.</summary>
    public string? CloudDbPath { get; init; }
    /// <summary>The instant the wall clock starts at; its offset is the local time zone. Headless it moves with the frames, in a window with real time.</summary>
    public DateTimeOffset? Clock { get; init; }
    /// <summary>A graphics quality level to use instead of the automatic choice (screenshots, measurements).</summary>
    public int? Quality { get; init; }
    /// <summary>How the local ad network answers: "off" (no ads start), "fill" (ads load) or "nofill" (no ad ever loads).</summary>
    public Platform.Ads.AdFillMode? Ads { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>The game plays itself through the pointer, level after level.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With --autoplay: a fresh profile that begins at this displayed level.</summary>
    public int? StartLevel { get; init; }
    /// <summary>With --autoplay: how many levels to play before the app closes.</summary>
    public int Levels { get; init; } = 1;
    /// <summary>With --autoplay: where the JSON report of the played levels goes.</summary>
    public string? ReportPath { get; init; }

    public const string Usage =
        "usage: App [--headless] [--frames N] [--screenshot PATH] [--data-dir DIR] [--seed N]\n" +
        "           [--scene NAME] [--remote-config FILE] [--clock 2027-01-04T09:00:00Z]\n" +
        "           [--cloud-db FILE] [--quality N] [--ads off|fill|nofill]\n" +
        "           [--autoplay [--start-level N] [--levels N] [--report FILE]]";

    /// <summary>The quality levels there are: Low (0) to VeryUltraHigh (5).</summary>
    public const int HighestQuality = 5;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int NextInt()
            {
                var v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    throw new ArgumentException($"{a} needs a whole number, not '{v}'");
                return n;
            }
            DateTimeOffset NextInstant()
            {
                var v = Next();
                if (!Engine.SteppedWallClock.TryParseInstant(v, out var t))
                    throw new ArgumentException($"{a} needs an instant with its zone, such as 2027-01-04T09:00:00Z or 2027-01-04T16:00:00+07:00, not '{v}'");
                return t;
            }
            int AtLeastOne(int n) => n >= 1 ? n : throw new ArgumentException($"{a} needs a number of at least 1, not {n}");
            int QualityLevel(int n) => n is >= 0 and <= HighestQuality
                ? n
                : throw new ArgumentException($"{a} needs a level from 0 (Low) to {HighestQuality}, not {n}");
            Platform.Ads.AdFillMode NextAdsMode()
            {
                var v = Next();
                if (!Platform.Ads.AdNetworkSettings.TryParseMode(v, out var mode))
                    throw new ArgumentException($"{a} needs off, fill or nofill, not '{v}'");
                return mode;
            }
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = NextInt() },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--data-dir" => o with { DataDir = Next() },
                "--seed" => o with { Seed = NextInt() },
                "--scene" => o with { Scene = Next() },
                "--remote-config" => o with { RemoteConfigPath = Next() },
                "--clock" => o with { Clock = NextInstant() },
                "--ads" => o with { Ads = NextAdsMode() },
                "--cloud-db" => o with { CloudDbPath = Next() },
                "--quality" => o with { Quality = QualityLevel(NextInt()) },
                "--autoplay" => o with { Autoplay = true },
                "--start-level" => o with { StartLevel = AtLeastOne(NextInt()) },
                "--levels" => o with { Levels = AtLeastOne(NextInt()) },
                "--report" => o with { ReportPath = Next() },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"unknown option {a}"),
            };
        }
        if (!o.Autoplay && (o.StartLevel != null || o.ReportPath != null))
            throw new ArgumentException("--start-level and --report go with --autoplay");
        return o;
    }
}
