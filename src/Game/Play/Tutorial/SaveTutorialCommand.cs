namespace Morvela3D;

/// <summary>Marks a tutorial as passed in the profile; no name, or one that does not read, is the intro.</summary>
public class SaveTutorialCommand : BaseCommand
{
    public Tutorial tutorialType;

    public override void InitData(string[] contents) => tutorialType = ReadEnum(Arg(contents, 1), Tutorial.INTRO);

    public override void ProcessCommand()
    {
        level?.SaveTutorial(tutorialType);
        isCompleted = true;
    }
}
