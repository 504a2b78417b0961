/*
 * Starts the whole app, builds its popups, templates and code-made boxes, and measures the
 * localised texts inside them. BuildEveryBox returns the named roots once; for every language the
 * fit test then loads that table into Localization, tries the texts bound by TextByKey and those
 * placed by Slots through Misfit, and looks for neighbours that collide with Overlaps. Findings
 * are gathered in lists and asserted after all languages, so one run can report many. A second
 * test class checks that booster descriptions agree with a count of one and of two. Both find the
 * tables through TextFitTestsPaths.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Corvane.GameFramework;
using Corvane.Auth;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using Engine.Assets;
using Engine.UI;
using GeneralGame;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.UI;

/// <summary>
/// Every text of the four tables laid out in the box the game shows it in, in each language, at the
/// smallest size that box lets it take (its auto-size minimum): it must not need a wider box, a taller one
/// when it wraps, or a word broken between its letters. The boxes are the real ones: every popup and
/// template the game registers is built in the running app and laid out on its canvas, with the level's
/// HUD, the tutorial bubble, the toast and the ad network's card and banner. Texts bound to a key are found
/// by their binder; texts the code fills are placed by the slots below.
/// </summary>
public class TextFitTests : FlowTest
{
    /// <summary>
    /// These are also the file names of the tables under data/Localizations.
    /// </summary>
    static readonly string[] Languages = ["en", "vi", "es", "pt"];

    /// <summary>
    /// Stems that the slots turn into keys, so MAGNET also gives MAGNET_DES and
    /// MAGNET_DES_TUTORIAL. The three lists share six boosters; this one adds the two revives, and
    /// the hint list adds two hints that are not boosters.
    /// </summary>
    static readonly string[] BoosterNames = ["MAGNET", "UNDO", "TIMER", "FAN", "ADDSLOT", "THUNDER", "REVIVECLEAN", "REVIVECLOCK"];
    static readonly string[] HintNames = ["MAGNET", "UNDO", "TIMER", "FAN", "ADDSLOT", "THUNDER", "MATCH", "LIGHTNING_BOLT"];
    static readonly string[] LevelBoosters = ["MAGNET", "UNDO", "TIMER", "FAN", "ADDSLOT", "THUNDER"];

    /// <summary>A box the code writes texts into: where it is (a finder over a built root, null for any root) and what it shows.</summary>
    sealed record Slot(string? Root, Func<GameObject, IEnumerable<Text>> Find, IReadOnlyList<string> Keys, string Arg = "45", Func<string, string>? Dress = null);

    /// <summary>
    /// Makes a finder for texts by object name. Each further part of the path is looked for at any
    /// depth under the previous match, not only among direct children, so "AdClose/Label" still
    /// works when a layout object sits between them. Inactive objects are searched too.
    /// </summary>
    static Func<GameObject, IEnumerable<Text>> Named(string path) => root =>
    {
        var parts = path.Split('/');
        IEnumerable<GameObject> at = root.GetComponentsInChildren<RectTransform>(includeInactive: true)
            .Where(r => r.GameObject.Name == parts[0]).Select(r => r.GameObject);
        foreach (var part in parts.Skip(1))
            at = at.SelectMany(g => g.GetComponentsInChildren<RectTransform>(includeInactive: true).Where(r => r.GameObject.Name == part && r.GameObject != g).Select(r => r.GameObject));
        // Objects with the right name but no Text component are dropped, so a wrong path gives an
        // empty result, which the test reports as a box not found.
        return at.Select(g => g.GetComponent<Text>()).OfType<Text>();
    };

    /// <summary>The texts a component's public field holds, on every such component under the root.</summary>
    static Func<GameObject, IEnumerable<Text>> Field<T>(string field) where T : Component => root =>
    {
        // The field is looked up by name at run time, and non-public ones are found as well. A
        // renamed field throws here, so it cannot quietly turn into a slot that measures nothing.
        var info = typeof(T).GetField(field, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new MissingFieldException(typeof(T).Name, field);
        // A field may hold one text or an array. A null field falls to the last arm and gives
        // nothing, and null entries in an array are left out.
        return root.GetComponentsInChildren<T>(includeInactive: true).SelectMany(c => info.GetValue(c) switch
        {
            Text one => new[] { one },
            Text?[] many => many.OfType<Text>(),
            _ => [],
        });
    };

    static string[] Keys(params IEnumerable<string>[] groups) => groups.SelectMany(g => g).ToArray();
    /// <summary>
    /// Both ends are included: from 1 to 10 yields ten keys, WIN_CONGRATE_1 up to WIN_CONGRATE_10.
    /// </summary>
    static IEnumerable<string> Range(string format, int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => string.Format(CultureInfo.InvariantCulture, format, i));
    /// <summary>
    /// Adds the singular form next to each key, since the two wordings differ in length and both
    /// have to fit.
    /// </summary>
    static IEnumerable<string> WithOne(IEnumerable<string> keys) => keys.SelectMany(k => new[] { k, k + Localization.OneSuffix });

    /// <summary>
    /// Where the code writes texts without a TextByKey binder. Arg replaces {0} in the table's
    /// text, so it should be about as long as the longest real value, and Dress adds what the code
    /// puts around the result: the revive button is measured with its " + &lt;sprite=1&gt;x6". A
    /// null root searches all the built roots. A new key that code writes needs an entry here or in
    /// NoBox, otherwise the test fails with "keys in no box".
    /// </summary>
    static readonly Slot[] Slots =
    [
        // the hint popup and the booster offer show a booster's name and its description, filled with its value
        new(UINameConstants.Hint, Named("HintTitle"), HintNames),
        new(UINameConstants.Hint, Named("Description"), Keys(WithOne(LevelBoosters.Select(b => b + "_DES")), ["MATCH_DES", "LIGHTNING_BOLT_DES"])),
        new(UINameConstants.BoosterOffer, Field<BoosterOffer>("title"), BoosterNames),
        new(UINameConstants.BoosterOffer, Field<BoosterOffer>("description"), WithOne(BoosterNames.Select(b => b + "_DES")).ToArray()),
        new(UINameConstants.SelectBooster, Named("TutorialDescription"), LevelBoosters.Select(b => b + "_DES_TUTORIAL").ToArray()),
        // the loss popup's revive button says what the revive does
        // the loss popup's revive buttons say what the revive does: for free or a video, and for coins with the bonus bolts
        new(UINameConstants.OutOfSlot, Field<OutOfSlot>("freeText"), ["UI_CLEAR_BAR", "UI_KEEP_PLAYING"]),
        new(UINameConstants.OutOfSlot, Field<OutOfSlot>("txtContinues"), ["UI_CLEAR_BAR", "UI_KEEP_PLAYING"], Dress: v => v + " + <sprite=1>x6"),
        // praise in the level, the won level's congratulation
        new(null, Named("TxtCheer"), ["UI_NICE", "UI_GREAT", "UI_PERFECT", "UI_AMAZING"]),
        new(null, Named("Congrate"), Range("WIN_CONGRATE_{0}", 1, 10).ToArray()),
        // collections: card name plates, set names on the list and in the set's page
        new(null, Named("CardName"), TileArt.Sets.SelectMany(s => s.Value).Select(k => "UI_CARD_" + k.ToUpperInvariant()).ToArray()),
        new(null, Named("SetName"), TileArt.Sets.Select(s => "UI_COLLECTION_" + s.Key.ToUpperInvariant()).ToArray()),
        new(null, Named("LockedName"), TileArt.Sets.Select(s => "UI_COLLECTION_" + s.Key.ToUpperInvariant()).ToArray()),
        // the tutorial's speech bubble
        new("Tutorial", Named("DialogContent"), ["TUT_INTRO_1", "TUT_INTRO_2", "TUT_INTRO_3", "TUT_INTRO_4", "TUT_TRY_BOOSTER", "TUT_TAP_BOOSTER",
            "TUT_UNKNOW_BOX", "TUT_LIGHTNING_BOLT", "TUT_WINSTREAK"]),
        // the toast
        new("Toast", Named("Content"), ["WARNING_UNLOCK_AT", "WARNING_WAIT_A_LITTLE", "WARNING_CLEANUP", "WARNING_TIMER", "WARNING_FAN",
            "UI_COPIED", "UI_NO_INTERNET", "MORE_VIDEO_TOMORROW", "WAIT_A_LITTLE_FREE_COIN", "UI_REWARD_AD_SKIP", "UI_REWARD_NOT_AVAILABLE"], "120"),
        // the notice and confirmation popups the code fills
        new(PopupTemplates.InfoPopup, Named(PopUpManager.TitleName), ["UI_NOTICE", "UI_NO_INTERNET_TITLE"]),
        new(PopupTemplates.InfoPopup, Named(PopUpManager.MessageName), ["UI_LOWER_GRAPHIC", "UI_NO_INTERNET_DES", "UI_REWARD_NOT_AVAILABLE"]),
        new(UINameConstants.FailInfoPopup, Named(PopUpManager.TitleName), ["UI_FAIL"]),
        new(UINameConstants.FailInfoPopup, Named(ConfirmPopup.DescriptionName), ["UI_SIGNIN_FAIL"], "Facebook"),
        new(UINameConstants.ConfirmPopup, Named(PopUpManager.TitleName), ["UI_CONFIRM_TITLE"]),
        new(UINameConstants.ConfirmPopup, Named(ConfirmPopup.DescriptionName), ["UI_SIGNOUT_CONFIRM"], "Facebook"),
        // account and name
        new(UINameConstants.ChangeNamePopup, Field<ChangeNamePopup>("title"), ["UI_CHANGENAME_NICKNAME"]),
        new(UINameConstants.ChangeNamePopup, Field<ChangeNamePopup>("inputFieldPlayHolder"), ["UI_CHANGENAME_ENTER_NN"]),
        new(UINameConstants.ChangeNamePopup, Field<ChangeNamePopup>("notiText"), ["UI_CHANGENAME_NOTI"]),
        new(UINameConstants.ChangeNamePopup, Field<ChangeNamePopup>("btnDoneText"), ["UI_DONE"]),
        new(UINameConstants.SaveProgresssPopup, Field<SaveProgressPopup>("googleTMP"), ["UI_LOGIN", "UI_LOGOUT"], "Google"),
        new(UINameConstants.SaveProgresssPopup, Field<SaveProgressPopup>("facebookTMP"), ["UI_LOGIN", "UI_LOGOUT"], "Facebook"),
        new("AccountChooser", Named("Title"), ["UI_LOGIN"], "Facebook"),
        new("AccountChooser", Named("Subtitle"), ["UI_CHOOSE_ACCOUNT"]),
        new("AccountChooser", Named("Label"), ["UI_NEW_ACCOUNT", "UI_CANCEL"]),
        new(UINameConstants.Language, Named("LanguageTemplate/Label"), ["UI_LANG_EN", "UI_LANG_VI", "UI_LANG_ES", "UI_LANG_PT"]),
        new(UINameConstants.ChangeAvatarPopup, Field<ChangeAvatarPopup>("title"), ["UI_AVATAR"]),
        // daily tasks, daily gift, ranks, leaderboard, events
        new(null, Named("TaskName"), ["UI_TASK_OPEN_CHEST", "UI_TASK_GET_FREE_COIN", "UI_TASK_COMPLETE_LEVEL", "UI_TASK_BONUS_CHEST"], "10"),
        new(null, Named("DayLabel"), ["UI_DAY"], "7"),
        new(null, Named("UnlockLevel"), ["SHORT_LEVEL_NUM"], "120"),
        new(null, Named("LevelText"), ["UI_LEVEL_NUM"], "260"),
        new(null, Named("LevelTitle"), ["UI_LEADERBOARD_LEVEL"]),
        new(null, Field<LeaderBoardMenu>("lockLevelTitle2"), ["UI_UNLOCK_AT_LEVEL"], "120"),
        new(null, Field<HomeMenu>("lockAtLevelText"), ["UI_EVENT_UNLOCK_AT_LEVEL"], "120"),
        new(null, Named("RankName"), ["UI_RANK_NUM"], "12"),
        new(null, Named("EventTitle"), ["UI_EVENT_EASTER", "UI_EVENT_MID_AUTUMN", "UI_EVENT_HALLOWEEN", "UI_EVENT_THANKSGIVING"]),
        new(UINameConstants.GameEventIntroPopup, Field<GameEventIntroPopup>("title"), ["UI_EVENT_EASTER", "UI_EVENT_MID_AUTUMN", "UI_EVENT_HALLOWEEN", "UI_EVENT_THANKSGIVING"]),
        new(UINameConstants.GameEventIntroPopup, Field<GameEventIntroPopup>("description"),
            ["UI_EVENT_EASTER_DES", "UI_EVENT_MID_AUTUMN_DES", "UI_EVENT_HALLOWEEN_DES", "UI_EVENT_THANKSGIVING_DES"]),
        new(null, Field<PiggyBankButton>("txtPiggyAmount"), ["UI_FULL"]),
        new(UINameConstants.OpenChest, Named("Title"), ["UI_BONUS_CHEST", "UI_STAR_CHEST"]),
        new(UINameConstants.PiggyBankPopup, Named("Description"), ["UI_PIGGY_BANK_DES", "UI_PIGGY_BANK_DES_FULL"], "5000"),
        // the level's HUD: the ad-break pill
        new("AdBreakWidget", Named("CountDown"), ["UI_AD_BREAK_COUNT_DOWN"], "10"),
        // the ad network's full-screen card and banner
        new("AdCard", Named("AdBadge/Label"), ["AD_LABEL"]),
        new("AdCard", Named("Countdown"), ["AD_REWARD_IN", "AD_CLOSE_IN", "AD_REWARD_EARNED"], "15"),
        new("AdCard", Named("AdClose/Label"), ["AD_CLOSE"]),
        new("AdCard", Named("Cta/Label"), ["AD_INSTALL"]),
        new("AdCard", Named("Tagline"), ["AD_CARD_BERRY", "AD_CARD_COCOA", "AD_CARD_KITES", "AD_CARD_PEBBLE"]),
        new("AdBanner", Named("AdBadge/Label"), ["AD_LABEL"]),
        new("AdBanner", Named("Cta/Label"), ["AD_INSTALL"]),
        new("AdBanner", Named("Tagline"), ["AD_BANNER_MUGS"]),
        // the store's purchase sheet and review prompt
        new("StoreSheet", Named("Title"), ["UI_REVIEW_TITLE"]),
        new("StoreSheet", Named("Detail"), ["UI_STORE_ONE_TAP"]),
        new("StoreSheet", Named(global::Platform.Store.StoreDialog.ConfirmName + "/Label"), ["UI_BUY"]),
        new("StoreSheet", Named(global::Platform.Store.StoreDialog.CancelName + "/Label"), ["UI_CANCEL"]),
    ];

    /// <summary>
    /// Shared reason for keys that are translated but have no screen. Once a screen shows such a
    /// key, its NoBox entry should go and a slot or binder should take over, because NoBox only
    /// excuses a key from being placed.
    /// </summary>
    const string NotShown = "in the tables for screens to come: no screen shows it yet";

    /// <summary>Keys with no fixed box of their own: what shows them and why there is nothing to fit.</summary>
    static readonly Dictionary<string, string> NoBox = new()
    {
        ["UI_LEVEL"] = "the rank list's unlock line puts it before a number in a box that is measured with its number (UnlockLevel)",
        ["UI_RANK"] = NotShown, ["UI_CLOSE"] = NotShown, ["UI_COLLECT"] = NotShown, ["UI_RETRY"] = NotShown, ["UI_TRY_AGAIN"] = NotShown,
        ["UI_GO"] = NotShown, ["UI_LATER"] = NotShown, ["UI_LOCKED"] = NotShown, ["UI_TODAY"] = NotShown, ["UI_ENDS_IN"] = NotShown,
        ["UI_COME_BACK_TOMORROW"] = NotShown, ["UI_BEST_VALUE"] = NotShown, ["UI_COINS"] = NotShown, ["UI_BOOSTERS"] = NotShown,
        ["UI_STARS"] = NotShown, ["UI_REWARDS"] = NotShown, ["UI_PIGGY_BANK_INFO"] = NotShown, ["UI_NEXT_GIFT_IN"] = NotShown,
        ["UI_FREE_COINS_VIDEO"] = NotShown, ["UI_VIDEOS_LEFT"] = NotShown, ["UI_PROFILE"] = NotShown, ["UI_YOU"] = NotShown,
        ["UI_DOUBLE_REWARDS"] = NotShown, ["UI_NEW_CARD"] = NotShown, ["UI_NEW_TASKS_IN"] = NotShown, ["UI_ALL_TASKS_DONE"] = NotShown,
        ["UI_SETS"] = NotShown, ["UI_CARDS"] = NotShown, ["UI_RARE"] = NotShown,
        ["UI_LOW"] = "an option of the quality list, which sizes its rows to the longest option",
        ["UI_MEDIUM"] = "an option of the quality list, which sizes its rows to the longest option",
        ["UI_HIGH"] = "an option of the quality list, which sizes its rows to the longest option",
        ["NO_ADS_OFFER"] = "the key of a timer, not a shown text",
        ["UI_GOOGLE"] = "a provider name written into the sign-in texts (UI_LOGIN, UI_SIGNIN_FAIL)",
        ["UI_FACEBOOK"] = "a provider name written into the sign-in texts (UI_LOGIN, UI_SIGNIN_FAIL)",
    };

    static string RepoRoot => TextFitTestsPaths.RepoRoot;

    /// <summary>
    /// Reads the table from the source tree. The raw text is kept apart from Table because
    /// Localization.RefreshData takes the whole file, while the tests look up single keys.
    /// </summary>
    static string TableText(string language) => File.ReadAllText(Path.Combine(RepoRoot, "data", "Localizations", language + ".txt"));

    /// <summary>
    /// Splits at the first bar only, so a value may contain more of them. Lines without a bar are
    /// skipped, and a key written twice in one file makes ToDictionary throw.
    /// </summary>
    static Dictionary<string, string> Table(string language) => TableText(language).Split('\n').Where(l => l.Contains('|'))
        .Select(l => l.Split('|', 2)).ToDictionary(p => p[0], p => p[1]);

    static string Fill(string format, string arg)
    {
        // A text without a placeholder comes back unchanged. One that asks for a second argument
        // or has a stray brace makes Format throw, and is then measured as written.
        try { return string.Format(CultureInfo.InvariantCulture, format, arg); }
        catch (FormatException) { return format; }
    }

    /// <summary>Every popup and template of the game, with the boxes the code builds itself, laid out in the running app.</summary>
    List<(string Name, GameObject Root)> BuildEveryBox()
    {
        // The profile has to be stored before the app starts, so that it is there to be loaded.
        StoreProfile(60);
        var game = StartApp();
        Assert.True(RunUntilHome(game, () => game.IsRunning()));
        var canvas = Ui.Canvas("TextFitCanvas", 100);
        var built = new List<(string, GameObject)>();
        // The names are copied first, so that building popups cannot disturb the loop. Names that
        // give no popup are left out.
        foreach (var name in Popups.TemplateNames.ToList())
            if (Popups.GetPopup(name) is { } popup) built.Add((name, popup.GameObject));
        // The last ToList starts all the loads now. Left lazy, they would begin only in the loop
        // below, after the frames meant to let them finish.
        var handles = Catalog.Keys.Where(Catalog.IsTemplate).ToList().Select(k => (k, Catalog.InstantiateAsync(k, canvas))).ToList();
        Host.RunFrames(3);
        foreach (var (key, h) in handles)
            if (h.Result != null) built.Add((key, h.Result));
        var t = Theme.Current;
        built.Add(("HUD", HudTemplates.BuildHUD(t).SetParentAndReturn(canvas)));
        built.Add(("AdBreakWidget", AdBreakTemplate.BuildWidget(t).SetParentAndReturn(canvas)));
        built.Add(("DailyPage", DailyTemplates.BuildPage(t).SetParentAndReturn(canvas)));
        built.Add(("RankNode", RankingTemplates.BuildNode(t, master: false).SetParentAndReturn(canvas)));
        built.Add(("Tutorial", TutorialView.Build(canvas, t).GameObject));
        // The toast is raised with a dummy text only to bring its object into being; the real
        // messages are written in when it is measured.
        Warning.Instance!.Trigger("-");
        built.Add(("Toast", GameObject.FindFirst<Warning>()!.GameObject));
        var network = AdNetwork.Current;
        built.Add(("AdCard", AdCardScreen.Open(network, AdKind.Rewarded, "fit", network.Creatives[0]).GameObject));
        // The network may have no banner creatives, in which case the default one supplies the
        // strip.
        built.Add(("AdBanner", BannerStrip.Open(network, "fit", network.BannerCreatives.Count > 0 ? network.BannerCreatives[0] : AdNetwork.DefaultCreative).GameObject));
        built.Add(("StoreSheet", global::Platform.Store.StoreDialog.Open("Title", "$0.99", "Detail", "Buy", "Cancel").GameObject));
        // Uses the app's own chooser if there is one and otherwise adds one, so the dialog can be
        // measured in both cases.
        var chooser = GameObject.FindFirst<AccountChooser>() ?? new GameObject("Chooser").AddComponent<AccountChooser>();
        // The returned task is dropped on purpose: nobody picks an account here, and only the
        // dialog that the call opens is wanted.
        _ = chooser.Choose(global::Platform.Services.FacebookSdk.Provider, [], CancellationToken.None);
        // The open dialog is kept in a private field and read by reflection, so renaming _open
        // breaks this line at run time, not at compile time.
        built.Add(("AccountChooser", (GameObject)typeof(AccountChooser).GetField("_open", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(chooser)!));
        Host.RunFrames(2);
        return built;
    }

    /// <summary>Lays a text out with a value in its box, its hidden ancestors shown for the measure; a line saying what does not fit, or null.</summary>
    static string? Misfit(Text text, string value, string where)
    {
        // shown from the top down, and again: a parent's component may hide a child as it is shown
        var hidden = new List<GameObject>();
        // Stops as soon as the text is really visible, and after three passes at the latest, so a
        // component that keeps hiding its child cannot hold the test up.
        for (int pass = 0; pass < 3 && !text.GameObject.ActiveInHierarchy; pass++)
        {
            var chain = new List<GameObject>();
            for (var o = text.GameObject; o != null; o = o.Parent) chain.Add(o);
            // The chain runs from the text up to its root, so counting down shows the outermost
            // object first.
            for (int i = chain.Count - 1; i >= 0; i--)
                if (!chain[i].ActiveSelf)
                {
                    // An object hidden again by its parent is met in more than one pass but noted
                    // once. This list is what gets switched off again at the end.
                    if (!hidden.Contains(chain[i])) hidden.Add(chain[i]);
                    chain[i].SetActive(true);
                }
        }
        // Objects that were inactive have no current layout, so their boxes must be computed
        // before measuring. Texts that were already visible skip this cost.
        if (hidden.Count > 0) UiSystem.Refresh(force: true);
        var old = text.Value;
        text.Value = value;
        var (fits, needed, box) = text.FitAtSmallestSize();
        // The old text and visibility are put back because the same built boxes serve all the
        // other keys and languages.
        text.Value = old;
        foreach (var o in hidden) o.SetActive(false);
        // Names the language, key and place, then the size needed, the font size tried and the
        // box, rounded to whole units. The font size is the auto-size minimum, or the fixed size
        // when auto-size is off.
        return fits ? null : $"{where}: '{value}' needs {needed.X:0}x{needed.Y:0} at size {(text.AutoSize ? text.MinFontSize : text.FontSize):0} in {box.X:0}x{box.Y:0}";
    }

    /// <summary>Boxes that sit side by side and must stay apart in every language, with the texts that size them.</summary>
    static readonly (string Root, string A, string B)[] Apart =
    [
        ("AdCard", "Countdown", "AdBadge"),
        ("AdCard", "Countdown", "AdClose"),
        ("AdBanner", "AdBadge", "Cta"),
        ("AdBreakWidget", "AdBadge", "Ready"),
        ("AdBreakWidget", "AdBadge", "CountDown"),
    ];

    /// <summary>
    /// Yields a line for every pair in Apart whose rectangles meet in this language. The texts are
    /// written first and laid out again, since a longer label can widen its box into the neighbour.
    /// </summary>
    static IEnumerable<string> Overlaps(List<(string Name, GameObject Root)> built, Dictionary<string, string> table, string language)
    {
        foreach (var (name, root) in built.Where(b => b.Root.IsAlive))
        {
            // the ad network's texts are written when its screens open: write this language's
            foreach (var label in Named("AdBadge/Label")(root).Where(_ => name is "AdCard" or "AdBanner")) label.Value = table["AD_LABEL"];
            // The countdown is tried with one of its wordings, the reward one, filled with a
            // two-digit number.
            foreach (var countdown in Named("Countdown")(root).Where(_ => name == "AdCard")) countdown.Value = Fill(table["AD_REWARD_IN"], "15");
        }
        // Without a forced refresh the rectangles below would still be those of the previous
        // language.
        UiSystem.Refresh(force: true);
        foreach (var (rootName, a, b) in Apart)
            foreach (var (_, root) in built.Where(x => x.Name == rootName && x.Root.IsAlive))
            {
                // Both names must exist under the root: a missing one ends the test with a null
                // reference, not with a skipped pair.
                var ra = root.FindDeep(a)!.GetComponent<RectTransform>()!.CanvasRect;
                var rb = root.FindDeep(b)!.GetComponent<RectTransform>()!.CanvasRect;
                if (ra.Overlaps(rb))
                    yield return $"{language} {rootName}: {a} {ra} overlaps {b} {rb}";
            }
    }

    [Fact]
    public void Every_text_fits_its_box_at_its_smallest_size_in_every_language()
    {
        Assert.NotNull(UiFonts.Regular); // measured with the real font, not an estimate
        // Built once and reused for the four languages, as starting the app and making all the
        // boxes is the expensive part.
        var built = BuildEveryBox();
        // Collects keys over all languages and both ways of placing them; what is missing from it
        // at the end has no known box.
        var placed = new HashSet<string>(StringComparer.Ordinal);
        var misfits = new List<string>();
        var missingSlots = new List<string>();
        var overlaps = new List<string>();
        foreach (var language in Languages)
        {
            var table = Table(language);
            // Loads the language into the running app, and the frame after it lets components
            // react. The values measured below come from the parsed table, not from what the
            // labels happen to show.
            Localization.Instance!.RefreshData(TableText(language));
            Host.RunFrames(1);
            foreach (var (name, root) in built)
            {
                // A root may have been destroyed since it was built, for example by a screen that
                // closes itself while frames run.
                if (!root.IsAlive) continue;
                foreach (var bound in root.GetComponentsInChildren<TextByKey>(includeInactive: true))
                {
                    // A binder without a text, or with a key this table lacks, is passed over
                    // here. Keys named by a slot are stricter and must exist in every language.
                    if (bound.GetComponent<Text>() is not { } text || !table.TryGetValue(bound.key, out var value)) continue;
                    placed.Add(bound.key);
                    // Bound texts have no slot to give an argument, so a placeholder is filled
                    // with a two-digit number.
                    if (Misfit(text, Fill(value, "45"), $"{language} {bound.key} in {name}/{bound.GameObject.Name}") is { } m) misfits.Add(m);
                }
            }
            foreach (var slot in Slots)
            {
                var texts = built.Where(b => b.Root.IsAlive && (slot.Root == null || b.Name == slot.Root)).SelectMany(b => slot.Find(b.Root).Select(t => (b.Name, t))).ToList();
                // Noted instead of thrown, so that the remaining slots are still measured. The
                // first two keys are enough to recognise the entry.
                if (texts.Count == 0) { missingSlots.Add($"{slot.Root}: {string.Join(",", slot.Keys.Take(2))}"); continue; }
                foreach (var key in slot.Keys)
                {
                    Assert.True(table.ContainsKey(key), $"{language}.txt lacks {key}");
                    placed.Add(key);
                    // The argument is filled in before the dressing is added, so braces in the
                    // added part would not be read as placeholders. One key is tried in every box
                    // the slot finds.
                    foreach (var (rootName, text) in texts)
                        if (Misfit(text, (slot.Dress ?? (v => v))(Fill(table[key], slot.Arg)), $"{language} {key} in {rootName}/{text.GameObject.Name}") is { } m) misfits.Add(m);
                }
            }
            // AddRange runs the lazy query to its end here, while this language's texts are still
            // in place.
            overlaps.AddRange(Overlaps(built, table, language));
        }
        Assert.True(overlaps.Count == 0, "texts run under their neighbours:\n" + string.Join("\n", overlaps));
        Assert.True(missingSlots.Count == 0, "boxes not found: " + string.Join("; ", missingSlots.Distinct()));
        // The English table is the reference for which keys exist. A key counts as handled if some
        // box showed it in any language or NoBox gives a reason.
        var unplaced = Table("en").Keys.Where(k => !placed.Contains(k) && !NoBox.ContainsKey(k)).ToList();
        Assert.True(unplaced.Count == 0, "keys in no box: " + string.Join(", ", unplaced));
        // The same box can be reached by two finders or under two names, so repeated lines are
        // removed from the list, though the count in front includes them.
        Assert.True(misfits.Count == 0, misfits.Count + " texts do not fit:\n" + string.Join("\n", misfits.Distinct()));
    }
}

/// <summary>
/// The booster descriptions as the hint popup and the booster offer show them, with every booster's value
/// set to 1 and then to 2: the count's noun (and its verb and pronoun) must agree with the count.
/// </summary>
public class BoosterCountTextTests : FlowTest
{
    // a count followed by the word of the other number reads wrong: "2 vez", "1 jogadas"
    static readonly Dictionary<string, (string[] One, string[] Many)> Nouns = new()
    {
        ["en"] = (["move", "extra slot", "second", "tile", "matching tile", "more second"], ["moves", "extra slots", "seconds", "tiles", "matching tiles", "more seconds"]),
        ["es"] = (["jugada", "casilla", "segundo", "ficha", "vez"], ["jugadas", "casillas", "segundos", "fichas", "veces"]),
        ["pt"] = (["jogada", "espaço", "segundo", "peça", "vez"], ["jogadas", "espaços", "segundos", "peças", "vezes"]),
        ["vi"] = ([], []),
    };

    /// <summary>
    /// Removes markup, so that "&lt;b&gt;2&lt;/b&gt; moves" becomes "2 moves" and the count stands
    /// directly beside its noun for the pattern below.
    /// </summary>
    static string Plain(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<[^>]+>", "");

    [Fact]
    public void Every_booster_description_reads_right_at_one_and_at_two_in_every_language()
    {
        StoreProfile(60);
        var game = StartApp();
        Assert.True(RunUntilHome(game, () => game.IsRunning()));
        var table = BoostersConfig.Instance!;
        // Null entries in the config table are dropped before the values are written.
        var rows = Enumerable.Range(0, table.Count).Select(table.GetConfig).OfType<BoosterConfig>().ToList();
        var wrong = new List<string>();
        foreach (var language in new[] { "en", "vi", "es", "pt" })
        {
            // Loaded before the popups are made, because they compose their descriptions from the
            // current language.
            Localization.Instance!.RefreshData(File.ReadAllText(Path.Combine(TextFitTestsPaths.RepoRoot, "data", "Localizations", language + ".txt")));
            foreach (var count in new[] { 1, 2 })
            {
                // Gives all boosters the same count, so one pair of noun lists can judge every
                // description in this round.
                foreach (var row in rows) row.Value = count;
                var shown = new List<(string What, string Text)>();
                // NONE and Count are members of the enum but not boosters, so there is no
                // description to ask for.
                foreach (var type in Enum.GetValues<BoosterType>().Where(t => t is not (BoosterType.NONE or BoosterType.Count)))
                {
                    var offer = Popups.GetPopup(UINameConstants.BoosterOffer)!.GetComponent<BoosterOffer>()!;
                    offer.Initialize(type);
                    // Read straight after Initialize with no frame between, so the popup has to
                    // write its description during that call. It is then destroyed, and the next
                    // booster gets a popup of its own.
                    shown.Add(($"offer {type}", offer.description!.Value));
                    GameObject.Destroy(offer.GameObject);
                }
                // The two hints left out with NONE are the ones whose descriptions have no
                // singular form in the slots either.
                foreach (var hint in Enum.GetValues<HintType>().Where(h => h is not (HintType.NONE or HintType.MATCH or HintType.LIGHTNING_BOLT)))
                {
                    var popup = Popups.GetPopup(UINameConstants.Hint)!.GetComponent<HintPopup>()!;
                    popup.Initialize(hint, 5f);
                    shown.Add(($"hint {hint}", Plain(popup.txtDescription!.Value)));
                    GameObject.Destroy(popup.GameObject);
                }
                var (one, many) = Nouns[language];
                // Picks the nouns that would be wrong: at 1 the plurals, at 2 the singulars. In
                // Spanish "1 jugadas" and "2 vez" are caught. Vietnamese has empty lists, so only
                // the presence of the number is checked there.
                var other = count == 1 ? many : one;
                foreach (var (what, text) in shown)
                {
                    // The number must appear as a digit; a description that spells it out or lost
                    // its placeholder fails here.
                    Assert.Contains(count.ToString(CultureInfo.InvariantCulture), text);
                    // Looks for the noun right after the count and right before it. The word
                    // boundaries matter: "2 move" must not be found inside the correct "2 moves".
                    foreach (var noun in other)
                        if (System.Text.RegularExpressions.Regex.IsMatch(text, $@"\b{count} {noun}\b") || System.Text.RegularExpressions.Regex.IsMatch(text, $@"\b{noun} {count}\b"))
                            wrong.Add($"{language} {what} at {count}: '{text}'");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}

/// <summary>
/// Finds the repository folder for both test classes, which read the language tables from there.
/// </summary>
static class TextFitTestsPaths
{
    /// <summary>
    /// Worked out once, on first use. If the search fails, the exception surfaces wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static readonly string RepoRoot = Find();

    /// <summary>
    /// The compiler fills the parameter with this source file's path at the call above, so no
    /// argument is passed. It is the path at build time: the tests need the source tree to be at
    /// the same place when they run.
    /// </summary>
    static string Find([CallerFilePath] string thisFile = "")
    {
        // Climbs from this file's folder until one holds the solution file. Above the drive's root
        // Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(Path.GetDirectoryName(thisFile)!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TileHeap.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("TileHeap.slnx not found above " + thisFile);
    }
}

static class TextFitBuild
{
    /// <summary>
    /// Hands the object back after attaching it, so that a box can be built, put on the canvas and
    /// added to the list in one expression.
    /// </summary>
    public static GameObject SetParentAndReturn(this GameObject go, GameObject parent)
    {
        go.SetParent(parent, false);
        return go;
    }
}
