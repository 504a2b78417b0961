using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Morvela3D;
using Xunit;

namespace Tests.Framework;

/// <summary>
/// The game's four text tables (data/Localizations/*.txt) read as files: one "key|text" a line, the same
/// keys in the same order in every language, the same placeholders and markup per key, and every key the
/// game's screens look up present.
/// </summary>
public class TextTableTests
{
    static readonly string[] Languages = ["en", "vi", "es", "pt"];

    // Keys the screens look up by name, as the game's screens are described: literal keys, and keys
    // that the code builds from a name (booster and hint names, their "_DES" descriptions, praise
    // texts, congratulations).
    static readonly string[] ScreenKeys =
    [
        // in-level boosters, hints and the pre-level choice's first-use tutorials
        "MAGNET", "UNDO", "TIMER", "FAN", "ADDSLOT", "THUNDER", "REVIVECLEAN", "REVIVECLOCK", "MATCH", "LIGHTNING_BOLT",
        "MAGNET_DES", "UNDO_DES", "TIMER_DES", "FAN_DES", "ADDSLOT_DES", "THUNDER_DES", "REVIVECLEAN_DES", "REVIVECLOCK_DES",
        "MATCH_DES", "LIGHTNING_BOLT_DES", "ADDSLOT_DES_TUTORIAL", "THUNDER_DES_TUTORIAL",
        "WARNING_WAIT_A_LITTLE", "WARNING_CLEANUP", "WARNING_TIMER", "WARNING_FAN", "WARNING_UNLOCK_AT",
        // praise, the result view and the level title
        "UI_NICE", "UI_GREAT", "UI_PERFECT", "UI_AMAZING",
        "WIN_CONGRATE_1", "WIN_CONGRATE_2", "WIN_CONGRATE_3", "WIN_CONGRATE_4", "WIN_CONGRATE_5",
        "WIN_CONGRATE_6", "WIN_CONGRATE_7", "WIN_CONGRATE_8", "WIN_CONGRATE_9", "WIN_CONGRATE_10",
        "UI_REWARD", "UI_LEVEL", "UI_LEVEL_NUM", "SHORT_LEVEL_NUM", "UI_LEADERBOARD_LEVEL",
        "UI_UNLOCK_AT_LEVEL", "UI_EVENT_UNLOCK_AT_LEVEL",
        // out of slots or time, pause, hint, ad break
        "UI_OUT_OF_SPACE", "UI_OUT_OF_TIME", "UI_CLEAR_BAR", "UI_KEEP_PLAYING", "UI_FREE",
        "UI_LOW", "UI_MEDIUM", "UI_HIGH", "UI_TAP_CONTINUE", "UI_AD_BREAK_COUNT_DOWN",
        // notices, toasts and rewarded-ad messages
        "UI_NOTICE", "UI_LOWER_GRAPHIC", "UI_NO_INTERNET", "UI_COPIED", "UI_REWARD_NOT_AVAILABLE", "UI_REWARD_AD_SKIP",
        "MORE_VIDEO_TOMORROW", "WAIT_A_LITTLE_FREE_COIN",
        // shop, offers, piggy bank, star chest, daily gift
        "NO_ADS_OFFER", "UI_FULL", "UI_PIGGY_BANK_DES", "UI_PIGGY_BANK_DES_FULL", "UI_STAR_CHEST", "UI_CONTINUE", "UI_DAY",
        // account, name and avatar
        "UI_GOOGLE", "UI_FACEBOOK", "UI_LOGIN", "UI_LOGOUT", "UI_FAIL", "UI_SIGNIN_FAIL", "UI_CONFIRM_TITLE",
        "UI_SIGNOUT_CONFIRM", "UI_CHANGENAME_NICKNAME", "UI_CHANGENAME_ENTER_NN", "UI_CHANGENAME_NOTI", "UI_DONE", "UI_AVATAR",
        // keys the table data names: daily-task rows, weekly events
        "UI_TASK_OPEN_CHEST", "UI_TASK_GET_FREE_COIN", "UI_TASK_COMPLETE_LEVEL", "UI_TASK_BONUS_CHEST",
        "UI_EVENT_EASTER", "UI_EVENT_EASTER_DES", "UI_EVENT_MID_AUTUMN", "UI_EVENT_MID_AUTUMN_DES",
        "UI_EVENT_HALLOWEEN", "UI_EVENT_HALLOWEEN_DES", "UI_EVENT_THANKSGIVING", "UI_EVENT_THANKSGIVING_DES",
        // titles and buttons of the popups and pages
        "UI_OK", "UI_YES", "UI_NO", "UI_CLOSE", "UI_CANCEL", "UI_CLAIM", "UI_CLAIM_X2", "UI_COLLECT", "UI_NEXT", "UI_RETRY",
        "UI_HOME", "UI_RESTART", "UI_QUIT", "UI_GIVE_UP", "UI_PLAY", "UI_LOADING",
        "UI_SHOP", "UI_COLLECTIONS", "UI_LEADERBOARD", "UI_SETTINGS", "UI_PAUSE", "UI_LEARN", "UI_GRAPHICS",
        "UI_LOSE_STARS", "UI_LOSE_STREAK", "UI_LEVEL_FAILED", "UI_SELECT_BOOSTERS", "UI_AD_BREAK", "UI_AD_BREAK_READY",
        "UI_DAILY_GIFT", "UI_DAILY_TASKS", "UI_PIGGY_BANK", "UI_SPECIAL_OFFER", "UI_NO_ADS_DEAL", "UI_REMOVE_ADS",
        "UI_FREE_COINS", "UI_MORE_OFFERS", "UI_RESTORE_PURCHASES", "UI_TAP_TO_OPEN", "UI_RANK_PATH", "UI_RANK_UP",
        "UI_WIN_STREAK", "UI_WIN_STREAK_DES", "UI_LANGUAGE", "UI_SAVE_PROGRESS", "UI_GLOBAL", "UI_COUNTRY",
        "UI_NO_INTERNET_TITLE", "UI_NO_INTERNET_DES", "UI_NEW_VERSION", "UI_NEW_VERSION_DES", "UI_UPDATE", "UI_LATER",
        "UI_COLLECTION_TUTORIAL_TITLE", "UI_EVENT_OFFLINE", "UI_EVENT_NO_INTERNET_DES", "UI_NEW_TILES_UNLOCKED",
        // tutorial speech bubbles
        "TUT_INTRO_1", "TUT_INTRO_2", "TUT_INTRO_3", "TUT_INTRO_4", "TUT_UNKNOW_BOX", "TUT_LIGHTNING_BOLT", "TUT_WINSTREAK",
        "TUT_COLLECTION_INFO", "TUT_COLLECTION_ITEM",
    ];

