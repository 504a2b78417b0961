using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs the frame loop in a desktop window on Raylib: a resizable portrait window, the mouse and touch
/// as the pointer, Escape as back. Minimising pauses the app; closing it runs the pause path and then quit.
/// </summary>
public sealed class WindowHost
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Game";
    public Rendering.Color32 ClearColor { get; set; } = new(30, 34, 48, 255);

    /// <summary>Raised once the window and its GL context exist (load fonts and textures here).</summary>
    public event Action? WindowOpened;
    /// <summary>Raised before the window closes, while the GL context still exists.</summary>
    public event Action? WindowClosing;

    public void Run(Runtime rt, int maxFrames = -1, string? screenshotPath = null)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, Title);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back button, not quit
        int fps = rt.TargetFrameRate;
        Raylib.SetTargetFPS(fps);
        rt.CanDraw = true;
        try { WindowOpened?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[WindowHost] window opened"); }

        bool wasMinimized = false, wasFocused = true;
        bool down = false;
        int frame = 0;
        var keys = new List<int>();
        var held = new List<int>();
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
            var pointer = ReadPointer(ref down);
            string typed = "";
            for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) typed += char.ConvertFromUtf32(ch);
            keys.Clear();
            for (int k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed()) keys.Add(k);
            held.Clear();
            foreach (var k in WatchedKeys)
                if (Raylib.IsKeyDown(k)) held.Add((int)k);
            Input.BeginFrame(pointer, Raylib.IsKeyPressed(KeyboardKey.Escape), typed, keys, held);

            frame++;
            bool last = maxFrames > 0 && frame >= maxFrames;
            rt.Frame(Raylib.GetFrameTime(), () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(ClearColor.R, ClearColor.G, ClearColor.B, ClearColor.A));
                rt.RenderPasses();
                Raylib.EndDrawing();
                if (last && screenshotPath != null) SaveScreenshot(screenshotPath);
            });
            if (last) break;
        }

        rt.Pause(true);
        rt.Quit();
        try { WindowClosing?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[WindowHost] window closing"); }
        Raylib.CloseWindow();
    }

    static readonly KeyboardKey[] WatchedKeys =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter,
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
    };

    static PointerState ReadPointer(ref bool wasDown)
    {
        Vector2 pos;
        bool isDown;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pos = Raylib.GetTouchPosition(0);
            isDown = true;
        }
        else
        {
            pos = Raylib.GetMousePosition();
            isDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        var p = new PointerState { Position = pos, Down = isDown, Pressed = isDown && !wasDown, Released = !isDown && wasDown };
        wasDown = isDown;
        return p;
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
