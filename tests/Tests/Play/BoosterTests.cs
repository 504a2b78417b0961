/*
 * Drives the boosters (magnet, undo, extra time, fan, extra slot) and the two revives on a real
 * level run frame by frame in the headless host, first through Level's own methods and then
 * through taps on the HUD's buttons. A test builds a level from a formation string, waits until it
 * is in play, puts tiles in the bar, and then steps the host until the effect shows. Waiting goes
 * through Host.RunUntil with a limit, so a stuck level fails an assertion instead of hanging.
 * Stocks live in the profile of the GameMaster, which the button tests create after the level and
 * the extra-slot test before it.
 */
using Engine;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Play;

public class BoosterTests : LevelTest
{
    /// <summary>
    /// The formation lists kinds split by "_", each with its tile count after "|": "T1|6_T2|3"
    /// gives nine tiles of two kinds. Settling comes first, then the wait for PLAYING, so a test
    /// starts with tiles at rest and boosters usable.
    /// </summary>
    Level Playing(string formation)
    {
        var level = PlayUntilSettled(Record(formation));
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));
        return level;
    }

    /// <summary>
    /// Picks a kind by its place in the order in which types first appear in TileTypes, so 0 is the
    /// first kind whatever its type string. ElementAt throws when the level has fewer kinds.
    /// </summary>
    static List<Tile> OfKind(Level level, int kind) =>
        level.Tiles.Where(t => t.Type == level.TileTypes.Distinct().ElementAt(kind)).ToList();

    /// <summary>Sends the tiles to the bar as taps do and waits until each has landed.</summary>
    void ToBar(Level level, params Tile[] sent)
    {
        // One tile lands before the next leaves, so the bar fills in the order given and no tile
        // is in flight when the method returns; both undo and a nearly finished magnet refuse to
        // act during a flight.
        foreach (var t in sent)
        {
            level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
            Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        }
    }

    /// <summary>
    /// Steps the host until the task ends and reads Result after that. Reading it earlier would
    /// block the very thread that has to run the frames the task waits for.
    /// </summary>
    bool Await(Task<bool> task)
    {
        Assert.True(Host.RunUntil(() => task.IsCompleted, 200));
        return task.Result;
    }

    /// <summary>
    /// Spells the bar in slot order, with 'A' for the first kind, 'B' for the second and so on: two
    /// tiles of kind 0 followed by one of kind 1 read "AAB". An empty bar gives an empty string.
    /// </summary>
    string BarKinds(Level level) =>
        string.Concat(level.TilesGroup!.Slots.Values.Select(t => (char)('A' + level.TileTypes.Distinct().ToList().IndexOf(t.Type))));

    [Fact]
    public void The_magnet_completes_the_pair_in_the_bar_with_one_tile_and_the_set_merges()
    {
        var level = Playing("T1|6_T2|3");
        var a = OfKind(level, 0);
        ToBar(level, a[0], a[1]);
        Assert.True(Await(level.Hint()));
        // Leaves out the two tiles sent by hand, so the count is what the magnet itself added:
        // one, though four more of that kind lie in the box.
        Assert.Equal(1, level.Tiles.Count(t => t.Type == a[0].Type && t.IsOnBar && t != a[0] && t != a[1]));
        // Nine tiles less the merged three.
        Assert.True(Host.RunUntil(() => level.TilesCount == 6, 300));
        Assert.False(level.TilesGroup!.HasTilesOnBar);
        Assert.True(level.isHintDone);
    }

    /// <summary>
    /// With nothing in the bar to complete, the magnet takes the kind of Tiles[0] and must bring a
    /// whole set of three by itself, which then merges and leaves three of the six tiles.
    /// </summary>
    [Fact]
    public void The_magnet_on_an_empty_bar_sends_three_of_the_first_tile_kind()
    {
        var level = Playing("T1|3_T2|3");
        string kind = level.Tiles[0].Type;
        Assert.True(Await(level.Hint()));
        Assert.Equal(3, level.Tiles.Count(t => t.Type == kind && t.IsOnBar));
        Assert.True(Host.RunUntil(() => level.TilesCount == 3, 300));
    }

    /// <summary>
    /// Checks the all-or-nothing rule: one A is in the bar, two more are needed, and just a[1] is
    /// free. Hint must return false with a[1] still in the box and the mark it may have put on a[0]
    /// taken off again, or those tiles would stay claimed for the next magnet.
    /// </summary>
    [Fact]
    public void A_magnet_short_of_free_tiles_moves_nothing_and_releases_its_claims()
    {
        var level = Playing("T1|3_T2|3");
        var a = OfKind(level, 0);
        ToBar(level, a[0]);
        a[2].GetByHint = true; // claimed by something else: only one A is free, two are needed
        var before = a[1].Transform.Position;
        Assert.False(Await(level.Hint()));
        Assert.False(a[0].GetByHint);
        Assert.False(a[1].IsOnBar);
        // A failed hint has to end as done too, not just a successful one.
        Assert.True(level.isHintDone);
        Assert.Equal("A", BarKinds(level));
    }

    /// <summary>
    /// With a single set left, the tile in flight is one of the three the magnet would need, so
    /// CanUseHint turns false at take-off and true again at landing.
    /// </summary>
    [Fact]
    public void With_three_tiles_left_the_magnet_waits_while_one_of_them_moves()
    {
        var level = Playing("T1|3");
        Assert.True(level.CanUseHint());
        var t = level.Tiles[0];
        level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
        Assert.False(level.CanUseHint());
        Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        Assert.True(level.CanUseHint());
    }

    /// <summary>
    /// The index points into the bar string. In "AABCC" index 2 is the lone B, taken although two
    /// tiles came after it, which leaves "AACC"; in "AABB" each kind has a pair, so index 3, the
    /// last B, goes and leaves "AAB".
    /// </summary>
    [Theory]
    [InlineData("AABCC", 2, "AACC")] // the one alone of its kind
    [InlineData("AABB", 3, "AAB")]   // none alone: the last one
    public void The_undo_sends_one_tile_back_to_the_box_and_closes_the_gap(string bar, int undone, string left)
    {
        var level = Playing("T1|3_T2|3_T3|3");
        // Counts how many tiles of each kind are handed out, so a repeated letter takes the next
        // tile: the two A's become tiles 0 and 1 of kind 0.
        var next = new int[3];
        // ToArray runs the query once. Its lambda advances the counters, so enumerating it again
        // would choose different tiles from those sent.
        var sent = bar.Select(c => OfKind(level, c - 'A')[next[c - 'A']++]).ToArray();
        ToBar(level, sent);
        Assert.Equal(bar, BarKinds(level));
        Assert.Equal(UndoStatus.CAN_UNDO, level.CanUseUndo());
        Assert.True(level.Undo());
        Assert.Equal(left, BarKinds(level));
        // Slot keys must run from 0 without a hole after the removal, so the tiles to the right of
        // the gap have moved down by one.
        Assert.Equal(Enumerable.Range(0, left.Length), level.TilesGroup!.Slots.Keys);
        Assert.False(sent[undone].IsOnBar);
        // Leaves the bar at once but needs time to get back to the box, where it must be
        // selectable again.
        Host.RunSeconds(1.5f);
        Assert.True(InsideBox(sent[undone].Transform.Position), $"{sent[undone].Transform.Position}");
        Assert.True(sent[undone].CanSelect);
    }

    /// <summary>
    /// Walks through the three answers of CanUseUndo: nothing in the bar, a tile on its way, and a
    /// tile landed. The flying case is told apart from the empty one because the button shows a
    /// different warning for each.
    /// </summary>
    [Fact]
    public void The_undo_waits_for_a_flying_tile_and_has_nothing_to_take_from_an_empty_bar()
    {
        var level = Playing("T1|3_T2|3");
        Assert.Equal(UndoStatus.CAN_NOT_UNDO, level.CanUseUndo());
        Assert.False(level.Undo());
        var t = level.Tiles[0];
        level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
        Assert.Equal(UndoStatus.WAIT_A_LITTLE, level.CanUseUndo());
        Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        Assert.Equal(UndoStatus.CAN_UNDO, level.CanUseUndo());
    }

    [Fact]
    public void Extra_time_stops_the_countdown_until_it_lands_and_then_adds_its_seconds()
    {
        var level = Playing("T1|3_T2|3");
        // The countdown stands still until the player has acted, so without this the frozen timer
        // below would prove nothing about addingTimer.
        level.hasInteraction = true;
        level.levelTimer = 12f;
        level.addingTimer = true; // as while the clock flies
        Host.RunSeconds(1f);
        // Compared without tolerance: while addingTimer is set, no frame may take anything off.
        Assert.Equal(12f, level.levelTimer);
        level.addingTimer = false;
        Assert.True(level.AddTimer(new BoosterConfig { Value = 20 }));
        // 12 + 20 = 32, and a second later about 31, which shows that the countdown has resumed.
        Assert.Equal(32f, level.levelTimer, 0.05f);
        Assert.False(level.addingTimer);
        Host.RunSeconds(1f);
        Assert.Equal(31f, level.levelTimer, 0.1f);
    }

    [Fact]
    public void The_fan_blows_the_heap_once_in_two_seconds_and_touch_waits_meanwhile()
    {
        var level = Playing("T1|6_T2|6");
        // Copied into a list before the blow; a lazy query would read the positions after it and
        // find no movement.
        var before = level.Tiles.Select(t => t.Transform.Position).ToList();
        Assert.True(level.TriggerForceExplo());
        Assert.False(level.CanUseFan());
        Assert.False(level.TriggerForceExplo());
        Host.RunSeconds(0.3f);
        Assert.True(level.Tiles.Select((t, i) => (t.Transform.Position - before[i]).Length()).Max() > 0.5f);
        // Together with the 0.3 s above this makes 1.9 s, just inside the two-second wait; the
        // next 0.2 s brings it to 2.1 s, just past it.
        Host.RunSeconds(1.6f);
        Assert.False(level.CanUseFan());
        Host.RunSeconds(0.2f);
        Assert.True(level.CanUseFan());
        Assert.All(level.Tiles, t => Assert.True(t.Transform.Position.Y > -0.5f, $"{t.ID} fell out at {t.Transform.Position}"));
        // the heap is back down in the box, in sight and in reach, when touch comes back
        Assert.All(level.Tiles, t => Assert.True(InsideBox(t.Transform.Position), $"{t.ID} is still up at {t.Transform.Position}"));
    }

    /// <summary>
    /// The rows follow 30 × (1 − distance / 100), held at zero beyond the radius: 30 × 0.99 = 29.7
    /// at distance 1, 15 at half way, and 0 at both 100 and 150.
    /// </summary>
    [Theory]
    [InlineData(1f, 29.7f)]
    [InlineData(50f, 15f)]
    [InlineData(100f, 0f)]
    [InlineData(150f, 0f)]
    public void The_fan_push_falls_off_linearly_to_nothing_at_its_radius_and_lifts(float distance, float expected)
    {
        var push = Level.ExplosionImpulse(new System.Numerics.Vector3(distance, 0, 0), System.Numerics.Vector3.Zero,
            Level.EXPLO_POWER, Level.EXPLO_RADIUS, Level.EXPLO_UPWARD);
        // Length is compared, so the upward part may tilt the push but must not change its
        // strength. The next line checks the tilt where there is a push to have a direction.
        Assert.Equal(expected, push.Length(), 0.01f);
        if (expected > 0f) Assert.True(push.Y > 0f && push.X > 0f);
    }
}

