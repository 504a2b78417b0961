using System.Text.Json;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>
/// A big catalogue in the collections tab, headless: the tab is built in one frame and its idle rows take no
/// part in the frame; the chest's card phases run to their end. (No test times those frames: a time
/// belongs in the benchmarks.)
/// </summary>
public class CollectionFigureTests : FlowTest
{
    [Fact]
    public void A_32_set_tab_builds_its_rows_in_one_frame_and_its_idle_rows_take_no_part_in_the_frame()
    {
        StoreProfile(150);
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance!.Initialized, 600));
        CollectionSystem.Instance!.Load(CatalogueFixture.Sets(32, s => 1 + (s - 1) * 10));
        Assert.Equal(32, CollectionSystem.Instance.Count);
        GameMaster.Instance!.GetUserProfile().FinishTutorial(Morvela3D.Tutorial.COLLECTION_INFO);

        // each visit home builds a new tab, whole, in one frame
        CollectionMenu? tab = null;
        for (int visit = 0; visit < 3; visit++)
        {
            {
                game.NextLevel(true);
                Assert.True(Host.RunUntil(() => game.GetState() == Game.State.RUNNING && game.HomeView == null, 600));
                game.GoHome();
                Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true }, 600));
            }
            Assert.True(Host.RunUntil(() => DismissOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null && !game.HomeView!.IsMoving && !game.HomeView.IsScrollLocked, 900));
            game.HomeView!.OnIconTap(1);
            Assert.True(Host.RunUntil(() => GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true }, 300), "the tab was not built");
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
    }
    /// <summary>
    /// The chest popup's card phases, frame by frame: three chests in a row drop a card each (the first
    /// completes its set, so its reward flies); the frames from the card's claim until the popup is done.
    /// </summary>
    [Fact]
    public void The_chests_card_phases_run_from_the_cards_claim_to_the_end_three_times_in_a_row()
    {
        StoreProfile(20);
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance!.Initialized, 600));
        Host.RunFrames(30);
        Assert.True(Host.RunUntil(() => DismissOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null, 600));
        var profile = GameMaster.Instance!.GetUserProfile();
        foreach (var id in new[] { "1", "2" }) CollectionSystem.Instance!.GetCollection(id)!.Percentage = new[] { 100, 0 };
        for (int bit = 1; bit < 9; bit++) profile.UnlockCard(0, bit);
        DailyTaskSystem.Instance!.SetConfigs(new[] { new DailyTaskConfig { Id = 0, NumberToComplete = 1, Reward = "G|5" } });
        for (int run = 0; run < 3; run++)
        {
            var chest = Popups.ShowPopup(UINameConstants.OpenChest)!.GetComponent<Morvela3D.OpenChest>()!;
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
            var setClaim = chest.GameObject.FindDeep(Morvela3D.OpenChest.CollectionClaimButtonName)!;
            Assert.True(Host.RunUntil(() => !chest.IsAlive || (setClaim.ActiveInHierarchy && !chest.IsLocked), 600), "the card phase did not end");
            if (chest.IsAlive && setClaim.ActiveInHierarchy) Tap(Morvela3D.OpenChest.CollectionClaimButtonName);
            Assert.True(Host.RunUntil(() => !chest.IsAlive, 900));
        }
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
