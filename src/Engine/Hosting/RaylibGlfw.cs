using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Calls into GLFW, the windowing layer built into raylib's native library, for two things raylib does
/// not offer. Raylib exports none of GLFW's calls, but its library keeps a symbol table
/// (<see cref="NativeSymbols"/>); where it does not (another platform, a stripped library) each call
/// here says it cannot tell and the host goes on without it.
///
/// The mouse: raylib keeps one button state per frame, so a press and its release that both arrive
/// between two frames leave no trace there. GLFW calls a callback for every press and release; we put
/// ours in front of raylib's (which still runs, so raylib's own state stays right) and queue every
/// change of the left button.
///
/// The window check: raylib's window opening carries on into OpenGL calls when there is no display or no
/// OpenGL 3.3 context, and the process dies of a segmentation fault; a hidden probe window asks first.
/// </summary>
internal static unsafe class RaylibGlfw
{
    const int GlfwVisible = 0x00020004;
    const int GlfwContextVersionMajor = 0x00022002;
    const int GlfwContextVersionMinor = 0x00022003;
    const int GlfwOpenGlProfile = 0x00022008;
    const int GlfwOpenGlCoreProfile = 0x00032001;

    static IntPtr _anchor;
    static bool _anchorLooked;

    static delegate* unmanaged<IntPtr, IntPtr, IntPtr> _setMouseButtonCallback;
    static IntPtr _previous;
    static IntPtr _window;
    static PointerQueue? _queue;

    static IntPtr Find(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero; // elsewhere raylib's window handle is not GLFW's window
        if (!_anchorLooked)
        {
            _anchorLooked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
                NativeLibrary.TryGetExport(library, "InitWindow", out _anchor);
        }
        return NativeSymbols.Find(_anchor, name);
    }

    /// <summary>
    /// Whether a window with an OpenGL 3.3 core context (raylib's) can open: null when it cannot tell,
    /// otherwise the answer, with what failed.
    /// </summary>
    public static bool? CanOpenOpenGl33Window(out string failure)
    {
        failure = "";
        var init = (delegate* unmanaged<int>)Find("glfwInit");
        var terminate = (delegate* unmanaged<void>)Find("glfwTerminate");
        var hint = (delegate* unmanaged<int, int, void>)Find("glfwWindowHint");
        var create = (delegate* unmanaged<int, int, byte*, IntPtr, IntPtr, IntPtr>)Find("glfwCreateWindow");
        var destroy = (delegate* unmanaged<IntPtr, void>)Find("glfwDestroyWindow");
        if (init == null || terminate == null || hint == null || create == null || destroy == null) return null;
        if (init() == 0)
        {
            failure = "the display cannot be reached";
            return false;
        }
        try
        {
            hint(GlfwVisible, 0);
            hint(GlfwContextVersionMajor, 3);
            hint(GlfwContextVersionMinor, 3);
            hint(GlfwOpenGlProfile, GlfwOpenGlCoreProfile);
            byte title = 0;
            var probe = create(16, 16, &title, IntPtr.Zero, IntPtr.Zero);
            if (probe == IntPtr.Zero)
            {
                failure = "the display gives no OpenGL 3.3 context";
                return false;
            }
            destroy(probe);
            return true;
        }
        finally
        {
            terminate();
        }
    }

    public static bool MouseButtonsHooked => _queue != null;

    /// <summary>Queues every left-button press and release of raylib's window from now on; false when that cannot be done.</summary>
    public static bool HookMouseButtons(PointerQueue queue)
    {
        if (MouseButtonsHooked) return true;
        var window = (IntPtr)Raylib.GetWindowHandle();
        var setter = window == IntPtr.Zero ? IntPtr.Zero : Find("glfwSetMouseButtonCallback");
        if (setter == IntPtr.Zero) return false;
        _setMouseButtonCallback = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setter;
        _queue = queue;
        _window = window;
        _previous = _setMouseButtonCallback(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouseButton);
        if (_previous == IntPtr.Zero)
        {
            // raylib had no callback there: this is not the call we took it for, so put things back
            _setMouseButtonCallback(window, IntPtr.Zero);
            _queue = null;
            return false;
        }
        return true;
    }

    /// <summary>Gives raylib its callback back (before the window closes).</summary>
    public static void UnhookMouseButtons()
    {
        if (!MouseButtonsHooked) return;
        _setMouseButtonCallback(_window, _previous);
        _queue = null;
        _previous = IntPtr.Zero;
        _window = IntPtr.Zero;
    }

    [UnmanagedCallersOnly]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (_previous != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int, int, int, void>)_previous)(window, button, action, mods);
        if (button != 0 || _queue == null) return; // the left button is the pointer
        var at = Raylib.GetMousePosition();
        if (action == 1) _queue.Press(at);
        else if (action == 0) _queue.Release(at);
    }
}