/// <summary>
/// Covers the path from a tap to the profile: the button checks whether the booster can be used,
/// warns if not, and takes one from the stock when the use succeeds.
/// </summary>
public class BoosterButtonTests : LevelTest
{
    /// <summary>
    /// Fixes the screen before any canvas exists, since Press taps at screen positions taken from
    /// the buttons' rectangles.
    /// </summary>
    public BoosterButtonTests() => Input.SetScreenSize(new System.Numerics.Vector2(540, 960));

    (Level, HUD, UserProfile) PlayingWithHud(string formation)
    {
        var level = PlayUntilSettled(Record(formation));
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        var canvas = Ui.Canvas("Canvas");
        var go = HudTemplates.BuildHUD(Theme.Current);
        go.SetParent(canvas, false);
        var hud = go.GetComponent<HUD>()!;
        hud.SetLevel(level);
        // The HUD has its level and one frame has passed before StartGame; the bot's test below
        // keeps the same order.
        Host.Step();
        hud.StartGame();
        Host.RunSeconds(0.5f);
        return (level, hud, gm.GetUserProfile());
    }

    /// <summary>
    /// Goes through the host's pointer, not the button's methods, so layout and hit testing are
    /// part of what is tested. Three frames give the press time to be handled.
    /// </summary>
    void Press(ButtonBase b)
    {
        Host.Tap(RectTransform.Of(b.GameObject).ScreenRect.Center);
        Host.RunFrames(3);
    }

