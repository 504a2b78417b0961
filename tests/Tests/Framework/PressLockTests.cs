/*
 * Drives a PressLock through a simulated button whose handler waits, acts and then releases, as
 * the Tap helper does. Host steps the frames by hand, so a test can look at the lock while the
 * wait is still running. Haptic pulses and completed actions are collected in lists, and their
 * contents show which presses were taken.
 */
using Corvane.GameFramework;
using Engine;
using Xunit;

namespace Tests.Framework;

public class PressLockTests : EngineTest
{
    readonly List<HapticType> _pulses = new();
    readonly List<string> _acted = new();
    readonly PressLock _lock = new();

    public PressLockTests() => ButtonFeedback.Haptic = _pulses.Add;

    // a button's handler as the game writes them: act after the wait, then give the lock back
    async void Tap(EngineObject button, string name, bool pulse = true)
    {
        // Press yields false both for a press made while the lock is held and for a button
        // destroyed during the wait; in either case the handler must not release.
        if (!await _lock.Press(button, pulse)) return;
        _acted.Add(name);
        _lock.Release();
    }

    [Fact]
    public void A_second_press_during_the_wait_is_ignored_and_a_press_after_the_release_is_taken()
    {
        var button = new GameObject("Button");
        Tap(button, "first");
        Host.Step();
        Tap(button, "second"); // within the wait: neither acts nor pulses
        Host.RunFrames(4);
        Assert.Empty(_acted);
        Assert.True(_lock.Held);
        Assert.True(Host.RunUntil(() => _acted.Count == 1, 30));
        Assert.False(_lock.Held);

        Tap(button, "third", pulse: false);
        Assert.True(Host.RunUntil(() => _acted.Count == 2, 30));
        Assert.Equal(new[] { "first", "third" }, _acted);
        // One pulse for three presses: the second was ignored and the third asked for none.
        Assert.Equal(new[] { HapticType.Light }, _pulses);
    }

    [Fact]
    public void A_button_destroyed_during_the_wait_does_not_act_and_keeps_the_lock()
    {
        var button = new GameObject("Button");
        Tap(button, "gone");
        GameObject.Destroy(button);
        Host.RunFrames(30);
        Assert.Empty(_acted);
        Assert.True(_lock.Held, "nothing is left to press, so nothing gives the lock back");
    }

    [Fact]
    public void A_release_after_the_wait_keeps_out_presses_until_it_ends()
    {
        var button = new GameObject("Button");
        _lock.Hold();
        // Not awaited, so the lock stays held while frames are stepped below.
        var released = _lock.ReleaseAfterWait();
        Tap(button, "early");
        Host.RunFrames(4);
        Assert.True(_lock.Held);
        Assert.True(Host.RunUntil(() => released.IsCompleted, 30));
        Assert.False(_lock.Held);
        Tap(button, "later");
        Assert.True(Host.RunUntil(() => _acted.Count == 1, 30));
        Assert.Equal("later", _acted[0]);
    }
}
