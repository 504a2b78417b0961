/*
 * Gathers what must be registered before the first scene can start: Register passes the runtime to
 * each scene and demo group, and between those calls sets up layers, quality drawing, art and
 * level templates, which take no runtime; the window hooks do nothing.
 */
using Engine;

namespace GeneralGame;

/// <summary>The game's scenes by name, and what the app needs to start them.</summary>
public static class GameScenes
{
    public const string FirstScene = ShellScenes.Startup;

    public static void Register(Runtime rt)
    {
        Morvela3D.GameLayers.Register();
        Corvane.GameFramework.QualityDrawing.Install();
        ShellScenes.Register(rt);
        UiDemo.Register(rt);
        AdsDemo.Register(rt);
        PopupsDemo.Register(rt);
        RewardsDemo.Register(rt);
        OfferShotsDemo.Register(rt);
        LeaderboardShotsDemo.Register(rt);
        Morvela3D.ArtCatalog.RegisterAll();
        Morvela3D.LevelScene.RegisterTemplates();
        Morvela3D.PhysicsDemo.Register(rt);
    }

    public static void OnWindowOpened(Runtime rt) { }

    public static void OnWindowClosing(Runtime rt) { }
}
