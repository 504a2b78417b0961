using Engine;
using Platform.Ads;

/// <summary>The audio-ad listener interface: sound of an audio ad started and ended.</summary>
public interface IHyprMXAudioListener
{
    void onAdAudioStart();
    void onAdAudioEnd();
}

/// <summary>
/// Carries the audio-ad network's start and end signals to one listener. The bus is found in the scene
/// or made on first use and kept across scene loads; the network's native listener is registered once,
/// when the bus is first stored.
/// </summary>
public class HyprMXAudioEventBus : Component
{
    public const string versionNumber = "1.0.0";

    static HyprMXAudioEventBus? _instance;
    static readonly object Lock = new();
    static bool Quitting;

    public IHyprMXAudioListener? listener;

    static HyprMXAudioEventBus() => Runtime.RegisterStaticReset(() =>
    {
        lock (Lock) _instance = null;
        Quitting = false;
    });

    public static HyprMXAudioEventBus? Instance
    {
        get
        {
            if (Quitting) return null;
            lock (Lock)
            {
                if (Alive(_instance)) return _instance;
                var found = GameObject.FindAll<HyprMXAudioEventBus>();
                if (found.Length == 0)
                {
                    Log.Info("[HyprMXAudioEventBus] initializing");
                    Store(new GameObject("HyprMXAudioEventBus").AddComponent<HyprMXAudioEventBus>());
                }
                else if (found.Length == 1)
                {
                    Store(found[0]);
                }
                else
                {
                    Log.Warning($"[HyprMXAudioEventBus] There should never be more than one HyprMXAudioEventBus in the scene, but {found.Length} were found.");
                    for (int i = 1; i < found.Length; i++) GameObject.Destroy(found[i].GameObject);
                    _instance = found[0];
                }
                return _instance;
            }
        }
    }

    static void Store(HyprMXAudioEventBus bus)
    {
        _instance = bus;
        Log.Info("[HyprMXAudioEventBus] connect to native");
        bus.connectNativeListener();
    }

    /// <summary>How many native listeners this run registered (one per stored bus).</summary>
    public static int NativeConnections { get; private set; }

    void connectNativeListener()
    {
        NativeConnections++;
        _ = new HyprMXAndroidAudioCallback();
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void OnApplicationQuit() => Quitting = true;

    public void onAudioStart()
    {
        Log.Info("[HyprMXAudioEventBus] onAudioStart()");
        listener?.onAdAudioStart();
    }

    public void onAudioEnd()
    {
        Log.Info("[HyprMXAudioEventBus] onAudioEnd()");
        listener?.onAdAudioEnd();
    }
}
