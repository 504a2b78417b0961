using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// What the frame that flushes the preferences pays (the frame loop flushes a change once it has
/// waited a second): the durable write of the file on the frame thread, as the flush did, against the
/// copy the flush takes now while a worker writes it. Target: the flush's frame cost well under the
/// write's (the write is a flush to the disk: milliseconds here, tens on a slow disk).
/// </summary>
public class PrefsFlushBenchmarks
{
    string _folder = "";
    int _value;

    [GlobalSetup]
    public void SetUp()
    {
        Log.EchoToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "th-prefs-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        PlayerPrefs.Configure(_folder);
        PlayerPrefs.FlushInterval = TimeSpan.Zero;
        // a player's preferences: volumes, flags, counters and a few names
        for (int i = 0; i < 60; i++) PlayerPrefs.SetInt("flag-" + i, i);
        for (int i = 0; i < 10; i++) PlayerPrefs.SetString("name-" + i, "value " + i);
        PlayerPrefs.Save();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        PlayerPrefs.WaitForWrites();
        PlayerPrefs.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void WriteOnTheFrameThread()
    {
        PlayerPrefs.SetInt("counter", ++_value);
        PlayerPrefs.Save();
    }

    [Benchmark]
    public void Flush()
    {
        PlayerPrefs.SetInt("counter", ++_value);
        PlayerPrefs.Flush();
    }

    // a flush's write lands before the next one is measured, so the worker never falls behind the loop
    [IterationCleanup(Target = nameof(Flush))]
    public void LetTheWorkerFinish() => PlayerPrefs.WaitForWrites();
}
