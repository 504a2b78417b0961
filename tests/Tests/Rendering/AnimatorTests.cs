/*
 * Checks how an Animator plays named states over time: triggers, transitions, events, the Finished
 * callback and copying. MakeTileAnimator builds the shared fixture of three states, whose event
 * and Finished handlers write into _seen for the tests to read. Two tests advance the animator by
 * hand with Step and exact seconds; the third leaves that to Host.Step to cover the per-frame
 * update.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Xunit;

namespace Tests.Rendering;

public class AnimatorTests : EngineTest
{
    readonly List<string> _seen = new();

    // a tile's animator: idle bobbing forever, a one-shot select pop that goes back to idle, a shake
    Animator MakeTileAnimator(GameObject? on = null)
    {
        var go = on ?? new GameObject("Tile");
        var a = go.AddComponent<Animator>();
        // The pose receives the animator that is playing, so an instantiated copy moves its own
        // transform. A captured variable would tie each copy to the template.
        a.AddState("Idle", 1f, loop: true, pose: (an, t) => an.Transform.LocalPosition = new Vector3(0f, MathF.Sin(t * MathF.Tau) * 0.1f, 0f));
        a.AddState("Select", 0.5f, loop: false, pose: (an, t) => an.Transform.LocalScale = new Vector3(1f + 0.2f * MathF.Sin(t * MathF.PI)), next: "Idle");
        a.AddState("Shaking", 0.4f, loop: false);
        a.AddTransition("Select", "Select");
        a.AddTransition("Shaking", "Shaking", from: "Idle");
        a.AddTransition("Idle", "Idle");
        a.AddEvent("Select", 0.5f, an => _seen.Add("half@" + an.GetCurrentState().NormalizedTime.ToString("0.00")));
        a.AddEvent("Idle", 0f, _ => _seen.Add("idle-begin"));
        a.Finished += (_, s) => _seen.Add("finished:" + s);
        return a;
    }

    [Fact]
    public void Triggers_move_between_states_and_wait_until_a_transition_takes_them()
    {
        var a = MakeTileAnimator();
        a.Play("Select");
        a.SetTrigger("Shaking"); // only from Idle: it waits
        a.Step(0.1f);
        Assert.True(a.IsInState("Select"));
        Assert.True(a.IsTriggerSet("Shaking"));
        // 0.1 s plus 0.45 s passes Select's 0.5 s length, so it hands over to Idle. The waiting
        // trigger is not taken within this same step.
        a.Step(0.45f); // Select ends, moves on to Idle
        Assert.Contains("finished:Select", _seen);
        Assert.True(a.IsInState("Idle"));
        a.Step(0.01f); // now the waiting trigger is taken
        Assert.True(a.IsInState("Shaking"));
        Assert.False(a.IsTriggerSet("Shaking"));

        a.SetTrigger("Select");
        a.ResetTrigger("Select");
        a.Step(0.1f);
        Assert.True(a.IsInState("Shaking"));
    }

    [Fact]
    public void Events_fire_once_per_pass_and_finished_once_per_play()
    {
        var a = MakeTileAnimator();
        a.Play("Idle");
        for (int i = 0; i < 25; i++) a.Step(0.1f); // 2.5 passes of a 1 s loop
        // Idle's event sits at 0, so it fires at the start of passes 0, 1 and 2.
        Assert.Equal(3, _seen.Count(s => s == "idle-begin"));
        var info = a.GetCurrentState();
        Assert.Equal("Idle", info.Name);
        Assert.Equal(2.5f, info.NormalizedTime, 3);
        Assert.True(info.Loop);

        _seen.Clear();
        a.Play("Select", 0.6f); // past the event: it does not fire
        // Starting at 0.6 leaves 0.2 s of Select, so this step also runs into Idle, whose
        // idle-begin entries are filtered out below.
        a.Step(1f);
        Assert.Equal(new[] { "finished:Select" }, _seen.Where(s => s != "idle-begin"));

        _seen.Clear();
        a.Speed = 0.5f;
        a.Play("Select");
        // 0.5 s at half speed is 0.25 s of a 0.5 s state: the event at 0.5 fires and the scale
        // peaks at 1 + 0.2 * sin(pi/2) = 1.2.
        a.Step(0.5f); // half speed: half of the state
        Assert.Equal(new[] { "half@0.50" }, _seen);
        Assert.Equal(1f + 0.2f, a.Transform.LocalScale.X, 3);
        a.Step(0.5f);
        a.Step(0.5f);
        Assert.Equal(1, _seen.Count(s => s == "finished:Select"));
    }

    [Fact]
    public void The_frame_update_steps_it_and_copies_keep_their_own_state()
    {
        var template = new GameObject("Template");
        template.SetActive(false);
        var a = MakeTileAnimator(template);
        a.DefaultState = "Idle";
        var copyGo = GameObject.Instantiate(template);
        copyGo.SetActive(true);
        var copy = copyGo.GetComponent<Animator>()!;
        Host.FrameDelta = 0.25f;
        Host.Step();
        Host.Step();
        Assert.True(copy.IsInState("Idle"));
        Assert.Equal(0.5f, copy.GetCurrentState().NormalizedTime, 3); // started and stepped on the first frame, stepped on the second
        copy.SetTrigger("Select");
        Host.Step();
        Assert.True(copy.IsInState("Select"));
        Assert.Equal("", a.GetCurrentState().Name); // the sleeping template never moved
        Assert.False(a.IsTriggerSet("Select"));
        // Idle's last pose, at 0.5, gave sin(pi) * 0.1 = 0, and Select writes only the scale, so
        // the height stays there.
        Assert.Equal(0f, copyGo.Transform.LocalPosition.Y, 3);
    }
}
