using Engine;

namespace App;

/// <summary>The app without a window: fixed 60 Hz frames as fast as possible, then the close path.</summary>
public sealed class HeadlessLoop
{
    readonly HeadlessHost _host;
    public HeadlessLoop(HeadlessHost host) => _host = host;

    public void Run(int frames)
    {
        _host.RunFrames(frames);
        if (!_host.Runtime.IsQuitting) _host.CloseApp();
    }
}
