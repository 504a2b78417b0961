/*
 * Tests the older configuration set: ConfigManager's lookups over its three entry lists, its
 * creation and invocation of tables at run time, and the loading of tables from remote keys,
 * catalogue text and files. Small table classes stand in as data, with a tag or row IDs telling
 * one instance from another. Loading is asynchronous and moves on only as frames run, so those
 * tests start a task, drive the host until it completes, and then look at the table.
 */
using System.Text.Json;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Xunit;
using OldConfigData = Corvane.GameFramework.ConfigManagerBase.ConfigData;
using OnlineConfigData = Corvane.GameFramework.ConfigManagerBase.OnlineConfigData;
using ABTestConfigData = Corvane.GameFramework.ConfigManagerBase.ABTestConfigData;
using ABTestConfigCollection = Corvane.GameFramework.ConfigManagerBase.ABTestConfigCollection;

namespace Tests.Framework;

/// <summary>A table of the older set: a JSON array of rows.</summary>
public class SampleTable : ConfigBase<SampleRow>
{
    /// <summary>
    /// Set by the tests to tell instances of the same type apart; the JSON rows never touch it.
    /// </summary>
    public string tag = "";

    /// <summary>
    /// The JSON text "null" deserializes to null and becomes an empty list here, while malformed
    /// text throws a JsonException.
    /// </summary>
    public override List<SampleRow> LoadDataFromText(string textAsset) =>
        JsonSerializer.Deserialize<List<SampleRow>>(textAsset, JsonHelper.Options) ?? new();

    /// <summary>
    /// Replaces the whole list, so rows from an earlier text do not survive.
    /// </summary>
    public override void SetDataFromText(string textAsset) => records = LoadDataFromText(textAsset);

    public void SetDataFromJson(string json) => SetDataFromText(json);

    /// <summary>
    /// Called by its name as a string through InvokeConfigMethod, so a rename here must be repeated
    /// in that test.
    /// </summary>
    public int Add(int a, int b) => a + b;
}

/// <summary>
/// Adds nothing but a distinct runtime type, which shows whether lookups and creation respect the
/// exact class.
/// </summary>
public class OtherTable : SampleTable { }

/// <summary>
/// Ignores its text and yields no rows; the lookup tests need it only as a type unrelated to
/// SampleTable.
/// </summary>
public class ShopTable : ConfigBase<ShopData>
{
    public override List<ShopData> LoadDataFromText(string textAsset) => new();
    public override void SetDataFromText(string textAsset) { }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps classes that
/// share this collection's state apart.
/// </summary>
[Collection("PlayerPrefs")]
public class OlderConfigTests : ServiceTest
{
    public OlderConfigTests() => UseOwnStreamingAssets();

    static OldConfigData Entry(DataAsset? config) => new() { config = config };

    [Fact]
    public void Lookups_find_entries_by_type_by_id_and_by_group()
    {
        var m = new GameObject("Configs").AddComponent<ConfigManager>();
        SampleTable game = new() { tag = "game" }, level = new() { tag = "level" }, groupB = new() { tag = "B" };
        var shop = new ShopTable();
        // Positions are the ids: 0 is empty, 1 is game, 2 is shop and 3 is level. A search by type
        // skips the empty entry and returns the first match, game.
        m.listCofData.AddRange([Entry(null), Entry(game), Entry(shop), Entry(level)]);
        m.listOnlCofData.Add(new OnlineConfigData { config = shop });
        m.listAbTestCofData.Add(new ABTestConfigCollection { abTestConfig = [new ABTestConfigData { name = "A", config = shop }] });
        m.listAbTestCofData.Add(new ABTestConfigCollection
        {
            abTestConfig = [new ABTestConfigData { name = "A", config = game }, new ABTestConfigData { name = "B", config = groupB }],
        });

        Assert.Same(m, ConfigManagerBase.Instance);
        Assert.Same(game, m.GetConfig<SampleTable>());
        Assert.Same(shop, m.GetConfig<ShopTable>());
        // No OtherTable is listed, and an instance of its base class SampleTable does not count as
        // one.
        Assert.Null(m.GetConfig<OtherTable>());
        Assert.Same(level, m.GetConfig<SampleTable>(3));
        Assert.Same(game, m.GetConfig<SampleTable>(ConfigManager.ConfigName.FakeNameConfig));
        // Position 2 exists but holds a ShopTable, so the wrong type gives null just as an empty
        // entry or a position outside the list does.
        Assert.Null(m.GetConfig<SampleTable>(2));
        Assert.Null(m.GetConfig<SampleTable>(0));
        Assert.Null(m.GetConfig<SampleTable>(4));
        Assert.Null(m.GetConfig<SampleTable>(-1));
        Assert.Same(shop, m.GetOnlineConfig<ShopTable>());
        Assert.Null(m.GetOnlineConfig<SampleTable>());
        // The search has to go past the first collection, which has only a group "A". Type and
        // group name must both match, hence null for "C".
        Assert.Same(groupB, m.GetABTestConfig<SampleTable>("B"));
        Assert.Same(shop, m.GetABTestConfig<ShopTable>("A"));
        Assert.Null(m.GetABTestConfig<SampleTable>("C"));
    }

