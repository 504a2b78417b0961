using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Ads;

/// <summary>The second network's audio signals: told when an audio ad starts and stops playing, on that network's own thread.</summary>
public interface IAudioAdSignalListener
{
    void onAdAudioStart();
    void onAdAudioEnd();
}

/// <summary>One audio impression as the network reports it.</summary>
public readonly record struct AudioAdImpression(double PayableAmount, string Country);

/// <summary>
/// A local audio-ad network: it starts with an app key, makes audio icon ad units, and while one of
/// their ads plays it tells the registered audio listener that sound started and stopped, from a
/// thread of its own, as the phone SDK does. Start, availability and the end of an ad go through the
/// runtime's service scheduler. Main thread, except the listener's calls.
/// </summary>
public sealed class AudioAdSdk
{
    static AudioAdSdk? _current;
    public static AudioAdSdk Current => _current ??= new AudioAdSdk(new AdNetworkSettings());

    static AudioAdSdk() => Runtime.RegisterStaticReset(() =>
    {
        _current?.StopSignals();
        _current = null;
    });

    public static AudioAdSdk Configure(AdNetworkSettings settings)
    {
        _current?.StopSignals();
        return _current = new AudioAdSdk(settings);
    }

    readonly Random _random;
    BlockingCollection<bool>? _signals;
    Thread? _signalThread;
    volatile IAudioAdSignalListener? _listener;

    AudioAdSdk(AdNetworkSettings settings)
    {
        Settings = settings;
        _random = Rng.Create("audio-ads");
    }

    public AdNetworkSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public string PublisherUserId { get; private set; } = "";
    public bool IsPaused { get; private set; }

    /// <summary>The icon a playing ad shows (a speaker); a plain disc without one.</summary>
    public Sprite? IconSprite { get; set; }

    public event Action? InitializationFinished;
    public event Action<int, string>? InitializationFailed;

    /// <summary>Starts the network; finished or failed follows after its latency.</summary>
    public void Initialize(string appKey)
    {
        AdNetwork.After(Settings.InitLatencyMs, () =>
        {
            if (Settings.Mode == AdFillMode.Off)
            {
                InitializationFailed?.Invoke(1, "audio ads are off");
                return;
            }
            if (string.IsNullOrWhiteSpace(appKey))
            {
                InitializationFailed?.Invoke(2, "no app key");
                return;
            }
            IsInitialized = true;
            InitializationFinished?.Invoke();
        });
    }

    /// <summary>An audio icon ad unit for a placement; it starts loading at once.</summary>
    public AudioIconAd CreateAudioIconAd(string placementId)
    {
        if (!IsInitialized) throw new InvalidOperationException("the audio-ad network has not started");
        var ad = new AudioIconAd(this, placementId);
        ad.Reload();
        return ad;
    }

    public void SetPublisherUserId(string id) => PublisherUserId = id ?? "";

    public void OnApplicationPause(bool paused) => IsPaused = paused;

    /// <summary>Registers the one listener of the audio signals (the second network's audio listener).</summary>
    public void SetAudioAdListener(IAudioAdSignalListener? listener) => _listener = listener;

    internal bool NextFill() => Settings.Mode == AdFillMode.Fill && _random.NextDouble() < Settings.FillRate;

    /// <summary>Hands a start (true) or an end (false) to the signal thread.</summary>
    internal void Signal(bool start)
    {
        if (_signals == null)
        {
            _signals = new BlockingCollection<bool>();
            var queue = _signals;
            _signalThread = new Thread(() => SignalLoop(queue)) { IsBackground = true, Name = "audio-ad signals" };
            _signalThread.Start();
        }
        try { _signals.Add(start); }
        catch (InvalidOperationException) { }
    }

    void SignalLoop(BlockingCollection<bool> queue)
    {
        foreach (var start in queue.GetConsumingEnumerable())
        {
            var l = _listener;
            if (l == null) continue;
            try
            {
                if (start) l.onAdAudioStart();
                else l.onAdAudioEnd();
            }
            catch (Exception e) { Log.Exception(e, "[AudioAds] listener"); }
        }
    }

    void StopSignals()
    {
        _signals?.CompleteAdding();
        _signals = null;
    }
}
