/*
 * Pins down the contract between a level, its items and the game, using small test types in place
 * of the real level. TestLevel opens up the protected side of the generic base, and TestItem
 * counts the calls it receives, so a test can tell once from twice. An item finds its level
 * through SetLevel, a level its game through SetGame, and a win or loss travels up that chain.
 * RunningGame supplies a game at the point where such an end is accepted.
 */
using Engine;
using Xunit;

namespace Tests.Play;

public class LevelContractTests : EngineTest
{
    /// <summary>
    /// Passes the base's protected members through unchanged, so the tests exercise the base's own
    /// behaviour.
    /// </summary>
    public sealed class TestLevel : Base.LevelGeneric<TestLevel, TestItem>
    {
        public void Add(TestItem item) => AddItem(item);
        public IReadOnlyList<TestItem> List => Items;
        public bool Auto { set => AutoAddItems = value; }
        public int Duration => GetDuration();
    }

    /// <summary>
    /// Takes the same item type as TestLevel but is a different level type, which is what the
    /// stranger case below needs.
    /// </summary>
    public sealed class OtherLevel : Base.LevelGeneric<OtherLevel, TestItem> { }

    public sealed class TestItem : Base.LevelItemGeneric<TestLevel, TestItem>
    {
        public int Begins, Sets, Updates, Ends;
        public TestLevel? Owner => level;
        /// <summary>
        /// The count comes on top of the base call, which has to stay: it is what sets the level
        /// that Owner reads.
        /// </summary>
        public override void SetLevel(Base.Level level) { Sets++; base.SetLevel(level); }
        public override void BeginLevel() => Begins++;
        public override void UpdateLevel(float dt) => Updates++;
        public override void EndLevel() => Ends++;
    }

    static (TestLevel Level, TestItem[] Items) LevelWith(int count)
    {
        // Automatic adding is off, so the items enter the list only through Add and in the order
        // of the array.
        var level = new GameObject("Level").AddComponent<TestLevel>();
        level.Auto = false;
        var items = Enumerable.Range(0, count).Select(i => new GameObject("Item" + i).AddComponent<TestItem>()).ToArray();
        foreach (var item in items) level.Add(item);
        return (level, items);
    }

    /// <summary>
    /// The cases vary where the deleted items sit: last in the list, next to each other, all of
    /// them, or none. Those are the places where removing during a pass could skip a live item or
    /// update one twice.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1, 4 })]          // the second and the fifth
    [InlineData(5, new[] { 0, 1, 2, 3, 4 })] // all of them
    [InlineData(4, new[] { 3 })]             // only the last
    [InlineData(6, new[] { 0, 2, 3 })]
    [InlineData(3, new int[0])]
    public void Deleted_items_are_ended_and_destroyed_once_and_live_ones_updated_once(int count, int[] deleted)
    {
        var (level, items) = LevelWith(count);
        // Deleting comes before the update, so one pass has to both end these items and update the
        // others.
        foreach (var i in deleted) items[i].Deleted();

        level.UpdateLevel(0.02f);
        Host.Step(); // destruction lands at the end of the frame

        var live = items.Where((_, i) => !deleted.Contains(i)).ToArray();
        // Both sides are sorted by name because the order of the list after a removal isn't part
        // of the contract.
        Assert.Equal(live.OrderBy(x => x.Name), level.List.OrderBy(x => x.Name));
        Assert.All(live, x => Assert.Equal(1, x.Updates));
        Assert.All(live, x => Assert.Equal(0, x.Ends));
        foreach (var i in deleted)
        {
            Assert.Equal(1, items[i].Ends);
            Assert.Equal(0, items[i].Updates);
            Assert.False(items[i].GameObject.IsAlive);
        }

        // Expects Ends to stay at 1 for the deleted items and 0 for the live ones after another
        // pass.
        level.UpdateLevel(0.02f); // a second frame ends nothing again
        Assert.All(items, x => Assert.Equal(deleted.Contains(Array.IndexOf(items, x)) ? 1 : 0, x.Ends));
        Assert.Equal(0.02f, level.DeltaTime);
    }

