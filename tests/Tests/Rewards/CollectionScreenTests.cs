using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Ads;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>The collections tab's rows and the set popup in the running app, by taps: opening, the grid, enlarging and shrinking a card.</summary>
public class CollectionScreenTests : FlowTest
{
    Game game = null!;

    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    void Tap(GameObject go) => Host.Tap(RectTransform.Of(go).ScreenRect.Center);

    CollectionMenu OpenTab(int levelIndex, params (int Set, int Bit)[] owned)
    {
        StoreProfile(levelIndex);
        AdNetwork.Configure(new AdNetworkSettings { InitLatencyMs = 0, Mode = AdFillMode.Off });
        game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance is { Initialized: true }
            && GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen) is { IsHidden: true }, 600));
        Assert.True(Host.RunUntil(() => DismissOffers() && PopupManager.IsQueueEmpty && PopupManager.TopPopup == null && GameObject.FindFirst<HomeMenu>() is { PlayingAnim: false }, 900));
        Profile.FinishTutorial(Tutorial.COLLECTION_INFO);
        foreach (var (set, bit) in owned) Profile.UnlockCard(set, bit);
        var view = game.HomeView!;
        Tap(view.icons[(int)HomeView.HOME_MENU.PLAYGROUND].GameObject);
        Assert.True(Host.RunUntil(() => !view.IsMoving && GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true }, 240));
        Host.RunFrames(5);
        return GameObject.FindFirst<CollectionMenu>()!;
    }

    CollectionInfo OpenInfo(CollectionMenu menu, int row)
    {
        var button = menu.rows[row].GameObject.FindDeep(CollectionTemplates.InfoButtonName)!;
        Tap(button);
        Assert.True(Host.RunUntil(() => PopupManager.TopPopup?.GetComponent<CollectionInfo>() is { cards.Count: > 0 } && !PopupManager.TopPopup.IsShowing, 240));
        Host.RunFrames(3);
        return PopupManager.TopPopup!.GetComponent<CollectionInfo>()!;
    }

    [Fact]
    public void The_info_button_opens_the_set_with_its_cards_in_order_owned_ones_with_pictures()
    {
        var menu = OpenTab(5, (0, 0), (0, 3), (0, 8));
        var info = OpenInfo(menu, 0);
        var set = CollectionSystem.Instance!.GetCollection("1")!;
        Assert.Equal(set.Cards.Values.Select(c => c.Name), info.cards.Select(c => c.Card!.Name));
        Assert.Equal("3/9", info.txtProgress!.Value);
        Assert.Equal(542f / 9 * 3, RectTransform.Of(info.fillTransf!).SizeDelta.X, 2);
        Assert.Equal(new[] { true, false, false, true, false, false, false, false, true }, info.cards.Select(c => c.unlockGroup!.ActiveSelf));
        Assert.All(info.cards, c => Assert.NotEqual(c.unlockGroup!.ActiveSelf, c.lockGroup!.ActiveSelf));
        // the owned cards took their pictures from the set's one atlas; the rare one its gold frame
        Assert.All(info.cards.Where(c => c.isUnlock), c => Assert.Equal(c.cardName.ToLowerInvariant(), c.icon!.Sprite!.Name));
        Assert.Single(info.cards.Select(c => c.icon!.Sprite?.Image).Where(i => i != null).Distinct());
        Assert.Equal("card_frame_rare", info.cards[8].border!.Sprite!.Name);
        Assert.Equal("card_frame_normal", info.cards[0].border!.Sprite!.Name);
        Assert.Equal("200", info.txtRewardNum!.Value);
        // the close button, then the row's button opens it again
        Tap(info.GameObject.FindDeep("CloseButton")!);
        Assert.True(Host.RunUntil(() => !info.IsAlive, 120));
        OpenInfo(menu, 0);
    }

    [Fact]
    public void A_tapped_card_grows_over_the_overlay_and_shrinks_back_exactly_onto_its_place()
    {
        var menu = OpenTab(5, (0, 1));
        var info = OpenInfo(menu, 0);
        var grid = info.cards[1];
        var place = RectTransform.Of(grid.GameObject).ScreenRect;
        Tap(grid.unlockGroup!);
        Assert.True(Host.RunUntil(() => info.showingInfo, 30));
        var big = info.cardInfo!;
        Assert.True(Host.RunUntil(() => !big.IsAnimating, 40));
        Assert.Equal(new Vector2(CardItem.MAX_SCALE), RectTransform.Of(big.GameObject).LocalScale);
        Assert.Equal(info.destination, RectTransform.Of(big.GameObject).AnchoredPosition);
        Assert.Equal((byte)230, info.overlayInfo!.Color.A);
        Assert.False(grid.unlockGroup!.ActiveSelf); // the grid card stands locked while it is out
        // a second card cannot be enlarged meanwhile
        info.OnShowInfo(info.cards[0]);
        Assert.Same(grid, big.cardInfo);
        Tap(info.overlayInfo.GameObject);
        Assert.True(Host.RunUntil(() => !info.showingInfo, 40));
        Assert.Equal(new Vector2(CardItem.MIN_SCALE), RectTransform.Of(big.GameObject).LocalScale);
        Assert.Equal(big.cachedPosition, RectTransform.Of(big.GameObject).AnchoredPosition);
        Assert.True(grid.unlockGroup.ActiveSelf);
        Assert.False(info.overlayInfo.GameObject.ActiveSelf);
        Assert.False(big.GameObject.ActiveSelf);
        // where it was put away is exactly over the grid card
        big.GameObject.SetActive(true);
        Assert.Equal(place, RectTransform.Of(big.GameObject).ScreenRect);
    }

    [Fact]
    public void Shrinking_gives_a_card_not_owned_its_locked_face_back()
    {
        var menu = OpenTab(5, (0, 1));
        var info = OpenInfo(menu, 0);
        var locked = info.cards[4];
        Assert.False(locked.isUnlock);
        // a locked card has no button of its own; opened from code it still comes back locked
        info.OnShowInfo(locked);
        Assert.True(Host.RunUntil(() => !info.cardInfo!.IsAnimating, 40));
        info.HideInfo();
        Assert.True(Host.RunUntil(() => !info.showingInfo, 40));
        Assert.False(locked.unlockGroup!.ActiveSelf);
        Assert.True(locked.lockGroup!.ActiveSelf);
        Assert.True(locked.nameObj!.ActiveSelf);
    }
}
