using Raylib_cs;

namespace Engine;

/// <summary>The window's clipboard: the desktop's own, reached through the window layer (only while a window is open).</summary>
sealed class SystemClipboard : IClipboardSource
{
    public string GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : "";

    public void SetText(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
