/*
 * Splits one comma-joined token and locks each name on the level in turn, completing in the same
 * frame.
 */
namespace Morvela3D;

/// <summary>Locks actions, named joined by "," ("LockAction Tap,Drag").</summary>
public class LockActionCommand : BaseCommand
{
    public string actionNames = "";

    /// <summary>
    /// The script line is split on spaces first, so "Tap, Drag" would lock only Tap.
    /// </summary>
    public override void InitData(string[] contents) => actionNames = RequiredArg(contents, 1, "LockAction");

    public override void ProcessCommand()
    {
        if (level != null)
            foreach (var name in actionNames.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                level.LockAction(name);
        isCompleted = true;
    }
}
