namespace Morvela3D;

/// <summary>The base of every object of the game's level: tiles, pickups, the slot bar, effects.</summary>
public abstract class LevelItem : Base.LevelItemGeneric<Level, LevelItem>
{
    /// <summary>Lifts the item above the tutorial's overlay, or puts it back.</summary>
    public virtual void SetTutHighLight(bool active) { }
}
