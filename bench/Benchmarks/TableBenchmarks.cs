using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// Reading the built-in level and block tables once the serializer knows them. A run's first level read
/// the block table in its first load frame, about 10 ms there, nearly all of it the serializer setting up
/// for the table's types on that first read; the app now reads both tables on workers while it starts.
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    string _levels = "", _blocks = "";

    [GlobalSetup]
    public void SetUp()
    {
        _levels = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", LevelsCollection.BuiltInFile));
        _blocks = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", BlockConfigCollection.BuiltInFile));
    }

    [Benchmark]
    public int BlockTable()
    {
        var table = new BlockConfigCollection();
        table.LoadData(_blocks);
        return table.Count;
    }

    [Benchmark]
    public int LevelTable()
    {
        var table = new LevelsCollection();
        table.LoadData(_levels);
        return table.Count;
    }
}