    /// <summary>
    /// Takes one undo button through its states: refused on an empty bar, refused during a flight,
    /// used, and then empty. A refusal must leave the stock at 1, and a press at zero asks for the
    /// offer instead of undoing.
    /// </summary>
    [Fact]
    public void A_stocked_undo_spends_one_on_use_and_the_empty_button_asks_for_the_offer()
    {
        var (level, hud, profile) = PlayingWithHud("T1|3_T2|3");
        profile.UpDataBoosterAmount((int)BoosterType.UNDO, 1);
        var undo = hud.btnUndo!;
        Assert.Equal(ButtonBase.ButtonType.AMOUNT, undo.CurrentButtonType);
        Assert.True(undo.unlockedGroup!.ActiveSelf);
        Assert.Equal("1", undo.txtAmount!.Value);

        // Collects the offer requests from here on, so the later check that it is empty covers
        // both refusals and the successful use.
        var offers = new List<BoosterType>();
        GameMaster.Instance!.BoosterOfferRequested += offers.Add;
        var pressFX = undo.GameObject.FindDeep(ButtonBase.PressFXName)!.GetComponent<ResultEffects.Burst>()!;
        // nothing in the bar: the check says no, the warning names why, and nothing is spent or shown
        Press(undo);
        Assert.Equal("WARNING_CLEANUP", undo.WarningID);
        Assert.False(pressFX.IsPlaying);
        Assert.Equal(1, profile.GetBoosterData((int)BoosterType.UNDO).amount);

        var t = level.Tiles[0];
        level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
        Press(undo); // still flying
        Assert.Equal("WARNING_WAIT_A_LITTLE", undo.WarningID);
        Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        Press(undo);
        Assert.False(t.IsOnBar);
        Assert.True(pressFX.IsPlaying); // the use shows on the button
        Assert.Equal(0, profile.GetBoosterData((int)BoosterType.UNDO).amount);
        Assert.Equal(ButtonBase.ButtonType.ZERO, undo.CurrentButtonType);
        Assert.True(undo.starGroup!.ActiveSelf);
        Assert.False(undo.unlockedGroup.ActiveSelf);
        Assert.Empty(offers);

        // The popup needs a registered template before the press that opens it; a bare node is
        // enough, as just its name is checked.
        Popups.RegisterTemplate(Corvane.GameFramework.UINameConstants.BoosterOffer, () => Ui.Node(Corvane.GameFramework.UINameConstants.BoosterOffer));
        Press(undo);
        Assert.Equal(new[] { BoosterType.UNDO }, offers);
        Assert.Contains(Popups.OnScreen, p => p.PopupName == Corvane.GameFramework.UINameConstants.BoosterOffer);
        Assert.Equal(0, profile.GetBoosterData((int)BoosterType.UNDO).amount);
    }

