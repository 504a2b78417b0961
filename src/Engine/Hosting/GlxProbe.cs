using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Asks the X server and its GLX, through the system's libX11 and libGL and on a connection of its own,
/// whether a window with an OpenGL 3.3 core context can open, before raylib tries (raylib's window
/// opening dies of a segmentation fault when it cannot). It never touches GLFW, and it closes nothing:
/// starting and stopping GLFW ahead of raylib, which starts it again, made window starts crash, and so
/// did closing an X connection of our own before raylib opened its one.
/// </summary>
internal static unsafe class GlxProbe
{
    const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011,
        GlxRgbaBit = 1, GlxDoubleBuffer = 5;
    const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 1;

    static int _errors;
    // the probe's X connection and context, kept (see below)
    static IntPtr _display, _context;

    [UnmanagedCallersOnly]
    static int OnXError(IntPtr display, IntPtr error)
    {
        _errors++;
        return 0;
    }

    /// <summary>
    /// Whether a window with an OpenGL 3.3 core context can open on the X display: null when it cannot
    /// tell (not Linux, no libX11 or libGL), otherwise the answer, with what failed.
    /// </summary>
    public static bool? CanOpenOpenGl33Window(out string failure)
    {
        failure = "";
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        var openDisplay = (delegate* unmanaged<IntPtr, IntPtr>)Export(x11, "XOpenDisplay");
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)Export(x11, "XDefaultScreen");
        var sync = (delegate* unmanaged<IntPtr, int, int>)Export(x11, "XSync");
        var free = (delegate* unmanaged<IntPtr, int>)Export(x11, "XFree");
        var setErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)Export(x11, "XSetErrorHandler");
        var queryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(gl, "glXQueryExtension");
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(gl, "glXQueryVersion");
        var extensions = (delegate* unmanaged<IntPtr, int, IntPtr>)Export(gl, "glXQueryExtensionsString");
        var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)Export(gl, "glXChooseFBConfig");
        var procAddress = (delegate* unmanaged<byte*, IntPtr>)Export(gl, "glXGetProcAddressARB");
        if (openDisplay == null || defaultScreen == null || sync == null || free == null || setErrorHandler == null
            || queryExtension == null || queryVersion == null || extensions == null || chooseConfig == null || procAddress == null)
            return null;

        var display = openDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            failure = "the display cannot be reached";
            return false;
        }
        // The connection stays open for the process's life, and a context it made stays with it: with the
        // probe's connection closed before raylib opened its own, window starts died of a segmentation
        // fault inside raylib's window opening (one in ten, and more with an X-only probe); kept, none did.
        _display = display;
        // an X error (a refused context) would otherwise end the process in Xlib's default handler
        var previousHandler = setErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
        try
        {
            int a, b;
            if (queryExtension(display, &a, &b) == 0 || queryVersion(display, &a, &b) == 0 || a < 1 || (a == 1 && b < 3))
            {
                failure = "the display has no OpenGL (GLX 1.3)";
                return false;
            }
            int screen = defaultScreen(display);
            var names = Marshal.PtrToStringUTF8(extensions(display, screen)) ?? "";
            var createName = "glXCreateContextAttribsARB\0"u8;
            IntPtr create;
            fixed (byte* n = createName) create = procAddress(n);
            if (!names.Contains("GLX_ARB_create_context_profile", StringComparison.Ordinal) || create == IntPtr.Zero)
            {
                failure = "the display gives no OpenGL 3.3 context";
                return false;
            }
            int* configAttribs = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            int count = 0;
            var configs = chooseConfig(display, screen, configAttribs, &count);
            if (configs == null || count == 0)
            {
                if (configs != null) free((IntPtr)configs);
                failure = "the display gives no OpenGL window format";
                return false;
            }
            int* contextAttribs = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxCoreProfileBit, 0 };
            _errors = 0;
            var context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(display, configs[0], IntPtr.Zero, 1, contextAttribs);
            sync(display, 0);
            free((IntPtr)configs);
            bool made = context != IntPtr.Zero && _errors == 0;
            _context = context;
            if (!made) failure = "the display gives no OpenGL 3.3 context";
            else Renderer = AskRenderer(gl, display, context, sync);
            return made;
        }
        finally
        {
            setErrorHandler(previousHandler);
        }
    }

    /// <summary>
    /// The renderer's name as the probe's context gives it, before any window is open (the window's
    /// multisampling has to be chosen then); null when the probe did not run or could not ask.
    /// </summary>
    public static string? Renderer { get; private set; }

    /// <summary>
    /// Makes the probe's context current without a drawable (allowed for an OpenGL 3 context), reads
    /// its renderer string and releases it again, so raylib's own context is the only one current after.
    /// </summary>
    static string? AskRenderer(IntPtr gl, IntPtr display, IntPtr context, delegate* unmanaged<IntPtr, int, int> sync)
    {
        var makeCurrent = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)Export(gl, "glXMakeContextCurrent");
        var getString = (delegate* unmanaged<uint, byte*>)Export(gl, "glGetString");
        if (makeCurrent == null || getString == null) return null;
        _errors = 0;
        string? name = null;
        if (makeCurrent(display, IntPtr.Zero, IntPtr.Zero, context) != 0)
        {
            sync(display, 0);
            if (_errors == 0)
            {
                var text = getString(GraphicsRenderer.GlRenderer);
                if (text != null) name = Marshal.PtrToStringUTF8((IntPtr)text);
            }
            makeCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }
        sync(display, 0);
        return name;
    }

    static IntPtr Export(IntPtr library, string name) => NativeLibrary.TryGetExport(library, name, out var at) ? at : IntPtr.Zero;
}
