/*
 * Checks where configuration data comes from, a remote value or a built-in file, and how long a
 * loaded result is kept. A test writes its files and remote JSON first, starts the backend if it
 * needs one, and then asks for the data, because a request made earlier sees the built-in files
 * alone. JsonHelper and BaseConfigData load Items lists or single records through tasks that
 * finish while frames run. ConfigManagerV2 returns string-keyed collections directly and caches
 * them, looking them up by the name of the collection class. Errors are checked through the shared
 * Log, since a fallback hides them from the result.
 */
using Corvane.GameFramework;
using Engine;
using Xunit;

namespace Tests.Framework;

/// <summary>
/// The initial values matter: they are what a test sees when the JSON leaves a field out.
/// </summary>
public class SampleRow
{
    public int ID;
    public string Name = "unnamed";
    public int Price = 10;
}

/// <summary>
/// The class name serves as the remote key and as the name in ConfigData entries, so renaming the
/// class breaks the lookups below.
/// </summary>
public class SampleCollection : ConfigBaseV2<SampleRow> { }

/// <summary>
/// Has the same rows under another name, so an entry for it could be read but must be passed over.
/// </summary>
public class OtherCollection : ConfigBaseV2<SampleRow> { }

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps classes that share this
/// state from overlapping.
/// </summary>
[Collection("PlayerPrefs")]
public class ConfigTests : ServiceTest
{
    /// <summary>
    /// The two tables differ in row count and names, so a result shows which source it came from.
    /// </summary>
    const string FileTable = """{"Items": [{"ID": 1, "Name": "file"}, {"ID": 2}]}""";
    const string RemoteTable = """{"Items": [{"ID": 7, "Name": "remote", "Extra": true}]}""";

    public ConfigTests() => UseOwnStreamingAssets();

    /// <summary>
    /// Runs frames until the task ends, as blocking on it would stop the frames it may need.
    /// GetResult rethrows the load's own exception, not an AggregateException.
    /// </summary>
    T Run<T>(Task<T> task)
    {
        Assert.True(RunUntil(() => task.IsCompleted));
        return task.GetAwaiter().GetResult();
    }

    void StartWithRemote(string? json)
    {
        // The remote value has to be set before the backend starts, so that it is there for the
        // first request.
        if (json != null) SetRemote(json);
        StartBackend();
    }

    /// <summary>
    /// The value is JSON text inside a JSON string, so it is serialised a second time and its inner
    /// quotes are escaped.
    /// </summary>
    static string Remote(string key, string value) =>
        "{" + System.Text.Json.JsonSerializer.Serialize(key) + ": " + System.Text.Json.JsonSerializer.Serialize(value) + "}";

    /// <summary>
    /// An absent or empty remote value is normal and falls back without an error. A malformed one,
    /// or one without Items, falls back with an error. An empty Items list is a readable value, so
    /// it wins over the file and gives no rows.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool> TableSources => new()
    {
        // remote value, built-in file, names expected (null: nothing), error logged
        { RemoteTable, FileTable, "remote", false },
        { "", FileTable, "file,unnamed", false },
        { null, FileTable, "file,unnamed", false },
        { "{ broken", FileTable, "file,unnamed", true },
        { """{"NotItems": []}""", FileTable, "file,unnamed", true },
        { RemoteTable, null, "remote", false },
        { "", null, null, false },
        { "{ broken", null, null, true },
        { """{"Items": []}""", FileTable, "", false },
    };

