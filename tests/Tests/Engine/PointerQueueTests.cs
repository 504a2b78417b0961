using System.Numerics;
using Engine;
using Engine.UI;
using Tests.UI;
using Xunit;

namespace Tests.Engine;

public class PointerQueueTests
{
    // what the host saw between two frames ("p" press, "r" release, "m" move, each at x = its index),
    // then the frames that follow: "P" pressed, "R" released, "d" held, "-" up, with the x they report
    [Theory]
    [InlineData("pr", "P0 R1 -1")]            // a quick click: the press, then the release on the next frame
    [InlineData("prpr", "P0 R1 P2 R3 -3")]    // a double click inside one frame loses neither click
    [InlineData("pm", "P0 d1")]               // the press is where it happened; the pointer follows the move after
    [InlineData("ppr", "P0 R2 -2")]           // a second press with no release between carries nothing
    [InlineData("r", "-0")]                   // a release with nothing held is no release
    [InlineData("prm", "P0 R1 -2")]           // each change where it happened, then the pointer where it went
    public void Every_change_arrives_on_its_own_frame_in_order(string seen, string frames)
    {
        var q = new PointerQueue();
        for (int i = 0; i < seen.Length; i++)
        {
            var at = new Vector2(i, 0);
            if (seen[i] == 'p') q.Press(at);
            else if (seen[i] == 'r') q.Release(at);
            else q.Move(at);
        }
        var got = new List<string>();
        foreach (var _ in frames.Split(' '))
        {
            var s = q.NextFrame();
            char c = s.Pressed ? 'P' : s.Released ? 'R' : s.Down ? 'd' : '-';
            got.Add($"{c}{s.Position.X}");
        }
        Assert.Equal(frames, string.Join(' ', got));
    }

    [Fact]
    public void The_wheel_adds_up_until_the_next_frame_only()
    {
        var q = new PointerQueue();
        q.Scroll(new Vector2(0, 1));
        q.Scroll(new Vector2(0.5f, 2));
        Assert.Equal(new Vector2(0.5f, 3), q.NextFrame().Scroll);
        Assert.Equal(Vector2.Zero, q.NextFrame().Scroll);
    }

    [Fact]
    public void Clearing_lets_a_held_pointer_go_and_drops_what_waited()
    {
        var q = new PointerQueue();
        q.Press(Vector2.Zero);
        q.NextFrame();
        q.Release(Vector2.One);
        q.Press(Vector2.One);
        q.Clear();
        Assert.True(q.NextFrame().Released);
        Assert.False(q.NextFrame().Down);
    }
}

public class QuickClickTests : UiTest
{
    [Fact]
    public void A_button_pressed_and_released_between_two_frames_clicks_once()
    {
        var box = Box("Button", Anchor.Center, new(300, 120));
        Canvas(0, box);
        Host.PointerPress(ScreenCenter(box));
        Host.PointerRelease(ScreenCenter(box));
        Host.RunFrames(3);
        Assert.Equal(new[] { "down", "up", "click" }, box.GetComponent<EventRecorder>()!.Events);
    }
}
