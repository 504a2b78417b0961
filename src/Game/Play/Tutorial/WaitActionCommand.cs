/*
 * Subscribes to the level's action event on starting and holds the script until the awaited name
 * arrives; actions raised earlier do not count.
 */
namespace Morvela3D;

/// <summary>Waits until the level raises an action ("WaitAction Tap").</summary>
public class WaitActionCommand : BaseCommand
{
    public string actionName = "";
    ITutorialLevel? listening;

    public override void InitData(string[] contents) => actionName = RequiredArg(contents, 1, "WaitAction");

    public override void ProcessCommand()
    {
        // With no level nothing could raise the action, and the queue would wait forever.
        if (level == null) { isCompleted = true; return; }
        listening = level;
        listening.actionEvent += OnAction;
    }

    void OnAction(string name)
    {
        if (name != actionName) return;
        isCompleted = true;
        Abort();
    }

    /// <summary>
    /// Runs after a match and when the script is cleared; the emptied field makes a repeated call
    /// do nothing.
    /// </summary>
    public override void Abort()
    {
        if (listening != null) listening.actionEvent -= OnAction;
        listening = null;
    }
}
