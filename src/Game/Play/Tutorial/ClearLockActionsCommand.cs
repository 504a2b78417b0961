/*
 * Passes the unlock to the level and completes in the same frame, even without a level.
 */
namespace Morvela3D;

/// <summary>Unlocks every locked action.</summary>
public class ClearLockActionsCommand : BaseCommand
{
    public override void ProcessCommand()
    {
        level?.ClearLockActions();
        isCompleted = true;
    }
}
