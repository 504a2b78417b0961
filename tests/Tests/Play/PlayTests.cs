/*
 * Plays a level through simulated pointer events and checks tiles, bar, clock, stars and end
 * states after stepping frames. Play starts a level from a formation string, Reach picks a tile
 * that can be tapped now together with its screen point, and Tap or Send turns that point into a
 * press and a release. A send changes which tiles are reachable, so the tests ask Reach again
 * instead of keeping old points. The scoring, combo and bonus rules are also called directly,
 * without a pointer.
 */
using System.Numerics;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>A level played through the pointer: touch, the bar with real tiles, stars, the win and the losses.</summary>
public class PlayTests : LevelTest
{
    // seven kinds of three, so a bar can be filled with seven different kinds
    const string SevenKinds = "T1|3_T2|3_T3|3_T4|3_T5|3_T6|3_T7|3";

    /// <summary>
    /// Registers the popup before a test body runs, because the loss tests look for an OutOfSlot
    /// component on screen.
    /// </summary>
    public PlayTests() => OutOfSlot.Register();

    /// <summary>
    /// Level 2 is the default because level 1 differs in what it awards: its win brings no bonus
    /// stars.
    /// </summary>
    Level Play(string formation = SevenKinds, int levelNumber = 2) => PlayUntilSettled(Record(formation), levelNumber);

    /// <summary>
    /// A null kind accepts every kind. The excluded tile is compared by reference, so another tile
    /// of the same kind may still come back. First throws when nothing matches, which ends the test
    /// at once.
    /// </summary>
    static (Tile Tile, Vector2 Point) Reach(Level level, string? kind = null, Tile? not = null) =>
        AutoPlayer.Reachable(level).Where(k => kind == null || k.Key == kind).SelectMany(k => k.Value)
            .First(t => !ReferenceEquals(t.Tile, not));

    /// <summary>
    /// Ordinal ordering makes the choice repeatable instead of depending on dictionary order.
    /// Passing the kinds already sent yields a new one, so a bar can be filled without completing a
    /// set.
    /// </summary>
    static string KindOtherThan(Level level, params string[] kinds) =>
        AutoPlayer.Reachable(level).Keys.OrderBy(k => k, StringComparer.Ordinal).First(k => !kinds.Contains(k));

    /// <summary>
    /// Press and release are both handed over before a frame is stepped; the three frames
    /// afterwards let the level process them.
    /// </summary>
    void Tap(Vector2 p)
    {
        Host.PointerPress(p);
        Host.PointerRelease(p);
        Host.RunFrames(3);
    }

    /// <summary>Taps a reachable tile of the kind and waits until it has landed in the bar.</summary>
    Tile Send(Level level, string kind)
    {
        var (tile, p) = Reach(level, kind);
        Tap(p);
        Assert.True(tile.IsOnBar, $"a tap on {kind} sent nothing");
        // IsOnBar is already true while the tile is still flying, so landing has to be awaited
        // separately through IsMovingToBar.
        Assert.True(Host.RunUntil(() => !tile.IsMovingToBar, 60));
        Host.RunFrames(2);
        return tile;
    }

    /// <summary>
    /// Writes the bar as slot:type pairs, for example "0:T1 1:T1 2:T2", so one string comparison
    /// checks both order and contents.
    /// </summary>
    static string Bar(Level level) => string.Join(" ", level.TilesGroup!.Slots.Select(s => s.Key + ":" + s.Value.Type));

    /// <summary>
    /// A tile at rest is neither selected nor on the bar, and its target scale is back at the
    /// level's base scale, compared to three decimals.
    /// </summary>
    static void AssertAtRest(Level level, Tile tile)
    {
        Assert.False(tile.IsSelected);
        Assert.False(tile.IsOnBar);
        Assert.NotSame(tile, level.SelectedTile);
        Assert.Equal(level.TileBaseScale, tile.EndScale, 3);
    }

    // ---- touch ----

    [Fact]
    public void Sliding_from_one_tile_to_another_drops_the_first_and_sends_the_second()
    {
        var level = Play();
        var (a, pa) = Reach(level);
        var (b, pb) = Reach(level, not: a);
        Host.PointerPress(pa);
        Host.RunFrames(2);
        Assert.Same(a, level.SelectedTile);
        Assert.True(a.IsSelected);
        // The pointer moves while still pressed, so the selection has to pass from a to b without
        // a release in between.
        Host.MovePointer(pb);
        Host.RunFrames(2);
        Assert.Same(b, level.SelectedTile);
        AssertAtRest(level, a);
        Host.PointerRelease(pb);
        Host.RunFrames(2);
        Assert.True(b.IsOnBar);
        AssertAtRest(level, a);
        Assert.Null(level.SelectedTile);
    }

