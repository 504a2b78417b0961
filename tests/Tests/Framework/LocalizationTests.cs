/*
 * Checks the localization service, the text binders and language button that go with it, and the
 * game's own language tables. Tests of the service either hand table text straight to RefreshData
 * or store a language in PlayerPrefs, write small tables and let Init load them over several
 * frames until IsLoaded. The last group reads the repository's data folder through the same parser
 * and compares it with the keys found in the source code. The stored language, the device language
 * and the log are shared state, so the order of set-up steps within a test matters.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tests.Engine;
using Xunit;
using L = Corvane.GameFramework.Localization;

namespace Tests.Framework;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which keeps others in it from changing the
/// stored language meanwhile.
/// </summary>
[Collection("PlayerPrefs")]
public class LocalizationTests : ServiceTest
{
    /// <summary>
    /// English must stay first: the comparison of the tables takes it as the reference and skips
    /// one entry to reach the others.
    /// </summary>
    static readonly L.LANGUAGE[] Languages = [L.LANGUAGE.EN, L.LANGUAGE.VI, L.LANGUAGE.ES, L.LANGUAGE.PT];

    L Service()
    {
        var go = new GameObject("Localization");
        return go.AddComponent<L>();
    }

    L Loaded(Action<L> start)
    {
        var loc = Service();
        start(loc);
        Assert.True(RunUntil(() => loc.IsLoaded));
        return loc;
    }

    /// <summary>
    /// Writes only English and Spanish. Vietnamese stays without a file, which the test of a
    /// missing table relies on.
    /// </summary>
    void WriteTables(string en = "HELLO|Hello\n", string es = "HELLO|Hola\n")
    {
        WriteAsset("Localizations/en.txt", en);
        WriteAsset("Localizations/es.txt", es);
    }

    /// <summary>
    /// The two characters backslash and n become one line feed, while spaces and a carriage return
    /// stay part of the key or text, and whatever follows a second bar is dropped.
    /// </summary>
    [Theory]
    [InlineData("KEY|one|two", "KEY", "one")]
    [InlineData("KEY|a\\nb", "KEY", "a\nb")]
    [InlineData("KEY|text\r", "KEY", "text\r")]
    [InlineData(" KEY | spaced ", " KEY ", " spaced ")]
    [InlineData("KEY|", "KEY", "")]
    public void A_line_is_a_key_a_bar_and_the_text_up_to_a_second_bar(string line, string key, string text)
    {
        var loc = Service();
        loc.RefreshData(line + "\n");
        Assert.Equal(text, loc.GetText(key));
    }

    [Fact]
    public void Malformed_lines_are_skipped_with_a_warning_and_the_first_of_two_keys_wins()
    {
        var loc = Service();
        loc.RefreshData("A|first\n\nno bar here\nA|second\nB|b");
        Assert.Equal("first", loc.GetText("A"));
        Assert.Equal("b", loc.GetText("B"));
        Assert.Equal(2, loc.dict.Count);
        Assert.True(Log.Contains("=====Wrong formation : no bar here", LogLevel.Warning));
        Assert.True(Log.Contains("====Duplicated key: A", LogLevel.Warning));
        Assert.Equal(1, Log.Count("=====Wrong formation", LogLevel.Warning)); // the empty line is skipped silently
    }

    [Fact]
    public void An_empty_text_keeps_the_table_and_a_missing_key_shows_itself()
    {
        var loc = Service();
        loc.RefreshData("A|a");
        loc.RefreshData("");
        Assert.Equal("a", loc.GetText("A"));
        Assert.Equal("UI_NOT_THERE", loc.GetText("UI_NOT_THERE"));
        Assert.Equal("UI_NOT_THERE", L.Get("UI_NOT_THERE"));
    }

    [Fact]
    public void First_start_takes_the_device_language_and_keeps_it_afterwards()
    {
        UseOwnStreamingAssets();
        WriteTables();
        L.DeviceLanguage = () => "es";
        int changes = 0;
        var loc = Service();
        loc.languageChangedEvent += () => changes++;
        loc.Init();
        Assert.False(loc.IsLoaded);
        Assert.True(RunUntil(() => loc.IsLoaded));
        // Storing the choice is what makes the second Init below ignore the device language, which
        // has become English by then.
        Assert.Equal(2, PlayerPrefs.GetInt(L.SAVE_LANGUAGE, -1));
        Assert.Equal(L.LANGUAGE.ES, loc.LanguageID);
        Assert.Equal("Hola", loc.GetText("HELLO"));
        Assert.Equal(1, changes);

        L.DeviceLanguage = () => "en";
        loc.Init();
        Assert.True(RunUntil(() => loc.IsLoaded));
        Assert.Equal(L.LANGUAGE.ES, loc.LanguageID);
        // The event follows each finished load, even when the language is the same as before.
        Assert.Equal(2, changes);
    }

    [Theory]
    [InlineData("pt", L.LANGUAGE.PT)]
    [InlineData("vi", L.LANGUAGE.VI)]
    [InlineData("es", L.LANGUAGE.ES)]
    [InlineData("fr", L.LANGUAGE.EN)]
    [InlineData("", L.LANGUAGE.EN)]
    public void Device_languages_other_than_the_four_read_as_english(string code, L.LANGUAGE expected) =>
        Assert.Equal(expected, L.FromLanguageCode(code));

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_stored_language_outside_the_four_loads_english(int stored)
    {
        UseOwnStreamingAssets();
        WriteTables();
        PlayerPrefs.SetInt(L.SAVE_LANGUAGE, stored);
        var loc = Loaded(l => l.Init());
        Assert.Equal(L.LANGUAGE.EN, loc.LanguageID);
        Assert.Equal("Hello", loc.GetText("HELLO"));
    }

    [Fact]
    public void Switching_to_the_current_language_answers_at_once_and_loads_nothing()
    {
        UseOwnStreamingAssets();
        WriteTables();
        PlayerPrefs.SetInt(L.SAVE_LANGUAGE, 0);
        var loc = Loaded(l => l.Init());
        int changes = 0, done = 0;
        loc.languageChangedEvent += () => changes++;
        loc.SwitchLanguage(L.LANGUAGE.EN, () => done++);
        // No frame has run since the call, so the callback came from within SwitchLanguage itself.
        Assert.Equal(1, done);
        Assert.True(loc.IsLoaded);
        Host.RunFrames(3);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Switching_stores_the_choice_loads_its_table_then_calls_back()
    {
        UseOwnStreamingAssets();
        WriteTables();
        PlayerPrefs.SetInt(L.SAVE_LANGUAGE, 0);
        var loc = Loaded(l => l.Init());
        var order = new List<string>();
        // Reading the text inside the handler shows that the new table is in place before the
        // event goes out.
        loc.languageChangedEvent += () => order.Add("changed:" + loc.GetText("HELLO"));
        loc.SwitchLanguage(L.LANGUAGE.ES, () => order.Add("done"));
        Assert.Equal(2, PlayerPrefs.GetInt(L.SAVE_LANGUAGE));
        Assert.True(RunUntil(() => order.Count == 2));
        Assert.Equal(["changed:Hola", "done"], order);
    }

    [Fact]
    public void A_missing_table_is_logged_keeps_the_old_texts_and_still_calls_back()
    {
        UseOwnStreamingAssets();
        WriteTables();
        PlayerPrefs.SetInt(L.SAVE_LANGUAGE, 0);
        var loc = Loaded(l => l.Init());
        int changes = 0, done = 0;
        loc.languageChangedEvent += () => changes++;
        loc.SwitchLanguage(L.LANGUAGE.VI, () => done++);
        Assert.True(RunUntil(() => done == 1));
        Assert.True(loc.IsLoaded);
        Assert.True(Log.Contains("[Version][NotFound]", LogLevel.Error));
        Assert.Equal(0, changes);
        Assert.Equal("Hello", loc.GetText("HELLO"));
        // The language has changed although the texts are still the English ones, so LanguageID
        // alone does not tell which table is loaded.
        Assert.Equal(L.LANGUAGE.VI, loc.LanguageID);
    }

    [Fact]
    public void A_slow_earlier_load_cannot_bring_the_old_language_back()
    {
        UseOwnStreamingAssets();
        WriteTables();
        PlayerPrefs.SetInt(L.SAVE_LANGUAGE, 0);
        var loc = Service();
        // the English table's read (the first) takes half a second, the Spanish one a frame
        Host.Runtime.Services = new SlowerRuns(Host.Runtime.Services, run => run == 0 ? TimeSpan.FromMilliseconds(500) : TimeSpan.Zero);
        int done = 0;
        // Two loads overlap: Init starts English, which takes 500 ms, and the switch starts
        // Spanish, which finishes first.
        loc.Init();
        loc.SwitchLanguage(L.LANGUAGE.ES, () => done++);
        Assert.True(RunUntil(() => done == 1 && loc.IsLoaded, 5));
        Assert.Equal(1, Host.Runtime.Services.Pending); // English still on its way
        // Runs past the 500 ms so that the English read ends too; its late result must be dropped,
        // or the text would turn back to Hello.
        Host.RunSeconds(0.6f);
        Assert.Equal(0, Host.Runtime.Services.Pending);
        Assert.Equal("Hola", loc.GetText("HELLO"));
        Assert.Equal(L.LANGUAGE.ES, loc.LanguageID);
    }

    // ---- binders and the language button ----

    [Fact]
    public void A_bound_text_shows_its_key_until_the_table_arrives_then_follows_the_language_while_enabled()
    {
        UseOwnStreamingAssets();
        WriteTables();
        PlayerPrefs.SetInt(L.SAVE_LANGUAGE, 0);
        var loc = Service();
        var label = new GameObject("Label");
        // The label is inactive while it is put together, because the binder looks up its text
        // when it is enabled and needs contentID by then.
        label.SetActive(false);
        var text = new GameObject("Value", label).AddComponent<Text>();
        var binder = label.AddComponent<AutoLoadText>();
        binder.contentID = "HELLO";
        label.SetActive(true);
        Assert.Equal("HELLO", text.Value);

        loc.Init();
        Assert.True(RunUntil(() => text.Value == "Hello"));
        int done = 0;
        loc.SwitchLanguage(L.LANGUAGE.ES, () => done++);
        Assert.True(RunUntil(() => done == 1));
        Assert.Equal("Hola", text.Value);

        binder.Enabled = false;
        loc.SwitchLanguage(L.LANGUAGE.EN, () => done++);
        Assert.True(RunUntil(() => done == 2));
        Assert.Equal("Hola", text.Value);
        // Enabling reads the current text at once, with no frame in between, and so catches up on
        // the switch missed while off.
        binder.Enabled = true;
        Assert.Equal("Hello", text.Value);
    }

    [Fact]
    public void A_plain_text_binder_draws_the_table_text_as_written()
    {
        var loc = Service();
        loc.RefreshData("RICH|<b>x</b>");
        var label = new GameObject("Label");
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        label.AddComponent<AutoLoadSystemText>().contentID = "RICH";
        label.SetActive(true);
        Assert.True(text.Literal);
        Assert.Equal("<b>x</b>", text.Value);
    }

    [Fact]
    public void A_language_button_sizes_a_new_flag_after_the_updates_and_reports_its_language()
    {
        var go = new GameObject("Button");
        var icon = new GameObject("Flag", go).AddComponent<Image>();
        icon.Color = new Color32(0, 0, 0, 0);
        var button = go.AddComponent<ButtonLanguage>();
        button.languageIcon = icon;
        button.SetLangID(L.LANGUAGE.PT);
        var chosen = new List<L.LANGUAGE>();
        button.buttonPressEvent = chosen.Add;

        var flag = new Sprite("pt", new ImageData(64, 40));
        button.OnIconLoaded(null);
        Assert.False(button.isDirty);
        button.OnIconLoaded(flag);
        Assert.True(button.isDirty);
        // The size waits for a step: isDirty marks the work, and the step copies the sprite's 64
        // by 40 to the icon and clears the mark.
        Host.Step();
        Assert.False(button.isDirty);
        Assert.Equal(new System.Numerics.Vector2(64, 40), icon.RectTransform.SizeDelta);
        Assert.Equal(Color32.White, icon.Color);
        button.SetIcon(flag);
        Assert.False(button.isDirty); // the same sprite again changes nothing

        button.OnButtonClick();
        Assert.Equal([L.LANGUAGE.PT], chosen);
    }

    // ---- the game's own tables ----

    // The checkout this file was compiled from: the tests read its src/ and data/ folders.
    static readonly string RepoRoot = FindRepoRoot();

    /// <summary>
    /// The compiler fills thisFile with this source file's path at the call. From there the search
    /// climbs folder by folder until one holds the solution file, and throws once no parent is
    /// left, so the tests need the sources in place at run time.
    /// </summary>
    static string FindRepoRoot([CallerFilePath] string thisFile = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(thisFile)!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TileHeap.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("TileHeap.slnx not found above " + thisFile);
    }

    /// <summary>
    /// Parses a table with RefreshData itself, so the checks work on the entries the service would
    /// hold, after its rules for malformed and duplicate lines. The result is a copy of dict.
    /// </summary>
    static Dictionary<string, string> Table(L.LANGUAGE language)
    {
        var loc = new GameObject("t").AddComponent<L>();
        loc.RefreshData(File.ReadAllText(Path.Combine(RepoRoot, "data", L.FileOf(language))));
        return new Dictionary<string, string>(loc.dict);
    }

    // Keys the code passes as literals: GetText("KEY"), Localization.Get("KEY") and binders' contentID = "KEY".
    static readonly Regex KeyUse = new(@"(?:GetText|Localization\.Get)\(\s*""((?:[^""\\]|\\.)+)""|contentID\s*=\s*""((?:[^""\\]|\\.)+)""");

    static SortedSet<string> KeysUsedInCode()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // The separators on both sides limit the match to whole folder names, so the build
            // folders are left out but one called objects is not.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            // One of the two alternatives matched: group 1 holds a key passed to a getter, group 2
            // one assigned to contentID.
            foreach (Match m in KeyUse.Matches(File.ReadAllText(file)))
                keys.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        }
        return keys;
    }

    [Fact]
    public void Every_key_the_code_uses_is_in_all_four_tables()
    {
        var tables = Languages.ToDictionary(l => l, Table);
        var missing = (from key in KeysUsedInCode()
                       from l in Languages
                       where !tables[l].ContainsKey(key)
                       select $"{key} ({l.ToString().ToLowerInvariant()})").ToList();
        Assert.True(missing.Count == 0, "keys used in code but missing from a table: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_four_tables_hold_the_same_keys_with_the_same_placeholders()
    {
        // Earlier log entries would trip the checks for warnings below, which look at the whole
        // log.
        Log.ClearMemory();
        var en = Table(L.LANGUAGE.EN);
        // Guards against a table that came out nearly empty, for which the comparisons below would
        // prove little.
        Assert.True(en.Count > 50);
        Assert.DoesNotContain(Log.Entries(), e => e.Level >= LogLevel.Warning); // no malformed or duplicate line
        var placeholders = new Regex(@"\{\d+\}");
        foreach (var language in Languages.Skip(1))
        {
            var other = Table(language);
            Assert.DoesNotContain(Log.Entries(), e => e.Level >= LogLevel.Warning);
            Assert.Equal(en.Keys.Order(StringComparer.Ordinal), other.Keys.Order(StringComparer.Ordinal));
            // Sorted placeholders allow a translation to reorder them but not to drop or repeat
            // one: {1} {0} matches {0} {1}, while {0} alone does not.
            foreach (var (key, text) in en)
                Assert.True(
                    placeholders.Matches(text).Select(m => m.Value).Order().SequenceEqual(placeholders.Matches(other[key]).Select(m => m.Value).Order()),
                    $"{key} ({language}) has other placeholders than English: '{other[key]}'");
        }
    }

    [Fact]
    public void The_tables_use_line_feeds_only_so_no_text_ends_in_a_carriage_return()
    {
        // The parser cuts at the line feed and keeps a carriage return as part of the text, so one
        // in a file would end up in the label.
        foreach (var language in Languages)
            Assert.DoesNotContain((byte)'\r', File.ReadAllBytes(Path.Combine(RepoRoot, "data", L.FileOf(language))));
    }

    [Fact]
    public void The_built_in_tables_load_through_the_streaming_assets_folder()
    {
        // Unlike the tests above, this one does not redirect the streaming assets, so Init reads
        // the real Vietnamese table, and the formatting fills the level number into its
        // placeholder.
        PlayerPrefs.SetInt(L.SAVE_LANGUAGE, (int)L.LANGUAGE.VI);
        var loc = Loaded(l => l.Init());
        Assert.Equal("Màn 12", string.Format(loc.GetText("UI_LEVEL_NUM"), 12));
    }
}
