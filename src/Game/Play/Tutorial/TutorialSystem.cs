using GeneralGame;
using Engine;

namespace Morvela3D;

/// <summary>
/// Parses a tutorial script (one command per line: a name, then arguments on single spaces) into a
/// queue of commands and runs it frame by frame: commands that complete at once run in the same
/// frame, up to the first one that waits.
/// </summary>
public sealed class TutorialSystem
{
    // names to commands: a script can only ever make these fifteen
    static readonly Dictionary<string, Func<BaseCommand>> Registry = new(StringComparer.Ordinal)
    {
        ["ClearLockActions"] = static () => new ClearLockActionsCommand(),
        ["EnableSave"] = static () => new EnableSaveCommand(),
        ["Gift"] = static () => new GiftCommand(),
        ["HideHand"] = static () => new HideHandCommand(),
        ["HideText"] = static () => new HideTextCommand(),
        ["LockAction"] = static () => new LockActionCommand(),
        ["LogEvent"] = static () => new LogEventCommand(),
        ["SaveTutorial"] = static () => new SaveTutorialCommand(),
        ["ShowHand"] = static () => new ShowHandCommand(),
        ["ShowPopup"] = static () => new ShowPopupCommand(),
        ["ShowText"] = static () => new ShowTextCommand(),
        ["ShowWorldHand"] = static () => new ShowWorldHandCommand(),
        ["UIHighLight"] = static () => new UIHighLightCommand(),
        ["WaitAction"] = static () => new WaitActionCommand(),
        ["Wait"] = static () => new WaitCommand(),
    };

    readonly ITutorialLevel? level;
    readonly Queue<BaseCommand> commands = new();
    BaseCommand? currentCommand;

    public TutorialSystem(ITutorialLevel? level) => this.level = level;

    public bool IsFinish => commands.Count == 0;

    /// <summary>The command that has started and not completed yet; null between commands.</summary>
    public BaseCommand? CurrentCommand => currentCommand;

    /// <summary>The commands left, the running one first.</summary>
    public IReadOnlyCollection<BaseCommand> Commands => commands;

    /// <summary>The names of the commands a script may use.</summary>
    public static IEnumerable<string> CommandNames => Registry.Keys;

    /// <summary>
    /// Parses a script into a fresh queue. A line that cannot be made into a command drops the whole
    /// script (logged and reported): a half-run tutorial could lock the player's taps for good.
    /// </summary>
    public void InitTutorial(string dataStr)
    {
        Clear();
        // any line ending: "\r\n", "\n" or a lone "\r" ends a line, so no carriage return stays in a token
        var lines = (dataStr ?? "").Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            try
            {
                commands.Enqueue(Parse(line));
            }
            catch (TutorialScriptException e)
            {
                Log.Error("[Tutorial Errror] :" + e.Message);
                Analytics.LogTutorialException(line, e.Message);
                Clear();
                return;
            }
        }
        if (commands.Count > 0) level?.SetActiveTutorial(true);
    }

    BaseCommand Parse(string line)
    {
        var tokens = line.Split(' ');
        var name = tokens[0];
        Log.Info("Command:" + name);
        Log.Info("Try Get Command: " + name);
        if (!Registry.TryGetValue(name, out var make))
            throw new TutorialScriptException("no command named \"" + name + "\"");
        var command = make();
        command.SetLevel(level);
        command.InitData(tokens);
        return command;
    }

    /// <summary>Runs one frame of the script; <paramref name="dt"/> is the frame's time in seconds.</summary>
    public void UpdateTutorial(float dt)
    {
        if (commands.Count == 0) return;
        if (currentCommand != null) currentCommand.Tick(dt);
        while (commands.Count > 0)
        {
            if (currentCommand == null)
            {
                currentCommand = commands.Peek();
                FrameMarks.Note(FrameMark.TutorialStep);
                currentCommand.ProcessCommand();
            }
            if (!currentCommand.IsCompleted) return;
            commands.Dequeue();
            currentCommand = null;
        }
        level?.SetActiveTutorial(false);
    }

    /// <summary>Drops what is left of the script; a waiting command stops listening.</summary>
    public void Clear()
    {
        currentCommand?.Abort();
        currentCommand = null;
        commands.Clear();
    }
}
