using Engine;

namespace Morvela3D;

/// <summary>Shows a hand at a position id ("ShowHand Hand MAGNET"); with a second position id, nothing.</summary>
public class ShowHandCommand : BaseCommand
{
    public string prefabName = "";
    public string positionID = "";
    public string positionID2 = "";

    public override void InitData(string[] contents)
    {
        prefabName = RequiredArg(contents, 1, GetType().Name);
        positionID = Arg(contents, 2);
        positionID2 = Arg(contents, 3);
    }

    public override void ProcessCommand()
    {
        if (level == null || positionID2.Length > 0)
        {
            isCompleted = true;
            return;
        }
        Complete(level.ShowHandAt(prefabName, positionID));
    }

    /// <summary>Completes when the level has shown the hand; a hand that fails to show is logged and counts as shown.</summary>
    protected async void Complete(Task shown)
    {
        try { await shown; }
        catch (Exception e) { Log.Error("[Tutorial] hand could not show: " + e.Message); }
        isCompleted = true;
    }
}
