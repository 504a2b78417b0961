using Engine;

namespace App;

/// <summary>Wires the game into the runtime: its scenes, its services, and what the window shows.</summary>
public sealed class GameLaunch
{
    readonly Runtime _rt;
    readonly AppOptions _options;

    public GameLaunch(Runtime rt, AppOptions options)
    {
        _rt = rt;
        _options = options;
    }

    public void Configure()
    {
        _rt.TargetFrameRate = 60;
        Corvane.GameFramework.GameSettings.LoadAndApply();
        Corvane.GameFramework.GameServices.Start(_options.RemoteConfigPath, openSoundDevice: !_options.Headless);
        GeneralGame.GameScenes.Register(_rt);
        var first = _options.Scene ?? GeneralGame.GameScenes.FirstScene;
        if (_rt.Scenes.LoadSceneAsync(first) == null)
            throw new InvalidOperationException($"no scene named '{first}'");
    }

    public void OnWindowOpened()
    {
        GeneralGame.GameScenes.OnWindowOpened(_rt);
        // a scene named on the command line (a demo) draws a screen of its own
        if (_options.Scene == null) _rt.AddRenderPass(1000, SplashText);
    }

    // Until the loading screen exists, the window shows the game's name.
    static void SplashText()
    {
        int w = Raylib_cs.Raylib.GetScreenWidth();
        int h = Raylib_cs.Raylib.GetScreenHeight();
        const string title = "Tile Heap";
        const int size = 48;
        int tw = Raylib_cs.Raylib.MeasureText(title, size);
        Raylib_cs.Raylib.DrawText(title, (w - tw) / 2, h / 2 - size, size, new Raylib_cs.Color(255, 214, 102, 255));
    }

    public void OnWindowClosing() => GeneralGame.GameScenes.OnWindowClosing(_rt);
}
