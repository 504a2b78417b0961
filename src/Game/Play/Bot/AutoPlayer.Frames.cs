using Engine;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The bot's frame figures: every frame from the moment a level exists (its load) through PLAYING and the
/// win to the level's record, each with what ran in it, so a slow frame can be told from many and put
/// down to its cause.
/// </summary>
public sealed partial class AutoPlayer
{
    readonly List<double> levelFrameMs = new(4096);
    readonly List<double> sortedFrameMs = new(4096);
    Level? timedLevel;
    bool timing;
    SlowFrame slowestFrame;

    /// <summary>The time of the frame that ended at this update of the bot, and what ran in it.</summary>
    void TimeFrame(double frameMs)
    {
        var marks = FrameMarks.Take();
        if (!timing)
        {
            // a new level: timed from the first frame after the one it appeared in
            if (GameObject.FindFirst<Level>() is { IsAlive: true } level && !ReferenceEquals(level, timedLevel))
            {
                timedLevel = level;
                timing = true;
                levelFrameMs.Clear();
                slowestFrame = default;
            }
            return;
        }
        var state = timedLevel!.CurrentState;
        if (Popups.TopPopup != null) marks |= FrameMark.Popup;
        if (state is Level.State.PREPARE_WIN or Level.State.WIN) marks |= FrameMark.Win;
        levelFrameMs.Add(frameMs);
        if (frameMs > slowestFrame.Ms)
            slowestFrame = new SlowFrame { Ms = frameMs, Frame = Time.FrameCount, LevelFrame = levelFrameMs.Count, State = state, Marks = marks };
    }

    /// <summary>The level's frame figures, for its record.</summary>
    (double P50, double P99, double Max, AutoPlayFrame? At) FrameFigures()
    {
        timing = false;
        if (levelFrameMs.Count == 0) return (0, 0, 0, null);
        sortedFrameMs.Clear();
        sortedFrameMs.AddRange(levelFrameMs);
        sortedFrameMs.Sort();
        double Rank(double p) => sortedFrameMs[Math.Clamp((int)Math.Ceiling(p * sortedFrameMs.Count) - 1, 0, sortedFrameMs.Count - 1)];
        var at = new AutoPlayFrame
        {
            Frame = slowestFrame.Frame,
            LevelFrame = slowestFrame.LevelFrame,
            State = slowestFrame.State.ToString(),
            Ran = MarkNames(slowestFrame.Marks),
        };
        return (Math.Round(Rank(0.5), 2), Math.Round(Rank(0.99), 2), Math.Round(sortedFrameMs[^1], 2), at);
    }

    static List<string> MarkNames(FrameMark marks)
    {
        var names = new List<string>();
        if (marks.HasFlag(FrameMark.Tap)) names.Add("tap");
        if (marks.HasFlag(FrameMark.Merge)) names.Add("merge");
        if (marks.HasFlag(FrameMark.Booster)) names.Add("booster");
        if (marks.HasFlag(FrameMark.TutorialStep)) names.Add("tutorial");
        if (marks.HasFlag(FrameMark.Popup)) names.Add("popup");
        if (marks.HasFlag(FrameMark.Win)) names.Add("win");
        return names;
    }

    struct SlowFrame
    {
        public double Ms;
        public int Frame, LevelFrame;
        public Level.State State;
        public FrameMark Marks;
    }
}
