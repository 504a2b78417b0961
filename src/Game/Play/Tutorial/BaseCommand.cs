namespace Morvela3D;

/// <summary>One line of a tutorial script: read from its tokens, started once, then asked each frame whether it is done.</summary>
public class BaseCommand
{
    protected ITutorialLevel? level;
    protected bool isCompleted;

    public void SetLevel(ITutorialLevel? level) => this.level = level;

    /// <summary>Reads the line's tokens (the command's name first).</summary>
    public virtual void InitData(string[] contents) { }

    /// <summary>Starts the command; by default it completes at once.</summary>
    public virtual void ProcessCommand() => isCompleted = true;

    /// <summary>Called each frame while the command runs, with the frame's time in seconds.</summary>
    public virtual void Tick(float dt) { }

    public virtual bool IsCompleted => isCompleted;

    /// <summary>Ends the command early (the script was dropped): listeners leave.</summary>
    public virtual void Abort() { }

    // ---- reading arguments: a missing optional one takes the command's default ----

    protected static string Arg(string[] contents, int index) => index < contents.Length ? contents[index] : "";

    protected static string RequiredArg(string[] contents, int index, string commandName)
    {
        var value = Arg(contents, index);
        if (value.Length == 0) throw new TutorialScriptException(commandName + " needs argument " + index);
        return value;
    }

    protected static bool ReadBool(string text) => bool.TryParse(text, out var b) && b;

    protected static int ReadInt(string text, int unreadable) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : unreadable;

    protected static T ReadEnum<T>(string text, T unreadable) where T : struct, Enum =>
        text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse<T>(text, false, out var v) ? v : unreadable;
}

/// <summary>A script line that cannot run: an unknown command or a missing argument.</summary>
public sealed class TutorialScriptException(string message) : Exception(message);
