/*
 * Clears the hands through the level and completes at once, so the script does not pause here.
 */
namespace Morvela3D;

/// <summary>Removes every pointing hand.</summary>
public class HideHandCommand : BaseCommand
{
    public override void ProcessCommand()
    {
        level?.ClearHands();
        isCompleted = true;
    }
}
