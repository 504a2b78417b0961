using System.Numerics;
using Engine;
using Engine.Rendering;

namespace GeneralGame;

/// <summary>The home scene: its camera over the shared floor and the backdrop, and the home controller that pans it.</summary>
public static class HomeScene
{
    public static void Build(Scene scene)
    {
        // seen from beyond the box, so that the pan's travel (positive towards the first page) moves the
        // backdrop the way the pages go
        var camera = FlowCamera.Place("Main Camera", new Vector3(0f, 17f, 14f), new Vector3(0f, 0f, 1.5f));
        float depth = HomeBackdrop.Build(camera);
        new GameObject("Home").AddComponent<Home>().BackdropDepth = depth;
    }
}

/// <summary>
/// The level scene: its camera and the one level object the game flow drives. The level's board, pools
/// and the rest of its content hang under the level object.
/// </summary>
public static class MainGameScene
{
    /// <summary>The level's camera, box and level object (with its pools) come from the level itself.</summary>
    public static void Build(Scene scene) => Morvela3D.LevelScene.Build();
}

static class FlowCamera
{
    public static Camera Place(string name, Vector3 position, Vector3 target)
    {
        var go = new GameObject(name) { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.Clear = CameraClear.Gradient;
        cam.BackgroundTop = new Color32(126, 200, 255);
        cam.BackgroundBottom = new Color32(255, 206, 228);
        go.Transform.Position = position;
        go.Transform.Rotation = Morvela3D.PhysicsDemo.LookRotation(target - position);
        return cam;
    }
}
