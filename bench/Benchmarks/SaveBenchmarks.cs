using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One save of a profile-sized record: a win saves the profile three times in one frame. Each save kept
/// the previous copy as the backup with a second durable write (written out again, flushed to the disk,
/// renamed); the backup is now the previous file itself, moved aside once the new bytes are on the disk,
/// so a save flushes once. The baseline does the two durable writes the old save did. A save in play
/// hands its copy to a worker: the frame pays only for the copy.
/// </summary>
public class SaveBenchmarks
{
    public sealed class Record
    {
        public int Level;
        public int Coins;
        public List<string> Passed = new();
        public Dictionary<string, int> Stars = new();
    }

    string _folder = "";
    SaveFiles _store = null!;
    Record _record = new();
    byte[] _bytes = [];

    [GlobalSetup]
    public void SetUp()
    {
        Log.EchoToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "th-save-bench-" + Environment.ProcessId);
        _store = new SaveFiles(_folder);
        for (int i = 0; i < 40; i++) _record.Passed.Add("TUTORIAL_" + i);
        for (int i = 0; i < 60; i++) _record.Stars["level-" + i] = i % 4;
        _store.Save("profile", _record);
        _bytes = File.ReadAllBytes(_store.PathFor("profile"));
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void TwoDurableWrites()
    {
        var path = Path.Combine(_folder, "two.json");
        AtomicFile.WriteAllBytes(path + SaveFiles.BackupSuffix, _bytes);
        AtomicFile.WriteAllBytes(path, _bytes);
    }

    [Benchmark]
    public bool Save()
    {
        _record.Level++;
        return _store.Save("profile", _record);
    }

    /// <summary>
    /// What a frame pays for a save in play now: the copy taken and handed to the writer, whose durable
    /// write (a flush to the disk, one to several milliseconds here) no longer holds the frame.
    /// </summary>
    [Benchmark]
    public void SaveInBackground()
    {
        _record.Level++;
        _store.SaveInBackground("background", _record);
    }

    [IterationCleanup]
    public void LetTheWritesLand() => SaveFiles.WaitForWrites();
}
