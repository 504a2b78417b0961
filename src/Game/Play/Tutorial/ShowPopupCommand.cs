namespace Morvela3D;

/// <summary>Opens a popup by name, optionally a hint popup explaining one mechanic ("ShowPopup HintPopup MAGNET").</summary>
public class ShowPopupCommand : BaseCommand
{
    public string popupName = "";
    public HintType hintType = HintType.NONE;

    public override void InitData(string[] contents)
    {
        popupName = RequiredArg(contents, 1, "ShowPopup");
        var hint = Arg(contents, 2);
        if (hint.Length > 0) hintType = ReadEnum(hint, HintType.NONE);
    }

    public override void ProcessCommand()
    {
        level?.ShowTutorialPopup(popupName, hintType);
        isCompleted = true;
    }
}
