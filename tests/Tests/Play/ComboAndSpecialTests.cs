/*
 * Drives a real level in the play scene, merging kinds by moving their tiles to the bar, then
 * reads what follows. PlayingWithHud joins a settled level to a HUD, and Merge empties the level
 * of one kind. The combo tests depend on game time: merges close together raise the star value,
 * which drives both the meter and the praise banner. The plane tests call SpawnSpecialItem or the
 * path source directly and need no merge.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>The combo meter on the HUD, the praise banners and the paper planes a merge sends off.</summary>
public class ComboAndSpecialTests : LevelTest
{
    (Level, HUD) PlayingWithHud(string formation)
    {
        // The level has to be settled and PLAYING before the HUD joins it. The HUD gets its level
        // first, then one frame passes, and only then is its own StartGame called, so a test
        // starts with the play layout under way.
        var level = PlayUntilSettled(Record(formation));
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));
        new GameObject("GameMaster").AddComponent<GameMaster>();
        var go = HudTemplates.BuildHUD(Theme.Current);
        go.SetParent(Ui.Canvas("Canvas"), false);
        var hud = go.GetComponent<HUD>()!;
        hud.SetLevel(level);
        Host.Step();
        hud.StartGame();
        return (level, hud);
    }

    /// <summary>Sends the three tiles of a kind to the bar and waits for their merge.</summary>
    void Merge(Level level, string kind)
    {
        // The copy made by ToList is needed because the merge takes tiles out of level.Tiles while
        // this loop is still walking them.
        foreach (var t in level.Tiles.Where(t => t.Type == kind).ToList())
        {
            // Each tile has to land before the next is sent, so the third arrival is the one that
            // completes the set.
            level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
            Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        }
        Assert.True(Host.RunUntil(() => level.Tiles.All(t => t.Type != kind), 200));
    }

    /// <summary>
    /// The label runs one ahead of the merges in the chain. The merge at 0 s gives 1 star and x2,
    /// and the one at 3 s falls inside the window and gives 2 stars and x3. By 10 s the window has
    /// run out, so the chain starts over with 1 star and x2.
    /// </summary>
    [Fact]
    public void Merges_at_0_3_and_10_seconds_are_worth_1_2_and_1_stars_and_the_meter_reads_x2_x3_x2()
    {
        var (level, hud) = PlayingWithHud("T1|3_T2|3_T3|3_T4|3");
        var bar = hud.progressBar!;
        var kinds = level.TileTypes.Distinct().ToList();
        // The three times count from here and not from the previous merge, so the time a merge
        // itself takes doesn't push the later ones back.
        float start = Time.TimeSinceStart;
        var seen = new List<(int Stars, string Label)>();
        foreach (var (at, kind) in new[] { (0f, kinds[0]), (3f, kinds[1]), (10f, kinds[2]) })
        {
            Host.RunUntil(() => Time.TimeSinceStart - start >= at, 1000);
            // Stars are compared with the total before this merge, because TotalStars adds up over
            // the level. They may arrive after the tiles have gone, hence the second wait.
            int before = level.TotalStars;
            Merge(level, kind);
            Assert.True(Host.RunUntil(() => level.TotalStars > before, 60));
            Host.RunFrames(2);
            seen.Add((level.TotalStars - before, bar.Label));
            Assert.True(bar.IsShown);
        }
        Assert.Equal(new[] { (1, "x2"), (2, "x3"), (1, "x2") }, seen);

        // the fill drains with the window and the meter hides once it is out
        float window = level.ComboMeter.WindowLength;
        // Half the window should leave about half of max_width; the 40 to 60 % range allows for
        // the frames spent since the last merge.
        Host.RunSeconds(window / 2f);
        Assert.InRange(bar.FillWidth, bar.max_width * 0.4f, bar.max_width * 0.6f);
        Host.RunSeconds(window / 2f + 0.1f);
        Assert.False(bar.IsShown);
        Assert.Equal("x1", bar.Label);
        // IsShown turns false as soon as the window is out, while the group's alpha is given
        // another half second to reach 0.
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, bar.group!.Alpha);
    }

    [Fact]
    public void A_popup_holds_the_combo_window_it_opens_over()
    {
        // One second of the window is spent before the popup opens and none during the 60 s it
        // stays open, so WindowLeft must be the opening value less 1, within 0.05. Without the
        // hold the window would have run out and the meter would be hidden.
        var (level, hud) = PlayingWithHud("T1|3_T2|3");
        Popups.RegisterTemplate("Waiting", () =>
        {
            var root = new GameObject("Waiting");
            RectTransform.Of(root).SetStretch();
            root.AddComponent<UIPopup>().UseOverlay = false;
            return root;
        });
        Merge(level, level.TileTypes[0]);
        float open = level.ComboMeter.WindowLeft;
        Host.RunSeconds(1f);
        var popup = Popups.ShowPopup("Waiting")!;
        Host.RunSeconds(60f);
        Assert.Equal(open - 1f, level.ComboMeter.WindowLeft, 0.05f);
        Assert.True(hud.progressBar!.IsShown);
        popup.Hide();
        Assert.True(Host.RunUntil(() => Popups.TopPopup == null, 60));
        // Combo is 2 after a single merge, the same number the label shows as x2; closing the
        // popup must not reset it.
        Assert.Equal(2, hud.progressBar.Combo);
    }

    [Fact]
    public void A_set_worth_two_stars_shows_its_praise_banner_which_goes_back_when_its_show_ends()
    {
        var (level, hud) = PlayingWithHud("T1|3_T2|3_T3|3");
        var kinds = level.TileTypes.Distinct().ToList();
        Merge(level, kinds[0]);
        // The first merge is worth one star and must raise no banner, so a few frames pass to give
        // a wrong one time to appear.
        Host.RunFrames(5);
        Assert.Empty(hud.CheerTextGroup!.GetComponentsInChildren<CheerText>(false));
        Merge(level, kinds[1]); // inside the window: worth 2, "Nice"
        Assert.True(Host.RunUntil(() => hud.CheerTextGroup!.GetComponentsInChildren<CheerText>(false).Any(), 60));
        var cheer = hud.CheerTextGroup!.GetComponentsInChildren<CheerText>(false).Single();
        Assert.Equal(CheerTextType.Nice, cheer.Type);
        // The banner is shown before its ribbon picture has loaded, so the sprite is waited for
        // and not read at once.
        Assert.True(Host.RunUntil(() => cheer.imgRibbons[0].Sprite != null, 30), "the ribbon of its praise loads");
        Assert.True(hud.cheerTextParticle!.IsPlaying);
        Host.RunSeconds(CheerTextTemplate.ShowTime + 0.2f);
        Assert.False(cheer.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_effects_on_the_praise_and_the_match3_action_come_as_soon_as_the_merge_effect_plays()
    {
        var (level, hud) = PlayingWithHud("T1|3_T2|3_T3|3");
        Assert.True(GameMaster.Instance!.activeEffect);
        var kinds = level.TileTypes.Distinct().ToList();
        // Looks through the emitters in the scene for a playing one whose parent bears the Match3
        // effect's name, so other particles don't count.
        static bool EffectPlays() => GameObject.FindAll<global::Engine.Rendering.ParticleEmitter>()
            .Any(e => e.IsPlaying && e.GameObject.Parent?.Name == EffectPresets.Match3);
        var raised = new List<(bool Effect, bool TileGone)>();
        string kind = kinds[0];
        // The handler samples both facts at the moment MATCH3 is raised. It reads the variable
        // kind and not a copy, so assigning kinds[1] to it below makes the same handler watch the
        // second set.
        level.actionEvent += a =>
        {
            if (a == TutorialActions.MATCH3) raised.Add((EffectPlays(), level.Tiles.All(t => t.Type != kind)));
        };
        Merge(level, kind);
        Assert.True(Host.RunUntil(() => raised.Count > 0, 30));
        Host.RunFrames(5);
        Assert.Equal(new[] { (true, true) }, raised); // once, with the effect playing and the set gone from the level
        kind = kinds[1];

        // The same steps as Merge, written out so that the frame count starts right when the
        // second set has left the level.
        foreach (var t in level.Tiles.Where(t => t.Type == kind).ToList())
        {
            level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, t, level.OnTileMoveEnd, false, false);
            Assert.True(Host.RunUntil(() => !t.IsMovingToBar, 120));
        }
        Assert.True(Host.RunUntil(() => level.Tiles.All(t => t.Type != kind), 200));
        // the banner waits for the effect to start, not for its whole 1.1 s
        int frames = 0;
        while (!hud.CheerTextGroup!.GetComponentsInChildren<CheerText>(false).Any() && frames < 120)
        {
            Host.Step();
            frames++;
        }
        Assert.InRange(frames, 0, 15);
        // One entry per merge: the second set added exactly one more MATCH3.
        Assert.Equal(2, raised.Count);
        Assert.True(EffectPlays());
    }

    /// <summary>
    /// A path is a start point plus three points for each segment, and a segment takes one second:
    /// (10 - 1) / 3 = 3 s and (7 - 1) / 3 = 2 s.
    /// </summary>
    [Theory]
    [InlineData(10, 3f)]
    [InlineData(7, 2f)]
    public void A_merged_plane_flies_a_second_a_segment_and_goes_back_to_its_pool(int points, float seconds)
    {
        var level = PlayUntilSettled(Record("T1|3"));
        // With a single path in the list the random draw has one outcome. It rises in both Y and Z
        // from its first point, which is what the climb check below relies on.
        level.pathGen!.paths = new List<PathPoints> { new("test", Enumerable.Range(0, points).Select(i => new Vector3(0, i * 0.3f, i * 0.5f)).ToArray()) };
        var spawn = new Vector3(1f, 0.4f, 2.3f);
        // Spawning is asynchronous, so the item can be looked up only after the task has
        // completed.
        var task = level.SpawnSpecialItem(TileArt.PlaneKindNames[0], spawn);
        Assert.True(Host.RunUntil(() => task.IsCompleted, 30));
        var item = GameObject.FindFirst<SpecialItem>()!;
        Assert.True(item.IsStartFlying);
        float start = Time.TimeSinceStart;
        Host.RunFrames(10);
        Assert.True(item.Transform.Position.Y > spawn.Y && item.Transform.Position.Z > spawn.Z, "it climbs along its path");
        // Going inactive is the sign that the plane has gone back; its flying flag must be cleared
        // too, ready for the next use.
        Assert.True(Host.RunUntil(() => !item.GameObject.ActiveSelf, 400));
        Assert.InRange(Time.TimeSinceStart - start, seconds - 0.05f, seconds + 0.05f);
        Assert.False(item.IsStartFlying);
    }

    [Fact]
    public void Only_a_plane_kind_sends_anything_flying()
    {
        var level = PlayUntilSettled(Record("T1|3"));
        // An ordinary tile kind must still complete the task, only without creating an item.
        var task = level.SpawnSpecialItem(level.TileTypes[0], Vector3.Zero);
        Host.RunFrames(5);
        Assert.True(task.IsCompleted);
        Assert.Null(GameObject.FindFirst<SpecialItem>());
    }

    [Fact]
    public void Every_path_is_flown_once_before_any_repeats()
    {
        var gen = new GameObject("Paths").AddComponent<PathGeneration>();
        // With three paths, draws 1 to 3 must all differ, and so must draws 4 to 6. The order
        // within a round is free, so only distinct names are counted.
        gen.paths = Enumerable.Range(0, 3).Select(i => new PathPoints("p" + i, Vector3.Zero)).ToList();
        var drawn = Enumerable.Range(0, 6).Select(_ => gen.GetRandomPath()!.name).ToList();
        Assert.Equal(3, drawn.Take(3).Distinct().Count());
        Assert.Equal(3, drawn.Skip(3).Distinct().Count());
        // The built-in paths must have a length of whole segments plus the start point, hence the
        // remainder of 1.
        Assert.All(PathGeneration.PlanePaths(), p => Assert.Equal(1, p.Length % SpecialItem.SEGMENT_POINTS));
    }
}
