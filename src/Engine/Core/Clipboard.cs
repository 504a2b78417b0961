namespace Engine;

/// <summary>Where copied text goes: the system's clipboard in a window, a text in memory headless.</summary>
public interface IClipboardSource
{
    string GetText();
    void SetText(string text);
}

/// <summary>
/// The clipboard the game copies to and pastes from. Without a window (headless runs, tests) it is a
/// text kept in memory, so a copy can be read back; the window host puts the system's clipboard in.
/// </summary>
public static class Clipboard
{
    static Clipboard() => Runtime.RegisterStaticReset(() => Source = new MemoryClipboard());

    public static IClipboardSource Source { get; set; } = new MemoryClipboard();

    /// <summary>The clipboard's text; empty when it holds none or cannot be read.</summary>
    public static string GetText()
    {
        try { return Source.GetText() ?? ""; }
        catch (Exception e)
        {
            Log.Warning("[Clipboard] could not be read: " + e.Message);
            return "";
        }
    }

    /// <summary>Puts a text on the clipboard (null counts as empty).</summary>
    public static void SetText(string? text)
    {
        try { Source.SetText(text ?? ""); }
        catch (Exception e) { Log.Warning("[Clipboard] could not be written: " + e.Message); }
    }
}

/// <summary>A clipboard that lives as long as the process: the headless one.</summary>
public sealed class MemoryClipboard : IClipboardSource
{
    string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text;
}
