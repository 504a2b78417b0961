using System.Numerics;

namespace Engine;

/// <summary>
/// Steps the frame loop with a fixed delta as fast as possible, with no window: for tests, the bot and
/// benchmarks. Pointer input is simulated. Its wall clock starts at a given instant and moves with the
/// frames' real time (see <see cref="WallClock"/>); stand-in services finish after latencies counted
/// in frame time (<see cref="FrameServiceScheduler"/>), and its network answers every ping.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly PointerQueue _pointer = new();
    bool _backPending;
    string _typedPending = "";

    /// <summary>How long the stand-in network takes to answer a ping.</summary>
    public const int StandInPingMs = 40;

    public Runtime Runtime { get; }
    /// <summary>The unscaled delta of every frame; 60 frames a second by default.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>
    /// The runtime's wall clock: moves by each frame's real time; <see cref="SteppedWallClock.Jump"/>
    /// and <see cref="SteppedWallClock.Set"/> move it at once (a day later, back an hour).
    /// </summary>
    public SteppedWallClock WallClock { get; }

    HeadlessHost(Runtime rt, SteppedWallClock clock)
    {
        Runtime = rt;
        WallClock = clock;
    }

    /// <summary>
    /// Starts a fresh runtime (the previous one, if any, is shut down) whose wall clock starts at
    /// <paramref name="clockStart"/> (<see cref="SteppedWallClock.DefaultStart"/> unless given), with
    /// the start's offset as the local time zone.
    /// </summary>
    public static HeadlessHost Start(Vector2? screenSize = null, DateTimeOffset? clockStart = null)
    {
        var rt = Runtime.Start();
        rt.CanDraw = false;
        var clock = SteppedWallClock.StartingAt(clockStart ?? SteppedWallClock.DefaultStart);
        rt.WallClock = clock;
        rt.Services = new FrameServiceScheduler(rt.Clock);
        // a stand-in network: the run must not depend on the machine's
        AppInfo.IsInternetReachable = static () => true;
        PingService.Pinger = PingService.AnsweringAfter(StandInPingMs);
        Input.SetScreenSize(screenSize ?? new Vector2(540, 960));
        return new HeadlessHost(rt, clock);
    }

    public void Step()
    {
        Input.BeginFrame(_pointer.NextFrame(), _backPending, _typedPending);
        _backPending = false;
        _typedPending = "";
        Runtime.Frame(FrameDelta);
        if (Runtime.QuitRequested && !Runtime.IsQuitting) CloseApp();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && Runtime.IsPlaying && !Runtime.IsQuitting; i++) Step();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameDelta));

    /// <summary>Steps until the condition holds (checked before each frame); false when the frame limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Runtime.IsPlaying || Runtime.IsQuitting) return condition();
            Step();
        }
        return condition();
    }

    /// <summary>Steps until the task ends; rethrows its failure. False when the frame limit came first.</summary>
    public bool RunUntilDone(Task task, int maxFrames = 600)
    {
        bool done = RunUntil(() => task.IsCompleted, maxFrames);
        if (task.IsFaulted) task.GetAwaiter().GetResult();
        return done;
    }

    // ---- simulated input (takes effect on the next Step) ----

    // The pointer goes through the same queue as the window's mouse: a press and a release made before
    // one step arrive on two frames, in order, as a quick click in the window does.

    public void MovePointer(Vector2 screen) => _pointer.Move(screen);

    public void PointerPress(Vector2 screen) => _pointer.Press(screen);

    public void PointerRelease(Vector2 screen) => _pointer.Release(screen);

    /// <summary>Further fingers held on the screen from the next frame on (0: only the pointer).</summary>
    public int ExtraFingers { get => _pointer.ExtraFingers; set => _pointer.ExtraFingers = Math.Max(0, value); }

    /// <summary>Turns the wheel over the pointer (y positive: away from the user) on the next frame.</summary>
    public void Scroll(Vector2 delta) => _pointer.Scroll(delta);

    /// <summary>Press on one frame, release on the next.</summary>
    public void Tap(Vector2 screen, int holdFrames = 1)
    {
        PointerPress(screen);
        Step();
        for (int i = 1; i < holdFrames; i++) Step();
        PointerRelease(screen);
        Step();
    }

    /// <summary>Press, move in steps, release: a drag over several frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerPress(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerRelease(to);
        Step();
    }

    public void PressBack() => _backPending = true;
    public void Type(string text) => _typedPending += text;

    // ---- application events ----

    public void PauseApp() => Runtime.Pause(true);
    public void ResumeApp() => Runtime.Pause(false);

    /// <summary>Closes the app the way the window does: the pause path first, then quit.</summary>
    public void CloseApp()
    {
        Runtime.Pause(true);
        Runtime.Quit();
    }

    public void Dispose() => Runtime.Shutdown();
}
