/*
 * Runs large built-in boards through the physics and measures how fast the resting tiles get
 * pushed. Each test drops, taps or lifts tiles, calls FastestAtRest after every frame and holds
 * the worst speed under 6 units/s. Tests that disturb the heap then let it run on and check that
 * the tiles off the bar are inside the box. The last test puts a tile outside by hand and expects
 * the level to bring it back.
 */
using System.Numerics;
using Morvela3D;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Play;

/// <summary>The largest boards, tapped by every wall: what the lift does to the neighbours, and that no tile leaves the box for good.</summary>
public class HeapInBoxTests : LevelTest
{
    readonly ITestOutputHelper output;

    public HeapInBoxTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The table is read from disk on first use and then shared by the tests of this class.
    /// </summary>
    static readonly Lazy<LevelsCollection> Levels = new(() =>
    {
        var t = new LevelsCollection();
        t.LoadData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", LevelsCollection.BuiltInFile)));
        return t;
    });

    /// <summary>
    /// Each function grows towards its wall, so ordering by it descending puts the nearest tiles
    /// first whichever wall is meant. The values only make sense compared with each other, not as
    /// distances.
    /// </summary>
    static readonly (string Name, Func<Vector3, float> Nearness)[] Walls =
    {
        ("left", p => -p.X), ("right", p => p.X), ("near", p => -p.Z), ("far", p => p.Z),
    };

    /// <summary>The fastest a tile lying in the box (not lifted, not flying) moves this frame.</summary>
    static float FastestAtRest(Level level) => level.Tiles
        .Where(t => t.GameObject.ActiveSelf && !t.IsSelected && !t.IsOnBar && !t.IsMovingToBar && t.mRigidbody is { IsKinematic: false })
        .Select(t => t.mRigidbody!.Velocity.Length()).DefaultIfEmpty(0f).Max();

    /// <summary>
    /// Presses on a reachable tile of a kind with three in reach nearest the wall, holds the finger for
    /// <paramref name="holdFrames"/> frames, releases; three of a kind, so the bar empties again.
    /// Returns the fastest neighbour over the taps and the frames after.
    /// </summary>
    float TapThreeByTheWall(Level level, Func<Vector3, float> nearness, int holdFrames)
    {
        // A kind is ranked by the third nearest of its tiles, so that all three taps fall by the
        // wall. With nearness 4, 3 and -1 a kind scores -1 and loses to one with 3, 2.5 and 2,
        // which scores 2.
        var reach = AutoPlayer.Reachable(level);
        var kind = reach.Where(k => k.Value.Count >= 3)
            .OrderByDescending(k => k.Value.OrderByDescending(t => nearness(t.Tile.Transform.Position)).Take(3).Min(t => nearness(t.Tile.Transform.Position)))
            .First();
        float fastest = 0f;
        foreach (var (tile, _) in kind.Value.OrderByDescending(t => nearness(t.Tile.Transform.Position)).Take(3).ToList())
        {
            // the tile may have moved since: aim again
            var point = AutoPlayer.Reachable(level).GetValueOrDefault(kind.Key)?.FirstOrDefault(t => ReferenceEquals(t.Tile, tile)).Point;
            // No point, or the default one, means the tile can't be reached any more, perhaps
            // covered by an earlier tap's shift; it is skipped, not pressed blindly.
            if (point is not { } p || p == default) continue;
            Host.PointerPress(p);
            // Speed is sampled in every frame of the hold, since a lifted tile can push its
            // neighbours before the finger is released.
            for (int f = 0; f < holdFrames; f++) { Host.Step(); fastest = MathF.Max(fastest, FastestAtRest(level)); }
            Host.PointerRelease(p);
            for (int f = 0; f < 12; f++) { Host.Step(); fastest = MathF.Max(fastest, FastestAtRest(level)); }
        }
        // Half a second or so of extra frames catches neighbours that move only once the gap
        // closes.
        for (int f = 0; f < 30; f++) { Host.Step(); fastest = MathF.Max(fastest, FastestAtRest(level)); }
        return fastest;
    }

    [Theory]
    [InlineData(255)]
    public void The_drop_of_a_full_board_shoves_no_tile_out(int n)
    {
        // The frame length is fixed so that the 300 frames below are 5 s of the drop, and the
        // speeds can be compared between runs.
        Host.FrameDelta = 1f / 60f;
        var level = Begin(Levels.Value[n.ToString()]!, n);
        Assert.True(Host.RunUntil(() => level.IsLoaded, 120));
        // The start goes through the frame loop and not straight from the test, and sampling
        // begins with the very next frame to catch the first contacts.
        OnFrameLoop(level.StartGame);
        float worst = 0f;
        int worstFrame = 0;
        for (int f = 0; f < 300; f++)
        {
            Host.Step();
            float v = FastestAtRest(level);
            if (v > worst) { worst = v; worstFrame = f; }
        }
        output.WriteLine($"level {n}: fastest tile during the drop {worst:0.00} units/s at frame {worstFrame}");
        Assert.True(worst < 6f, $"a tile moved at {worst:0.00} units/s");
    }

