namespace Morvela3D;

/// <summary>Shows a localised text in the speech bubble at a position id ("ShowText TUT_INTRO_1 SlotBar").</summary>
public class ShowTextCommand : BaseCommand
{
    public string strID = "";
    public string positionID = "";

    public override void InitData(string[] contents)
    {
        strID = RequiredArg(contents, 1, "ShowText");
        positionID = Arg(contents, 2);
    }

    public override void ProcessCommand()
    {
        level?.ShowDialog(strID, positionID);
        isCompleted = true;
    }
}
