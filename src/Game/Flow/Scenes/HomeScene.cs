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
