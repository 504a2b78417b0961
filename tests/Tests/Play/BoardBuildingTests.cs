using Engine;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Play;

public class BoardBuildingTests : LevelTest
{
    [Fact]
    public void A_formation_drops_its_tiles_into_the_box_where_they_settle()
    {
        var level = PlayUntilSettled(Record("T1|6_T2|3_T3|9"));
        var table = BlockTable();
        var kinds = new[] { "T1", "T2", "T3" }.Select(id => table.GetBlockConfigData(id).GetPrefabName("Group_01")).ToArray();

        Assert.Equal(18, level.TilesCount);
        Assert.Equal(level.Tiles, level.TilesInBox);
        Assert.Equal(new[] { kinds[0], kinds[0], kinds[1], kinds[2], kinds[2], kinds[2] }, level.TileTypes);
        Assert.Equal(Enumerable.Range(0, 18).Select(i => level.Tiles[i].Type + "_" + i), level.Tiles.Select(t => t.ID));
        Assert.All(level.Tiles, t =>
        {
            Assert.True(t.GameObject.ActiveSelf);
            Assert.Equal(t.Type, t.GameObject.Name); // its pool's name, to go back there
            Assert.True(InsideBox(t.Transform.Position), $"{t.ID} at {t.Transform.Position}");
            Assert.False(t.mRigidbody!.IsKinematic);
        });
        Assert.Equal(1, level.AwaitCounter);
    }

