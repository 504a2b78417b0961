/*
 * Reads the tutorial scripts once in setup, keeps the longest as text, then measures turning that
 * text into commands. File reading stays outside the measured time, while the level handed to the
 * parser is a stub whose members do nothing.
 */
using BenchmarkDotNet.Attributes;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// Parsing the longest tutorial script the game ships, as a level does when its tutorial starts: it
/// runs inside a frame, so it must stay well under a millisecond.
/// </summary>
[MemoryDiagnoser]
public class TutorialBenchmarks
{
    sealed class QuietLevel : ITutorialLevel
    {
        /// <summary>
        /// Empty accessors drop the handler, so one level shared by all invocations doesn't keep
        /// each runner alive through a subscription.
        /// </summary>
        public event Action<string>? actionEvent { add { } remove { } }
        public void ClearLockActions() { }
        public void LockAction(string actionName) { }
        public void SetSaveEnabled(bool enable) { }
        public void CheckAddGift(BoosterType boosterType, int value) { }
        public void CheckAddGift(string giftType, int value) { }
        public void ClearHands() { }
        public void HideDialog() { }
        /// <summary>
        /// An already completed task lets an awaiting caller carry on without suspending.
        /// </summary>
        public Task ShowHandAt(string handName, string positionID) => Task.CompletedTask;
        public Task ShowWorldHand(string handName, int tileID) => Task.CompletedTask;
        public void ShowDialog(string textID, string positionID) { }
        public void SetHighlighUIItem(string itemName, bool isHighlight) { }
        public void ShowTutorialPopup(string popupName, HintType hintType) { }
        public void SaveTutorial(Tutorial tutorial) { }
        public void SetActiveTutorial(bool isActive) { }
    }

    string _script = "";
    readonly QuietLevel _level = new();

    [GlobalSetup]
    public void SetUp()
    {
        Engine.Log.EchoToConsole = false;
        var dir = Path.Combine(AppContext.BaseDirectory, "data", "tutorials");
        // Longest means most characters, not most lines; an empty folder makes First throw and
        // stops the setup.
        _script = Directory.GetFiles(dir).Select(File.ReadAllText).OrderByDescending(s => s.Length).First();
        Console.WriteLine($"// the longest script: {_script.Split('\n').Length} lines");
    }

    [Benchmark]
    public int ParseLongestScript()
    {
        // A new runner per invocation keeps earlier commands out of the count; its construction is
        // measured too.
        var runner = new TutorialSystem(_level);
        runner.InitTutorial(_script);
        return runner.Commands.Count;
    }
}