    [Fact]
    public void A_magnet_that_finds_too_few_tiles_spends_nothing_and_one_that_pulls_spends_one()
    {
        var (level, hud, profile) = PlayingWithHud("T1|3_T2|3");
        profile.UpDataBoosterAmount((int)BoosterType.MAGNET, 1);
        var a = level.Tiles.Where(x => x.Type == level.Tiles[0].Type).ToList();
        level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, a[0], level.OnTileMoveEnd, false, false);
        Assert.True(Host.RunUntil(() => !a[0].IsMovingToBar, 120));
        // Leaves one free tile where two are needed, so the pull fails and the stock must stay at
        // 1.
        a[2].GetByHint = true;
        Press(hud.btnMagnet!);
        Host.RunSeconds(0.5f);
        Assert.Equal(1, profile.GetBoosterData((int)BoosterType.MAGNET).amount);
        // A button left locked after a failed pull would keep the second press from working.
        Assert.False(hud.btnMagnet!.IsLockAction);

        a[2].GetByHint = false;
        Press(hud.btnMagnet!);
        Host.RunSeconds(0.5f);
        Assert.Equal(0, profile.GetBoosterData((int)BoosterType.MAGNET).amount);
        Assert.True(Host.RunUntil(() => level.TilesCount == 3, 300));
    }

    /// <summary>
    /// The second press comes a few frames after the first, well within the two-second wait, so the
    /// stock goes from 3 to 2 and not to 1. After 2.2 s the fan is free and the third press takes
    /// it to 1.
    /// </summary>
    [Fact]
    public void A_fan_pressed_twice_within_its_blow_spends_one()
    {
        var (level, hud, profile) = PlayingWithHud("T1|3_T2|3");
        profile.UpDataBoosterAmount((int)BoosterType.FAN, 3);
        Press(hud.btnFan!);
        Press(hud.btnFan!);
        Assert.Equal(2, profile.GetBoosterData((int)BoosterType.FAN).amount);
        Host.RunSeconds(2.2f);
        Press(hud.btnFan!);
        Assert.Equal(1, profile.GetBoosterData((int)BoosterType.FAN).amount);
    }

    [Fact]
    public void A_locked_button_shows_its_level_and_a_press_only_warns()
    {
        var cfg = new GameObject("cfg").AddComponent<BoostersConfig>();
        // Gives each ID from 0 to 7 an entry, with the fan alone set to unlock at 50. The
        // catalogue is made before the HUD that shows the locks.
        cfg.SetConfigs(Enumerable.Range(0, 8).Select(i => new BoosterConfig { ID = i, UnlockLevel = i == (int)BoosterType.FAN ? 50 : 1, Price = 100 }).ToArray());
        var (level, hud, profile) = PlayingWithHud("T1|3_T2|3");
        // A stock of 2 makes sure that the lock, and not an empty stock, is what stops the press.
        profile.UpDataBoosterAmount((int)BoosterType.FAN, 2);
        var fan = hud.btnFan!;
        Assert.False(fan.IsUnlock);
        Assert.True(fan.lockGroup!.ActiveSelf);
        Assert.False(fan.unlockBigGroup!.ActiveSelf);
        Press(fan);
        // A blow would have made the fan unusable for two seconds, so true here means none began.
        Assert.True(level.CanUseFan());
        Assert.Equal(2, profile.GetBoosterData((int)BoosterType.FAN).amount);
        Assert.True(Corvane.GameFramework.Warning.Instance!.IsOnScreen);
        Assert.True(hud.btnMagnet!.IsUnlock);
        Assert.Contains(Tutorial.BOOSTER_MAGNET, level.PushedTutorials);
        Assert.DoesNotContain(Tutorial.BOOSTER_FAN, level.PushedTutorials);
    }

    [Fact]
    public void The_hurry_begins_at_fifteen_seconds_and_lights_the_time_button_every_fifth_second()
    {
        var (level, hud, _) = PlayingWithHud("T1|3_T2|3");
        var lit = new List<int>();
        // Notes the whole seconds left each time the highlight animation plays, by an event near
        // its start.
        hud.btnTime!.animator!.AddEvent("highlight", 0.01f, _ => lit.Add((int)MathF.Floor(level.levelTimer)));
        level.levelTimer = 15.51f;
        Host.RunSeconds(1f);
        Assert.False(level.IsHustle); // no action yet: the countdown stands still
        Assert.Equal(15.51f, level.levelTimer);
        level.hasInteraction = true;
        Assert.True(Host.RunUntil(() => level.levelTimer <= 15f, 60));
        Assert.True(level.IsHustle);
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.LOSE, 1000));
        // Runs on past the loss so that a surplus highlight would show up in the list.
        Host.RunSeconds(1f);
        // the hurry's first frame is just under 15 s; then each time the shown seconds reach 10, 5 and 0
        Assert.Equal(new[] { 14, 10, 5, 0 }, lit);
        Assert.False(level.IsHustle);
    }

    /// <summary>
    /// The hurry depends on the time left, not on having once begun: 12 + 20 = 32 is above 15, so
    /// AddTimer must end it at once, without waiting for a frame.
    /// </summary>
    [Fact]
    public void Time_added_above_fifteen_seconds_ends_the_hurry()
    {
        var (level, hud, _) = PlayingWithHud("T1|3_T2|3");
        level.hasInteraction = true;
        level.levelTimer = 12f;
        Host.RunSeconds(0.1f);
        Assert.True(level.IsHustle);
        level.AddTimer(new BoosterConfig { Value = 20 });
        Assert.False(level.IsHustle);
        Assert.False(level.addingTimer);
        Assert.True(level.levelTimer > 31.5f);
    }

    /// <summary>
    /// With the limit set to 5, level index 4 still gets the outline and index 5 does not.
    /// </summary>
    [Theory]
    [InlineData(4, 3)] // below the last auto-hint level: three of a kind outlined
    [InlineData(5, 0)]
    public void After_five_seconds_without_a_tap_the_first_levels_outline_a_set(int levelIndex, int outlined)
    {
        var (level, _, profile) = PlayingWithHud("T1|3_T2|3");
        profile.CurrentLevel = levelIndex;
        GameMaster.Instance!.SetAutoHintMaxLevel(5);
        // Restarts the idle time, so the checks fall at 4.5 s, before the five seconds are up, and
        // at 5.5 s, after them.
        level.TriggerResetLastTouch();
        Host.RunSeconds(4.5f);
        Assert.Empty(level.HintList);
        Host.RunSeconds(1f);
        Assert.Equal(outlined, level.HintList.Count);
        // All is true for an empty list and does not run its lambda, so the row with nothing
        // outlined does not trip over HintList[0].
        Assert.True(level.HintList.All(t => t.Type == level.HintList[0].Type && !t.IsOnBar));
    }

    [Fact]
    public void Running_out_of_time_locks_the_timer_button_alone()
    {
        var (level, hud, _) = PlayingWithHud("T1|3_T2|3");
        Assert.False(hud.btnTime!.IsLockAction);
        // Not awaited, because the host's frames have to run for the loss to proceed; two are
        // enough for the state and the lock.
        _ = level.OutOfTime();
        Host.RunFrames(2);
        Assert.Equal(Level.State.LOSE, level.CurrentState);
        Assert.True(hud.btnTime.IsLockAction);
        Assert.False(hud.btnMagnet!.IsLockAction || hud.btnUndo!.IsLockAction || hud.btnFan!.IsLockAction);
    }

    [Fact]
    public void Every_icon_of_the_hud_has_its_picture()
    {
        var (_, hud, _) = PlayingWithHud("T1|3");
        var images = hud.GameObject.GetComponentsInChildren<SpriteRefImageLoader>(true).Select(l => l.GetComponent<Image>()!).ToList();
        // Four buttons with 1 + 1 + 8 images each make 40, and the ten sparks make 50. The search
        // includes inactive objects, since a button does not show its lock and its stock together.
        Assert.Equal(50, images.Count); // a booster icon, a lock and eight press stars on each button, and the praise's ten sparks
        Assert.All(images, i => Assert.NotNull(i.Sprite));
    }

    /// <summary>
    /// Level indexes start at 0 and unlock levels name the level's number, so the test is index + 1
    /// &gt;= unlockLevel: index 3 is level 4 and stays closed at 5, while index 4 is level 5 and
    /// opens.
    /// </summary>
    [Theory]
    [InlineData(3, 5, false)]
    [InlineData(4, 5, true)]
    [InlineData(0, 0, true)]
    public void A_button_opens_on_the_level_whose_number_reaches_its_unlock_level(int index, int unlockLevel, bool open) =>
        Assert.Equal(open, ButtonBase.IsUnlockedAt(index, unlockLevel));

    /// <summary>
    /// Follows the pair (stock, cached) from (stock, 3) at take-off to (stock + 3, 0) after
    /// landing. The sum stays the same, so a gift is neither lost nor credited twice wherever play
    /// stops.
    /// </summary>
    [Fact]
    public void A_gift_is_saved_as_cached_boosters_before_it_flies_and_each_landing_moves_its_share_into_the_stock_once()
    {
        var (_, hud, profile) = PlayingWithHud("T1|3");
        GameMaster.Instance!.GameObject.AddComponent<TimerHandler>();
        var btn = hud.btnMagnet!;
        Assert.True(btn.IsUnlock);
        int stock = profile.GetBoosterData((int)BoosterType.MAGNET).amount;
        hud.GiftBooster(BoosterType.MAGNET, 3);
        Host.RunFrames(1);
        // a quit now: the saved profile holds the gift still to land, which the next load credits
        var saved = GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!;
        Assert.Equal((stock, 3), (saved.boosterDatas[(int)BoosterType.MAGNET].amount, saved.cachedbooster[(int)BoosterType.MAGNET].amount));

        Assert.True(Host.RunUntil(() => !hud.IsGifting, 300));
        Host.RunFrames(2);
        Assert.Equal((stock + 3, 0), (profile.GetBoosterData((int)BoosterType.MAGNET).amount, profile.GetCachedBoosterData((int)BoosterType.MAGNET).amount));
        // Loaded afresh, as the first copy was read before the landing and does not show what was
        // saved since.
        saved = GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!;
        Assert.Equal((stock + 3, 0), (saved.boosterDatas[(int)BoosterType.MAGNET].amount, saved.cachedbooster[(int)BoosterType.MAGNET].amount));
    }

    /// <summary>
    /// The number of icons is the smaller of the value and five, and the remainder rides on the
    /// last: 12 / 5 gives 2 each with 2 over, so the last carries 4. Below five, each icon carries
    /// one.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { 2, 2, 2, 2, 4 })]
    [InlineData(3, new[] { 1, 1, 1 })]
    [InlineData(5, new[] { 1, 1, 1, 1, 1 })]
    public void A_gift_flies_in_at_most_five_icons_the_rest_on_the_last(int value, int[] shares) =>
        Assert.Equal(shares, HUD.GiftShares(value));
}

