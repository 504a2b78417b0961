/*
 * Plays the coin burst on a test canvas frame by frame, and steps tween objects by hand with
 * chosen time steps. The burst tests get their scene from Burst, then create the coins, start the
 * effect and let the host run frames, reading the coins from the animation's own list. The tween
 * tests run no frames: an Update call is the passage of time, so progress and completion can be
 * checked step by step.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Tests.Framework;

public class CoinBurstTests : FlightTest
{
    CoinFlyAnim Burst(int totalCoin, out GameObject target)
    {
        var coin = Ui.Image("Coin", null, size: new Vector2(60, 60), color: new Color32(255, 255, 255, 0));
        coin.SetParent(Catalog.TemplateParent, false);
        target = CoinCounter();
        var chest = Ui.Node("Chest", Anchor.Center, new Vector2(200, 200), new Vector2(0, -300));
        chest.SetParent(CanvasRoot, false);
        var anim = chest.AddComponent<CoinFlyAnim>();
        anim.prefabCoin = coin;
        anim.target = target;
        anim.totalCoin = totalCoin;
        Host.Step();
        return anim;
    }

    [Fact]
    public void Coins_are_made_hidden_under_the_burst_and_add_up_over_calls()
    {
        var none = Burst(0, out _);
        none.CreatCoins();
        Assert.Empty(none.coins);

        var anim = Burst(5, out _);
        anim.CreatCoins();
        // A second call appends to the list rather than refilling it: 5 + 5 gives 10 coins.
        anim.CreatCoins();
        Assert.Equal(10, anim.coins.Count);
        Assert.All(anim.coins, c =>
        {
            Assert.Same(anim.GameObject, c.Parent);
            Assert.False(c.ActiveSelf);
            Assert.Equal(Vector2.Zero, c.Rect().AnchoredPosition);
        });
    }

    [Fact]
    public void A_burst_ends_on_the_target_and_reports_once_after_its_last_fade()
    {
        var anim = Burst(5, out var target);
        anim.CreatCoins();
        int completions = 0, completedAt = -1;
        anim.onAnimComplete = () => { completions++; completedAt = Time.FrameCount; };
        int start = Time.FrameCount;
        anim.PlayEffectCoin();

        Host.RunFrames(8); // thrown up and out, shown
        Assert.All(anim.coins, c =>
        {
            Assert.True(c.ActiveSelf);
            Assert.True(c.Rect().AnchoredPosition.Y >= 120f);
        });
        // Longer than the whole burst, so a second report would still be counted.
        Host.RunSeconds(2f);
        Assert.Equal(1, completions);
        // At 60 frames a second this is 103.5 frames; the range leaves room for ending on a whole
        // frame.
        Assert.InRange(completedAt - start, 103, 106); // 1.725 s, counted from the frame after the call
        var landing = target.Rect().ScreenPivot;
        Assert.All(anim.coins, c =>
        {
            // The coins hang under the chest, so their anchored positions are relative to it;
            // screen pivots can be compared with the target's.
            Assert.True(Vector2.Distance(c.Rect().ScreenPivot, landing) < 0.5f);
            Assert.Equal(0, c.GetComponent<Image>()!.Color.A);
            Assert.Equal(0.4f, c.Rect().LocalScale.X, 3);
        });
        Assert.True(anim.IsDone);
    }

    [Fact]
    public void Killing_stops_only_the_last_coins_burst()
    {
        var anim = Burst(3, out _);
        anim.CreatCoins();
        anim.PlayEffectCoin();
        Host.RunFrames(30);
        anim.KillSequence();
        var stoppedAt = anim.coins[^1].Rect().AnchoredPosition;
        Host.RunSeconds(2f);
        Assert.Equal(stoppedAt, anim.coins[^1].Rect().AnchoredPosition);
        // The first coin must have moved on, or a kill that froze the whole burst would pass too.
        Assert.NotEqual(stoppedAt, anim.coins[0].Rect().AnchoredPosition);
        Assert.True(anim.IsDone); // the others went on and reported
    }
}

public class HandSteppedTweenTests : EngineTest
{
    [Fact]
    public void A_tween_passes_its_progress_and_completes_on_the_step_that_reaches_its_time()
    {
        var seen = new List<float>();
        int completed = 0;
        var t = new RecordingTween(seen);
        t.Init(1f, p => p, () => completed++);
        foreach (var _ in new[] { 0.4f, 0.4f })
        {
            t.Update(0.4f);
            Assert.True(t.IsRunning);
        }
        // The three steps add up to 1.2 over a length of 1, and the last progress is cut to 1.
        t.Update(0.4f);
        Assert.Equal([0.4f, 0.8f, 1f], seen.Select(v => MathF.Round(v, 5)));
        Assert.False(t.IsRunning);
        Assert.Equal(1, completed);
        t.Update(0.4f);
        Assert.Equal(3, seen.Count);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Without_an_interpolation_a_tween_still_counts_down_and_completes()
    {
        int completed = 0;
        var t = new Tween();
        t.Init(0.5f, null, () => completed++);
        t.Update(0.3f);
        // 0.3 of 0.5 is 0.6; the next step passes the end and the delta stops at 1.
        Assert.Equal(0.6f, t.GetDelta(), 5);
        t.Update(0.3f);
        Assert.Equal(1, completed);
        Assert.Equal(1f, t.GetDelta());

        // Init starts the finished tween afresh; Stop then drops that run without its completion,
        // so the count stays at 1.
        t.Init(1f, null, () => completed++);
        t.Stop();
        t.Update(2f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_vector_tween_moves_unclamped_and_a_completion_may_start_it_again()
    {
        var points = new List<Vector3>();
        var t = new Vector3Tween();
        t.SetStart(new Vector3(0, 0, 0));
        t.SetDestination(new Vector3(10, 20, 0));
        t.SetUpdateAction(points.Add);
        int rounds = 0;
        // Rounds 1 and 2 start the tween again from inside its own completion. Four half steps
        // fill two rounds with two points each, which leaves the third running until the last
        // Update.
        void Round()
        {
            if (++rounds < 3) t.Init(1f, p => p * 1.5f, Round); // overshoots: 1.5 at its end
        }
        t.Init(1f, p => p * 1.5f, Round);
        for (int i = 0; i < 4; i++) t.Update(0.5f);
        // Halfway, 0.5 * 1.5 = 0.75 of the way to the destination.
        Assert.Equal(new Vector3(7.5f, 15f, 0), points[0]);
        Assert.Equal(new Vector3(15f, 30f, 0), points[1]);
        Assert.Equal(4, points.Count);
        Assert.True(t.IsRunning); // the completion's new start survived
        t.Update(1f);
        Assert.Equal(3, rounds);
        Assert.False(t.IsRunning);
    }

    sealed class RecordingTween : Tween
    {
        readonly List<float> _seen;
        public RecordingTween(List<float> seen) => _seen = seen;
        public override void UpdateAction(float value) => _seen.Add(value);
    }
}
