namespace Morvela3D;

/// <summary>What ran in a frame, for the bot's frame figures: each is noted where it happens.</summary>
[Flags]
public enum FrameMark
{
    None = 0,
    Tap = 1,
    Merge = 2,
    Booster = 4,
    TutorialStep = 8,
    Popup = 16,
    Win = 32,
}

/// <summary>
/// The marks noted since the bot last took them. Noting costs one OR and allocates nothing, so the
/// places that note run as they would without the bot.
/// </summary>
public static class FrameMarks
{
    static FrameMark _noted;

    public static void Note(FrameMark mark) => _noted |= mark;

    /// <summary>The marks noted since the last call, cleared.</summary>
    public static FrameMark Take()
    {
        var taken = _noted;
        _noted = FrameMark.None;
        return taken;
    }
}
