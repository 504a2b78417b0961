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
        if (_options.CloudDbPath != null) Engine.Services.CloudBackend.DatabaseFile = _options.CloudDbPath;
        Corvane.GameFramework.GameQualityOptions.ForcedLevel = _options.Quality;
        Corvane.GameFramework.GameServices.Start(_options.RemoteConfigPath, openSoundDevice: !_options.Headless, ads: _options.Ads);
        GeneralGame.GameScenes.Register(_rt);
        var first = _options.Scene ?? GeneralGame.GameScenes.FirstScene;
        if (_rt.Scenes.LoadSceneAsync(first) == null)
            throw new InvalidOperationException($"no scene named '{first}'");
    }

    public void OnWindowOpened()
    {
        GeneralGame.GameScenes.OnWindowOpened(_rt);
    }

    public void OnWindowClosing() => GeneralGame.GameScenes.OnWindowClosing(_rt);
}
