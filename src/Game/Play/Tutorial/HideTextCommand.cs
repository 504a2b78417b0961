/*
 * Has the level hide the bubble; without a level it only completes.
 */
namespace Morvela3D;

/// <summary>Hides the speech bubble.</summary>
public class HideTextCommand : BaseCommand
{
    public override void ProcessCommand()
    {
        level?.HideDialog();
        isCompleted = true;
    }
}