    [Fact]
    public void A_new_config_takes_the_entrys_place_and_named_operations_are_called()
    {
        var m = new GameObject("Configs").AddComponent<ConfigManager>();
        var old = new OtherTable();
        m.listCofData.AddRange([Entry(old), Entry(null)]);
        m.CreateNewScriptableConfig(0, """[{"ID": 4, "Name": "new"}]""");
        // An empty entry has no table whose type could be copied, so it stays null instead of
        // failing.
        m.CreateNewScriptableConfig(1, "[]");
        // IsType demands the exact class: the new table takes the runtime type of the one it
        // replaces, not that of the base.
        var made = Assert.IsType<OtherTable>(m.listCofData[0].config);
        Assert.NotSame(old, made);
        Assert.Equal("new", made[0]!.Name);
        Assert.Null(m.listCofData[1].config);

        // Arguments are passed through and the result comes back: 2 + 3 gives 5. An unknown method
        // name, or position 2 in a list of two, gives null.
        Assert.Equal(5, m.InvokeConfigMethod(0, "Add", 2, 3));
        Assert.Null(m.InvokeConfigMethod(0, "Missing"));
        Assert.Null(m.InvokeConfigMethod(2, "Add", 2, 3));
    }

    /// <summary>
    /// With no remote text the asset registered under "TableKey" itself is loaded, not the local
    /// one. The local key is used only when the remote text names an asset that cannot be loaded,
    /// and that case logs an error.
    /// </summary>
    public static TheoryData<string?, string, bool> OnlineSources => new()
    {
        // remote text of "TableKey" (null: none), the asset expected, "[ConfigManager]" logged
        { "Tables/Remote", "remote", false },
        { null, "default", false },
        { "Tables/Missing", "local", true },
    };

    [Theory]
    [MemberData(nameof(OnlineSources))]
    public void Preloading_loads_the_asset_the_remote_text_names_else_the_local_key(string? remote, string expected, bool logged)
    {
        Catalog.Register("Tables/Remote", () => new SampleTable { tag = "remote" });
        Catalog.Register("TableKey", () => new SampleTable { tag = "default" });
        Catalog.Register("Tables/Local", () => new SampleTable { tag = "local" });
        // Serializing the name adds the quotes and escapes, giving for example {"TableKey":
        // "Tables/Remote"}.
        if (remote != null) SetRemote("{\"TableKey\": " + JsonSerializer.Serialize(remote) + "}");
        StartBackend();
        var m = new GameObject("Configs").AddComponent<ConfigManager>();
        m.listOnlCofData.Add(new OnlineConfigData { remoteKey = "TableKey", localKey = "Tables/Local" });

        var preload = m.PreloadOnlineConfig();
        // The task must still be pending here, since loading needs frames that only the next line
        // runs.
        Assert.False(preload.IsCompleted);
        Assert.True(Host.RunUntilDone(preload));
        Assert.Equal(expected, m.GetOnlineConfig<SampleTable>()!.tag);
        Assert.Equal(logged, Log.Contains("[ConfigManager]", LogLevel.Error));
    }

    [Fact]
    public void Positions_outside_the_records_give_nothing_and_cannot_be_set()
    {
        var table = new SampleTable();
        Assert.Equal(ConfigStatus.Status.Initial, table.cofStatus.status);
        table.SetDataFromText("""[{"ID": 1}, {"ID": 2}]""");
        // Index 2 equals the count, so this write is dropped without adding a row, as is the one
        // at -1. Only index 1 changes, leaving the IDs 1 and 5.
        table[2] = new SampleRow { ID = 9 };
        table[-1] = new SampleRow { ID = 9 };
        table[1] = new SampleRow { ID = 5 };
        Assert.Null(table[2]);
        Assert.Null(table[-1]);
        Assert.Equal([1, 5], table.Select(r => r.ID));
        Assert.Equal(2, table.Count);
    }

    [Fact]
    public async Task Tables_load_from_a_catalogue_text_or_a_built_in_file_but_not_from_outside_the_data_folder()
    {
        Catalog.RegisterText("Text/Rows", () => """[{"ID": 7}]""");
        WriteAsset("rows.json", """[{"ID": 8}, {"ID": 9}]""");
        File.WriteAllText(Path.Combine(DataDir, "secret.json"), """[{"ID": 1}]""");
        var fromCatalogue = new SampleTable();
        var fromFile = new SampleTable();
        var outside = new SampleTable();
        // WhenAll returns results in argument order, whichever load ends first, so the flags below
        // belong to catalogue, file and outside.
        var loads = Task.WhenAll(fromCatalogue.LoadDataFromAssetPath("Text/Rows"), fromFile.LoadDataFromAssetPath("rows.json"),
            outside.LoadDataFromAssetPath("../secret.json"));
        // Frames are run until the loads finish; the await afterwards only collects their results.
        Assert.True(RunUntil(() => loads.IsCompleted));
        bool[] loaded = await loads;
        Assert.Equal([true, true, false], loaded);
        Assert.Equal((7, ConfigStatus.Status.Loaded), (fromCatalogue[0]!.ID, fromCatalogue.cofStatus.status));
        Assert.Equal(2, fromFile.Count);
        // A refused path leaves the table as it was created: no rows, and the status still
        // Initial.
        Assert.Equal((0, ConfigStatus.Status.Initial), (outside.Count, outside.cofStatus.status));
    }
}
