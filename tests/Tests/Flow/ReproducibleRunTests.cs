using Engine;
using Xunit;

namespace Tests.Flow;

/// <summary>
/// The headless app with a seed and a start instant is the same run every time: what it writes
/// (the analytics file and the saves) is byte for byte the same in two fresh data folders.
/// </summary>
public sealed class ReproducibleRunTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "tileheap-repro-" + Guid.NewGuid().ToString("N"));
    readonly string _originalDataDir = EnginePaths.DataDir;

    public void Dispose()
    {
        Runtime.Current?.Shutdown();
        EnginePaths.DataDir = _originalDataDir;
        PlayerPrefs.ResetForTests();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    /// <summary>What `App --headless --frames N --seed S --clock C --data-dir DIR` does, in this process.</summary>
    string RunApp(string name, int frames, params string[] args)
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        var options = App.AppOptions.Parse([.. args, "--headless", "--data-dir", dir]);
        Log.EchoToConsole = false;
        EnginePaths.DataDir = dir;
        PlayerPrefs.ResetForTests();
        Rng.SetSeed(options.Seed!.Value);
        var host = HeadlessHost.Start(clockStart: options.Clock);
        try
        {
            new App.GameLaunch(host.Runtime, options).Configure();
            new App.HeadlessLoop(host).Run(frames);
        }
        finally { host.Dispose(); }
        return dir;
    }

    static SortedDictionary<string, byte[]> Written(string dir)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        files["analytics.jsonl"] = File.ReadAllBytes(Path.Combine(dir, "analytics.jsonl"));
        foreach (var f in Directory.GetFiles(Path.Combine(dir, "saves"), "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(dir, f)] = File.ReadAllBytes(f);
        return files;
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_and_one_clock_write_the_same_analytics_and_saves()
    {
        string[] args = ["--seed", "20270104", "--clock", "2027-01-04T09:00:00Z"];
        var first = Written(RunApp("first", 1200, args));
        var second = Written(RunApp("second", 1200, args));

        Assert.Equal(first.Keys, second.Keys);
        Assert.Contains(first.Keys, k => k.StartsWith("saves", StringComparison.Ordinal));
        Assert.NotEmpty(first["analytics.jsonl"]);
        foreach (var (name, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[name]), name + " differs between the two runs");

        // and the clock is what the file says: another start instant is another run
        var later = Written(RunApp("later", 60, "--seed", "20270104", "--clock", "2027-01-05T09:00:00Z"));
        var records = global::Platform.Services.AnalyticsService.ReadFile(Path.Combine(_root, "later", "analytics.jsonl"));
        Assert.All(records, r => Assert.Equal(new DateTime(2027, 1, 5), r.Time.UtcDateTime.Date));
        Assert.NotEqual(first["analytics.jsonl"], later["analytics.jsonl"]);
    }
}
