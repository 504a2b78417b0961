using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// What draws the window: the OpenGL renderer's name as the driver gives it ("llvmpipe (LLVM 19.1.7,
/// 256 bits)", "NVIDIA GeForce RTX 3060/PCIe/SSE2", ...), asked once, on the main thread, while a window
/// is open (or taken from the window check, which read it before the window opened). Null without a window (headless) or when the driver cannot be asked. Tests fix it with
/// <see cref="Override"/>.
/// </summary>
public static unsafe class GraphicsRenderer
{
    internal const uint GlRenderer = 0x1F01;

    static string? _name;
    static bool _asked;

    static GraphicsRenderer() => Runtime.RegisterStaticReset(() =>
    {
        _name = null;
        _asked = false;
        Override = null;
    });

    /// <summary>When set, the renderer's name is this, window or not.</summary>
    public static string? Override { get; set; }

    /// <summary>The renderer's name; null when there is no window to ask.</summary>
    public static string? Name
    {
        get
        {
            if (Override != null) return Override;
            if (!_asked && Runtime.Current is { CanDraw: true })
            {
                _asked = true;
                _name = Ask();
                if (_name != null) Log.Info($"[Graphics] renderer: {_name}");
            }
            return _name;
        }
    }

    /// <summary>A renderer that draws on the processor, not a graphics card: Mesa's llvmpipe, softpipe and swrast.</summary>
    public static bool IsSoftware(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    static string? Ask()
    {
        // the window check before the window opened asked the same driver already (Linux)
        if (GlxProbe.Renderer is { } probed) return probed;
        try
        {
            if (!Raylib.IsWindowReady()) return null;
            string library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var address)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)address;
            var text = getString(GlRenderer);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
