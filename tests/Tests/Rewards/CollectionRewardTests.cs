/*
 * Plays collection rewards and the collections tutorial through the running app, with taps at real
 * screen positions and frames run by the host. A test stores a profile, starts the app, waits for
 * the home view and the collection system, and clears the offers before it touches anything. It
 * then compares the live profile, the saved profile and what the screen shows. Coins can be
 * pending before they reach the balance, so the reward tests look at both amounts.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>A completed set's reward in the running app: claimed in the collections tab by taps, and the flight out of the chest's row.</summary>
public class CollectionRewardTests : FlowTest
{
    /// <summary>
    /// Set by StartHome, which must run before OpenTab.
    /// </summary>
    Game game = null!;

    /// <summary>
    /// Looked up on each use through the running GameMaster, so it can be read only once the app
    /// has started.
    /// </summary>
    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    /// <summary>
    /// Reads the profile back from the store, so a check on it proves what was saved and not just
    /// what is in memory.
    /// </summary>
    static ProfileData Saved => GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!;

    static int Stock(UserProfile p, int type) => p.GetBoosterData(type).amount;

    /// <summary>
    /// The profile has to be stored before StartApp so that the app starts at the wanted level.
    /// </summary>
    void StartHome(int level)
    {
        StoreProfile(level);
        game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance!.Initialized, 600));
        Host.RunFrames(30);
        // Offers are dismissed on every poll until no popup is up or queued; one left open could
        // take the tap meant for the tab.
        Assert.True(Host.RunUntil(() => DismissOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null, 600));
        // With the tutorial passed, its overlay does not cover the rows these tests tap.
        Profile.FinishTutorial(Tutorial.COLLECTION_INFO);
    }

    CollectionMenu OpenTab()
    {
        var icon = game.HomeView!.GameObject.FindDeep("Icon_1")!;
        Host.Tap(RectTransform.Of(icon).ScreenRect.Center);
        // Waiting for the tab to be built is not enough: the carousel must also have come to rest
        // on cell 1, because taps are aimed at screen positions read at that moment.
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true } && !game.HomeView!.IsMoving && game.HomeView.Carousel!.ActiveCellIndex == 1, 300));
        return GameObject.FindFirst<CollectionMenu>()!;
    }

    /// <summary>
    /// The first set pays 200 coins, the second pays 3 boosters of type 0. Each case also checks
    /// that the other kind of stock is unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, "G", 200)]
    [InlineData(1, "0", 3)]
    public void A_complete_set_is_claimed_once_from_the_tab_and_a_quit_mid_flight_loses_nothing(int index, string type, int amount)
    {
        StartHome(25);
        // Sets and cards are counted from 0 here, and owning all nine cards completes the set.
        for (int bit = 0; bit < 9; bit++) Profile.UnlockCard(index, bit);
        // Taken before the claim, as the base for the live, the saved and the restarted amounts.
        int coins = Profile.InGameCurrency, stock = Stock(Profile, 0);
        var row = OpenTab().rows[index];
        var claim = row.GameObject.FindDeep("SetClaimButton")!;
        Assert.True(claim.ActiveInHierarchy);
        // two quick taps: one claim
        Host.Tap(RectTransform.Of(claim).ScreenRect.Center);
        Host.Tap(RectTransform.Of(claim).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => Profile.IsCollectionClaimed(index), 60));
        Host.RunFrames(3);
        // the whole reward is in the store before the first icon lands: a restart from here finds it all
        var saved = Saved;
        // Stands in for a restart: a fresh profile takes the saved data, and ClaimCachedData moves
        // the pending part into the balance. If the claim were saved without its reward, the sums
        // below would fall short.
        var restarted = new UserProfile();
        restarted.SetProfile(saved);
        restarted.ClaimCachedData();
        Assert.True(restarted.IsCollectionClaimed(index));
        Assert.Equal(type == "G" ? coins + amount : coins, restarted.InGameCurrency);
        Assert.Equal(type == "G" ? stock : stock + amount, Stock(restarted, 0));
        if (type == "G")
        {
            var bar = GameObject.FindFirst<CollectionMenu>()!.coinBar!;
            Assert.True(row.TotalFlyers > 0 && bar.GameObject.ActiveInHierarchy, "the coins fly to the tab's counter");
            // The live balance is still short of the total because part of the coins is pending
            // until the icons land.
            Assert.True(Profile.InGameCurrency < coins + amount);
            Assert.True(Host.RunUntil(() => row.TotalFlyers == 0, 300));
            Host.RunFrames(2);
            Assert.False(bar.GameObject.ActiveSelf);
        }
        Host.RunFrames(30);
        Assert.Equal(type == "G" ? coins + amount : coins, Profile.InGameCurrency);
        // Nothing may stay pending after the flight, or the next ClaimCachedData would pay it
        // again.
        Assert.Equal(0, Profile.CachedInGameCurrency);
        Assert.Equal(type == "G" ? stock : stock + amount, Stock(Profile, 0));
        Assert.False(claim.ActiveInHierarchy);
        Assert.True(row.completedGroup!.ActiveInHierarchy);
    }

    [Fact]
    public void The_tab_counts_opened_sets_and_their_owned_cards_against_every_card_and_records_the_opened_sets()
    {
        StartHome(14);
        // The sets unlock at levels 1, 10, 20, 30 and 40, so at level 14 the first two are open.
        CollectionSystem.Instance!.Load(CatalogueFixture.Sets(5, s => s == 1 ? 1 : (s - 1) * 10));
        foreach (var bit in new[] { 0, 1, 2, 3 }) Profile.UnlockCard(0, bit);
        foreach (var bit in new[] { 4, 5 }) Profile.UnlockCard(1, bit);
        // a card of a set not opened yet counts for nothing
        Profile.UnlockCard(3, 0);
        var tab = OpenTab();
        Assert.Equal(new[] { false, false, true, true, true }, tab.rows.Select(r => r.lockedGroup!.ActiveSelf));
        Assert.Equal("2/5", tab.txtSets!.Value);
        // 4 cards of the first set and 2 of the second make 6. The total is 5 × 9 = 45, locked
        // sets included, while the card owned in the fourth set is left out.
        Assert.Equal("6/45", tab.txtCards!.Value);
        Assert.Equal(new[] { true, true, false, false, false }, Enumerable.Range(0, 5).Select(i => CollectionSystem.Instance.IsUnlock(i)));
    }

    [Fact]
    public void The_flight_path_runs_from_the_group_to_its_destination_bent_to_one_side()
    {
        // The flight goes straight up for 400, so its direction is (0, 1, 0). Crossed with (2, 0,
        // -2) that gives (-2, 0, -2), and 1.5 times its x moves the path from 100 to 97; the z
        // part is not kept.
        var (p0, p1, p2, p3) = CollectionItemUI.FlightPath(new Vector2(100, 0), new Vector2(100, 400), new Vector3(2, 0, -2));
        Assert.Equal(new Vector3(100, 0, 0), p0);
        Assert.Equal(new Vector3(100, 400, 0), p3);
        // a quarter of the way along, pushed sideways by the cross product with the bend axis (times 1.5)
        Assert.Equal(new Vector3(97, 100, 0), p1);
        Assert.Equal(new Vector3(97, 300, 0), p2);
        // no distance, no direction: the path stays on its point
        var still = CollectionItemUI.FlightPath(new Vector2(5, 5), new Vector2(5, 5), new Vector3(2, 0, -2));
        Assert.All(new[] { still.p1, still.p2, still.p3 }, p => Assert.Equal(new Vector3(5, 5, 0), p));
        // The first half follows 2t², so 0.25 gives 0.125; the second half mirrors it, so 0.75
        // gives 0.875.
        Assert.Equal(new[] { 0f, 0.125f, 0.5f, 0.875f, 1f }, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }.Select(CollectionItemUI.EaseInOutQuad));
    }

    [Fact]
    public void The_chest_flies_a_completed_sets_reward_out_of_its_row_and_only_then_offers_its_claim()
    {
        StartHome(20);
        var fruit = CollectionSystem.Instance!.GetCollection("1")!;
        fruit.Percentage = new[] { 100, 0 };
        // Bit 0 is left out, so the first set lacks just that card and the drop can take it from
        // 8/9 to 9/9. The second set is made complete beforehand.
        for (int bit = 1; bit < 9; bit++) Profile.UnlockCard(0, bit);
        for (int bit = 0; bit < 9; bit++) Profile.UnlockCard(1, bit);
        DailyTaskSystem.Instance!.SetConfigs(new[] { new DailyTaskConfig { Id = 0, NumberToComplete = 1, Reward = "G|5" } });
        var popup = Popups.ShowPopup(UINameConstants.OpenChest)!;
        var chest = popup.GetComponent<OpenChest>()!;
        chest.Initialize(ChestType.DailyTaskChest, null, "");
        // Waits until the button is visible and the chest is unlocked, since a button can be on
        // screen while an animation still holds the lock. The two frames afterwards let the tap
        // take effect.
        void Tap(string name)
        {
            var go = chest.GameObject.FindDeep(name)!;
            Assert.True(Host.RunUntil(() => go.ActiveInHierarchy && !chest.IsLocked, 600), name + " never came up");
            Host.Tap(RectTransform.Of(go).ScreenRect.Center);
            Host.RunFrames(2);
        }
        Tap(OpenChest.OpenButtonName);
        Tap(OpenChest.ClaimButtonName);
        Assert.True(Host.RunUntil(() => chest.droppedCard != null, 300));
        // The same claim button serves twice: first for the chest's own reward, then for the
        // dropped card, so the card must exist before the second tap.
        Tap(OpenChest.ClaimButtonName);

        // the row comes up through its own state and fills to the full set at its end
        var animator = chest.GetComponent<global::Engine.Rendering.Animator>()!;
        var row = chest.collectionItem!;
        Assert.True(Host.RunUntil(() => animator.IsInState(OpenChest.Phase2State), 120));
        Assert.Equal("8/9", row.txtProgress!.Value);
        Assert.True(Host.RunUntil(() => row.txtProgress!.Value == "9/9", 120));

        // the reward flies to the sparkle's place, twice its size; the claim waits for it
        var setClaim = chest.GameObject.FindDeep(OpenChest.CollectionClaimButtonName)!;
        Assert.True(Host.RunUntil(() => row.IsFlying, 120));
        // The lock holds for the length of the flight, and the claim button stays hidden with it.
        Assert.True(chest.IsLocked);
        Assert.False(setClaim.ActiveInHierarchy);
        Assert.True(Host.RunUntil(() => chest.cardParticleParent!.ActiveInHierarchy, 120));
        var group = RectTransform.Of(row.rewardGroup!);
        Assert.Equal(2f, group.LocalScale.X, 2);
        // Compares screen positions because the two objects need not share a parent; the long
        // message shows where the group really was.
        Assert.True(Vector2.Distance(group.ScreenPivot, RectTransform.Of(chest.cardParticleParent!).ScreenPivot) < 2f, $"{group.ScreenPivot} {RectTransform.Of(chest.cardParticleParent!).ScreenPivot} {row.rewardGroup!.ActiveInHierarchy} {row.rewardGroup.Parent?.Name} {row.rewardGroup.IsAlive} {group.AnchoredPosition} {group.ScreenRect}");
        Assert.True(Host.RunUntil(() => setClaim.ActiveInHierarchy && !chest.IsLocked, 120));
        Assert.Equal(OpenChest.Phase3State, animator.GetCurrentState().Name);

        // the claim: pending first and saved, then the icons bring it into the coins
        int coins = Profile.InGameCurrency;
        Host.Tap(RectTransform.Of(setClaim).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => Profile.IsCollectionClaimed(0), 60));
        // Icons move coins from pending to balance as they land, so the sum of the two is the
        // amount that holds at any frame of the flight.
        Assert.Equal(coins + 200, Saved.ingameCurrency + Saved.cachedInGameCurrency);
        // The popup outlives the claim until its icons have landed; by then the whole amount must
        // be in the balance.
        Assert.True(Host.RunUntil(() => !chest.IsAlive, 900));
        Assert.Equal(coins + 200, Profile.InGameCurrency);
        Assert.Equal(0, Profile.CachedInGameCurrency);
    }
}

/// <summary>The collections tab's first-time tutorial, by taps, as a new player at displayed level 2 meets it.</summary>
public class CollectionTutorialTests : FlowTest
{
    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    /// <summary>
    /// Waits for the object to become active before reading its position, then runs two frames so
    /// that the tap's result can be checked.
    /// </summary>
    void TapOn(GameObject go)
    {
        Assert.True(Host.RunUntil(() => go.ActiveInHierarchy, 300), go.Name + " never came up");
        Host.Tap(RectTransform.Of(go).ScreenRect.Center);
        Host.RunFrames(2);
    }

    [Fact]
    public void The_tutorial_leads_from_the_info_button_through_its_popup_to_the_first_sets_info_and_gives_its_first_card()
    {
        StoreProfile(1);
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance!.Initialized, 600));
        Host.RunFrames(30);
        Assert.True(Host.RunUntil(() => DismissOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null, 600));
        // Shows that the card is not owned at the start, so finding it owned later proves that the
        // tutorial gave it.
        Assert.False(Profile.IsCardUnlock(0, 0));
        TapOn(game.HomeView!.GameObject.FindDeep("Icon_1")!);
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true } && !game.HomeView!.IsMoving, 300));
        var tab = GameObject.FindFirst<CollectionMenu>()!;
        Host.RunFrames(2);

        // armed: the overlay and the arrow at the info button, which stands over the overlay; set 1's first card is owned and counted
        Assert.True(tab.HasTutorial);
        Assert.True(Profile.IsCardUnlock(0, 0));
        Assert.Equal("1/63", tab.txtCards!.Value);
        Assert.True(tab.overlayGroup!.ActiveInHierarchy && tab.arrows[CollectionMenu.INFO]!.ActiveInHierarchy);
        Assert.False(tab.arrows[CollectionMenu.ITEM]!.ActiveInHierarchy);
        Assert.True(tab.btnInfo!.IsHighlighted);

        // a tap on the dimmed list reaches nothing under the overlay
        var row = tab.rows[0];
        // This button is tapped twice: now, while the overlay covers it, and at the end, when its
        // row is highlighted.
        var info = row.GameObject.FindDeep(CollectionTemplates.InfoButtonName)!;
        Host.Tap(RectTransform.Of(info).ScreenRect.Center);
        Host.RunFrames(20);
        Assert.False(Popups.IsShown(UINameConstants.CollectionInfo));

        // the info button: its popup, the arrow leaves the button; closing it moves the arrow to the first set
        TapOn(tab.btnInfo.GameObject);
        Assert.True(Host.RunUntil(() => Popups.IsShown(UINameConstants.CollectionTutorial), 120));
        Assert.False(tab.arrows[CollectionMenu.INFO]!.ActiveInHierarchy);
        Assert.False(tab.btnInfo.IsHighlighted);
        // Single also fails if the popup was opened twice.
        var popup = Popups.OnScreen.Single(p => p.PopupName == UINameConstants.CollectionTutorial);
        Host.RunFrames(30);
        TapOn(popup.GameObject.FindDeep(CollectionTutorialPopup.OkButtonName)!);
        Assert.True(Host.RunUntil(() => tab.arrows[CollectionMenu.ITEM]!.ActiveInHierarchy, 120));
        Assert.True(tab.FirstCollection!.IsHighlighted);
        Assert.True(tab.HasTutorial);

        // the first set's info: the tutorial is passed, the overlay goes and the set's popup opens
        Host.RunFrames(10);
        // The tap that reached nothing before now works, because the first set is raised over the
        // overlay.
        TapOn(info);
        Assert.True(Host.RunUntil(() => !tab.HasTutorial, 60));
        Assert.True(Profile.IsPassTutorial(Tutorial.COLLECTION_INFO));
        Assert.False(tab.overlayGroup.ActiveInHierarchy);
        Assert.False(tab.arrows[CollectionMenu.ITEM]!.ActiveInHierarchy);
        Assert.False(tab.FirstCollection.IsHighlighted);
        Assert.True(Host.RunUntil(() => Popups.IsShown(UINameConstants.CollectionInfo), 120));
        // Checked in the store as well, so that the tutorial does not come back after a restart.
        Assert.Contains(Tutorial.COLLECTION_INFO, GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!.passedTutorial);
    }
    /// <summary>
    /// Covers the order of events when the explanation cannot open at once: the arrow must follow
    /// the closing of that popup, not the press of the info button.
    /// </summary>
    [Fact]
    public void The_tutorial_arrow_waits_for_its_explanation_while_that_popup_is_queued_behind_another()
    {
        StoreProfile(1);
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance!.Initialized, 600));
        Host.RunFrames(30);
        Assert.True(Host.RunUntil(() => DismissOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null, 600));
        TapOn(game.HomeView!.GameObject.FindDeep("Icon_1")!);
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true } && !game.HomeView!.IsMoving, 300));
        var tab = GameObject.FindFirst<CollectionMenu>()!;
        Host.RunFrames(2);
        Assert.True(tab.HasTutorial);

        // another popup is up when the explanation is asked for: it waits in the queue, and so does the arrow
        var first = Popups.ShowPopup(UINameConstants.CollectionInfo, queued: true)!;
        first.GetComponent<CollectionInfo>()!.Initialize(CollectionSystem.Instance!.GetCollection("1")!);
        // Calls the handler directly, so the request does not depend on a tap getting past the
        // popup that is already open.
        tab.OnBtnInfoPressed();
        Host.RunFrames(60);
        // After 60 frames the explanation is still queued and not shown, so the wait lasts for as
        // long as the first popup stays up.
        Assert.True(Popups.QueueContains(UINameConstants.CollectionTutorial));
        Assert.False(Popups.IsShown(UINameConstants.CollectionTutorial));
        Assert.False(tab.arrows[CollectionMenu.ITEM]!.ActiveInHierarchy);

        first.Hide();
        Assert.True(Host.RunUntil(() => Popups.IsShown(UINameConstants.CollectionTutorial), 120));
        // Coming on screen is not enough to move the arrow; it appears at the first set once the
        // explanation is closed with its OK button.
        Assert.False(tab.arrows[CollectionMenu.ITEM]!.ActiveInHierarchy);
        var popup = Popups.OnScreen.Single(p => p.PopupName == UINameConstants.CollectionTutorial);
        Host.RunFrames(30);
        TapOn(popup.GameObject.FindDeep(CollectionTutorialPopup.OkButtonName)!);
        Assert.True(Host.RunUntil(() => tab.arrows[CollectionMenu.ITEM]!.ActiveInHierarchy, 120));
    }
}
