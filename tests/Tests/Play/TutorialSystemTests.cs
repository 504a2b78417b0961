/*
 * Tests the tutorial script runner without a game: InitTutorial turns the lines of a script into
 * commands, and UpdateTutorial steps through them with the frame time it is given.
 * RecordingTutorialLevel plays the level's part and writes each request into one ordered list of
 * strings, which the tests compare. Raise acts as the player's move that a waiting command listens
 * for, and PendingHand keeps a hand command open. The last tests parse the shipped scripts from
 * the data folder and measure what a waiting script allocates.
 */
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>A level side that writes down what scripts ask of it; hands show when the test says so.</summary>
sealed class RecordingTutorialLevel : ITutorialLevel
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null lets hands show at once; a source keeps both kinds of hand command waiting until the
    /// test completes or fails it.
    /// </summary>
    public TaskCompletionSource? PendingHand;
    public event Action<string>? actionEvent;

    /// <summary>
    /// An event without handlers is null, hence the 0; the tests use the count to see that a wait
    /// has unsubscribed.
    /// </summary>
    public int Listeners => actionEvent?.GetInvocationList().Length ?? 0;
    public void Raise(string action) => actionEvent?.Invoke(action);

    public void ClearLockActions() => Calls.Add("ClearLockActions");
    public void LockAction(string actionName) => Calls.Add("Lock " + actionName);
    public void SetSaveEnabled(bool enable) => Calls.Add("Save " + enable);
    public void CheckAddGift(BoosterType boosterType, int value) => Calls.Add($"Gift {boosterType} {value}");
    /// <summary>
    /// The quotes mark the string overload, so an expected call tells it apart from the BoosterType
    /// one.
    /// </summary>
    public void CheckAddGift(string giftType, int value) => Calls.Add($"Gift '{giftType}' {value}");
    public void ClearHands() => Calls.Add("ClearHands");
    public void HideDialog() => Calls.Add("HideDialog");
    public Task ShowHandAt(string handName, string positionID)
    {
        Calls.Add($"Hand {handName} at '{positionID}'");
        return PendingHand?.Task ?? Task.CompletedTask;
    }
    public Task ShowWorldHand(string handName, int tileID)
    {
        Calls.Add($"WorldHand {handName} on {tileID}");
        return PendingHand?.Task ?? Task.CompletedTask;
    }
    public void ShowDialog(string textID, string positionID) => Calls.Add($"Text {textID} at '{positionID}'");
    public void SetHighlighUIItem(string itemName, bool isHighlight) => Calls.Add($"Highlight {itemName} {isHighlight}");
    public void ShowTutorialPopup(string popupName, HintType hintType) => Calls.Add($"Popup {popupName} {hintType}");
    public void SaveTutorial(Tutorial tutorial) => Calls.Add("Passed " + tutorial);
    /// <summary>
    /// Switched on when a script loads with commands and off when it has run out.
    /// </summary>
    public void SetActiveTutorial(bool isActive) => Calls.Add("Mode " + isActive);
}

