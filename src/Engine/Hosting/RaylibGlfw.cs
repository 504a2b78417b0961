using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Calls into GLFW, the windowing layer built into raylib's native library, for what raylib does not
/// offer. Raylib exports none of GLFW's calls, but its library keeps a symbol table
/// (<see cref="NativeSymbols"/>); where it does not (another platform, a stripped library) each call
/// here says it cannot tell and the host goes on without it.
///
/// The mouse: raylib keeps one button state per frame, so a press and its release that both arrive
/// between two frames leave no trace there. GLFW calls a callback for every press and release; we put
/// ours in front of raylib's (which still runs, so raylib's own state stays right) and queue every
/// change of the left button.
///
/// Nothing here starts or stops GLFW: raylib's own window opening does that, once a process. (A probe of
/// our own that ran GLFW's start-up and shut-down ahead of raylib's made one window start in ten or so
/// die of a segmentation fault.)
/// </summary>
internal static unsafe class RaylibGlfw
{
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
