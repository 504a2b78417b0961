using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.HomeScreen;

/// <summary>The bar's collections icon by taps after a long arrival home: the arrival holds the pages, then lets them go.</summary>
public class HomeIconTapTests : FlowTest
{
    /// <summary>Taps what a player would on the popup on top (open, claim, OK, close; never the video); false when none is up.</summary>
    bool AnswerTopPopup()
    {
        var top = Popups.TopPopup;
        if (top == null || top.IsHiding) return false;
        var buttons = top.GameObject.GetComponentsInChildren<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.IsInteractable() && !b.GameObject.Name.Contains("X2", StringComparison.OrdinalIgnoreCase)).ToList();
        var pick = buttons.FirstOrDefault(b => b.GameObject.Name.Contains("Claim")) ?? buttons.FirstOrDefault(b => b.GameObject.Name.Contains("Open"))
            ?? buttons.FirstOrDefault(b => b.GameObject.Name.Contains("Close")) ?? buttons.FirstOrDefault();
        if (pick != null) Host.Tap(RectTransform.Of(pick.GameObject).ScreenRect.Center);
        return true;
    }

    [Fact]
    public void After_a_level_25_arrival_with_new_tiles_and_a_chest_the_collections_icon_opens_its_page()
    {
        // displayed level 25, a tile set due, enough stars for the first star chest (which drops a card)
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithGiftClaimedToday(WithEventIntroSeen(new ProfileData
        {
            currentLevel = 24, isOldUser = true, rankingId = RankingSystem.MaxRanks, cachedStars = 80,
        })));
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning(), 600));
        var view = game.HomeView!;
        var menu = GameObject.FindFirst<HomeMenu>()!;
        bool chestSeen = false;
        for (int frame = 0; frame < 3000 && !(menu.StepsPlayed.Contains(HomeMenu.EntryStep.End) && Popups.TopPopup == null && Popups.IsQueueEmpty); frame++)
        {
            Host.Step();
            chestSeen |= Popups.IsShown(UINameConstants.OpenChest);
            if (frame % 20 == 0) { DismissOffers(); AnswerTopPopup(); }
        }
        Assert.True(chestSeen, "the star chest did not open");
        Assert.Contains(HomeMenu.EntryStep.UnlockTiles, menu.StepsPlayed);
        Assert.Contains(HomeMenu.EntryStep.End, menu.StepsPlayed);
        Assert.False(view.IsScrollLocked);
        Host.Tap(RectTransform.Of(view.GameObject.FindDeep("Icon_1")!).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => !view.IsMoving && view.Carousel!.ActiveCellIndex == 1, 120), "the collections icon did not open its page");
        Assert.True(GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true });
    }
}
