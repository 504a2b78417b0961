using System.Diagnostics;
using System.Text.Json;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Tests.Flow;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Rewards;

/// <summary>What a big catalogue costs the collections tab headless: the frame that builds it, and nothing per idle frame.</summary>
public class CollectionFigureTests : FlowTest
{
    readonly ITestOutputHelper output;
    public CollectionFigureTests(ITestOutputHelper output) => this.output = output;

    double StepMs()
    {
        var sw = Stopwatch.StartNew();
        Host.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    [Fact]
    public void A_32_set_tab_builds_within_100_ms_and_its_idle_rows_take_no_part_in_the_frame()
    {
        StoreProfile(150);
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance!.Initialized, 600));
        CollectionSystem.Instance!.Load(CatalogueFixture.Sets(32, s => 1 + (s - 1) * 10));
        Assert.Equal(32, CollectionSystem.Instance.Count);
        GameMaster.Instance!.GetUserProfile().FinishTutorial(Morvela3D.Tutorial.COLLECTION_INFO);

        // each visit home builds a new tab; a machine busy elsewhere can slow one build, so the best counts
        var builds = new List<double>();
        CollectionMenu? tab = null;
        for (int visit = 0; visit < 3; visit++)
        {
            {
                game.NextLevel(true);
                Assert.True(Host.RunUntil(() => game.GetState() == Game.State.RUNNING && game.HomeView == null, 600));
                game.GoHome();
                Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true }, 600));
            }
            Assert.True(Host.RunUntil(() => DismissOffers() && PopupManager.IsQueueEmpty && PopupManager.TopPopup == null && !game.HomeView!.IsMoving && !game.HomeView.IsScrollLocked, 900));
            game.HomeView!.OnIconTap(1);
            double ms = 0;
            for (int i = 0; i < 300 && ms == 0; i++)
            {
                bool had = GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true };
                double step = StepMs();
                if (!had && GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true }) ms = step;
            }
            Assert.True(ms > 0, "the tab was not built");
            builds.Add(ms);
            tab = GameObject.FindFirst<CollectionMenu>()!;
            Assert.Equal(32, tab.rows.Count);
        }
        Assert.True(Host.RunUntil(() => !game.HomeView!.IsMoving, 120));
        Host.RunFrames(60);

        // idle: no component of any row is in the frame's update lists (the buttons' press feedback, the
        // engine's for every button, aside), and none flies its reward
        var rowComponents = tab!.rows.SelectMany(r => r.GameObject.GetComponentsInChildren<Component>(true)).Where(c => c is not Selectable).ToList();
        var busy = rowComponents.Where(c => c.UpdateSlot >= 0 || c.LateSlot >= 0 || c.FixedSlot >= 0).Select(c => c.GameObject.Name + ":" + c.GetType().Name).ToList();
        Assert.True(busy.Count == 0, "updating every frame: " + string.Join(", ", busy.Distinct()));
        Assert.All(tab.rows, r => Assert.False(r.IsFlying));
        var idle = Enumerable.Range(0, 60).Select(_ => StepMs()).ToList();
        output.WriteLine($"building the 32-set tab: {string.Join(", ", builds.Select(b => b.ToString("F2")))} ms; idle frame with it shown: median {idle.OrderBy(x => x).ElementAt(30):F3} ms");
        Assert.True(builds.Min() < 100, $"the best build took {builds.Min():F2} ms");
    }
    /// <summary>
    /// The chest popup's card phases, frame by frame: three chests in a row drop a card each (the first
    /// completes its set, so its reward flies); the frames from the card's claim until the popup is done.
    /// </summary>
    [Fact]
    public void The_chests_card_phases_stay_within_8_ms_a_frame()
    {
        StoreProfile(20);
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance!.Initialized, 600));
        Host.RunFrames(30);
        Assert.True(Host.RunUntil(() => DismissOffers() && PopupManager.IsQueueEmpty && PopupManager.TopPopup == null, 600));
        var profile = GameMaster.Instance!.GetUserProfile();
        foreach (var id in new[] { "1", "2" }) CollectionSystem.Instance!.GetCollection(id)!.Percentage = new[] { 100, 0 };
        for (int bit = 1; bit < 9; bit++) profile.UnlockCard(0, bit);
        DailyTaskSystem.Instance!.SetConfigs(new[] { new DailyTaskConfig { Id = 0, NumberToComplete = 1, Reward = "G|5" } });
        var runs = new List<List<double>>();
        for (int run = 0; run < 3; run++)
        {
            var chest = PopupManager.ShowPopup(UINameConstants.OpenChest)!.GetComponent<Morvela3D.OpenChest>()!;
            chest.Initialize(Morvela3D.ChestType.DailyTaskChest, null, "");
            void Tap(string name)
            {
                var go = chest.GameObject.FindDeep(name)!;
                Assert.True(Host.RunUntil(() => go.ActiveInHierarchy && !chest.IsLocked, 600), name + " never came up");
                Host.Tap(RectTransform.Of(go).ScreenRect.Center);
            }
            Tap(Morvela3D.OpenChest.OpenButtonName);
            Tap(Morvela3D.OpenChest.ClaimButtonName);
            Assert.True(Host.RunUntil(() => chest.droppedCard != null, 300));
            Tap(Morvela3D.OpenChest.ClaimButtonName);
            var frames = new List<double>();
            var setClaim = chest.GameObject.FindDeep(Morvela3D.OpenChest.CollectionClaimButtonName)!;
            for (int i = 0; i < 600 && chest.IsAlive && !(setClaim.ActiveInHierarchy && !chest.IsLocked); i++) frames.Add(StepMs());
            if (chest.IsAlive && setClaim.ActiveInHierarchy) Tap(Morvela3D.OpenChest.CollectionClaimButtonName);
            Assert.True(Host.RunUntil(() => !chest.IsAlive, 900));
            runs.Add(frames);
        }
        string Figures(List<double> f) => $"{f.Count} frames, median {f.OrderBy(x => x).ElementAt(f.Count / 2):F2} ms, slowest {f.Max():F2} ms";
        output.WriteLine("card phases: " + string.Join("; ", runs.Select(Figures)));
        // a machine busy elsewhere slows single frames: the best run's slowest frame counts
        Assert.True(runs.Min(f => f.Max()) < 8, "every run had a frame over 8 ms: " + string.Join("; ", runs.Select(Figures)));
    }
}

/// <summary>Catalogues of any size for the tab: sets of 9 cards, rewards alternating coins and boosters.</summary>
public static class CatalogueFixture
{
    public static string Sets(int count, Func<int, int> unlockLevel)
    {
        var names = new[] { "Apple", "Banana", "Cherry", "Pear", "Orange", "Strawberry", "Grapes", "Watermelon", "Pineapple" };
        var sets = new Dictionary<string, object>();
        for (int s = 1; s <= count; s++)
        {
            var cards = new Dictionary<string, object>();
            for (int k = 1; k <= 9; k++)
                cards[k.ToString()] = new { Id = (s - 1) * 9 + k, Name = names[k - 1], Type = k == 9 ? 6 : k % 6 };
            sets[s.ToString()] = new
            {
                Id = s, Name = "Fruit", UnlockLevel = unlockLevel(s), Rewards = s % 2 == 0 ? "0|3" : "G|" + (100 * s), Percentage = new[] { 85, 15 },
                Type = s % 7, Cards = cards,
            };
        }
        return JsonSerializer.Serialize(sets);
    }
}
