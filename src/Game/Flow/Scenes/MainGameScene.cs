using System.Numerics;
using Engine;
using Engine.Rendering;

namespace GeneralGame;

/// <summary>
/// The level scene: its camera and the one level object the game flow drives. The level's board, pools
/// and the rest of its content hang under the level object.
/// </summary>
public static class MainGameScene
{
    /// <summary>The level's camera, box and level object (with its pools) come from the level itself.</summary>
    public static void Build(Scene scene) => Morvela3D.LevelScene.Build();
}
