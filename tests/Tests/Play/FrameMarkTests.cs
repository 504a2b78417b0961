/*
 * Taps three reachable tiles of one kind and reads the frame marks after each tap, so a mark is
 * tied to the action that left it.
 */
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>What the bot's frame figures say ran in a frame comes from where it ran.</summary>
public class FrameMarkTests : LevelTest
{
    [Fact]
    public void A_tap_marks_its_frame_and_the_third_of_a_kind_marks_the_merge_and_its_end()
    {
        var level = PlayUntilSettled(Record("T1|3_T2|3"));
        // Ordinal order picks the same kind on every run.
        string kind = AutoPlayer.Reachable(level).Keys.OrderBy(k => k, StringComparer.Ordinal).First();
        // Reads off the marks left by settling, so they aren't taken for the first tap's.
        FrameMarks.Take();
        var seen = new List<FrameMark>();
        for (int i = 0; i < 3; i++)
        {
            // Reach is worked out again for each tap, since the heap shifts when a tile leaves.
            var (tile, p) = AutoPlayer.Reachable(level)[kind].First();
            Host.PointerPress(p);
            Host.PointerRelease(p);
            Host.RunFrames(2);
            var marks = FrameMarks.Take();
            Assert.True(marks.HasFlag(FrameMark.Tap), $"tap {i + 1} left no mark");
            Assert.True(Host.RunUntil(() => !tile.IsMovingToBar, 60));
            seen.Add(marks | FrameMarks.Take());
        }
        Assert.DoesNotContain(seen.Take(2), m => m.HasFlag(FrameMark.Merge));
        Assert.True(seen[2].HasFlag(FrameMark.Merge), "the merge's start left no mark");
        Assert.True(Host.RunUntil(() => FrameMarks.Take().HasFlag(FrameMark.Merge), 60), "the merge's end left no mark");
        Assert.Equal(FrameMark.None, FrameMarks.Take() & FrameMark.Booster);
    }
}