    [Fact]
    public void An_event_item_flying_out_of_the_heap_s_bottom_pushes_nothing_over_the_walls()
    {
        const int n = 255;
        var level = PlayUntilSettled(Levels.Value[n.ToString()]!, n, maxFrames: 1500);
        float worst = 0f;
        // The order is height minus nearness, smallest first, so a low tile close to the wall
        // wins: height 0.5 with nearness 4 gives -3.5 and goes before height 0.3 with nearness 1,
        // which gives -0.7.
        foreach (var (name, nearness) in Walls)
        {
            // a piece at the bottom by the wall, lifted as a tap lifts it, then sent off as an event item is
            var item = level.Tiles.Where(t => !t.IsOnBar && !t.IsMoving).OrderBy(t => t.Transform.Position.Y - nearness(t.Transform.Position)).First();
            item.ActiveKinematic(false);
            // FastestAtRest and the box check read level.Tiles too, so from here on only the
            // neighbours are measured and not the flying item.
            level.Tiles.Remove(item); // out of the heap's count, as an event item is
            OnFrameLoop(() => level.MoveEventTileToCollectedEventItemPos(GameConst.MOVE_TO_EVENT_COLLECTED_POS_TIMER_BASE, item));
            float fastest = 0f;
            for (int f = 0; f < 60; f++) { Host.Step(); fastest = MathF.Max(fastest, FastestAtRest(level)); }
            output.WriteLine($"{name} wall: fastest neighbour {fastest:0.00} units/s");
            worst = MathF.Max(worst, fastest);
        }
        // One more run of frames gives a tile that was pushed up time to come down before its
        // position is judged.
        Host.RunFrames(60);
        Assert.All(level.Tiles.Where(t => !t.IsOnBar), t => Assert.True(InsideBox(t.Transform.Position), $"{t.ID} at {t.Transform.Position}"));
        Assert.True(worst < 6f, $"a neighbour moved at {worst:0.00} units/s");
    }

    /// <summary>
    /// The hold lengths cover a quick tap and a finger that rests for several frames, which keeps
    /// the tile lifted among its neighbours for longer.
    /// </summary>
    [Theory]
    [InlineData(255, 1)]
    [InlineData(255, 6)]
    public void Taps_by_every_wall_of_a_full_board_shove_no_neighbour_out(int n, int holdFrames)
    {
        var level = PlayUntilSettled(Levels.Value[n.ToString()]!, n, maxFrames: 1500);
        float worst = 0f;
        // Three rounds at each wall, because the heap is thinner and lies differently after each
        // set has gone.
        foreach (var (name, nearness) in Walls)
            for (int round = 0; round < 3; round++)
            {
                float fastest = TapThreeByTheWall(level, nearness, holdFrames);
                output.WriteLine($"level {n}, hold {holdFrames}, {name} wall, round {round}: fastest neighbour {fastest:0.00} units/s");
                worst = MathF.Max(worst, fastest);
            }
        output.WriteLine($"worst {worst:0.00}");
        Host.RunFrames(60);
        Assert.All(level.Tiles.Where(t => !t.IsOnBar), t => Assert.True(InsideBox(t.Transform.Position), $"{t.ID} at {t.Transform.Position}"));
        Assert.True(worst < 6f, $"a neighbour moved at {worst:0.00} units/s");
    }

    /// <summary>
    /// Each row leaves the box in one direction: X beyond a side wall, Z beyond the near or far
    /// one, Y below the floor or far above. The row at -60000 stands for a tile that has been
    /// falling for a long time.
    /// </summary>
    public static TheoryData<string, float, float, float> Strays => new()
    {
        { "over the left wall", -5.5f, 1f, 9f },
        { "over the right wall", 5.5f, 1f, 9f },
        { "past the near wall", 0f, 1f, 3f },
        { "past the far wall", 0f, 1f, 15.5f },
        { "through the floor", 1f, -2f, 9f },
        { "falling for ever", -1f, -60000f, 9f },
        { "high over the box", 0f, 40f, 9f },
    };

    [Theory]
    [MemberData(nameof(Strays))]
    public void A_tile_out_of_the_box_is_dropped_back_in_over_the_heap(string where, float x, float y, float z)
    {
        var level = PlayUntilSettled(Levels.Value["230"]!, 230, maxFrames: 1500);
        var stray = level.Tiles.First(t => !t.IsOnBar);
        stray.Transform.Position = new Vector3(x, y, z);
        // The downward speed makes sure that the tile is brought back while moving, not only when
        // it lies still.
        stray.mRigidbody!.Velocity = new Vector3(0f, -20f, 0f);
        Host.RunFrames(2);
        // After two frames the tile is still dropping onto the heap, so only the wider volume is
        // asked for; InsideBox is checked once the heap has settled.
        Assert.True(Level.InBoxVolume(stray.Transform.Position), $"{where}: {stray.Transform.Position}");
        // Exactly one return: the stray isn't put back twice, and no settled tile is taken for a
        // stray.
        Assert.Equal(1, level.BroughtBackCount);
        Assert.True(Host.RunUntil(level.IsSettled, 600), $"{where}: the heap did not settle again");
        Assert.All(level.Tiles, t => Assert.True(InsideBox(t.Transform.Position), $"{where}: {t.ID} at {t.Transform.Position}"));
    }
}
