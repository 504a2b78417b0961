using System.Collections;
using Engine;
using Platform.Services;

namespace Corvane.GameFramework;

/// <summary>
/// Brings the framework's services up when the app starts: the cloud backend (with the remote values
/// of --remote-config and, when the data folder holds "backend_settings.json", its simulated delays and
/// failures), localisation, the sound service and haptics. What happens is written to the game log, and
/// a "services_ready" event goes to the analytics file once the backend is up.
/// </summary>
public static class GameServices
{
    public const string BackendSettingsFile = "backend_settings.json";
    /// <summary>Optional file of the data folder that tunes the local ad network (latency, fill rate, card lengths).</summary>
    public const string AdSettingsFile = "ads_settings.json";
    public const string ReadyEvent = "services_ready";
    /// <summary>How long, in frame time, the report waits for the backend before saying it is not ready.</summary>
    public const int BackendWaitMs = 2000;

    /// <summary>Ends when the backend's start has been reported (ready, or not ready in time).</summary>
    public static Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Starts the backend now, with its sources, and brings the other services up on the first frame,
    /// once the first scene is built: services that scene places are used as they are, missing ones
    /// are made here and kept for the whole run.
    /// </summary>
    /// <param name="remoteConfigPath">The JSON file of remote values, or null for none.</param>
    /// <param name="openSoundDevice">Open the sound card (a window run); headless runs stay silent.</param>
    /// <param name="ads">How the local ad network answers (--ads); null keeps the settings file's mode (ads fill by default).</param>
    public static void Start(string? remoteConfigPath, bool openSoundDevice = false, Platform.Ads.AdFillMode? ads = null)
    {
        ConfigureAds(ads);
        CloudBackend.RemoteConfigFile = remoteConfigPath;
        Log.Info("===== [GameServices] remote configuration: " + (CloudBackend.RemoteConfigFile ?? "none, every remote read uses its default"));
        var settings = Path.Combine(EnginePaths.DataDir, BackendSettingsFile);
        if (File.Exists(settings))
        {
            CloudBackend.Simulation = BackendSimulation.LoadFile(settings);
            Log.Info("[GameServices] backend settings from " + settings + ": " + CloudBackend.Simulation);
            if (CloudBackend.Simulation.ConnectivityPinger() is { } ping) PingService.Pinger = ping;
        }
        AttributionService.LoadSettingsFromDataFolder();
        // The backend starts at once, so its first steps overlap the first scene's build. A copy placed
        // by a scene later yields to this one.
        var backend = Place<FirebaseManager>("FirebaseManager");
        backend.Init();
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Ready = ready.Task;
        Runtime.Require.Coroutines.StartUnowned(BringUpOnFirstFrame(backend, openSoundDevice, ready));
    }

    /// <summary>The local ad network's settings: the data folder's file when there is one, the mode of the command line over it.</summary>
    static void ConfigureAds(Platform.Ads.AdFillMode? mode)
    {
        var file = Path.Combine(EnginePaths.DataDir, AdSettingsFile);
        var settings = File.Exists(file) ? Platform.Ads.AdNetworkSettings.LoadFile(file) : new Platform.Ads.AdNetworkSettings();
        if (mode is { } m) settings = settings with { Mode = m };
        AdContent.Apply(Platform.Ads.AdNetwork.Configure(settings), Platform.Ads.AudioAdSdk.Configure(settings));
        Log.Info($"[GameServices] ads: {settings.Mode}, fill {settings.FillRate:0.##}, load {settings.LoadLatencyMs} ms");
    }

    static IEnumerator BringUpOnFirstFrame(FirebaseManager backend, bool openSoundDevice, TaskCompletionSource ready)
    {
        yield return null;
        BringUp(backend, openSoundDevice).ContinueWith(t =>
        {
            if (t.IsFaulted) ready.TrySetException(t.Exception!.InnerExceptions);
            else ready.TrySetResult();
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    static Task BringUp(FirebaseManager backend, bool openSoundDevice)
    {
        var localization = Place<Localization>("Localization");
        Place<HapticManager>("HapticManager");
        var sound = Place<SoundHelper>("SoundHelper");
        if (openSoundDevice && !sound.Audio.Start()) Log.Warning("[GameServices] no sound device: the game runs silent");

        localization.languageChangedEvent += () =>
            Log.Info($"[GameServices] texts loaded: {localization.LanguageID} ({localization.dict.Count} keys)");
        localization.Init();

        return Report(backend, localization, sound);
    }

    static T Place<T>(string name) where T : Component, new()
    {
        var existing = GameObject.FindFirst<T>();
        if (existing != null) return existing;
        var go = new GameObject(name);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }

    static async Task Report(FirebaseManager backend, Localization localization, SoundHelper sound)
    {
        // frame real time, not a stopwatch: a headless run reports the same start every time
        double startedAt = Time.RealtimeSinceStartupAsDouble;
        using var timeout = Tasks.CancelAfter(BackendWaitMs);
        bool ready = await Tasks.SuppressCancellation(Tasks.WaitUntil(backend.CheckFirebaseInit, timeout.Token));
        double seconds = Time.RealtimeSinceStartupAsDouble - startedAt;
        if (ready)
            Log.Info($"[GameServices] backend ready after {seconds:0.00} s: user {backend.GetUserID()}, remote values {backend.Backend.RemoteConfig.Keys.Count}");
        else
            Log.Warning($"[GameServices] backend not ready after {BackendWaitMs / 1000.0:0.#} s of frame time " +
                        $"(initialised {backend.IsDoneCheckDependencies}, remote configuration {backend.IsRemoteConfigReady}, signed in {backend.isFinishSignIn}); the game goes on with defaults");
        var settings = sound.SoundSettings;
        Log.Info($"[GameServices] sound: music {OnOff(settings.IsMusicOn)}, effects {OnOff(settings.IsSfxOn)}, vibration {OnOff(settings.IsVibrateOn)}");
        // sent once the backend is initialised, which may be later than this report
        AnalyticsHelper.LogEvent(ReadyEvent, new Dictionary<string, object?>
        {
            ["backend_ready"] = ready ? 1 : 0,
            ["remote_config_ready"] = backend.IsRemoteConfigReady ? 1 : 0,
            ["signed_in"] = backend.GetUserID().Length > 0 ? 1 : 0,
            ["language"] = localization.LanguageID.ToString().ToLowerInvariant(),
            ["music_on"] = settings.IsMusicOn ? 1 : 0,
            ["sfx_on"] = settings.IsSfxOn ? 1 : 0,
            ["start_seconds"] = Math.Round(seconds, 3),
        });
    }

    static string OnOff(bool on) => on ? "on" : "off";
}
