using Engine;

// What the game flow asks of GameMaster: the floor and the pause time stamp.
public partial class GameMaster
{
    /// <summary>The floor shared by the home screen and the level; set by the scene.</summary>
    public AutoLoadFloorMaterial? floorLoader;

    public AutoLoadFloorMaterial? FloorLoader => Alive(floorLoader) ? floorLoader : null;

    /// <summary>Real time since start when the app last paused.</summary>
    public float pauseTime;
}
