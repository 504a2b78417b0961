namespace Morvela3D;

/// <summary>Lifts a HUD item above the tutorial's overlay ("UIHighLight MAGNET true") or puts it back.</summary>
public class UIHighLightCommand : BaseCommand
{
    public string itemName = "";
    public bool isHighlight;

    public override void InitData(string[] contents)
    {
        itemName = RequiredArg(contents, 1, "UIHighLight");
        isHighlight = ReadBool(Arg(contents, 2));
    }

    public override void ProcessCommand()
    {
        level?.SetHighlighUIItem(itemName, isHighlight);
        isCompleted = true;
    }
}
