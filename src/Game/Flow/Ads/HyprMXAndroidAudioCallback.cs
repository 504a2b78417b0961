using Engine;
using Platform.Ads;

/// <summary>
/// The network's audio listener. Its calls come on the network's own thread; each is handed to the main
/// thread's dispatcher before it reaches the bus, so the sound settings it changes are only touched there.
/// </summary>
public sealed class HyprMXAndroidAudioCallback : IAudioAdSignalListener
{
    readonly MainThreadDispatcher _dispatcher;

    public HyprMXAndroidAudioCallback()
    {
        Log.Info("[HyprMXAndroidAudioCallback] setAudioAdListener");
        _dispatcher = Runtime.Require.Dispatcher;
        try { AudioAdSdk.Current.SetAudioAdListener(this); }
        catch (Exception e) { Log.Error("[HyprMXAndroidAudioCallback] error in setAudioAdListener:" + e.Message); }
    }

    public void onAdAudioStart() => _dispatcher.Enqueue(() => HyprMXAudioEventBus.Instance?.onAudioStart());

    public void onAdAudioEnd() => _dispatcher.Enqueue(() => HyprMXAudioEventBus.Instance?.onAudioEnd());
}
