using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>The desktop window could not be opened (no display, no OpenGL 3.3); the message says which.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>
/// Runs the frame loop in a desktop window on Raylib: a resizable portrait window, the mouse and touch
/// as the pointer, Escape as back. Minimising pauses the app; closing it runs the pause path and then quit.
/// Every press and release of the mouse reaches <see cref="Input"/> in order, through a
/// <see cref="PointerQueue"/>, however quick the click. A frame of the host itself allocates nothing.
/// </summary>
public sealed class WindowHost
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Game";
    public Rendering.Color32 ClearColor { get; set; } = new(30, 34, 48, 255);

    /// <summary>
    /// Whether the window is opened multisampled (4x), given the renderer's name when it can be asked
    /// before the window opens (null when it cannot). It is fixed for the window's life. Multisampled
    /// unless told otherwise.
    /// </summary>
    public Func<string?, bool> Multisample { get; set; } = _ => true;

    /// <summary>Raised once the window and its GL context exist (load fonts and textures here).</summary>
    public event Action? WindowOpened;
    /// <summary>Raised before the window closes, while the GL context still exists.</summary>
    public event Action? WindowClosing;

    readonly PointerQueue _pointer = new();
    readonly StringBuilder _typed = new();
    readonly List<int> _keys = new();
    readonly List<int> _held = new();
    Action? _drawFrame;
    Runtime? _rt;
    bool _open, _lastFrame, _sampledDown;
    string? _screenshotPath;
    bool _screenshotSaved;

    /// <summary>
    /// Opens the window (<see cref="Run"/> does so itself if it is not open yet). Throws
    /// <see cref="WindowUnavailableException"/> when there is no display or no OpenGL 3.3 context.
    /// </summary>
    public void Open()
    {
        if (_open) return;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)");
        if (GlxProbe.CanOpenOpenGl33Window(out var failure) == false) throw new WindowUnavailableException(failure);
        bool multisample = Multisample(GlxProbe.Renderer);
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        if (!multisample) Log.Info("[WindowHost] the window is not multisampled (renderer " + (GlxProbe.Renderer ?? "unknown") + ")");
        // the windowing layer's own warnings would repeat, less clearly, what the exception says
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(Width, Height, Title);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("the display gives no window with an OpenGL 3.3 context");
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back button, not quit
        Clipboard.Source = new SystemClipboard();
        if (!RaylibGlfw.HookMouseButtons(_pointer))
            Log.Warning("[WindowHost] the mouse is sampled once a frame: a click quicker than a frame may be missed");
    }

    /// <summary>A press made by the program itself (the bot), through the same queue as the mouse.</summary>
    public void PointerPress(System.Numerics.Vector2 screen) => _pointer.Press(screen);

    /// <summary>A release made by the program itself (the bot).</summary>
    public void PointerRelease(System.Numerics.Vector2 screen) => _pointer.Release(screen);

    public void Run(Runtime rt, int maxFrames = -1, string? screenshotPath = null)
    {
        Open();
        Raylib.SetTargetFPS(rt.TargetFrameRate);
        rt.CanDraw = true;
        _rt = rt;
        _screenshotPath = screenshotPath;
        _screenshotSaved = false;
        _drawFrame ??= DrawFrame; // made once: a frame allocates nothing
        try { WindowOpened?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[WindowHost] window opened"); }

        try { Loop(rt, maxFrames); }
        finally
        {
            // raylib gets its mouse callback back before its window closes, whatever ended the loop, so no
            // callback of ours runs on a closed window or a queue given up
            RaylibGlfw.UnhookMouseButtons();
            Raylib.CloseWindow();
            _open = false;
            _rt = null;
        }
    }

    void Loop(Runtime rt, int maxFrames)
    {
        int fps = rt.TargetFrameRate;
        bool wasMinimized = false, wasFocused = true;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !rt.QuitRequested && rt.IsPlaying)
        {
            if (rt.TargetFrameRate != fps)
            {
                fps = rt.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, fps));
            }
            bool minimized = Raylib.IsWindowMinimized();
            bool focused = Raylib.IsWindowFocused() && !minimized;
            if (minimized != wasMinimized) { rt.Pause(minimized); wasMinimized = minimized; }
            if (focused != wasFocused) { rt.Focus(focused); wasFocused = focused; }

            Input.SetScreenSize(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            ReadPointer();
            _typed.Clear();
            for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            {
                if (ch > 0xFFFF) _typed.Append(char.ConvertFromUtf32(ch));
                else _typed.Append((char)ch);
            }
            _keys.Clear();
            for (int k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed()) _keys.Add(k);
            _held.Clear();
            foreach (var k in WatchedKeys)
                if (Raylib.IsKeyDown(k)) _held.Add((int)k);
            Input.BeginFrame(_pointer.NextFrame(), Raylib.IsKeyPressed(KeyboardKey.Escape), _typed.Length == 0 ? "" : _typed.ToString(), _keys, _held);

            frame++;
            _lastFrame = maxFrames > 0 && frame >= maxFrames;
            rt.Frame(Raylib.GetFrameTime(), _drawFrame);
            if (_lastFrame) break;
        }
        // a quit asked for outside a frame's updates (so no frame drew after it) still leaves its screenshot
        if (_screenshotPath != null && !_screenshotSaved && !Raylib.WindowShouldClose())
        {
            _lastFrame = true;
            DrawFrame();
        }

        rt.Pause(true);
        rt.Quit();
        try { WindowClosing?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[WindowHost] window closing"); }
    }

    void DrawFrame()
    {
        Raylib.BeginDrawing();
        var c = ClearColor;
        Raylib.ClearBackground(new Color(c.R, c.G, c.B, c.A));
        _rt?.RenderPasses();
        Raylib.EndDrawing();
        // the last frame: the frame limit, or the frame whose updates asked to quit (the game closing, the bot done)
        if (_screenshotPath != null && !_screenshotSaved && (_lastFrame || _rt?.QuitRequested == true))
        {
            SaveScreenshot(_screenshotPath);
            _screenshotSaved = true;
        }
    }

    static readonly KeyboardKey[] WatchedKeys =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter,
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
    };

    /// <summary>
    /// Where the pointer is and the wheel since the last frame. The mouse buttons arrive by callback when
    /// that could be set up; otherwise (and for a touch screen) the button is sampled here.
    /// </summary>
    void ReadPointer()
    {
        _pointer.Scroll(Raylib.GetMouseWheelMoveV());
        int touches = Raylib.GetTouchPointCount();
        _pointer.ExtraFingers = Math.Max(0, touches - 1);
        bool touching = touches > 0;
        var pos = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        _pointer.Move(pos);
        bool sampled = touching || (!RaylibGlfw.MouseButtonsHooked && Raylib.IsMouseButtonDown(MouseButton.Left));
        if (sampled == _sampledDown) return;
        if (sampled) _pointer.Press(pos);
        else _pointer.Release(pos);
        _sampledDown = sampled;
    }

    static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            Log.Info("[WindowHost] screenshot written to " + full);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[WindowHost] screenshot");
        }
    }
}
