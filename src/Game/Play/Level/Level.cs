namespace Morvela3D;

// The puzzle level: the game flow drives it through the level contract.
public partial class Level : Base.LevelGeneric<Level, LevelItem>
{
    /// <summary>Stops the countdown's ticking sound (the flow calls it on the way home).</summary>
    public virtual void StopCountDown() { }

    /// <summary>Stops the countdown and brings the music back (before a restart).</summary>
    public virtual void StopCountDownAndResumeBGM() { }
}
