using System.Numerics;

namespace Engine;

/// <summary>One pointer (the mouse, or a finger) as the host saw it this frame, in screen pixels.</summary>
public struct PointerState
{
    public Vector2 Position;
    public bool Down;
    public bool Pressed;   // went down this frame
    public bool Released;  // went up this frame
    public int Id;
    /// <summary>Wheel movement this frame (x sideways, y up and away from the user).</summary>
    public Vector2 Scroll;
    /// <summary>Fingers on the screen this frame (the pointer counts as one while down).</summary>
    public int Fingers;
}

/// <summary>
/// Input as the host reports it each frame: the one way the pointer, keys and back reach the UI and the
/// game. Both hosts feed the pointer through a <see cref="PointerQueue"/>: the window host from the
/// window's mouse events, the headless host from the presses a test or bot makes.
/// </summary>
public static class Input
{
    static PointerState _pointer;
    static bool _backPressed;
    static string _typed = "";
    static readonly HashSet<int> KeysPressed = new();
    static readonly HashSet<int> KeysDown = new();

    /// <summary>The primary pointer this frame.</summary>
    public static PointerState Pointer => _pointer;
    public static Vector2 PointerPosition => _pointer.Position;
    public static bool PointerDown => _pointer.Down;
    public static bool PointerPressed => _pointer.Pressed;
    public static bool PointerReleased => _pointer.Released;
    /// <summary>Fingers on the screen this frame; more than one is a pinch or an accidental second touch.</summary>
    public static int TouchCount => _pointer.Fingers;
    /// <summary>Back (Escape on the desktop) was pressed this frame.</summary>
    public static bool BackPressed => _backPressed;
    /// <summary>Characters typed this frame (text entry).</summary>
    public static string TypedText => _typed;
    public static bool KeyPressed(int key) => KeysPressed.Contains(key);
    public static bool KeyDown(int key) => KeysDown.Contains(key);
    /// <summary>Screen size in pixels as the host reports it.</summary>
    public static Vector2 ScreenSize { get; private set; } = new(540, 960);

    /// <summary>Raised by hosts when the pointer state of a frame is known, before the frame runs.</summary>
    public static event Action? FrameInput;

    /// <summary>Called by the host at the start of each frame.</summary>
    public static void BeginFrame(PointerState pointer, bool backPressed, string typed, IReadOnlyList<int>? keysPressed = null, IReadOnlyList<int>? keysDown = null)
    {
        _pointer = pointer;
        _backPressed = backPressed;
        _typed = typed;
        KeysPressed.Clear();
        KeysDown.Clear();
        // by index: a foreach through the interface would allocate an enumerator every frame
        if (keysPressed != null) for (int i = 0; i < keysPressed.Count; i++) KeysPressed.Add(keysPressed[i]);
        if (keysDown != null) for (int i = 0; i < keysDown.Count; i++) KeysDown.Add(keysDown[i]);
        FrameInput?.Invoke();
    }

    public static void SetScreenSize(Vector2 size) => ScreenSize = size;

    internal static void Reset()
    {
        _pointer = default;
        _backPressed = false;
        _typed = "";
        KeysPressed.Clear();
        KeysDown.Clear();
        ScreenSize = new Vector2(540, 960);
    }

    static Input() => Runtime.RegisterStaticReset(Reset);
}