    [Theory]
    [MemberData(nameof(TableSources))]
    public void A_table_comes_from_a_readable_remote_value_else_from_the_built_in_file(
        string? remote, string? file, string? expectedNames, bool errorLogged)
    {
        if (file != null) WriteAsset("Shop.dat", file);
        StartWithRemote(remote == null ? null : Remote("Shop", remote));
        var rows = Run(JsonHelper.ConvertJsonToConfigs<SampleRow>("Shop"));
        // Null means that no source was found, which differs from an empty table, whose joined
        // names are an empty string.
        if (expectedNames == null) Assert.Null(rows);
        else Assert.Equal(expectedNames, string.Join(",", rows!.Select(r => r.Name)));
        Assert.Equal(errorLogged, Log.Contains("[JsonHelper] the remote value of Shop is not readable", LogLevel.Error));
        if (!errorLogged) Assert.DoesNotContain(Log.Entries(), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Missing_fields_keep_the_records_defaults_and_unknown_members_are_ignored()
    {
        WriteAsset("Shop.dat", FileTable);
        StartWithRemote(null);
        var rows = Run(JsonHelper.ConvertJsonToConfigs<SampleRow>("Shop"))!;
        Assert.Equal((2, "unnamed", 10), (rows[1].ID, rows[1].Name, rows[1].Price));
    }

    [Fact]
    public void A_broken_built_in_table_fails_the_load_for_its_caller()
    {
        WriteAsset("Shop.dat", "{ broken");
        StartWithRemote(null);
        var task = JsonHelper.ConvertJsonToConfigs<SampleRow>("Shop");
        // Waits without Run, which would rethrow the failure here. There is no source below the
        // file, so the task itself faults.
        Assert.True(RunUntil(() => task.IsCompleted));
        Assert.True(task.IsFaulted);
    }

    [Fact]
    public void A_table_with_a_remote_value_still_waits_for_the_built_in_file()
    {
        WriteAsset("Shop.dat", FileTable);
        StartWithRemote(Remote("Shop", RemoteTable));
        var task = JsonHelper.ConvertJsonToConfigs<SampleRow>("Shop");
        // the remote value is there at once, yet the load waits for the file's read
        Assert.False(task.IsCompleted);
        // One pending service call is the file read; it has drained to 0 once the table has
        // arrived.
        Assert.Equal(1, Host.Runtime.Services.Pending);
        Assert.Equal("remote", Run(task)!.Single().Name);
        Assert.Equal(0, Host.Runtime.Services.Pending);
    }

    [Fact]
    public async Task A_single_record_with_a_remote_value_arrives_at_once_without_the_file()
    {
        WriteAsset("AdBreak.dat", "{ broken file that must not be read");
        StartWithRemote(Remote("AdBreak", """{"ID": 3, "Name": "remote"}"""));
        var task = JsonHelper.ConvertJsonToConfig<SampleRow>("AdBreak");
        // Checked straight after the call with no frame run, unlike the table load above, which
        // waits for its file even when the remote value is present.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("remote", (await task)!.Name); // already complete: no frame passes
    }

    /// <summary>
    /// The first row shows that sources are not merged: a remote record without a name gets the
    /// class default, not the file's name. An array is no record and falls back.
    /// </summary>
    [Theory]
    [InlineData("""{"ID": 3}""", "unnamed")]
    [InlineData("", "file")]
    [InlineData("[1, 2]", "file")]
    public void A_single_record_falls_back_to_the_built_in_file(string remote, string expectedName)
    {
        WriteAsset("AdBreak.dat", """{"Name": "file"}""");
        StartWithRemote(Remote("AdBreak", remote));
        Assert.Equal(expectedName, Run(JsonHelper.ConvertJsonToConfig<SampleRow>("AdBreak"))!.Name);
    }

    [Fact]
    public void Before_the_backend_is_up_the_built_in_file_is_used_and_nothing_at_all_gives_nothing()
    {
        WriteAsset("Shop.dat", FileTable);
        SetRemote(Remote("Shop", RemoteTable));
        // Two rows can only be the file's, as the remote table has one: without StartBackend the
        // remote value is not used.
        Assert.Equal(2, Run(JsonHelper.ConvertJsonToConfigs<SampleRow>("Shop"))!.Length);
        Assert.Null(Run(JsonHelper.ConvertJsonToConfig<SampleRow>("Nothing")));
    }

    [Fact]
    public void Keys_cannot_read_outside_the_streaming_assets_folder()
    {
        // The file exists, so a null result does not come merely from a missing file. Keys are
        // given without .dat, which the loader adds.
        File.WriteAllText(Path.Combine(DataDir, "secret.dat"), FileTable);
        StartWithRemote(null);
        Assert.Null(Run(JsonHelper.ConvertJsonToConfigs<SampleRow>("../secret")));
        Assert.Null(Run(JsonHelper.ConvertJsonToConfigs<SampleRow>(Path.Combine(DataDir, "secret"))));
    }

    [Fact]
    public void A_table_is_loaded_once_and_a_second_initialise_does_not_wait()
    {
        WriteAsset("Days.dat", """{"Items": [""" + string.Join(",", Enumerable.Range(1, 28).Select(i => $$"""{"ID": {{i}}}""")) + "]}");
        StartWithRemote(null);
        var table = new BaseConfigData<SampleRow>();
        var first = table.Initialize("Days");
        var second = table.Initialize("Days");
        // The second call returns a finished task while the first is still loading, so its
        // completion does not mean the rows are there: Count is 0 and the indexer gives null until
        // the first task ends.
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(0, table.Count);
        Assert.Null(table[0]);
        Assert.True(RunUntil(() => first.IsCompleted));
        Assert.Equal(28, table.Count);
        Assert.Equal(28, table[27]!.ID);
        Assert.Null(table[28]);
        Assert.Null(table[-1]);

        // The arguments are a zero-based start and a count, so 21 and 7 give IDs 22 to 28. A
        // negative start is taken as 0, a start past the end gives nothing, and the last number in
        // the log is how many rows were returned.
        Assert.Equal(Enumerable.Range(22, 7), table.GetRange(21, 7).Select(r => r.ID));
        Assert.True(Log.Contains("=====Get Range from: 21 to: 7 ---- 7"));
        Assert.Empty(table.GetRange(28, 7));
        Assert.True(Log.Contains("=====Get Range from: 28 to: 7 ---- 0"));
        Assert.Equal([1, 2], table.GetRange(-5, 2).Select(r => r.ID));
        Assert.Empty(table.GetRange(0, 0));
        Assert.Empty(new BaseConfigData<SampleRow>().GetRange(0, 7));
    }

    [Fact]
    public void An_empty_item_list_is_loaded_as_empty()
    {
        WriteAsset("Empty.dat", """{"Items": []}""");
        StartWithRemote(null);
        var table = new BaseConfigData<SampleRow>();
        var init = table.Initialize("Empty");
        Assert.True(RunUntil(() => init.IsCompleted));
        // Count is 0 before loading as well; a non-null items tells an empty table from one not
        // loaded.
        Assert.NotNull(table.items);
        Assert.Equal(0, table.Count);
    }

    // ---- keyed collections ----

    const string Collection = """{"1": {"ID": 1, "Name": "one"}, "2": {"ID": 2}}""";

    static ConfigManagerV2 Manager(params ConfigData[] sources)
    {
        var m = ConfigManagerV2.Instance!;
        // Appends to the manager's list in the order given, which matters because the first entry
        // that loads is used.
        m.listCofData.AddRange(sources);
        return m;
    }

    [Fact]
    public void A_remote_collection_is_cached_for_the_rest_of_the_run()
    {
        WriteAsset("Sample.json", """{"9": {"ID": 9}}""");
        SetRemote(Remote("SampleCollection", Collection));
        var fm = StartBackend();
        fm.remoteConfigFetchTimeExpire = 0;
        var m = Manager(new ConfigData("SampleCollection", "Sample.json"));
        var first = m.GetConfig<SampleCollection>(true)!;
        Assert.Equal("one", first["1"]!.Name);
        SetRemote(Remote("SampleCollection", """{"5": {"ID": 5}}"""));
        fm.FetchRemoteDataData(false);
        // Waits until the new value has really arrived; otherwise the cached object could match
        // just because the fetch was unfinished.
        Assert.True(RunUntil(() => fm.GetStringValueRemoteConfig("SampleCollection", "").Contains("\"5\"")));
        Assert.Same(first, m.GetConfig<SampleCollection>(true));
    }

    [Fact]
    public void A_request_before_the_backend_is_up_keeps_the_built_in_collection()
    {
        WriteAsset("Sample.json", """{"9": {"ID": 9}}""");
        SetRemote(Remote("SampleCollection", Collection));
        var m = Manager(new ConfigData("SampleCollection", "Sample.json"));
        var early = m.GetConfig<SampleCollection>(true)!;
        Assert.Equal(9, early["9"]!.ID);
        StartBackend();
        // The early result was cached from the file, so the remote value is not picked up once the
        // backend starts.
        Assert.Same(early, m.GetConfig<SampleCollection>(true));
    }

    [Fact]
    public void A_malformed_remote_collection_is_logged_and_the_first_built_in_entry_that_loads_wins()
    {
        WriteAsset("Broken.json", "{ broken");
        WriteAsset("Good.json", Collection);
        SetRemote(Remote("SampleCollection", "[1, 2]"));
        StartBackend();
        var m = Manager(
            new ConfigData("OtherCollection", "Good.json"),
            new ConfigData("SampleCollection", "Broken.json"),
            new ConfigData("SampleCollection", "Good.json"));
        var c = m.GetConfig<SampleCollection>(true)!;
        Assert.Equal(2, c.Count);
        // One error is for the remote array, which is no keyed object, and one for Broken.json.
        // The entry of the other collection is skipped by name and logs nothing.
        Assert.Equal(2, Log.Count("[GetConfig]", LogLevel.Error));
    }

    [Fact]
    public void Nothing_found_is_not_cached_so_a_later_request_tries_again()
    {
        StartBackend();
        var m = Manager();
        // The null must not be remembered, or the entry added below would not be found.
        Assert.Null(m.GetConfig<SampleCollection>(true));
        WriteAsset("Good.json", Collection);
        m.listCofData.Add(new ConfigData("SampleCollection", "Good.json"));
        Assert.NotNull(m.GetConfig<SampleCollection>(true));
    }

    [Fact]
    public void Keyed_lookups_answer_nothing_for_missing_ids_and_setting_needs_records()
    {
        var empty = new SampleCollection();
        Assert.Null(empty["1"]);
        // With no records loaded the assignment is dropped without an exception; after LoadData
        // the same assignment adds a third record to the two.
        empty["1"] = new SampleRow();
        Assert.Equal(0, empty.Count);
        var loaded = new SampleCollection();
        loaded.LoadData(Collection);
        Assert.Null(loaded["3"]);
        loaded["3"] = new SampleRow { ID = 3 };
        Assert.Equal(3, loaded["3"]!.ID);
        Assert.Equal(3, loaded.Count);
    }

    [Fact]
    public void A_test_group_uses_its_own_built_in_sources_and_skips_broken_ones()
    {
        WriteAsset("Broken.json", "{ broken");
        WriteAsset("GroupB.json", """{"b": {"ID": 20}}""");
        var m = Manager();
        // Two groups are named B. The first one's file is broken, so the search passes over A and
        // goes on to the second B, whose record has ID 20.
        m.listAbTestCofData.Add(new ABTestConfigData { name = "B", listCofData = [new ConfigData("SampleCollection", "Broken.json")] });
        m.listAbTestCofData.Add(new ABTestConfigData { name = "A", listCofData = [new ConfigData("SampleCollection", "Sample.json")] });
        m.listAbTestCofData.Add(new ABTestConfigData { name = "B", listCofData = [new ConfigData("SampleCollection", "GroupB.json")] });
        var b = m.GetABTestConfig<SampleCollection>("B")!;
        Assert.Equal(20, b["b"]!.ID);
        // The group's collection is cached too, so a repeated request gives the same object.
        Assert.Same(b, m.GetABTestConfig<SampleCollection>("B"));
        Assert.Null(m.GetABTestConfig<SampleCollection>("C"));
    }
}