public class BarCleaningTests : LevelTest
{
    Level Playing(string formation)
    {
        var level = PlayUntilSettled(Record(formation));
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));
        return level;
    }

    void ToBar(Level level, IEnumerable<Tile> sent)
    {
        foreach (var t in sent)
        {
            level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
            Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        }
    }

    /// <summary>
    /// The slot opens in both rows, as the choice was already made; the stock decides just what is
    /// left, 2 - 1 = 1 or 0, and must not go below zero.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 0)] // an empty stock stays at zero
    public void The_chosen_extra_slot_opens_an_eighth_slot_as_play_begins_and_spends_one(int stock, int left)
    {
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        // as after the start-up's connectivity check, which the board's builder waits for
        typeof(GameMaster).GetField("isCheckingInternetConnection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(gm, false);
        var profile = gm.GetUserProfile();
        profile.UpDataBoosterAmount((int)BoosterType.ADDSLOT, stock);
        // Chosen before the level is built, since the level takes up the choice as play begins.
        gm.SetBoosterInLevel(new[] { BoosterType.ADDSLOT });
        var level = Playing("T1|3_T2|3");
        Assert.Equal(TilesGroup.MAXIMUM_SLOTS, level.TilesGroup!.CurrentMaxSlot);
        Assert.Equal(8, level.TilesGroup.FreeSlotsRemaining);
        Assert.Equal(left, profile.GetBoosterData((int)BoosterType.ADDSLOT).amount);
        // The choice is used up, so it cannot open a slot again in the next level.
        Assert.Null(gm.BoosterInLevel);
    }

    [Fact]
    public void The_cleaning_revive_sends_the_bar_back_a_tile_per_100_ms_then_play_goes_on()
    {
        var level = Playing("T1|3_T2|3_T3|3");
        // One tile of each kind, so nothing merges and all three are still in the bar when the
        // cleaning starts.
        var sent = level.Tiles.GroupBy(t => t.Type).Select(g => g.First()).ToList();
        ToBar(level, sent);
        var revive = level.ForceCleanSlots(0);
        // Tiles leave at about 100, 200 and 300 ms: at 150 ms one is out, and at 350 ms all three
        // are.
        Host.RunSeconds(0.15f);
        Assert.Equal(1, sent.Count(t => !t.IsOnBar));
        Assert.True(level.IsClearingSlots);
        Host.RunSeconds(0.2f);
        Assert.All(sent, t => Assert.False(t.IsOnBar));
        Assert.True(Host.RunUntil(() => revive.IsCompleted, 60));
        Assert.False(level.IsClearingSlots);
        Assert.False(level.TilesGroup!.HasTilesOnBar);
        Assert.Equal(Level.State.PLAYING, level.CurrentState);
        Host.RunSeconds(1.2f);
        Assert.All(sent, t => Assert.True(t.CanSelect));
    }

    [Fact]
    public void The_time_revive_adds_the_catalogue_seconds_and_the_countdown_waits_for_the_next_action()
    {
        var level = Playing("T1|3_T2|3");
        var cfg = new GameObject("cfg").AddComponent<BoostersConfig>();
        // The revive's entry holds 60 and the others 20, so reading the wrong one would give 20.5
        // instead of 60.5.
        cfg.SetConfigs(Enumerable.Range(0, 8).Select(i => new BoosterConfig { ID = i, Value = i == (int)BoosterType.ReviveClock ? 60 : 20 }).ToArray());
        level.hasInteraction = true;
        level.levelTimer = 0.5f;
        Assert.True(level.TriggerAdditionTimer(0));
        Assert.Equal(60.5f, level.levelTimer, 0.01f);
        // hasInteraction was set before the revive, so a timer that stands still here shows that
        // the revive has cleared it.
        Host.RunSeconds(1f);
        Assert.Equal(60.5f, level.levelTimer, 0.01f); // no action yet
        level.hasInteraction = true;
        Host.RunSeconds(1f);
        Assert.Equal(59.5f, level.levelTimer, 0.1f);
    }
}