    [Fact]
    public void Adding_a_listed_item_again_restarts_it_without_a_second_entry()
    {
        var (level, items) = LevelWith(1);
        // LevelWith has already added the item once, so Begins goes from 1 to 2 while Sets stays
        // at 1: the item begins again without being given its level a second time.
        level.Add(items[0]);
        Assert.Single(level.List);
        Assert.Equal(1, items[0].Sets);
        Assert.Equal(2, items[0].Begins);
        Assert.Same(level, items[0].Owner);
    }

    [Fact]
    public void Beginning_adopts_the_active_items_under_the_level_and_times_the_level()
    {
        // B sits under A and not directly under the level, so the search has to go deeper than the
        // first children, with a parent listed before its child. Off is inactive and must be left
        // out.
        var level = new GameObject("Level").AddComponent<TestLevel>();
        var a = new GameObject("A", level.GameObject).AddComponent<TestItem>();
        var off = new GameObject("Off", level.GameObject);
        off.AddComponent<TestItem>();
        off.SetActive(false);
        var b = new GameObject("B", a.GameObject).AddComponent<TestItem>();
        level.BeginLevel();
        Assert.Equal(new[] { a, b }, level.List);
        Assert.Equal(1, a.Begins);

        // The duration is in whole seconds: 2.5 s gives 2.
        Host.RunSeconds(2.5f);
        Assert.Equal(2, level.Duration);
    }

    [Fact]
    public void Win_and_loss_reach_the_game_only_when_it_is_set_and_items_only_through_their_own_level()
    {
        var level = new GameObject("Level").AddComponent<TestLevel>();
        level.SetWin(false); // no game: nothing, but the finish is still logged
        level.SetLose(false);

        // a game that is not running ignores the end
        var idle = new GameObject("Game").AddComponent<Game>();
        level.SetGame(idle);
        level.SetWin(true);
        Assert.Equal(Game.State.NONE, idle.GetState());

        // a running game ends its level with the win or the loss, forced or not, as the level says
        foreach (var (win, force) in new[] { (true, true), (false, false), (true, false) })
        {
            // A new game for each case, since ending the level takes a game out of RUNNING and it
            // would then ignore the next end.
            var (game, states) = RunningGame();
            level.SetGame(game);
            if (win) level.SetWin(force);
            else level.SetLose(force);
            // Only the first state is compared, because the game may move on from END_LEVEL by
            // itself.
            Assert.Equal(Game.State.END_LEVEL, states.FirstOrDefault());
            Assert.Equal((win, force), (game.IsWin(), game.IsForced));
        }

        // an item of another kind of level reaches no game through it
        var other = new GameObject("Other").AddComponent<OtherLevel>();
        // The watched game is running and would accept an end, so an empty list shows that the
        // call never got to it.
        var (watched, seen) = RunningGame();
        other.SetGame(watched);
        var stranger = new GameObject("Item").AddComponent<TestItem>();
        // The level is of another type than the item expects, so Owner stays null and neither
        // SetWin nor SetLose has a level to pass through.
        stranger.SetLevel(other);
        Assert.Null(stranger.Owner);
        stranger.SetWin();
        stranger.SetLose();
        Assert.Empty(seen);
        Assert.Equal(Game.State.RUNNING, watched.GetState());
        // while an item of the level's own kind does
        var own = new GameObject("Own").AddComponent<TestItem>();
        var (reached, states2) = RunningGame();
        level.SetGame(reached);
        own.SetLevel(level);
        own.SetLose();
        Assert.Equal(Game.State.END_LEVEL, states2.FirstOrDefault());
        Assert.False(reached.IsWin());
        Assert.True(new GameObject("Base").AddComponent<TestLevel>().IsLoaded, "a level that does not say otherwise is loaded at once");
    }

    // A game flow in its RUNNING state, as a level that is being played sees it, without loading one:
    // the states it moves to from there are written down.
    static (Game Game, List<Game.State> States) RunningGame()
    {
        // The private field is set by reflection, which raises no StateChanged, so the list holds
        // only the states reached afterwards. The lookup goes by the name "state": if that field
        // is renamed, GetField returns null and this line throws.
        var game = new GameObject("Game").AddComponent<Game>();
        typeof(Game).GetField("state", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(game, Game.State.RUNNING);
        var states = new List<Game.State>();
        game.StateChanged += states.Add;
        return (game, states);
    }
}
