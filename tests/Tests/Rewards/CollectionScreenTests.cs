/*
 * Drives the collections tab and the set popup inside a started app, mostly by taps on the centre
 * of what is on screen. A test goes through OpenTab, which stores a profile, starts the app, waits
 * out loading and offers, unlocks the given cards and taps its way to the tab. Most then call
 * OpenInfo for one row's popup and compare its cards, or the rows themselves, with the catalogue
 * and the profile. Waits have a limit and are asserted, so a state that is not reached fails the
 * test instead of hanging it. OpenTab also sets the shared game field and must come first.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using Platform.Services;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>The collections tab's rows and the set popup in the running app, by taps: opening, the grid, enlarging and shrinking a card.</summary>
public class CollectionScreenTests : FlowTest
{
    Game game = null!;

    /// <summary>
    /// Looked up again at each use, so it needs a running app with its GameMaster in place.
    /// </summary>
    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    void Tap(GameObject go) => Host.Tap(RectTransform.Of(go).ScreenRect.Center);

    CollectionMenu OpenTab(int levelIndex, params (int Set, int Bit)[] owned) => OpenTab(levelIndex, null, owned);

    /// <summary>
    /// The level is the stored index, one below the displayed one: 14 plays as level 15. Owned
    /// pairs count from zero, so (1, 8) is the ninth card of the second set. The action goes to
    /// StartApp and runs before the tab exists, which lets a test prepare state that the rows read
    /// when they are built.
    /// </summary>
    CollectionMenu OpenTab(int levelIndex, Action? beforeTab, params (int Set, int Bit)[] owned)
    {
        StoreProfile(levelIndex);
        AdNetwork.Configure(new AdNetworkSettings { InitLatencyMs = 0, Mode = AdFillMode.Off });
        game = StartApp(beforeStart: beforeTab);
        // The catalogue has to be loaded as well as the home screen, since the rows are built from
        // it and the tests look sets up in it directly.
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning() && CollectionSystem.Instance is { Initialized: true }
            && GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen) is { IsHidden: true }, 600));
        // This condition also acts: DismissOffers runs at each check. The wait ends only with an
        // empty queue, no popup on top and the home menu at rest, so nothing stands in the way of
        // the tap on the tab's icon.
        Assert.True(Host.RunUntil(() => DismissOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null && GameObject.FindFirst<HomeMenu>() is { PlayingAnim: false }, 900));
        Profile.FinishTutorial(Tutorial.COLLECTION_INFO);
        // Cards are unlocked before the tab is tapped, so the rows are built with them already
        // owned.
        foreach (var (set, bit) in owned) Profile.UnlockCard(set, bit);
        var view = game.HomeView!;
        Tap(view.icons[(int)HomeView.HOME_MENU.PLAYGROUND].GameObject);
        // Later taps take their point from the current rectangle, so the view must have stopped
        // sliding before the menu is handed out.
        Assert.True(Host.RunUntil(() => !view.IsMoving && GameObject.FindFirst<CollectionMenu>() is { IsBuilt: true }, 240));
        Host.RunFrames(5);
        return GameObject.FindFirst<CollectionMenu>()!;
    }

    /// <summary>
    /// Takes the row's index in the menu, not the set's id: row 0 is set "1". It needs the popup
    /// queue free, because it waits for the set popup to be the top one.
    /// </summary>
    CollectionInfo OpenInfo(CollectionMenu menu, int row)
    {
        var button = menu.rows[row].GameObject.FindDeep(CollectionTemplates.InfoButtonName)!;
        Tap(button);
        // Waits for the cards to be made and for the opening animation to end; before that,
        // positions read from the popup would still be changing.
        Assert.True(Host.RunUntil(() => Popups.TopPopup?.GetComponent<CollectionInfo>() is { cards.Count: > 0 } && !Popups.TopPopup.IsShowing, 240));
        Host.RunFrames(3);
        return Popups.TopPopup!.GetComponent<CollectionInfo>()!;
    }

    [Fact]
    public void The_info_button_opens_the_set_with_its_cards_in_order_owned_ones_with_pictures()
    {
        // Bits 0, 3 and 8 are owned, three of nine. That gives the "3/9" text, the true entries in
        // the list of unlocked faces, and an owned rare card in the last place.
        var menu = OpenTab(5, (0, 0), (0, 3), (0, 8));
        var info = OpenInfo(menu, 0);
        var set = CollectionSystem.Instance!.GetCollection("1")!;
        Assert.Equal(set.Cards.Values.Select(c => c.Name), info.cards.Select(c => c.Card!.Name));
        Assert.Equal("3/9", info.txtProgress!.Value);
        // The full bar is 542 wide and each card adds a ninth: 542 / 9 * 3 is about 180.67,
        // compared to two decimals.
        Assert.Equal(542f / 9 * 3, RectTransform.Of(info.fillTransf!).SizeDelta.X, 2);
        Assert.Equal(new[] { true, false, false, true, false, false, false, false, true }, info.cards.Select(c => c.unlockGroup!.ActiveSelf));
        Assert.All(info.cards, c => Assert.NotEqual(c.unlockGroup!.ActiveSelf, c.lockGroup!.ActiveSelf));
        // the owned cards took their pictures from the set's one atlas; the rare one its gold frame
        Assert.All(info.cards.Where(c => c.isUnlock), c => Assert.Equal(c.cardName.ToLowerInvariant(), c.icon!.Sprite!.Name));
        // Cards without a sprite give null and are filtered out, so the single image left is the
        // one shared by the owned cards.
        Assert.Single(info.cards.Select(c => c.icon!.Sprite?.Image).Where(i => i != null).Distinct());
        Assert.Equal("card_frame_rare", info.cards[8].border!.Sprite!.Name);
        Assert.Equal("card_frame_normal", info.cards[0].border!.Sprite!.Name);
        // each owned card's background is its own copy of its kind's material; every outline the same red
        var apple = info.cards[0];
        Assert.Equal((CollectionArt.CardLook(apple.Card!.Type).Light, CollectionArt.CardLook(apple.Card.Type).Dark), (apple.bg!.Color, apple.bg.FillBottom!.Value));
        Assert.NotSame(UiMaterial.Of(apple.bg), UiMaterial.Of(info.cards[3].bg!));
        Assert.All(info.cards.Where(c => c.isUnlock), c => Assert.Equal(new Color32(0xC8, 0x28, 0x28), c.outline!.Color));
        Assert.Equal("200", info.txtRewardNum!.Value);
        // the close button, then the row's button opens it again
        Tap(info.GameObject.FindDeep("CloseButton")!);
        // The old popup must be gone before the button is pressed again, or OpenInfo could take it
        // for the new one.
        Assert.True(Host.RunUntil(() => !info.IsAlive, 120));
        OpenInfo(menu, 0);
    }

    [Fact]
    public void A_tapped_card_grows_over_the_overlay_and_shrinks_back_exactly_onto_its_place()
    {
        var menu = OpenTab(5, (0, 1));
        var info = OpenInfo(menu, 0);
        var grid = info.cards[1];
        // Read before the tap, as the reference for where the card has to end up after shrinking.
        var place = RectTransform.Of(grid.GameObject).ScreenRect;
        Tap(grid.unlockGroup!);
        Assert.True(Host.RunUntil(() => info.showingInfo, 30));
        var big = info.cardInfo!;
        // showingInfo turns true when the card is taken out, ahead of the end of the growth, so
        // the scale and position are read only after this second wait.
        Assert.True(Host.RunUntil(() => !big.IsAnimating, 40));
        Assert.Equal(new Vector2(CardItem.MAX_SCALE), RectTransform.Of(big.GameObject).LocalScale);
        Assert.Equal(info.destination, RectTransform.Of(big.GameObject).AnchoredPosition);
        Assert.Equal((byte)230, info.overlayInfo!.Color.A);
        Assert.False(grid.unlockGroup!.ActiveSelf); // the grid card stands locked while it is out
        // a second card cannot be enlarged meanwhile
        info.OnShowInfo(info.cards[0]);
        Assert.Same(grid, big.cardInfo);
        Tap(info.overlayInfo.GameObject);
        // showingInfo falls only when the shrink is complete: right after it the card is expected
        // at its smallest scale, inactive, with the overlay off and the grid card's face restored.
        Assert.True(Host.RunUntil(() => !info.showingInfo, 40));
        Assert.Equal(new Vector2(CardItem.MIN_SCALE), RectTransform.Of(big.GameObject).LocalScale);
        Assert.Equal(big.cachedPosition, RectTransform.Of(big.GameObject).AnchoredPosition);
        Assert.True(grid.unlockGroup.ActiveSelf);
        Assert.False(info.overlayInfo.GameObject.ActiveSelf);
        Assert.False(big.GameObject.ActiveSelf);
        // where it was put away is exactly over the grid card
        big.GameObject.SetActive(true);
        // Compared without tolerance, so the shrink has to finish on the exact position and size
        // and not merely close to them.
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
        // An owned card gets its unlocked face back here. For a card not owned the lock and the
        // name must return instead, so restoring has to look at isUnlock.
        Assert.False(locked.unlockGroup!.ActiveSelf);
        Assert.True(locked.lockGroup!.ActiveSelf);
        Assert.True(locked.nameObj!.ActiveSelf);
    }

    [Fact]
    public void Rows_wear_their_set_themes_each_on_its_own_material()
    {
        var menu = OpenTab(30);
        foreach (var row in menu.rows)
        {
            // Colours are looked up by the name of the set's type, as HTML colour strings: entry 1
            // is the card background's colour and entry 4 the lower colour of the name plate.
            var colours = GameMaster.CardColors[row.collection!.Type.ToString()];
            Assert.True(GameEventArtLoads.TryParseHtmlColor(colours[1], out var top));
            Assert.True(GameEventArtLoads.TryParseHtmlColor(colours[4], out var nameBottom));
            Assert.Equal(top, row.bgCard!.Color);
            Assert.Equal(nameBottom, row.bgName!.FillBottom);
            Assert.Equal(row.cardInner!.Color, row.nameInner!.Color);
        }
        var materials = menu.rows.SelectMany(r => new[] { UiMaterial.Of(r.bgCard!), UiMaterial.Of(r.bgName!) }).ToList();
        // Two materials are collected per row, and none may appear twice, neither between rows nor
        // between a row's background and its name plate.
        Assert.Equal(materials.Count, materials.Distinct().Count());
        Assert.Equal(7, menu.rows.Select(r => r.collection!.Type).Distinct().Count());
    }

    [Fact]
    public void New_marks_badge_their_open_sets_once_are_cleared_and_go_once_the_set_is_viewed()
    {
        // The marks are set ids joined by bars. Set 2 is listed twice and still gives one badge,
        // set 3 gets its own, and set 7 gets none because it is not open at this level.
        var menu = OpenTab(50, beforeTab: () => GameMaster.Instance!.NewCollectionIds = "2|2|7|3");
        Assert.Equal(new[] { false, true, true, false, false, false, false }, menu.rows.Select(r => r.IsNew));
        Assert.Equal("", GameMaster.Instance!.NewCollectionIds);
        var info = OpenInfo(menu, 1);
        // Opening the popup is not enough to clear the badge; it goes after the popup is closed,
        // and only for that row.
        Assert.True(menu.rows[1].IsNew);
        Tap(info.GameObject.FindDeep("CloseButton")!);
        Assert.True(Host.RunUntil(() => !menu.rows[1].IsNew, 120));
        Assert.True(menu.rows[2].IsNew);
    }

    [Fact]
    public void The_totals_count_every_set_s_cards_but_only_opened_sets_and_their_owned_cards()
    {
        // five sets of nine opening at levels 1 to 40, at displayed level 15, owning 4 cards of set 1 and 2 of set 2
        var sets = Enumerable.Range(1, 5).ToDictionary(i => i.ToString(), i => new Collection
        {
            Id = i, Name = i == 1 ? "Fruit" : "Set" + i, UnlockLevel = i == 1 ? 1 : (i - 1) * 10, Rewards = "G|100", Percentage = new[] { 90, 10 },
            Type = (Morvela3D.CollectionType)(i - 1),
            Cards = Enumerable.Range(1, 9).ToDictionary(k => k.ToString(), k => new Card { Id = (i - 1) * 9 + k, Name = "Apple", Type = CardType.Blue }),
        });
        var file = Path.Combine(DataDir, "remote.json");
        // Serialized twice because the outer document maps each key to a string, and the catalogue
        // is itself JSON inside that string. The file must be in place before OpenTab starts the
        // app.
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["CardsCollection"] = System.Text.Json.JsonSerializer.Serialize(sets) }));
        CloudBackend.RemoteConfigFile = file;
        // the owned cards of set 3 (locked) count nowhere
        var menu = OpenTab(14, (0, 0), (0, 1), (0, 2), (0, 5), (1, 0), (1, 8), (2, 0));
        // The sets open at 1, 10, 20, 30 and 40, so displayed level 15 opens the first two.
        Assert.Equal("2/5", menu.txtSets!.Value);
        // Owned cards of opened sets are 4 + 2 = 6, while the total takes in all five sets, 5 * 9
        // = 45.
        Assert.Equal("6/45", menu.txtCards!.Value);
        Assert.Equal(new[] { true, true, false, false, false }, menu.rows.Select(r => r.unlockedGroup!.ActiveSelf));
        // One bit per opened set, counted from zero: sets 1 and 2 give binary 11.
        Assert.Equal(0b11, PlayerPrefs.GetInt(CollectionSystem.UNLOCK_COLLECTION));
    }

    [Fact]
    public void A_set_popup_waiting_behind_another_keeps_the_row_s_button_locked_until_it_has_shown_and_gone()
    {
        var menu = OpenTab(5);
        var row = menu.rows[0];
        // Takes the front of the queue, so the set popup asked for next has to wait behind it.
        Popups.ShowPopup(UINameConstants.CollectionTutorial, queued: true);
        row.OnBtnInfoPressed();
        Host.RunFrames(20);
        Assert.True(Popups.QueueContains(UINameConstants.CollectionInfo));
        row.OnBtnInfoPressed();
        Host.RunFrames(20);
        // Inactive objects are counted too, since a popup still waiting need not be active; a
        // second press that got through would show up here as a second one.
        Assert.Single(GameObject.FindAll<CollectionInfo>(includeInactive: true));
    }
}
