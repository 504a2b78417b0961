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
    public bool ShowHelp { get; init; }

    public const string Usage =
        "usage: App [--headless] [--frames N] [--screenshot PATH] [--data-dir DIR] [--seed N]\n" +
        "           [--scene NAME] [--remote-config FILE]";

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
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = NextInt() },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--data-dir" => o with { DataDir = Next() },
                "--seed" => o with { Seed = NextInt() },
                "--scene" => o with { Scene = Next() },
                "--remote-config" => o with { RemoteConfigPath = Next() },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"unknown option {a}"),
            };
        }
        return o;
    }
}