    /// <summary>
    /// The ways a touch can fail to send a tile; each value selects one branch of the switch in the
    /// test below.
    /// </summary>
    public enum NoTouch { ReleaseOverTable, UnderPopup, TwoFingers, TenMsAfterRelease }

    [Theory]
    [InlineData(NoTouch.ReleaseOverTable)]
    [InlineData(NoTouch.UnderPopup)]
    [InlineData(NoTouch.TwoFingers)]
    [InlineData(NoTouch.TenMsAfterRelease)]
    public void Taps_that_send_nothing(NoTouch how)
    {
        var level = Play();
        var (tile, p) = Reach(level);
        switch (how)
        {
            case NoTouch.ReleaseOverTable:
                Host.PointerPress(p);
                Host.RunFrames(2);
                Assert.Same(tile, level.SelectedTile);
                Host.PointerRelease(new Vector2(270, 60)); // the sky above the box
                Host.RunFrames(2);
                AssertAtRest(level, tile);
                break;
            case NoTouch.UnderPopup:
                // A stretched panel on a canvas with sorting order 100 covers the tile. One frame
                // is stepped before the tap so that the panel is in place when the press arrives.
                var canvas = Ui.Canvas("Over", sortingOrder: 100);
                Ui.Panel("Blocker", new PanelStyle(), anchor: Anchor.Stretch).SetParent(canvas, false);
                Host.Step();
                Tap(p);
                break;
            case NoTouch.TwoFingers:
                // The extra finger stays down for the whole tap and is lifted afterwards, so the
                // final assertions run with normal input.
                Host.ExtraFingers = 1;
                Tap(p);
                Host.ExtraFingers = 0;
                break;
            case NoTouch.TenMsAfterRelease:
                // At 5 ms a frame, with one queued event taken per frame, the releases fall on
                // frames 2 and 4, which is 10 ms apart. The four frames run below are just enough
                // to consume all four events.
                Host.FrameDelta = 0.005f;
                var empty = new Vector2(270, 60);
                Host.PointerPress(empty);
                Host.PointerRelease(empty); // released on frame 2; the tap below releases 10 ms later
                Host.PointerPress(p);
                Host.PointerRelease(p);
                Host.RunFrames(4);
                break;
        }
        Assert.False(tile.IsOnBar);
        Assert.False(level.TilesGroup!.HasTilesOnBar);
    }

    /// <summary>
    /// The press is ignored when both conditions meet: six tiles in the bar and 0.3 s left. Five
    /// tiles at 0.3 s, or six tiles at 5 s, still let the press select a tile.
    /// </summary>
    [Theory]
    [InlineData(6, 0.3f, false)]
    [InlineData(5, 0.3f, true)]
    [InlineData(6, 5f, true)]
    public void Near_the_end_of_the_clock_a_nearly_full_bar_takes_no_taps(int inBar, float secondsLeft, bool read)
    {
        var level = Play();
        var kinds = new List<string>();
        for (int i = 0; i < inBar; i++)
        {
            var kind = KindOtherThan(level, kinds.ToArray());
            kinds.Add(kind);
            Send(level, kind);
        }
        // The clock is set after the sends, since waiting for each landing would otherwise use up
        // the remaining time.
        level.levelTimer = secondsLeft;
        var (tile, p) = Reach(level, KindOtherThan(level, kinds.ToArray()));
        Host.PointerPress(p);
        Host.RunFrames(2);
        // The pointer is still down here, so the selection alone shows whether the press was read.
        Assert.Equal(read, ReferenceEquals(tile, level.SelectedTile));
    }

    // ---- the bar with real tiles ----

    [Fact]
    public void A_third_tile_merges_toward_the_middle_one_and_the_tile_behind_slides_after_the_merge()
    {
        var level = Play();
        var a = Reach(level).Tile.Type;
        Send(level, a);
        var middle = Send(level, a);
        var b = KindOtherThan(level, a);
        var bTile = Send(level, b);
        // The two tiles of kind a sit side by side and b stands behind them, so the third a has to
        // be inserted in front of b.
        Assert.Equal($"0:{a} 1:{a} 2:{b}", Bar(level));
        var middlePlace = middle.Transform.Position;

        var (third, p) = Reach(level, a);
        Tap(p);
        // Slots are reassigned as soon as the tile is sent, before it lands: the third a takes
        // slot 2 and b moves from 2 to 3.
        Assert.Equal($"0:{a} 1:{a} 2:{a} 3:{b}", Bar(level));
        Assert.Equal(1, level.TilesGroup!.RealListsCount);
        Assert.True(Host.RunUntil(() => third.IsExplo, 40));
        // the merge has begun: the three left the bar, B's slide to slot 0 is planned but waits
        Assert.Equal($"0:{b}", Bar(level));
        var bBefore = bTile.Transform.Position;
        Host.RunFrames(10);
        Assert.Equal(bBefore, bTile.Transform.Position);
        Assert.True(Vector3.Distance(third.Transform.Position, middlePlace) < 0.6f);
        // A merged tile may end either destroyed or merely deactivated, and both count as gone.
        Assert.True(Host.RunUntil(() => !third.IsAlive || !third.GameObject.ActiveSelf, 30));
        // Only after the merged tile has gone is b expected to travel to slot 0; the tolerance
        // allows for the end of a movement.
        Assert.True(Host.RunUntil(() => Vector3.Distance(bTile.Transform.Position, level.TilesGroup.GetSlotPosition(0, true)) < 1e-3f, 40));
        // The first merge has combo 1 and is therefore worth one star.
        Assert.Equal(1, level.TotalStars);
    }