    [Theory]
    [InlineData(1, true)]  // the first level's layout stays put for the tutorial
    [InlineData(2, false)] // later ones fall under physics after the drop
    public void Pre_placed_tiles_stay_kinematic_only_on_the_first_level(int levelNumber, bool kinematic)
    {
        var level = PlayUntilSettled(Record("T1|3", layout: "1"), levelNumber);
        Assert.Equal(9, level.TilesOnBoard.Count);
        Assert.Equal(12, level.TilesCount);
        Assert.All(level.TilesOnBoard, t =>
        {
            Assert.True(t.GameObject.ActiveSelf);
            Assert.Equal(kinematic, t.mRigidbody!.IsKinematic);
            Assert.Equal(Level.ON_BOARD_MASS, t.mRigidbody.Mass);
        });
        // runs of three of one kind give one kind entry each
        Assert.Equal(4, level.TileTypes.Count);
        Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300);
        Assert.Equal(Level.State.PLAYING, level.CurrentState);
    }

    [Fact]
    public void Malformed_entries_are_skipped_and_the_board_still_loads()
    {
        // a block past the table, a block with no row, an entry with no count, an unreadable count
        var level = Begin(Record("T99|3_X5|3_T4_T6|x_T2|3"));
        Assert.True(Host.RunUntil(() => level.IsLoaded, 60));
        Assert.Equal(3, level.TilesCount);
        Assert.Contains(Log.Entries(), e => e.Message.Contains("TileInfo at 2 is wrong , need check!!!"));
        Host.RunFrames(10);
    }

    [Fact]
    public void A_board_with_no_block_table_still_drops_its_layout()
    {
        var level = LevelScene.Build();
        level.GameObject.AddComponent<LevelDriver>().Level = level;
        level.SetLevelNumber(2);
        level.SetData([Record("T1|3", layout: "1")]);
        Host.Step();
        OnFrameLoop(level.BeginLevel);
        // there is no block table in this scene: the formation's builder fails and is logged
        Assert.True(Host.RunUntil(() => level.IsLoaded, 60));
        Assert.Equal(9, level.TilesCount);
        Assert.Contains(Log.Entries(), e => e.Message.Contains("building the formation tiles"));
        Host.RunFrames(10);
    }

    [Fact]
    public void With_the_effects_off_a_formation_of_90_makes_its_first_75_and_the_layout_comes_on_top()
    {
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        gm.activeEffect = false;
        gm.SetMaxObjects(75);
        // as after the start-up's connectivity check, which the builder waits for
        typeof(GameMaster).GetField("isCheckingInternetConnection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(gm, false);
        var level = Begin(Record(string.Join("_", Enumerable.Range(1, 10).Select(i => $"T{i}|9")), layout: "1"));
        Assert.True(Host.RunUntil(() => level.IsLoaded, 60));
        Assert.Equal(75, level.TilesInBox.Count);
        Assert.Equal(84, level.TilesCount);
        Assert.Equal(2, level.AwaitCounter);
        Host.RunFrames(60);
    }

    public static TheoryData<string, bool, bool, double> ConnectivityStarts => new()
    {
        // the platform reports a network, a check of this run already came to a result, seconds the board may take
        { "no network reported", false, false, 0.3 },
        { "a network that answers no ping", true, false, GameMaster.BOARD_CONNECTIVITY_WAIT + 0.3 },
        { "a later check under way", true, true, 0.3 },
    };

    [Theory]
    [MemberData(nameof(ConnectivityStarts))]
    public void A_board_waits_for_the_connectivity_check_only_briefly_and_only_for_the_runs_first_result(string why, bool reachable, bool resultKnown, double maxSeconds)
    {
        using var net = new FakeNetwork { Reachable = reachable };
        var gm = FakeNetwork.MakeGameMaster();
        if (resultKnown)
        {
            net.Answer = _ => FakeNetwork.Replies(20);
            gm.StartCheckConnection();
            Assert.True(Host.RunUntil(() => !gm.IsCheckingInternetConnection(), 60), why);
            // back in front of the player with the network gone quiet: a new check begins after its spacing
            net.Answer = _ => FakeNetwork.Silent();
            gm.StopCheckConnection();
            gm.StartCheckConnection();
            Assert.True(Host.RunUntil(gm.IsCheckingInternetConnection, 700), why);
        }
        else gm.StartCheckConnection();

        double start = Time.RealtimeSinceStartupAsDouble;
        var level = Begin(Record("T1|3_T2|3"));
        Assert.True(Host.RunUntil(() => level.IsLoaded, 1500), why);
        Assert.InRange(Time.RealtimeSinceStartupAsDouble - start, 0, maxSeconds);
        // the check itself goes on: the board did not wait it out
        Assert.True(gm.IsCheckingInternetConnection(), why);
        Host.RunFrames(10);
    }

    [Fact]
    public void The_drop_releases_a_tile_per_started_fifty_each_frame()
    {
        var level = Begin(Record(string.Join("_", Enumerable.Range(1, 17).Select(i => $"T{i}|3"))));
        Assert.True(Host.RunUntil(() => level.IsLoaded, 60));
        Assert.Equal(51, level.TilesInBox.Count);
        Assert.Equal(2, level.AwaitCounter);
        Assert.True(Host.RunUntil(() => level.TilesInBox.Any(t => t.GameObject.ActiveSelf), 20));
        var counts = new List<int>();
        for (int f = 0; f < 30 && counts.LastOrDefault() < 51; f++)
        {
            counts.Add(level.TilesInBox.Count(t => t.GameObject.ActiveSelf));
            Host.Step();
        }
        Assert.Equal(2, counts[0]);
        Assert.All(counts.Zip(counts.Skip(1), (a, b) => b - a).SkipLast(1), d => Assert.Equal(2, d));
    }

    [Fact]
    public void The_tutorial_state_begins_2060_ms_after_the_drop_of_120_tiles_with_two_pre_level_boosters()
    {
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        typeof(GameMaster).GetField("isCheckingInternetConnection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(gm, false);
        // boosters with nothing to start count as done at once
        gm.boosterInLevel = [BoosterType.MAGNET, BoosterType.UNDO];
        var level = Begin(Record(string.Join("_", Enumerable.Range(1, 20).Select(i => $"T{i}|6"))));
        Assert.True(Host.RunUntil(() => level.IsLoaded, 60));
        // the wait is reckoned with this level's pace, known from the moment the level counts as loaded
        Assert.Equal(3, level.AwaitCounter);
        OnFrameLoop(level.StartGame);
        int frames = 0;
        // with no tutorial to run the tutorial state hands over to play at once
        while (level.CurrentState == Level.State.LOAD_DATA && frames < 400)
        {
            Host.Step();
            frames++;
        }
        Assert.Equal(2060f, level.WaitingTimer);
        // one end of frame, then 2060 ms of 20 ms frames
        Assert.InRange(frames, 103, 105);
        Assert.Null(gm.boosterInLevel);
        Assert.Equal(Level.State.PLAYING, level.CurrentState);
    }

    [Fact]
    public void A_sliding_tile_floats_damped_with_no_gravity_and_lands_under_physics_again()
    {
        var level = Begin(Record("T1|3_T2|3"));
        Assert.True(Host.RunUntil(() => level.IsLoaded, 60));
        Assert.True(Host.RunUntil(() => level.TilesInBox.All(t => t.GameObject.ActiveSelf), 20));
        Host.RunFrames(10);
        Assert.All(level.TilesInBox, t =>
        {
            var body = t.mRigidbody!;
            Assert.True(t.IsMoving);
            Assert.False(body.UseGravity);
            Assert.Equal(TileBase.FLOAT_DRAG, body.Drag);
            Assert.True(MathF.Abs(body.Velocity.Y) < 0.01f, $"{t.ID} falls at {body.Velocity.Y} while it slides");
        });
        OnFrameLoop(level.StartGame);
        Assert.True(Host.RunUntil(level.IsSettled, 600));
        Assert.All(level.TilesInBox, t =>
        {
            Assert.True(t.mRigidbody!.UseGravity);
            Assert.Equal(0f, t.mRigidbody.Drag);
            Assert.True(InsideBox(t.Transform.Position));
        });
    }
}
