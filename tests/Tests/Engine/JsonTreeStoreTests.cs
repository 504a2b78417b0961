/*
 * Checks a store that keeps a JSON tree in a file and reaches each value by a slash-separated
 * path. The tests write with SetJson, then read the same path, a parent or a child, so both taking
 * a written object apart and putting it together again are covered. xUnit makes a new instance of
 * the class for each test case, so each case starts on an empty store in a directory of its own.
 * Results are compared as exact text where the output order is settled, and through AssertJson
 * where the order of keys may differ.
 */
using Platform.Services;
using Xunit;

namespace Tests.Engine;

public sealed class JsonTreeStoreTests : IDisposable
{
    /// <summary>
    /// The directory is only named here, so opening the store has to work on a path whose folder
    /// does not exist yet.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tileheap-tree-" + Guid.NewGuid().ToString("N"));
    readonly JsonTreeStore _store;

    public JsonTreeStoreTests()
    {
        _store = new JsonTreeStore(Path.Combine(_dir, "cloud.db"));
    }

    public void Dispose()
    {
        // The store is closed before the delete because an open file can block it; a directory
        // that still cannot be removed does not fail the test.
        _store.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>Same JSON up to the order of object keys (the store gives keys in its own order).</summary>
    static void AssertJson(string expected, string? actual) =>
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(expected), actual == null ? null : System.Text.Json.Nodes.JsonNode.Parse(actual)),
            "expected " + expected + " but got " + (actual ?? "nothing"));

    /// <summary>
    /// The zeros in b and cu are real values and must come back, unlike null and empty containers,
    /// which store nothing.
    /// </summary>
    const string Record = """{"g":120,"l":6,"b":[{"amount":3},{"amount":0},{"amount":2}],"cu":[5,0,7],"cc":"VN","pu":true,"sync":"1800000000"}""";

    [Fact]
    public void A_record_comes_back_as_written_with_its_lists_and_its_single_fields_patch_it()
    {
        _store.SetJson("users/abc", Record);
        AssertJson(Record, _store.GetJson("users/abc"));

        // A list element is reached by its index: b/1 is the second item, so the amounts 3, 0, 2
        // become 3, 9, 2.
        _store.SetJson("users/abc/b/1/amount", "9");
        _store.SetJson("users/abc/g", "121");
        // Record has no such key, so this write adds one; the inner quotes make it a JSON text,
        // not a number.
        _store.SetJson("users/abc/today", "\"1799990000\"");
        AssertJson("""{"g":121,"l":6,"b":[{"amount":3},{"amount":9},{"amount":2}],"cu":[5,0,7],"cc":"VN","pu":true,"sync":"1800000000","today":"1799990000"}""",
            _store.GetJson("users/abc"));
        Assert.Equal("9", _store.GetJson("users/abc/b/1/amount"));
        Assert.Equal("[5,0,7]", _store.GetJson("users/abc/cu"));
        // a text value keeps its quotes: abc is five characters
        _store.SetJson("linkers/g1", "\"abc\"");
        Assert.Equal(5, _store.GetJson("linkers/g1")!.Length);
    }

    [Fact]
    public void Setting_a_path_replaces_its_whole_subtree_and_nothing_beside_it()
    {
        // The siblings sit close around the separator: '-' sorts just before '/' with only '.'
        // between, and '0' right after it. A subtree matched by bare prefix or by a range one
        // character too wide would take one of them along.
        _store.SetJson("users/ab", """{"g":1,"l":2}""");
        _store.SetJson("users/abc", """{"g":3}""");
        _store.SetJson("users/ab-c", """{"g":4}""");
        _store.SetJson("users/ab0", """{"g":5}""");

        // This replaces and does not merge: g and l are gone afterwards.
        _store.SetJson("users/ab", """{"s":9}""");
        Assert.Equal("""{"s":9}""", _store.GetJson("users/ab"));
        Assert.Equal("""{"g":3}""", _store.GetJson("users/abc"));
        Assert.Equal("""{"g":4}""", _store.GetJson("users/ab-c"));
        Assert.Equal("""{"g":5}""", _store.GetJson("users/ab0"));

        _store.Remove("users/ab");
        Assert.Null(_store.GetJson("users/ab"));
        Assert.NotNull(_store.GetJson("users/abc"));
    }

    [Fact]
    public void A_value_under_a_scalar_turns_the_scalar_into_an_object_and_a_scalar_over_a_subtree_replaces_it()
    {
        // The 1 stored at a/b cannot stay once a/b/c exists, so it gives way; later the scalar at
        // a removes everything below it.
        _store.SetJson("a/b", "1");
        _store.SetJson("a/b/c", "2");
        Assert.Equal("""{"b":{"c":2}}""", _store.GetJson("a"));
        _store.SetJson("a", "true");
        Assert.Equal("true", _store.GetJson("a"));
        Assert.Null(_store.GetJson("a/b/c"));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("""{"x":{},"y":[]}""")]
    public void Empty_values_store_nothing(string json)
    {
        // The earlier value shows that an empty write also deletes what was there; with no value
        // left below it, the parent users reads as null too.
        _store.SetJson("users/a/g", "1");
        _store.SetJson("users/a", json);
        Assert.Null(_store.GetJson("users/a"));
        Assert.Null(_store.GetJson("users"));
    }

    [Theory]
    [InlineData("users/../x")]
    [InlineData("users/..")]
    [InlineData("a.b")]
    [InlineData("users/$id")]
    [InlineData("users/a#b")]
    [InlineData("users/[0]")]
    [InlineData("users/a\nb")]
    public void Paths_the_database_refuses_throw_before_anything_is_written(string path)
    {
        // Reads are held to the same path rules as writes. The empty path is the root, so its null
        // shows that no part of the refused path was stored.
        Assert.Throws<ArgumentException>(() => _store.SetJson(path, "1"));
        Assert.Throws<ArgumentException>(() => _store.GetJson(path));
        Assert.Null(_store.GetJson(""));
    }

    [Theory]
    [InlineData("/users//abc/", "users/abc")]
    [InlineData("users/abc", "users/abc")]
    [InlineData("", "")]
    public void Slashes_are_separators_only(string path, string normal) =>
        Assert.Equal(normal, JsonTreeStore.NormalizePath(path));

    /// <summary>
    /// The path itself is valid here; only the dot in the key x.y makes the write fail.
    /// </summary>
    [Fact]
    public void Keys_in_a_written_object_are_checked_too() =>
        Assert.Throws<ArgumentException>(() => _store.SetJson("users/a", """{"x.y":1}"""));

    [Fact]
    public void Sparse_numeric_keys_stay_an_object_and_dense_ones_become_a_list_with_gaps()
    {
        // Two of the indexes 0 to 2 are filled, which reads as a list with null in the gap; two of
        // 0 to 9 are too few, so m keeps its keys.
        _store.SetJson("l/0", "1");
        _store.SetJson("l/2", "3");
        Assert.Equal("[1,null,3]", _store.GetJson("l"));
        _store.SetJson("m/0", "1");
        _store.SetJson("m/9", "3");
        Assert.Equal("""{"0":1,"9":3}""", _store.GetJson("m"));
    }

    [Fact]
    public void An_ordered_query_gives_the_last_rows_by_a_child_with_ties_by_key()
    {
        // Rows are sorted upward by s and the limit keeps the end: p3 with 7, then p2 and p4, tied
        // at 12 and ordered by key.
        _store.SetJson("leaderboards/global", """{"p1":{"s":4,"n":"A"},"p2":{"s":12,"n":"B"},"p3":{"s":7,"n":"C"},"p4":{"s":12,"n":"D"},"p5":{"n":"E"}}""");
        var top = _store.QueryOrderedByChild("leaderboards/global", "s", 3);
        Assert.Equal(new[] { "p3", "p2", "p4" }, top.Select(r => r.Key));
        AssertJson("""{"s":12,"n":"D"}""", top[2].Value);
        // A limit of 0 means no limit, and p5, which has no s, is counted as well.
        Assert.Equal(5, _store.QueryOrderedByChild("leaderboards/global", "s", 0).Count);
        Assert.Empty(_store.QueryOrderedByChild("leaderboards/none", "s", 3));
    }

    [Fact]
    public void Two_stores_on_one_file_see_each_others_writes()
    {
        // Both stores are open at once, and a write in each direction is read by the other, so
        // neither may answer from an outdated copy.
        using var other = new JsonTreeStore(_store.FilePath);
        _store.SetJson("users/a", """{"l":6}""");
        Assert.Equal("""{"l":6}""", other.GetJson("users/a"));
        other.SetJson("users/a/l", "7");
        Assert.Equal("7", _store.GetJson("users/a/l"));
    }

    /// <summary>
    /// The ids of 16 and 32 characters keep their first four, wherever they stand in the path;
    /// leaderboards, with 12, stays whole.
    /// </summary>
    [Theory]
    [InlineData("users/9f3c2a7be1d04c55a0f1e2d3c4b5a697/g", "users/9f3c…/g")]
    [InlineData("leaderboards/VN/9f3c2a7be1d04c55", "leaderboards/VN/9f3c…")]
    [InlineData("leaderboards/global/abc", "leaderboards/global/abc")]
    [InlineData("users/9f3c2a7be1d04c55/b/3/amount", "users/9f3c…/b/3/amount")]
    public void Logged_paths_cut_ids_short(string path, string logged) =>
        Assert.Equal(logged, JsonTreeStore.Redact(path));
}
