using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace GeneralGame;

/// <summary>The first scene: it asks nothing of the player on the desktop and moves on to the global services.</summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        var go = new GameObject("RequestATT");
        go.AddComponent<RequestATT>();
    }
}