    static readonly Regex Placeholder = new(@"\{\d+(?:[,:][^}]*)?\}");
    static readonly Regex Markup = new(@"<[^<>]+>");

    static readonly string RepoRoot = FindRepoRoot();

    static string FindRepoRoot([CallerFilePath] string thisFile = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(thisFile)!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TileHeap.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("TileHeap.slnx not found above " + thisFile);
    }

    /// <summary>The entries of a table in file order, as (line number, key, text); empty lines skipped.</summary>
    static List<(int Line, string Key, string Text)> Entries(string language)
    {
        var lines = File.ReadAllText(Path.Combine(RepoRoot, "data", "Localizations", language + ".txt")).Split('\n');
        var entries = new List<(int, string, string)>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            int bar = lines[i].IndexOf('|');
            Assert.True(bar > 0, $"{language}.txt line {i + 1} has no key before a '|': '{lines[i]}'");
            entries.Add((i + 1, lines[i][..bar], lines[i][(bar + 1)..]));
        }
        return entries;
    }

    static Dictionary<string, string> Table(string language) =>
        Entries(language).GroupBy(e => e.Key).ToDictionary(g => g.Key, g => g.First().Text);

    static IEnumerable<string> Sorted(Regex pattern, string text) =>
        pattern.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    [Fact]
    public void Every_line_is_one_key_and_a_non_empty_text_without_a_second_bar()
    {
        foreach (var language in Languages)
            foreach (var (line, key, text) in Entries(language))
            {
                // the loader keeps only the text up to a second bar: one would cut the text silently
                Assert.False(text.Contains('|'), $"{language}.txt line {line} ({key}) has a second '|'");
                Assert.False(string.IsNullOrWhiteSpace(text), $"{language}.txt line {line} ({key}) has no text");
                Assert.Equal(text.Trim(), text);
                Assert.Equal(key.Trim(), key);
                // texts are used as format strings: a brace outside a placeholder would make formatting throw
                Assert.False(Placeholder.Replace(text, "").IndexOfAny(['{', '}']) >= 0,
                    $"{language}.txt line {line} ({key}) has a brace outside a placeholder");
            }
    }

    [Fact]
    public void No_key_appears_twice_in_a_table()
    {
        foreach (var language in Languages)
        {
            var twice = Entries(language).GroupBy(e => e.Key).Where(g => g.Count() > 1)
                .Select(g => $"{g.Key} (lines {string.Join(", ", g.Select(e => e.Line))})").ToList();
            Assert.True(twice.Count == 0, $"{language}.txt repeats: {string.Join("; ", twice)}");
        }
    }

    [Fact]
    public void The_four_tables_list_the_same_keys_in_the_same_order()
    {
        var english = Entries("en").Select(e => e.Key).ToList();
        foreach (var language in Languages.Skip(1))
        {
            var keys = Entries(language).Select(e => e.Key).ToList();
            int first = Enumerable.Range(0, Math.Min(english.Count, keys.Count)).FirstOrDefault(i => english[i] != keys[i], -1);
            Assert.True(first < 0 && keys.Count == english.Count,
                first < 0
                    ? $"{language}.txt has {keys.Count} keys, en.txt {english.Count}"
                    : $"{language}.txt entry {first + 1} is {keys[first]} where en.txt has {english[first]}");
        }
    }

    [Fact]
    public void Every_language_has_the_placeholders_and_markup_of_the_english_text()
    {
        var english = Table("en");
        foreach (var language in Languages.Skip(1))
        {
            var table = Table(language);
            foreach (var (key, text) in english)
            {
                if (!table.TryGetValue(key, out var other)) continue; // a missing key is the key test's failure
                Assert.True(Sorted(Placeholder, text).SequenceEqual(Sorted(Placeholder, other)),
                    $"{key} ({language}) has other placeholders than English: '{other}'");
                Assert.True(Sorted(Markup, text).SequenceEqual(Sorted(Markup, other)),
                    $"{key} ({language}) has other markup than English: '{other}'");
            }
        }
    }

    [Fact]
    public void A_text_with_markup_opens_and_closes_its_colour_tags_in_pairs()
    {
        foreach (var language in Languages)
            foreach (var (line, key, text) in Entries(language))
                Assert.True(Regex.Matches(text, "<color=").Count == Regex.Matches(text, "</color>").Count,
                    $"{language}.txt line {line} ({key}) leaves a colour tag open");
    }

    [Fact]
    public void Every_key_the_screens_look_up_is_in_all_four_tables()
    {
        Assert.Equal(ScreenKeys.Length, ScreenKeys.Distinct().Count());
        var missing = (from language in Languages
                       let table = Table(language)
                       from key in ScreenKeys
                       where !table.ContainsKey(key)
                       select $"{key} ({language})").ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void Keys_built_from_the_gameplay_names_exist_for_every_name()
    {
        // booster offer: the upper-cased type name and that name + "_DES"; hint popup: the hint name and
        // name + "_DES"; combo praise: "UI_" + the praise name upper-cased
        var built = new List<string>();
        foreach (var type in Enum.GetValues<BoosterType>().Where(t => t is not (BoosterType.NONE or BoosterType.Count)))
            built.AddRange([type.ToString().ToUpperInvariant(), type.ToString().ToUpperInvariant() + "_DES"]);
        foreach (var hint in Enum.GetValues<HintType>().Where(h => h != HintType.NONE))
            built.AddRange([hint.ToString().ToUpperInvariant(), hint.ToString().ToUpperInvariant() + "_DES"]);
        foreach (var cheer in Enum.GetValues<CheerTextType>().Where(c => c != CheerTextType.NONE))
            built.Add("UI_" + cheer.ToString().ToUpperInvariant());
        // card collections named after the tile sets, their cards after the tile kinds
        foreach (var (set, kinds) in TileArt.Sets)
        {
            built.Add("UI_COLLECTION_" + set.ToUpperInvariant());
            built.AddRange(kinds.Select(k => "UI_CARD_" + k.ToUpperInvariant()));
        }
        foreach (var language in Languages)
        {
            var table = Table(language);
            var missing = built.Where(k => !table.ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{language}.txt lacks: {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void Booster_descriptions_take_the_catalogue_value_and_the_first_use_texts_take_none()
    {
        var table = Table("en");
        foreach (var type in Enum.GetValues<BoosterType>().Where(t => t is not (BoosterType.NONE or BoosterType.Count)))
            Assert.Contains("{0}", table[type.ToString().ToUpperInvariant() + "_DES"]);
        Assert.DoesNotContain("{0}", table["ADDSLOT_DES_TUTORIAL"]);
        Assert.DoesNotContain("{0}", table["THUNDER_DES_TUTORIAL"]);
    }
}
