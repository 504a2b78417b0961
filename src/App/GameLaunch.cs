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

    /// <summary>The bot, with --autoplay: made before the first scene, kept across scene loads.</summary>
    public Morvela3D.AutoPlayer? Bot { get; private set; }

    /// <summary>Where the bot's taps go: the host's pointer (set before <see cref="Configure"/>).</summary>
    public Action<System.Numerics.Vector2>? Press, Release;

    public void Configure()
    {
        _rt.TargetFrameRate = 60;
        Corvane.GameFramework.GameSettings.LoadAndApply();
        if (!_options.Headless) Engine.UI.UiFonts.FindAhead(); // the settings may name the font
        if (_options.CloudDbPath != null) Platform.Services.CloudBackend.DatabaseFile = _options.CloudDbPath;
        Corvane.GameFramework.GameQualityOptions.ForcedLevel = _options.Quality;
        Corvane.GameFramework.GameServices.Start(_options.RemoteConfigPath, openSoundDevice: !_options.Headless, ads: _options.Ads);
        GeneralGame.GameScenes.Register(_rt);
        Morvela3D.ArtCatalog.PrepareTilesInBackground();
        if (_options.Autoplay) StartBot();
        var first = _options.Scene ?? GeneralGame.GameScenes.FirstScene;
        if (_rt.Scenes.LoadSceneAsync(first) == null)
            throw new InvalidOperationException($"no scene named '{first}'");
    }

    void StartBot()
    {
        if (_options.StartLevel is { } first) Morvela3D.AutoPlayStart.FreshProfileAt(first);
        var go = new GameObject("AutoPlayer");
        GameObject.DontDestroyOnLoad(go);
        Bot = go.AddComponent<Morvela3D.AutoPlayer>();
        Bot.Press = Press;
        Bot.Release = Release;
        Bot.LevelsToPlay = _options.Levels;
        Bot.Finished += report =>
        {
            if (_options.ReportPath != null) report.Write(_options.ReportPath);
            int wins = report.Levels.Count(l => l.Result == "win");
            Log.Info($"[AutoPlayer] played {report.Levels.Count} levels, won {wins}");
            _rt.RequestQuit();
        };
    }

    public void OnWindowOpened()
    {
        GeneralGame.GameScenes.OnWindowOpened(_rt);
    }

    public void OnWindowClosing() => GeneralGame.GameScenes.OnWindowClosing(_rt);
}
