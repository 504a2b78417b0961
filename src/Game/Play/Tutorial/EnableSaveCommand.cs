namespace Morvela3D;

/// <summary>Turns the profile's saving on or off while the script runs ("true"/"false").</summary>
public class EnableSaveCommand : BaseCommand
{
    public bool enable;

    public override void InitData(string[] contents) => enable = ReadBool(RequiredArg(contents, 1, "EnableSave"));

    public override void ProcessCommand()
    {
        level?.SetSaveEnabled(enable);
        isCompleted = true;
    }
}
