/*
 * Checks the thunder strike, which removes three tiles of one kind, and the ways to get one: a
 * tapped pickup, a direct call, the booster chosen before the level and the win streak. Playing
 * brings a level to a settled board in the PLAYING state; the tests then start a strike, step the
 * host until it completes and compare the tiles with a copy taken before. Tests about the booster
 * or the streak create a GameMaster and set its profile before Playing, because the level uses
 * these while it starts. The last test covers the reuse of the bolt's effect object.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Morvela3D;
using Xunit;

namespace Tests.Play;

public class ThunderTests : LevelTest
{
    /// <summary>
    /// Settling and the PLAYING state are awaited separately, since a board at rest does not yet
    /// mean that input and strikes are accepted.
    /// </summary>
    Level Playing(string formation)
    {
        var level = PlayUntilSettled(Record(formation));
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));
        return level;
    }

    static GameMaster StartGameMaster()
    {
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        // as after the start-up's connectivity check, which the board's builder waits for
        typeof(GameMaster).GetField("isCheckingInternetConnection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(gm, false);
        return gm;
    }

    /// <summary>
    /// Names a kind by its place in the level's type list, so the first kind is "A" whatever its
    /// real name. A kind no longer in the list has index -1 and gives '@', so the list must still
    /// hold it when this is called.
    /// </summary>
    string Letter(Level level, Tile t) => ((char)('A' + level.TileTypes.Distinct().ToList().IndexOf(t.Type))).ToString();

    void ToBar(Level level, Tile t)
    {
        // Sends the tile directly instead of by a tap, so tiles buried in the heap can be used
        // too.
        level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
        Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        Host.RunFrames(2);
    }

    [Fact]
    public void A_tapped_pickup_strikes_one_whole_kind_a_tile_each_175_ms_after_250_ms_and_earns_nothing()
    {
        Input.SetScreenSize(new System.Numerics.Vector2(540, 960));
        var level = Playing("T1|3_T2|3");
        var placing = level.ForceCleanSlots(1); // the cleaning revive with one pickup
        Assert.True(Host.RunUntil(() => placing.IsCompleted && level.Thunders.Count == 1, 120));
        Host.RunFrames(5);
        Assert.InRange(level.Thunders[0].Transform.Position.Y, Level.THUNDER_HEIGHT - 0.3f, Level.THUNDER_HEIGHT + 0.3f);
        var point = AutoPlayer.ReachablePickup(level);
        Assert.NotNull(point);

        // A copy is needed because the live list shrinks with each hit, and the missing tiles are
        // found by comparing the two.
        var before = level.Tiles.ToList();
        Host.PointerPress(point!.Value);
        Host.PointerRelease(point.Value);
        float tapped = Time.TimeSinceStart;
        var gone = new List<(Tile Tile, float At)>();
        // Steps one frame at a time to record when each tile disappears, and gives up after 120
        // frames so that a strike that never comes fails the count below instead of hanging.
        for (int f = 0; f < 120 && gone.Count < 3; f++)
        {
            Host.Step();
            foreach (var t in before.Where(t => !level.Tiles.Contains(t) && gone.All(g => g.Tile != t)).ToList())
                gone.Add((t, Time.TimeSinceStart - tapped));
        }

        Assert.Empty(level.Thunders);
        Assert.Equal(3, gone.Count);
        Assert.Single(gone.Select(g => g.Tile.Type).Distinct());
        // No tile of the struck kind may be left, which rules out three hits on a kind that had
        // more tiles.
        Assert.All(level.Tiles, t => Assert.NotEqual(gone[0].Tile.Type, t.Type));
        // the marking's 250 ms and the first hit's 100 ms (after the release, the burst and 20 ms frames), then a hit each 100 + 75 ms
        Assert.InRange(gone[0].At, 0.34f, 0.48f);
        // Times are seen only at frame ends, so an interval of 175 ms reads as a multiple of 20 ms
        // and needs the margin on both sides.
        Assert.InRange(gone[1].At - gone[0].At, 0.155f, 0.205f);
        Assert.InRange(gone[2].At - gone[1].At, 0.155f, 0.205f);
        // A merge in the bar earns stars, but a strike that clears the same three tiles does not.
        Assert.Equal(0, level.TotalStars);
        Assert.Empty(level.ThunderEffectedTiles);
        Assert.False(level.lastThunderPlayingAnim);
        Assert.Equal(Level.State.PLAYING, level.CurrentState);
    }

    /// <summary>
    /// In the second case the box holds two A and two B, so no kind has three free tiles. B, the
    /// later single in the bar, is struck with its two partners in the box, and A stays behind.
    /// </summary>
    [Theory]
    // two A in the box, the third in the bar: the bar's single is completed from the box
    [InlineData("T1|3", "A", "A", "")]
    // the bar's answer is its last single
    [InlineData("T1|3_T2|3", "AB", "B", "A")]
    public void With_no_three_free_in_the_box_the_bar_s_most_wanted_kind_is_struck_from_box_and_bar(string formation, string bar, string struck, string barAfter)
    {
        var level = Playing(formation);
        var kinds = level.TileTypes.Distinct().ToList();
        // Leaving out tiles already in the bar lets a repeated letter pick a new tile of the same
        // kind.
        foreach (char c in bar) ToBar(level, level.Tiles.First(t => t.Type == kinds[c - 'A'] && !t.IsOnBar));
        var before = level.Tiles.ToList();
        // The strike is started but not awaited, because it advances only while the host steps
        // frames.
        var strike = level.TriggerActiveThunder(3, null);
        Assert.True(Host.RunUntil(() => strike.IsCompleted, 120));
        var gone = before.Where(t => !level.Tiles.Contains(t)).ToList();
        Assert.Equal(3, gone.Count);
        Assert.Equal(struck, string.Concat(gone.Select(t => Letter(level, t)).Distinct()));
        // Gives the remaining bar tiles time to slide before their slots are read.
        Host.RunFrames(30);
        Assert.Equal(barAfter, string.Concat(level.TilesGroup!.Slots.Values.Select(t => Letter(level, t))));
        if (barAfter.Length > 0) Assert.Equal(0, level.TilesGroup.Slots.Keys.Min()); // the rest slid left
    }

    [Fact]
    public void With_three_tiles_left_a_strike_stops_the_countdown_for_the_rest_of_the_level()
    {
        var level = Playing("T1|3_T2|3");
        // Set by hand, as this test makes no tap.
        level.hasInteraction = true;
        // The list is copied first, since returning a tile takes it out of the level's own list.
        var a = level.Tiles.Where(t => t.Type == level.TileTypes[0]).ToList();
        foreach (var t in a) level.ReturnTile(t); // as if merged: three tiles of one kind are left
        float left = level.levelTimer;
        var strike = level.TriggerActiveThunder(3, null);
        // The flag must be up as soon as the call returns, before any frame has passed, or the
        // countdown could still lose a frame.
        Assert.True(level.lastThunderPlayingAnim);
        Host.RunSeconds(0.2f);
        Assert.Equal(left, level.levelTimer);
        Assert.True(Host.RunUntil(() => strike.IsCompleted, 120));
        Assert.Equal(0, level.TilesCount);
        // The win may pass through its preparation between two checks, so either state is
        // accepted.
        Assert.True(Host.RunUntil(() => level.CurrentState is Level.State.PREPARE_WIN or Level.State.WIN, 60));
    }

    [Fact]
    public void Asked_for_more_tiles_than_the_level_has_nothing_is_struck_and_the_completion_still_runs()
    {
        var level = Playing("T1|3_T2|3");
        bool done = false;
        var strike = level.TriggerActiveThunder(9, () => done = true);
        // No frame is stepped between the call and this check, so the refusal has to finish at
        // once. Callers waiting for the completion are not left hanging.
        Assert.True(strike.IsCompleted);
        Assert.True(done);
        Assert.Equal(6, level.TilesCount);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)] // an empty stock stays at zero
    public void The_chosen_thunder_clears_a_kind_listed_twice_once_and_spends_one(int stock, int left)
    {
        var gm = StartGameMaster();
        var profile = gm.GetUserProfile();
        profile.UpDataBoosterAmount((int)BoosterType.THUNDER, stock);
        // The choice has to be made before the level is built, which is when it is used.
        gm.SetBoosterInLevel(new[] { BoosterType.THUNDER });
        // one kind of six tiles: two entries in a row, the search finds the same three twice
        var level = Playing("T1|6");
        // Striking once for each of the two entries would leave no tiles; three left shows that
        // the repeated result was used once.
        Assert.Equal(3, level.TilesCount);
        Assert.Equal(left, profile.GetBoosterData((int)BoosterType.THUNDER).amount);
        // The choice is cleared after use, so it does not carry over to the next level.
        Assert.Null(gm.BoosterInLevel);
    }

    /// <summary>
    /// The first number is the level from which win streaks count: 0 includes the level played here
    /// and 50 lies beyond it.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]  // win streaks on: a pickup per game of the streak
    [InlineData(50, 2, 0)] // off: none
    [InlineData(0, 0, 0)]
    public void A_level_begins_with_a_pickup_per_game_of_the_win_streak(int winstreakLevel, int streak, int pickups)
    {
        var gm = StartGameMaster();
        gm.SetWinstreakLevel(winstreakLevel);
        var profile = gm.GetUserProfile();
        for (int i = 0; i < streak; i++) profile.IncreaseWinstreak();
        var level = Playing("T1|3_T2|3");
        // The pickups come in after the start, so they get 1.5 s before being counted.
        Host.RunSeconds(1.5f);
        Assert.Equal(pickups, level.Thunders.Count);
        Assert.All(level.Thunders, p => Assert.True(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_bolt_plays_where_it_is_asked_and_its_object_serves_the_next_bolt()
    {
        var level = PlayUntilSettled(Record("T1|3"));
        GameObject? first = null;
        foreach (var at in new[] { new Vector3(2f, 0.5f, 10f), new Vector3(-2f, 0.5f, 6f) })
        {
            var play = level.GetFreeVFX(at, nameof(VFXType.VFXThunder));
            Assert.True(Host.RunUntil(() => play.IsCompleted, 30));
            Host.RunFrames(2);
            // Single throws if a second flash exists anywhere, so this also proves that the second
            // bolt made no new object.
            var flash = GameObject.FindAll<ParticleEmitter>().Single(e => e.GameObject.Name == "Flash");
            Assert.Equal(at, flash.Transform.Position);
            Assert.True(flash.ParticleCount > 0);
            var root = flash.GameObject.Transform.Parent!.GameObject;
            Assert.Equal(nameof(VFXType.VFXThunder), root.Name);
            // The first round remembers the object; the second compares its own with it.
            first ??= root;
            Assert.Same(first, root);
            // The effect must run out and switch its object off first, because only then is it
            // free to serve the next bolt.
            Host.RunSeconds(EffectPresets.Length(nameof(VFXType.VFXThunder)) + 0.1f);
            Assert.False(root.ActiveSelf);
        }
    }
}