/// <summary>
/// Lets the automatic player meet a bar it cannot clear by tapping and checks that it reaches for
/// the HUD's undo button.
/// </summary>
public class BotBoosterTests : LevelTest
{
    [Fact]
    public void The_bot_stuck_with_a_bar_of_singles_presses_the_stocked_undo_and_plays_on()
    {
        Input.SetScreenSize(new System.Numerics.Vector2(540, 960));
        var level = PlayUntilSettled(Record("T1|3_T2|3_T3|3_T4|3_T5|3_T6|3_T7|3"));
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));
        var profile = new GameObject("GameMaster").AddComponent<GameMaster>().GetUserProfile();
        var hud = HudTemplates.BuildHUD(Theme.Current);
        hud.SetParent(Ui.Canvas("Canvas"), false);
        hud.GetComponent<HUD>()!.SetLevel(level);
        Host.Step();
        hud.GetComponent<HUD>()!.StartGame();
        profile.UpDataBoosterAmount((int)BoosterType.UNDO, 1);
        // Six of the seven kinds give one tile each, so there is no pair and one slot of seven is
        // left: any tile the bot taps next would fill the bar without making a set.
        foreach (var g in level.Tiles.GroupBy(t => t.Type).Take(6))
        {
            var t = g.First();
            level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
            Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        }
        Assert.Equal(1, level.TilesGroup!.FreeSlotsRemaining);

        var bot = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        // The bot taps through the host's pointer, so its undo has to hit the real button and
        // spend from the stock.
        bot.Press = Host.PointerPress;
        bot.Release = Host.PointerRelease;
        Assert.True(Host.RunUntil(() => profile.GetBoosterData((int)BoosterType.UNDO).amount == 0, 200));
        // The undo brings the free slots from one to two, which gives the bot room to go on.
        Assert.True(Host.RunUntil(() => level.TilesGroup.FreeSlotsRemaining >= 2, 60));
        Assert.NotEqual(Level.State.LOSE, level.CurrentState);
    }
}
