namespace Morvela3D;

/// <summary>Waits a number of milliseconds of frame time ("Wait 500"); unreadable is 0.</summary>
public class WaitCommand : BaseCommand
{
    public int miliseconds;
    float waited;

    public override void InitData(string[] contents) => miliseconds = Math.Max(0, ReadInt(Arg(contents, 1), 0));

    public override void ProcessCommand()
    {
        waited = 0f;
        isCompleted = miliseconds == 0;
    }

    public override void Tick(float dt)
    {
        if (isCompleted) return;
        waited += dt * 1000f;
        // frame times are sums of floats: a hair under the mark counts as reached
        if (waited >= miliseconds - 0.01f) isCompleted = true;
    }
}