public class TutorialSystemTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Loads the script but runs no frame, so the test decides when UpdateTutorial is first called.
    /// </summary>
    static (TutorialSystem runner, RecordingTutorialLevel level) Load(string script)
    {
        var level = new RecordingTutorialLevel();
        var runner = new TutorialSystem(level);
        runner.InitTutorial(script);
        return (runner, level);
    }

    /// <summary>
    /// Lists the parsed commands by type name without the suffix, so HideHandCommand reads as
    /// HideHand; an empty script gives an empty string.
    /// </summary>
    static string Names(TutorialSystem runner) => string.Join(",", runner.Commands.Select(c => c.GetType().Name.Replace("Command", "")));

    /// <summary>
    /// Script text and the commands expected from it. Any of the three line endings works and blank
    /// lines are skipped, but one wrong line empties the whole script, including the good lines
    /// before it.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "HideHand\n\n\nHideText\n", "HideHand,HideText" },
        { "HideHand\r\nHideText\r\n", "HideHand,HideText" },
        { "HideHand\rHideText", "HideHand,HideText" },
        { "HideHand\n\r\nHideText", "HideHand,HideText" },
        { "", "" },
        { "Wait 10\nShowText TUT_INTRO_1 SlotBar\nFrobnicate\nHideText", "" },   // unknown on line 3: nothing runs
        { "HideHand\nShowText\n", "" },                                           // a required argument missing
        { "HideHand\nhidehand", "" },                                             // names are exact
        { "HideHand\n WaitAction Tap", "" },                                      // a leading space is an empty name
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_parses_into_its_commands_or_into_nothing_when_a_line_is_wrong(string script, string commands)
    {
        var (runner, level) = Load(script);
        Assert.Equal(commands, Names(runner));
        // A dropped script must not put the level into tutorial mode, as no command would be there
        // to end it.
        Assert.Equal(commands.Length > 0, level.Calls.Contains("Mode True"));
    }

    /// <summary>
    /// One line of script and the calls it must cause, joined with |; an empty string means the
    /// command finishes without asking the level for anything. Defaults differ by case: a missing
    /// gift amount is 0, an unreadable one is 1, and an unknown booster becomes MAGNET.
    /// </summary>
    public static TheoryData<string, string> ReadArguments => new()
    {
        { "Gift MAGNET", "Gift MAGNET 0" },
        { "Gift MAGNET x", "Gift MAGNET 1" },
        { "Gift XYZ 2", "Gift MAGNET 2" },
        { "Gift 3 2", "Gift MAGNET 2" },
        { "Gift FAN 2\r\n", "Gift FAN 2" },
        { "Gift NONE 1 LIGHTNING_BOLT\r\n", "Gift 'LIGHTNING_BOLT' 1" },
        { "Gift MAGNET  2", "Gift '2' 0" },          // tokens are single-space separated: a double space is an empty amount, and the rest shifts
        { "EnableSave yes", "Save False" },
        { "EnableSave true", "Save True" },
        { "SaveTutorial", "Passed INTRO" },
        { "SaveTutorial WHATEVER", "Passed INTRO" },
        { "SaveTutorial BOOSTER_FAN", "Passed BOOSTER_FAN" },
        { "ShowHand Hand MAGNET", "Hand Hand at 'MAGNET'" },
        { "ShowHand h a b", "" },                     // a second position shows nothing
        { "ShowWorldHand WorldHand 3", "WorldHand WorldHand on 3" },
        { "ShowWorldHand WorldHand x", "WorldHand WorldHand on 0" },
        { "ShowWorldHand WorldHand", "Hand WorldHand at ''" },
        { "ShowText TUT_INTRO_1", "Text TUT_INTRO_1 at ''" },
        { "ShowText TUT_INTRO_2 board|2|3", "Text TUT_INTRO_2 at 'board|2|3'" },
        { "UIHighLight MAGNET true", "Highlight MAGNET True" },
        { "UIHighLight MAGNET", "Highlight MAGNET False" },
        { "ShowPopup HintPopup MAGNET", "Popup HintPopup MAGNET" },
        { "ShowPopup HintPopup", "Popup HintPopup NONE" },
        { "LockAction Tap,Drag", "Lock Tap|Lock Drag" },
        { "ClearLockActions", "ClearLockActions" },
        { "LogEvent", "" },
    };

    [Theory]
    [MemberData(nameof(ReadArguments))]
    public void Arguments_that_do_not_read_take_the_commands_defaults(string line, string calls)
    {
        var (runner, level) = Load(line);
        // None of these commands waits, so a single frame has to finish the script.
        runner.UpdateTutorial(Frame);
        Assert.True(runner.IsFinish);
        // The Mode calls surround each script that loads and would only repeat in every row.
        Assert.Equal(calls, string.Join("|", level.Calls.Where(c => !c.StartsWith("Mode"))));
    }

    [Theory]
    [InlineData("EnableSave")]
    [InlineData("LockAction")]
    [InlineData("ShowHand")]
    [InlineData("ShowWorldHand")]
    [InlineData("ShowPopup")]
    [InlineData("ShowText")]
    [InlineData("UIHighLight")]
    [InlineData("WaitAction")]
    [InlineData("WaitAction\r\n")]
    public void A_command_without_its_required_argument_drops_the_script(string line)
    {
        // The valid HideHand in front shows that the whole script is dropped and not just the bad
        // line: the runner is finished before any frame has run.
        var (runner, _) = Load("HideHand\n" + line);
        Assert.True(runner.IsFinish);
    }

    [Fact]
    public void Commands_that_complete_at_once_run_in_one_frame_up_to_the_first_that_waits()
    {
        var (runner, level) = Load("LockAction Tap\nShowText TUT_INTRO_1 SlotBar\nWaitAction Match3\nHideText\nClearLockActions");
        runner.UpdateTutorial(Frame);
        // Both commands ahead of WaitAction ran in the one frame; HideText behind it did not.
        Assert.Equal(["Mode True", "Lock Tap", "Text TUT_INTRO_1 at 'SlotBar'"], level.Calls);
        level.Raise("Tap");
        runner.UpdateTutorial(Frame);
        // Tap is not the awaited action, so the three calls from before are still the only ones.
        Assert.Equal(3, level.Calls.Count);
        Assert.False(runner.IsFinish);

        level.Raise("Match3");
        // The wait unsubscribes as soon as its action arrives, before the next frame; the commands
        // after it still need that frame to run.
        Assert.Equal(0, level.Listeners);
        runner.UpdateTutorial(Frame);
        Assert.Equal(["HideDialog", "ClearLockActions", "Mode False"], level.Calls.Skip(3));
        Assert.True(runner.IsFinish);
    }

    [Fact]
    public void A_wait_of_500_ms_ends_at_half_a_second_of_frame_time()
    {
        var (runner, _) = Load("Wait 500");
        // This frame only starts the wait and is not counted; the 30 that follow are 30 x 1/60 =
        // 0.5 s.
        runner.UpdateTutorial(Frame); // starts
        int frames = 0;
        // The limit of 100 keeps a wait that never ends from hanging the test run.
        while (!runner.IsFinish && frames < 100) { runner.UpdateTutorial(Frame); frames++; }
        Assert.Equal(30, frames);
    }

    [Fact]
    public void A_hand_command_waits_until_the_hand_is_shown()
    {
        var level = new RecordingTutorialLevel { PendingHand = new TaskCompletionSource() };
        var runner = new TutorialSystem(level);
        runner.InitTutorial("ShowWorldHand WorldHand 2\nHideHand");
        runner.UpdateTutorial(Frame);
        // A second frame shows that the command goes on waiting and does not just take one frame
        // to finish.
        runner.UpdateTutorial(Frame);
        Assert.DoesNotContain("ClearHands", level.Calls);
        level.PendingHand.SetResult();
        runner.UpdateTutorial(Frame);
        Assert.Contains("ClearHands", level.Calls);
        Assert.True(runner.IsFinish);
    }

    [Fact]
    public void A_hand_that_fails_to_show_completes_the_command()
    {
        var level = new RecordingTutorialLevel { PendingHand = new TaskCompletionSource() };
        // The task has failed before the command asks for it. The failure must neither escape from
        // UpdateTutorial nor hold the script, or the player would be stuck in the tutorial.
        level.PendingHand.SetException(new InvalidOperationException("no template"));
        var runner = new TutorialSystem(level);
        runner.InitTutorial("ShowHand Hand MAGNET");
        runner.UpdateTutorial(Frame);
        Assert.True(runner.IsFinish);
    }

    [Fact]
    public void Clearing_a_waiting_script_stops_it_listening()
    {
        var (runner, level) = Load("WaitAction Tap\nHideText");
        // WaitAction subscribes when it runs, not when it is parsed, so a frame has to pass first.
        runner.UpdateTutorial(Frame);
        Assert.Equal(1, level.Listeners);
        runner.Clear();
        Assert.Equal(0, level.Listeners);
        // Finished although HideText never ran: Clear drops the commands that are left.
        Assert.True(runner.IsFinish);
    }

    [Fact]
    public void Every_shipped_script_parses_into_commands()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "data", "tutorials");
        // A missing folder gives an empty list, so the test fails on NotEmpty and not with an
        // exception from the file system.
        var scripts = Directory.Exists(dir) ? Directory.GetFiles(dir) : [];
        Assert.NotEmpty(scripts);
        foreach (var file in scripts)
        {
            var name = Path.GetFileName(file);
            // The file name is parsed as it is, extension included, so a script file must be named
            // exactly like its Tutorial value and have no extension.
            Assert.True(Enum.TryParse<Tutorial>(name, out var tutorial), name + " names no tutorial");
            var (runner, _) = Load(File.ReadAllText(file));
            Assert.False(runner.IsFinish, name + " parses into nothing");
            // SaveTutorial with an unreadable name quietly marks INTRO as passed, so a misspelt
            // name would parse well and leave the script's own tutorial unpassed; this check
            // catches that.
            Assert.Contains(runner.Commands, c => c is SaveTutorialCommand save && save.tutorialType == tutorial);
        }
    }

    /// <summary>
    /// Gives the text of the shipped scripts, or nothing without the folder, in which case First in
    /// the caller throws.
    /// </summary>
    static IEnumerable<string> ShippedScripts()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "data", "tutorials");
        return Directory.Exists(dir) ? Directory.GetFiles(dir).Select(File.ReadAllText) : [];
    }

    [Fact]
    public void The_longest_script_parses_into_commands_without_an_error()
    {
        // what the parse costs is measured in the benchmarks (TutorialBenchmarks)
        var script = ShippedScripts().OrderByDescending(s => s.Length).First();
        // Emptied first so that the error count at the end covers only the parses below.
        global::Engine.Log.ClearMemory();
        // ToArray runs the three parses here; a lazy sequence would parse again on each later use.
        var parses = Enumerable.Range(0, 3).Select(_ => Names(Load(script).runner)).ToArray();
        // A dropped script gives an empty string, which splits into one part, so it fails here as
        // well.
        Assert.True(parses[0].Split(',').Length > 5, parses[0]);
        Assert.All(parses, p => Assert.Equal(parses[0], p));
        Assert.Equal(0, global::Engine.Log.Count("", global::Engine.LogLevel.Error));
    }

    /// <summary>
    /// Neither script can move on during the test: Match3 is not the awaited Tap, and 600000 ms is
    /// 600 s while the 610 frames add up to about 10 s.
    /// </summary>
    [Theory]
    [InlineData("WaitAction Tap\nHideText")]
    [InlineData("Wait 600000\nHideText")]
    public void A_waiting_command_allocates_nothing_per_frame(string script)
    {
        var (runner, level) = Load(script);
        // Ten frames to warm up, so that costs of the first run, such as starting the wait, stay
        // out of the measurement.
        for (int i = 0; i < 10; i++) { runner.UpdateTutorial(Frame); level.Raise("Match3"); }
        // Counted for this thread only, so tests running on other threads do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { runner.UpdateTutorial(Frame); level.Raise("Match3"); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{script.Split('\n')[0]}: {allocated} bytes over 600 frames");
        Assert.Equal(0, allocated);
        // Shows that the script was still waiting, so the zero was measured on a live wait and not
        // on a finished runner.
        Assert.False(runner.IsFinish);
    }
}
