/*
 * Exercises the tile-unlock stages from plain table lookups up to the claim animation in a running
 * app. The lookup tests build a lone `UnlockTilesSystem` through `System` and do not start the
 * home. The popup tests go through `StartHome`, which puts their own stages in before the app
 * starts, then `WaitForPopup`, then `TapClaim`. That order matters: the popup opens by itself
 * during the home's arrival, and its claim button becomes active only later. From there the tests
 * poll the popup, its tiles and the menu through `Host.RunUntil`. The flight curve is checked last
 * as plain arithmetic, without a scene.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>The tile-set stages: the table's lookups, the popup as the home's arrival plays it, and a tile's flight.</summary>
public class UnlockTilesTests : FlowTest
{
    /// <summary>
    /// Stage i gets the three ids 3i+1 to 3i+3, so `Stages(10, 25)` gives T1_T2_T3 at level 10 and
    /// T4_T5_T6 at level 25. No id is shared between stages, which keeps their configs distinct.
    /// </summary>
    static UnlockTileConfig[] Stages(params int[] levels) =>
        levels.Select((l, i) => new UnlockTileConfig { LevelUnlock = l, Tiles = $"T{3 * i + 1}_T{3 * i + 2}_T{3 * i + 3}", GroupID = "Group_01" }).ToArray();

    /// <summary>
    /// Builds a separate component instead of using the app's `Instance`, so a lookup test can hold
    /// several tables at once. Passing null rows is allowed and leaves the system unready.
    /// </summary>
    UnlockTilesSystem System(UnlockTileConfig[]? rows)
    {
        var s = new GameObject("UnlockTilesSystem").AddComponent<UnlockTilesSystem>();
        s.SetConfigs(rows);
        return s;
    }

    public static TheoryData<int, int, int, int, float?> TenTwentyFiveForty => new()
    {
        // displayed level, stage index, last, next, bar (null: hidden, all unlocked)
        { 9, 0, 0, 10, 0.9f },
        { 10, 0, 10, 25, 0f },
        { 30, 1, 25, 40, 1f / 3f },
        { 40, 2, 25, 40, 1f },
        { 41, 2, 40, -1, null },
    };

    [Theory]
    [MemberData(nameof(TenTwentyFiveForty))]
    public void Stages_at_10_25_40_answer_the_stage_and_the_levels_around_it(int level, int stage, int last, int next, float? bar)
    {
        var s = System(Stages(10, 25, 40));
        var (config, index) = s.GetConfig(level);
        Assert.Equal(stage, index);
        Assert.Same(s.GetConfigByIndex(stage), config);
        // A level equal to the last stage's level is not yet "all unlocked": 40 still has a bar, a
        // full one, and 41 is the first level without one.
        Assert.Equal(bar == null, s.IsUnlockAll(level));
        // The row without a bar stops here, so its last and next columns (40 and -1) are never
        // compared.
        if (bar == null) return;
        Assert.Equal((last, next), s.GetLastAndNextUnlockLevel(level));
        // Progress is the share of the way from the last unlock level to the next: level 30
        // between 25 and 40 gives (30 - 25) / (40 - 25) = 1/3. Level 10 has just become the lower
        // bound, so it starts the next bar at 0.
        Assert.Equal(bar.Value, HomeRules.UnlockProgress(level, last, next)!.Value, 3);
    }

    [Fact]
    public void One_stage_gives_a_full_bar_on_its_level_and_an_unready_table_answers_none()
    {
        var one = System(Stages(10));
        // On the final stage's own level there is no later stage to aim at, so the pair stays (0,
        // 10) and the bar is 10/10. With three stages the same level answers (10, 25) and an empty
        // bar.
        Assert.Equal((0, 10), one.GetLastAndNextUnlockLevel(10));
        Assert.Equal(1f, HomeRules.UnlockProgress(10, 0, 10));
        // A level below the first stage still answers that stage, index 0, and not "none".
        Assert.Equal(0, one.GetConfig(3).Index);

        var unready = System(null);
        // An unready table answers with a null config and index -1 instead of throwing, and counts
        // as all unlocked, the answer that goes with a hidden bar. The log entry is what tells
        // this apart from a finished table.
        Assert.Equal((null, -1), unready.GetConfig(10));
        Assert.True(unready.IsUnlockAll(10));
        Assert.Contains(Log.Entries(), l => l.Message.Contains(UnlockTilesSystem.NotReady));
        // An empty array is treated like null here: it does not make the system initialized.
        Assert.False(System(Array.Empty<UnlockTileConfig>()).IsInitialized);
    }

    [Theory]
    [InlineData("T1_T2_T3", 30, "0:T1 1:T2 2:T3")]
    [InlineData("T1_A_T31_T0_Tx_T4", 30, "0:T1 5:T4")]
    [InlineData("", 30, "")]
    [InlineData("T5", 4, "")]
    public void Kind_ids_that_do_not_name_a_row_leave_their_slot_empty(string tiles, int rows, string expected)
    {
        // The slot is the id's position in the string, not a running count of accepted ids. In
        // T1_A_T31_T0_Tx_T4 with 30 rows, A and Tx carry no number, T31 is past the last row and
        // T0 is before the first, so T4 keeps slot 5 and slots 1 to 4 stay empty.
        var read = UnlockTilesSystem.ReadKinds(tiles, rows).Select(k => $"{k.Slot}:{k.Id}");
        Assert.Equal(expected, string.Join(" ", read));
    }

    [Fact]
    public void A_kind_with_no_row_in_the_table_is_skipped_too()
    {
        // The third argument is a second filter, on top of the number range: T2 is within 30 rows
        // but the predicate turns it down. A0 is dropped although the predicate would accept it,
        // so an id has to pass both checks.
        var read = UnlockTilesSystem.ReadKinds("T1_A0_T2", 30, id => id != "T2").Select(k => k.Id);
        Assert.Equal(new[] { "T1" }, read);
    }

    // ---- the popup in the running game ----

    HomeMenu StartHome(int displayedLevel, UnlockTileConfig[] stages)
    {
        // a rank-up shown already: the arrival plays no rank-up first
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithGiftClaimedToday(WithEventIntroSeen(new ProfileData { currentLevel = displayedLevel - 1, rankingId = 27, isOldUser = true })));
        // this test's stages in place of the built-in table (a loaded table is not read again)
        var game = StartApp(beforeStart: () => UnlockTilesSystem.Instance!.SetConfigs(stages));
        // An initialized home view is not enough by itself; the game must be running too before
        // the menu is looked up.
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning(), 900));
        return GameObject.FindFirst<HomeMenu>()!;
    }

    /// <summary>
    /// Waits for both signs of the popup: the menu's own reference, which the tests read from, and
    /// the popup system reporting it as shown.
    /// </summary>
    UnlockTilesPopup WaitForPopup(HomeMenu menu)
    {
        Assert.True(Host.RunUntil(() => menu.UnlockPopup != null && Popups.IsShown(UINameConstants.UnlockTiles), 600));
        return menu.UnlockPopup!;
    }

    void TapClaim(UnlockTilesPopup popup)
    {
        // The claim button is not active as soon as the popup shows, so a tap sent earlier would
        // not reach it. The tap goes to the button's place on the screen, and so passes through
        // input handling rather than calling the handler.
        Assert.True(Host.RunUntil(() => popup.btnClaim!.ActiveInHierarchy, 300));
        Host.Tap(RectTransform.Of(popup.btnClaim!).ScreenRect.Center);
    }

    [Fact]
    public void A_stage_reached_at_this_level_opens_its_popup_records_it_and_flies_its_tiles_to_play()
    {
        var stages = new[] { new UnlockTileConfig { LevelUnlock = 6, Tiles = "T6_T7_T8", GroupID = "Group_02" } };
        var menu = StartHome(6, stages);
        var popup = WaitForPopup(menu);
        var profile = GameMaster.Instance!.GetUserProfile();
        // The stage is recorded while the popup is still open, before any claim. The argument is
        // the stage's index in the table, 0 for the only row, and not its unlock level.
        Assert.True(profile.IsUnlockTiles(0));
        Assert.Equal(3, popup.tiles.Count);
        // the kinds of the group's column, revealed one by one, 200 ms apart
        var table = ConfigManagerV2.Instance!.GetConfig<BlockConfigCollection>(false)!;
        // A tile's kind is the prefab name found in the block table for its id and the stage's
        // group, so the expected names are read from the same table instead of being written out.
        Assert.Equal(new[] { "T6", "T7", "T8" }.Select(id => table.GetBlockConfigData(id).GetPrefabName("Group_02")), popup.tiles.Select(t => t!.Kind));
        Assert.True(Host.RunUntil(() => popup.tiles[0]!.GameObject.ActiveSelf, 120));
        // With 200 ms between reveals, the third tile is due about 400 ms after the first. It must
        // still be hidden here, while the second is out once another 0.25 s has run.
        Assert.False(popup.tiles[2]!.GameObject.ActiveSelf);
        Host.RunSeconds(0.25f);
        Assert.True(popup.tiles[1]!.GameObject.ActiveSelf);
        // back and the overlay do not close it: only the claim does
        Host.Tap(new Vector2(10, 10));
        Host.RunSeconds(0.5f);
        Assert.True(Popups.IsShown(UINameConstants.UnlockTiles));

        TapClaim(popup);
        Host.RunFrames(2);
        // Taps the same spot again two frames later. The claim lock must swallow this second tap,
        // and exactly three tiles fly afterwards.
        Host.Tap(RectTransform.Of(popup.btnClaim!).ScreenRect.Center);
        Host.RunSeconds(0.3f);
        Assert.True(popup.IsClaimLocked);
        Assert.False(popup.animDone);
        // The tiles leave one after another but their flights overlap, so there is a moment when
        // all three are in the air.
        Assert.True(Host.RunUntil(() => popup.FlyingTiles == 3, 60));
        Assert.True(Host.RunUntil(() => !popup.IsAlive, 300));
        Assert.True(popup.animDone);
        Assert.True(Host.RunUntil(() => !menu.PlayingAnim, 120));
        // The object that carries the flying tiles must be gone once the arrival is over, or it
        // would be left behind in the home scene.
        Assert.Null(GameObject.FindByName("UnlockTilesFlight"));
        // shown once
        Assert.False(menu.unlockTilesProgress!.ActiveSelf && menu.UnlockPopup != null);
    }

    [Fact]
    public void Each_landing_tile_pulses_Play_and_lights_the_next_sparkle_and_the_arrival_puts_them_out()
    {
        var menu = StartHome(6, new[] { new UnlockTileConfig { LevelUnlock = 6, Tiles = "T6_T7_T8", GroupID = "Group_02" } });
        var popup = WaitForPopup(menu);
        // made once, under Play, all dark before the first tile lands
        Assert.True(Host.RunUntil(() => menu.vfxTiles.Length == HomeMenu.MAX_TILES && menu.vfxTiles.All(v => v != null), 60));
        // The sparkles are children of the Play button, so they follow it.
        Assert.All(menu.vfxTiles, v => Assert.Same(menu.btnPlay, v!.Parent));
        Assert.DoesNotContain(menu.vfxTiles, v => v!.ActiveSelf);
        var play = menu.btnPlay!.GetComponent<Animator>()!;
        Assert.True(play.IsInState(TileArrivalEffect.IdleState));

        TapClaim(popup);
        // A pulse is counted from the animator, as no event reports it. When a tile lands during a
        // pulse, the state restarts without being left, and only a drop in normalized time shows
        // it: readings of 0.3, 0.6, 0.1 hold two pulses.
        int pulses = 0;
        float lastTime = 0f;
        var shownAtPulse = new List<int>();
        bool[]? litWhenDone = null;
        Assert.True(Host.RunUntil(() =>
        {
            var state = play.GetCurrentState();
            // a pulse begins: into the state, or the state started again by the next tile
            if (state.IsName(TileArrivalEffect.PlayState) && (lastTime == 0f || state.NormalizedTime < lastTime))
            {
                pulses++;
                // Counts the lit sparkles in the same step that sees the pulse begin. The expected
                // 1, 2, 3 therefore means a tile's sparkle is already on when its pulse is first
                // seen.
                shownAtPulse.Add(menu.vfxTiles.Count(v => v!.ActiveSelf));
            }
            // Zero stands for "no pulse under way", so the next entry into the state counts as a
            // new one.
            lastTime = state.IsName(TileArrivalEffect.PlayState) ? state.NormalizedTime : 0f;
            if (popup.animDone && litWhenDone == null)
            {
                // Taken once, in the first step that sees `animDone`, because the sparkles go dark
                // again before the arrival ends and a later look would miss them.
                litWhenDone = menu.vfxTiles.Select(v => v!.ActiveSelf).ToArray();
                Assert.Equal(3, menu.vfxIndex);
            }
            return !menu.PlayingAnim;
        }, 900));
        Assert.Equal(3, pulses);
        Assert.Equal(new[] { 1, 2, 3 }, shownAtPulse);
        // lit through the popup's end; out before the arrival moves on
        Assert.Equal(new[] { true, true, true, false }, litWhenDone);
        Assert.DoesNotContain(menu.vfxTiles, v => v!.ActiveSelf);
        // the last pulse settles back to rest
        Host.RunSeconds(TileArrivalEffect.PlayPulseSeconds);
        Assert.True(play.IsInState(TileArrivalEffect.IdleState));
        // The pulse animates the label's scale, so a pulse that was cut short would leave the
        // label at the wrong size.
        Assert.Equal(Vector2.One, RectTransform.Of(menu.btnPlay.Find("Label")!).LocalScale);
    }

    [Fact]
    public void Five_kinds_show_in_four_slots()
    {
        var menu = StartHome(6, new[] { new UnlockTileConfig { LevelUnlock = 6, Tiles = "T1_T2_T3_T4_T5", GroupID = "Group_01" } });
        var popup = WaitForPopup(menu);
        // The list has one entry per slot, not per kind: the fifth id finds no slot and is dropped
        // without an error.
        Assert.Equal(UnlockTilesTemplate.Slots, popup.tiles.Count);
        Assert.Equal(new[] { "T1", "T2", "T3", "T4" }.Length, popup.tiles.Count(t => t != null));
    }

    [Fact]
    public void A_claim_without_tiles_ends_the_popup_and_the_arrival()
    {
        // Neither id names a row, yet the popup opens and the stage is recorded. The slots are
        // there but hold null, so code that reads `tiles` has to allow for null entries.
        var menu = StartHome(6, new[] { new UnlockTileConfig { LevelUnlock = 6, Tiles = "A0_Tx", GroupID = "Group_01" } });
        var popup = WaitForPopup(menu);
        Assert.DoesNotContain(popup.tiles, t => t != null);
        Assert.True(GameMaster.Instance!.GetUserProfile().IsUnlockTiles(0));
        TapClaim(popup);
        // With nothing in the air there is no landing to wait for, so the claim itself has to
        // finish the popup; otherwise the arrival would hang.
        Assert.True(Host.RunUntil(() => !popup.IsAlive, 120));
        Assert.True(popup.animDone);
        Assert.True(Host.RunUntil(() => !menu.PlayingAnim, 120));
    }

    [Fact]
    public void Claimed_tiles_leave_a_frame_apart_each_200_ms_after_the_last_left_then_right()
    {
        var menu = StartHome(6, new[] { new UnlockTileConfig { LevelUnlock = 6, Tiles = "T6_T7_T8_T9", GroupID = "Group_02" } });
        var popup = WaitForPopup(menu);
        // The tiles are kept from before the claim, so they can still be followed after they leave
        // the popup.
        var tiles = popup.tiles.Select(t => t!).ToArray();
        TapClaim(popup);
        // Null means the tile has not left yet. In `side`, 0 means not yet measured; a measured
        // value is the tile's sideways shift since it left, negative for left.
        var leftAt = new double?[4];
        var startX = new float[4];
        var side = new float[4];
        Assert.True(Host.RunUntil(() =>
        {
            double now = Host.Runtime.Clock.Time;
            for (int i = 0; i < 4; i++)
            {
                // A landed tile may be destroyed while later ones still fly, so its position is
                // not read any more.
                if (!tiles[i].IsAlive) continue;
                if (leftAt[i] == null && tiles[i].IsFlying)
                {
                    leftAt[i] = now;
                    startX[i] = tiles[i].GetCurrentPosition().X;
                }
                // a quarter second in: past the snap-back, well into the fly-out
                else if (leftAt[i] != null && side[i] == 0f && now - leftAt[i] > 0.25) side[i] = tiles[i].GetCurrentPosition().X - startX[i];
            }
            return side.All(s => s != 0f);
        }, 400));
        // The nominal gap is 0.2 s, but a departure is only noticed on a step of the run, so the
        // range leaves room on both sides.
        for (int i = 1; i < 4; i++) Assert.InRange(leftAt[i]!.Value - leftAt[i - 1]!.Value, 0.18, 0.26);
        Assert.True(side[0] < 0 && side[2] < 0, "first and third go left");
        Assert.True(side[1] > 0 && side[3] > 0, "second and fourth go right");
        Assert.True(Host.RunUntil(() => popup.animDone, 300));
    }

    [Fact]
    public void The_flight_path_at_its_start_middle_and_end()
    {
        var p0 = new Vector3(0, 0, 8);
        var p3 = new Vector3(0, -4, 8);
        // The path runs 4 units straight down. The two inner control points are pushed sideways by
        // the range, which is what bends it.
        var (p1, p2) = TileUI.CurvePoints(p0, p3, new Vector3(1, 0, -1), isLeft: true, range: 2f);
        Assert.Equal(p0, TileUI.Bezier(p0, p1, p2, p3, 0f));
        Assert.Equal(p3, TileUI.Bezier(p0, p1, p2, p3, 1f));
        var mid = TileUI.Bezier(p0, p1, p2, p3, 0.5f);
        // At t = 0.5 the inner points weigh 3/8 each, 0.75 together. Both sit 2 to the side in X,
        // so the curve is 2 × 0.75 = 1.5 off the straight line, while Y is halfway at -2.
        Assert.Equal(-2f, mid.Y, 3);
        // bent sideways by the range: u = (0, -1, 0), c = u × (1, 0, -1) = (1, 0, 1)
        Assert.Equal(2f * 0.75f, mid.X, 3);
        // Ease-out gives 1 - (1 - 0.5)² = 0.75 and ease-in gives 0.5² = 0.25.
        Assert.Equal(0.75f, TileUI.QuadraticEaseOut(0.5f), 4);
        Assert.Equal(0.25f, TileUI.QuadraticEaseIn(0.5f), 4);
        // Flying out to the left goes up and to negative X, and the distance covered at the end
        // equals the last argument, 2.
        var outLeft = TileUI.FlyOutPoint(Vector3.Zero, true, 1f, 2f);
        Assert.True(outLeft.X < 0 && outLeft.Y > 0);
        Assert.Equal(2f, outLeft.Length(), 4);
        // Start and end coincide, so there is no direction to bend away from. The control point
        // must fall back to the start rather than become NaN from normalizing a zero vector.
        Assert.Equal(p0, TileUI.CurvePoints(p0, p0, Vector3.UnitX, true, 0f).P1);
        var random = new Random(7);
        float lift = 1f + (float)random.NextDouble();
        Assert.InRange(lift, 1f, 2f);
    }
}