    [Fact]
    public void A_send_that_would_push_a_tile_out_of_the_bar_leaves_the_tile_at_rest()
    {
        var level = Play();
        var kinds = new List<string>();
        // Five different kinds take slots 0 to 4. A second e makes six tiles and the third, still
        // flying, makes seven, so another tile of kinds[0] would need an eighth slot.
        for (int i = 0; i < 5; i++) kinds.Add(KindOtherThan(level, kinds.ToArray()));
        foreach (var k in kinds) Send(level, k);
        var e = kinds[^1];
        Send(level, e);
        var (flying, pe) = Reach(level, e);
        Tap(pe);
        // The third e must still be in the air, because its landing would complete the set and
        // free three slots.
        Assert.True(flying.IsMovingToBar);

        var (first, pa) = Reach(level, kinds[0]);
        Tap(pa);
        Assert.Equal(7, level.TilesGroup!.Slots.Count);
        AssertAtRest(level, first);
    }

    [Fact]
    public void Seven_kinds_fill_the_bar_the_tiles_shake_and_one_out_of_slot_popup_opens_a_second_later()
    {
        var level = Play();
        var kinds = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            var k = KindOtherThan(level, kinds.ToArray());
            kinds.Add(k);
            // Six kinds are sent and landed, while the seventh is just chosen. Send would wait for
            // its landing, and the test needs to act while it is still flying.
            if (i < 6) Send(level, k);
        }
        var (last, p) = Reach(level, kinds[^1]);
        Tap(p);
        // no slot is free: a further tap before the landing is refused
        var (other, po) = Reach(level, kinds[0]);
        Tap(po);
        Assert.False(other.IsOnBar);
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.LOSE, 40));
        Assert.True(level.IsLosing());
        // The state turns to LOSE before the popup exists; the popup is looked for 1.1 s later.
        Assert.Null(Popups.TopPopup);
        Host.RunSeconds(1.1f);
        var popup = Assert.Single(Popups.OnScreen);
        var controller = popup.GetComponent<OutOfSlot>()!;
        // The popup reports the losses before this one, hence 0, while the level's own counter and
        // the stored preference already stand at 1.
        Assert.Equal((FailReason.OutOfSlot, 0), (controller.Reason, controller.ReviveCount));
        Assert.Equal(1, level.ReviveCount);
        Assert.Equal(1, PlayerPrefs.GetInt(Level.REVIEVE_COUNT, -1));
    }

    // ---- the clock ----

    [Fact]
    public void The_clock_waits_for_the_first_lift_never_goes_below_zero_and_loses_once()
    {
        var level = Play();
        float start = level.levelTimer;
        Host.RunSeconds(1f);
        // Exact equality is intended: before the first lift the clock must not lose even a
        // fraction of a second.
        Assert.Equal(start, level.levelTimer);
        var (tile, p) = Reach(level);
        Tap(p);
        level.levelTimer = 0.05f;
        Host.RunFrames(5);
        Assert.Equal(0f, level.levelTimer);
        Assert.Equal(Level.State.LOSE, level.CurrentState);
        // Asks for a second, different loss while the level is already lost. The single popup with
        // reason OutOfTime shows that the first reason stands and the second request opens
        // nothing.
        level.OutOfSlot().Forget();
        Host.RunSeconds(1.2f);
        var popup = Assert.Single(Popups.OnScreen);
        Assert.Equal(FailReason.OutOfTime, popup.GetComponent<OutOfSlot>()!.Reason);
        _ = tile;
    }

    [Fact]
    public void Time_running_out_with_the_last_tiles_on_their_way_is_no_loss()
    {
        // One kind of three tiles: sending all of them empties the board, so the coming merge
        // decides the level.
        var level = Play("T1|3");
        // ToList takes a snapshot of the points first, because each tap changes what is reachable.
        foreach (var (_, p) in AutoPlayer.Reachable(level).SelectMany(k => k.Value).ToList())
        {
            Host.PointerPress(p);
            Host.PointerRelease(p);
            Host.RunFrames(3);
        }
        level.levelTimer = 0.01f;
        level.OutOfTime().Forget();
        // With the final set on its way isPreWin is already true, so running out of time must not
        // overrule the win that follows.
        Assert.True(level.isPreWin);
        Assert.NotEqual(Level.State.LOSE, level.CurrentState);
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.WIN, 120));
    }

    // ---- stars and the win ----

    [Theory]
    [InlineData(1, false, 1, CheerTextType.NONE)]
    [InlineData(2, false, 2, CheerTextType.Nice)]
    [InlineData(4, false, 4, CheerTextType.Great)]
    [InlineData(5, false, 5, CheerTextType.NONE)]
    [InlineData(6, false, 6, CheerTextType.Perfect)]
    [InlineData(1, true, 1, CheerTextType.Nice)]
    [InlineData(5, true, 5, CheerTextType.Nice)]
    public void A_set_is_worth_its_combo_and_the_praise_follows_the_table(int combo, bool tutorial, int stars, CheerTextType cheer) =>
        Assert.Equal((stars, cheer), Level.ScoreOfSet(combo, tutorial));

    [Fact]
    public void Merges_inside_the_combo_window_count_up_and_it_closes_when_the_window_runs_out()
    {
        var meter = new ComboMeter();
        Assert.Equal(1, meter.Combo);
        meter.OnCheckCombo();
        // The first merge raises the combo to 2 and opens a 4.5 s window. After 4 s just 0.5 s is
        // left, and the next merge gives combo 3 with 4.25 s, so the window is shorter at the
        // higher combo.
        Assert.Equal((2, 4.5f), (meter.Combo, meter.WindowLeft));
        meter.Update(4f);
        meter.OnCheckCombo();
        Assert.Equal((3, 4.25f), (meter.Combo, meter.WindowLeft));
        meter.Update(5f);
        meter.OnCheckCombo(); // the window is at 0 but not closed yet: nothing changes
        Assert.Equal(3, meter.Combo);
        // The meter closes in an update that finds the window already at 0, so even a tiny step
        // brings the combo back to 1.
        meter.Update(0.02f);
        Assert.Equal(1, meter.Combo);
    }

    /// <summary>
    /// 57 s gives 5 and 9.9 s gives 0, so fractions are dropped. Slightly below zero must give 0,
    /// where plain flooring would give -1, and 110 s shows that the count is not capped at ten.
    /// </summary>
    [Theory]
    [InlineData(57f, 5)]
    [InlineData(9.9f, 0)]
    [InlineData(-0.01f, 0)]
    [InlineData(110f, 11)]
    public void Bonus_stars_are_one_per_whole_ten_seconds_left(float secondsLeft, int bonus) =>
        Assert.Equal(bonus, Level.BonusStarsFor(secondsLeft));

    [Fact]
    public void Each_bonus_star_drains_ten_seconds_and_the_last_empties_the_clock()
    {
        var level = Play("T1|3");
        level.levelTimer = 57f;
        level.bonusStars = 5;
        // Four arrivals take 40 s off 57 and leave 17. The fifth sets the clock to 0 instead of 7,
        // and a sixth finds no bonus left and adds no star.
        for (int i = 0; i < 4; i++) level.OnFlyReachDestinationWin(1, (int)FlyerType.STAR_WIN);
        Assert.Equal(17f, level.levelTimer, 3);
        level.OnFlyReachDestinationWin(1, (int)FlyerType.STAR_WIN);
        Assert.Equal((0f, 0, 5), (level.levelTimer, level.bonusStars, level.TotalStars));
        level.OnFlyReachDestinationWin(1, (int)FlyerType.STAR_WIN);
        Assert.Equal(5, level.TotalStars);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 9)] // 100 s, less the second or so the clock runs from the first lift
    public void An_empty_board_wins_with_bonus_stars_from_level_two_on(int levelNumber, int bonus)
    {
        var level = Play("T1|3", levelNumber);
        // The level is put back to its untouched state with a round 100 s, so the countdown starts
        // at the first lift in the loop below.
        level.hasInteraction = false;
        level.levelTimer = 100f;
        foreach (var (_, p) in AutoPlayer.Reachable(level).SelectMany(k => k.Value).ToList())
        {
            Host.PointerPress(p);
            Host.PointerRelease(p);
            Host.RunFrames(3);
        }
        // Stars are checked in PREPARE_WIN, before WIN: one for the set, plus 9 on level 2 because
        // slightly less than 100 s remains.
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PREPARE_WIN, 120));
        // without a star counter on screen the set's star and the bonus are credited at once
        Assert.Equal(1 + bonus, level.TotalStars);
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.WIN, 60));
    }
}
