using Engine;

// What the game flow asks of GameMaster: the floor, the rewarded-video mark, the pause time stamp.
public partial class GameMaster
{
    /// <summary>The floor shared by the home screen and the level; set by the scene.</summary>
    public AutoLoadFloorMaterial? floorLoader;

    public AutoLoadFloorMaterial? FloorLoader => Alive(floorLoader) ? floorLoader : null;

    /// <summary>Real time since start when the app last paused.</summary>
    public float pauseTime;

    // set when a rewarded video was watched; the next interstitial is skipped once, and a level start clears it
    bool isRewardedWatched;

    public bool IsRewardedWatched => isRewardedWatched;
    public void MarkRewardedWatched() => isRewardedWatched = true;
    public void ClearRewardedMark() => isRewardedWatched = false;
}
