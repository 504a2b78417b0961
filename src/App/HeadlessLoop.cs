using Engine;

namespace App;

/// <summary>The app without a window: fixed 60 Hz frames as fast as possible, then the close path.</summary>
public sealed class HeadlessLoop
{
    readonly Runtime _rt;
    public HeadlessLoop(Runtime rt) => _rt = rt;

    public void Run(int frames)
    {
        Input.SetScreenSize(new System.Numerics.Vector2(540, 960));
        for (int i = 0; i < frames && _rt.IsPlaying && !_rt.QuitRequested; i++)
        {
            Input.BeginFrame(default, false, "");
            _rt.Frame(1f / 60f);
        }
        _rt.Pause(true);
        _rt.Quit();
    }
}
