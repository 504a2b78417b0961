/*
 * Checks what follows a lost level, from the price of a revive to the popup's buttons and a
 * complete lose, revive and lose round. The price rules are called directly. The popup tests open
 * OutOfSlot without a level and hand it callbacks that record revives, restarts and trips home,
 * while the last class reaches the same popup by filling a real bar. In both popup classes the
 * popup is registered and the GameMaster and booster configuration are created before a popup
 * opens.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Play;

public class RevivePriceTests
{
    /// <summary>
    /// The price is the row price plus row price times ratio per earlier loss: 100 + 100 × 0.5 × 2
    /// = 200. For 15 at 0.3 the sum is 19.5 and 19 is expected. The row without a price expects 20
    /// after two losses, which matches a base of 10. Thunders grow by 3 per loss up to the limit
    /// passed in, so three losses give 6 and not 9.
    /// </summary>
    [Theory]
    [InlineData(100, 0.5f, 0, 100, 0)]
    [InlineData(100, 0.5f, 1, 150, 3)]
    [InlineData(100, 0.5f, 2, 200, 6)]
    [InlineData(100, 0.5f, 3, 250, 6)]
    [InlineData(15, 0.3f, 1, 19, 3)]
    [InlineData(null, 0.5f, 2, 20, 6)]
    public void A_revive_costs_the_row_price_plus_the_ratio_per_earlier_loss(int? rowPrice, float ratio, int losses, int price, int thunders)
    {
        Assert.Equal(price, ReviveRules.Price(rowPrice, ratio, losses));
        Assert.Equal(thunders, ReviveRules.ThunderBonus(losses, 6));
    }
}

/// <summary>The popup after a loss, pressed through the pointer: coin, free and video revives, giving up and leaving.</summary>
public class OutOfSlotPopupTests : EngineTest
{
    readonly GameMaster gm;
    /// <summary>
    /// Collects the argument of each revive callback, the number of thunders granted, so the list
    /// shows both how often a revive happened and what it brought.
    /// </summary>
    readonly List<int> revives = new();
    int restarts, homes;

    public OutOfSlotPopupTests()
    {
        Input.SetScreenSize(new Vector2(540, 960));
        // Replaces the haptic feedback with an action that does nothing, so button presses need no
        // device.
        ButtonFeedback.Haptic = _ => { };
        OutOfSlot.Register();
        gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        var cfg = new GameObject("cfg").AddComponent<BoostersConfig>();
        // One entry per booster ID from 0 to 7, unlocked from level 1 and priced at 100. That
        // price is the base for the revive costs expected below: 100, then 150 after one loss.
        cfg.SetConfigs(Enumerable.Range(0, 8).Select(i => new BoosterConfig { ID = i, Name = ((BoosterType)i).ToString(), UnlockLevel = 1, Price = 100, Value = 30 }).ToArray());
        Host.Step();
    }

    UserProfile Profile => gm.GetUserProfile();

    /// <summary>
    /// Initialize follows ShowPopup before a frame is stepped, so the popup has its reason, stars
    /// and losses from its first frame. Waiting for IsVisible keeps later presses from landing
    /// during the opening.
    /// </summary>
    OutOfSlot Open(FailReason reason, int stars = 0, int losses = 0)
    {
        var popup = Popups.ShowPopup(UINameConstants.OutOfSlot, queued: true)!;
        var c = popup.GetComponent<OutOfSlot>()!;
        c.Initialize(null, stars, reason, revives.Add, () => restarts++, () => homes++, losses);
        Assert.True(Host.RunUntil(() => popup.IsVisible, 60));
        return c;
    }

    /// <summary>
    /// Single fails the test when the name is missing or occurs twice, so a press cannot silently
    /// hit the wrong button.
    /// </summary>
    Button Shown(OutOfSlot popup, string name) =>
        popup.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name);

    /// <summary>
    /// The default wait of 0.3 s is longer than the 150 ms in which a second tap is ignored, so
    /// consecutive calls count as separate presses.
    /// </summary>
    void Press(OutOfSlot popup, string name, float wait = 0.3f)
    {
        Host.Tap(RectTransform.Of(Shown(popup, name).GameObject).ScreenRect.Center);
        Host.RunSeconds(wait);
    }

    /// <summary>
    /// A popup that has started to hide already counts as hidden, as does one that has been
    /// destroyed, so callers need not wait for the closing to finish.
    /// </summary>
    static bool Hidden(OutOfSlot popup) => !popup.IsAlive || popup.GetComponent<UIPopup>() is { IsHiding: true } or { IsHidden: true };

    [Theory]
    [InlineData(FailReason.OutOfSlot)]
    [InlineData(FailReason.OutOfTime)]
    public void Over_the_level_the_coin_counter_clears_the_top_bar_and_the_panel_and_the_panel_clears_the_banner(FailReason reason)
    {
        var view = Ui.Canvas("Views", match: 0f, children: new[] { GameViewTemplates.BuildMainGame(Theme.Current) });
        var popup = Open(reason);
        var coin = RectTransform.Of(popup.coinHUD!).ScreenRect;
        // Each loss reason has its own panel, and the layout is measured on the one that this
        // reason shows.
        var panel = reason == FailReason.OutOfSlot ? popup.outOfSpace! : popup.outOfTime!;
        var header = RectTransform.Of(panel.FindDeep("Header")!).ScreenRect;
        var frame = RectTransform.Of(panel).ScreenRect;
        // Screen y grows downward here, so the banner's top is the screen height minus the
        // banner's height, and a panel clears it when its YMax is no larger.
        float bannerTop = Input.ScreenSize.Y - global::Platform.Ads.BannerStrip.PixelHeight(Input.ScreenSize);
        foreach (var name in new[] { "TopBar", "LevelText" })
        {
            var bar = RectTransform.Of(view.FindDeep(name)!).ScreenRect;
            Assert.False(coin.Overlaps(bar), $"the coin counter {coin} lies over the game view's {name} {bar}");
        }
        Assert.False(coin.Overlaps(header), $"the coin counter {coin} lies over the panel's ribbon {header}");
        Assert.True(frame.YMax <= bannerTop, $"the panel {frame} reaches under the banner's top at {bannerTop}");
    }

    /// <summary>
    /// The pair sits on the border of the price: after one loss it is 150, so 149 coins must buy
    /// nothing and 150 must be just enough.
    /// </summary>
    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void A_coin_revive_spends_the_price_once_or_leaves_the_popup_when_short(int coins, bool revived)
    {
        Profile.InGameCurrency = coins;
        var popup = Open(FailReason.OutOfSlot, losses: 1);
        Assert.Equal(150, popup.Price);
        Assert.Equal(3, popup.ThunderRevive);
        Assert.Contains("150", popup.txtPrice[0].Value);
        // two taps within 150 ms act once
        Host.Tap(RectTransform.Of(Shown(popup, OutOfSlot.PriceButtonName).GameObject).ScreenRect.Center);
        // Four frames separate the taps, which keeps the second one inside the window in which it
        // is ignored.
        Host.RunFrames(4);
        Host.Tap(RectTransform.Of(Shown(popup, OutOfSlot.PriceButtonName).GameObject).ScreenRect.Center);
        Host.RunSeconds(0.4f);
        Assert.Equal(revived ? 0 : coins, Profile.InGameCurrency);
        // Exactly one entry is expected after a paid revive, and its value 3 is the thunder bonus
        // for one earlier loss.
        Assert.Equal(revived ? new[] { 3 } : Array.Empty<int>(), revives.ToArray());
        Assert.Equal(revived, Hidden(popup));
    }

    [Fact]
    public void A_free_revive_booster_is_spent_before_any_video_and_grants_no_thunder()
    {
        Profile.UpDataBoosterAmount((int)BoosterType.ReviveClock, 2);
        var popup = Open(FailReason.OutOfTime, losses: 2);
        // The out-of-time texts and icons are at index 1 of these arrays, the out-of-slot ones at
        // index 0. The label carries the number of free revives left.
        Assert.Equal($"{Localization.Get("UI_KEEP_PLAYING")}\n{Localization.Get("UI_FREE")} (2)", popup.freeText[1].Value);
        Assert.False(popup.videoIcon[1].ActiveSelf);
        // The button that otherwise offers the video takes the free booster instead: the amount
        // falls from 2 to 1.
        Press(popup, OutOfSlot.AdsButtonName);
        Assert.Equal(1, Profile.GetBoosterData((int)BoosterType.ReviveClock).amount);
        // Two earlier losses would bring 6 thunders with a coin revive, yet the free one reports
        // 0.
        Assert.Equal(new[] { 0 }, revives.ToArray());
        Assert.True(Hidden(popup));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(3, 2, true)]
    public void Giving_up_asks_first_when_stars_or_a_streak_are_at_stake(int stars, int streak, bool asks)
    {
        // Builds the streak through the profile before the popup opens, so that giving up has
        // something to lose.
        for (int i = 0; i < streak; i++) Profile.IncreaseWinstreak();
        var popup = Open(FailReason.OutOfSlot, stars);
        Press(popup, OutOfSlot.GiveUpButtonName);
        Assert.False(popup.outOfSpace!.ActiveSelf);
        Assert.Equal(asks, popup.confirmPopup!.ActiveSelf);
        // With nothing at stake the question is skipped and the level failed panel appears
        // straight away.
        Assert.Equal(!asks, popup.levelFailedPopup!.GameObject.ActiveSelf);
        if (asks)
        {
            // The streak takes precedence: with 3 stars and a streak of 2 the streak title is
            // shown and the stars title stays off.
            Assert.Equal(streak > 0, popup.titleStreak!.ActiveSelf);
            Assert.Equal(streak == 0, popup.titleStars!.ActiveSelf);
            // Opening the question must not touch the streak; it drops to 0 only once giving up
            // has gone through, as checked at the end.
            Assert.Equal(streak, Profile.Winstreak);
            // no: back to the revives; give up again and yes
            Press(popup, OutOfSlot.NoButtonName);
            Assert.True(popup.outOfSpace.ActiveSelf);
            Assert.False(popup.confirmPopup.ActiveSelf);
            Press(popup, OutOfSlot.GiveUpButtonName);
            Press(popup, OutOfSlot.YesButtonName);
            Assert.True(popup.levelFailedPopup.GameObject.ActiveSelf);
        }
        Assert.Equal(0, Profile.Winstreak);
        Assert.False(popup.coinHUD!.ActiveSelf);
        Assert.Empty(revives);
    }

    [Fact]
    public void The_level_failed_panel_restarts_with_the_chosen_boosters_or_goes_home()
    {
        Profile.UpDataBoosterAmount((int)BoosterType.THUNDER, 2);
        // Marks the booster as chosen through the preference named after it. Restart must then
        // carry it into boosterInLevel.
        PlayerPrefs.SetInt("THUNDER", 1);
        var popup = Open(FailReason.OutOfTime);
        Press(popup, OutOfSlot.GiveUpButtonName);
        Assert.True(popup.levelFailedPopup!.GameObject.ActiveSelf);
        Press(popup, OutOfSlot.RestartButtonName);
        Assert.Equal(1, restarts);
        Assert.Equal(new[] { BoosterType.THUNDER }, gm.boosterInLevel);
        Assert.True(Hidden(popup));

        // A second popup tests the other way out: home is counted once and the restart count stays
        // at 1.
        var again = Open(FailReason.OutOfSlot);
        Press(again, OutOfSlot.GiveUpButtonName);
        Press(again, OutOfSlot.HomeButtonName);
        Assert.Equal(1, homes);
        Assert.Equal(1, restarts);
    }
}

/// <summary>A real level lost by a full bar, revived for coins, lost again and given up, all by taps.</summary>
public class ReviveInPlayTests : LevelTest
{
    const string SevenKinds = "T1|3_T2|3_T3|3_T4|3_T5|3_T6|3_T7|3";

    public ReviveInPlayTests()
    {
        Input.SetScreenSize(new Vector2(540, 960));
        ButtonFeedback.Haptic = _ => { };
        OutOfSlot.Register();
    }

    void TapAt(Vector2 p)
    {
        Host.PointerPress(p);
        Host.PointerRelease(p);
        Host.RunFrames(3);
    }

    /// <summary>Seven different kinds into the bar, one after another, until the popup opens.</summary>
    OutOfSlot FillBar(Level level)
    {
        var sent = new List<string>();
        // Ends as soon as the level is lost or seven kinds are sent. A kind is recorded before its
        // tap and never picked again, so no set of three can form and free slots.
        while (level.CurrentState != Level.State.LOSE && sent.Count < 7)
        {
            var (kind, tiles) = AutoPlayer.Reachable(level).OrderBy(k => k.Key, StringComparer.Ordinal).First(k => !sent.Contains(k.Key));
            sent.Add(kind);
            TapAt(tiles[0].Point);
            Host.RunUntil(() => !tiles[0].Tile.IsMovingToBar, 60);
            Host.RunFrames(2);
        }
        // The popup comes about a second after the loss, so visibility gets its own, longer wait.
        Assert.True(Host.RunUntil(() => Popups.TopPopup is { IsVisible: true }, 200));
        return Popups.TopPopup!.GetComponent<OutOfSlot>()!;
    }

    void Press(OutOfSlot popup, string name)
    {
        var button = popup.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name);
        TapAt(RectTransform.Of(button.GameObject).ScreenRect.Center);
        Host.RunSeconds(0.4f);
    }

    [Fact]
    public void Lose_revive_for_coins_lose_again_give_up_and_restart()
    {
        var gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        // Switches a private flag off by reflection before the level starts. Renaming that field
        // makes GetField return null, and the test then fails here with an exception.
        typeof(GameMaster).GetField("isCheckingInternetConnection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(gm, false);
        var cfg = new GameObject("cfg").AddComponent<BoostersConfig>();
        cfg.SetConfigs(Enumerable.Range(0, 8).Select(i => new BoosterConfig { ID = i, Name = ((BoosterType)i).ToString(), UnlockLevel = 1, Price = 100, Value = 30 }).ToArray());
        // 100 coins pay for exactly one revive: the first costs 100 and the second 150.
        gm.GetUserProfile().InGameCurrency = 100;
        var level = PlayUntilSettled(Record(SevenKinds));
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));

        var first = FillBar(level);
        Assert.Equal((FailReason.OutOfSlot, 0, 100), (first.Reason, first.ReviveCount, first.Price));
        Assert.Equal("blank", first.btnPriceTogge[0].buttonImg?.Sprite?.Name);
        Press(first, OutOfSlot.PriceButtonName);
        Assert.True(Host.RunUntil(() => level.CurrentState == Level.State.PLAYING, 300));
        Assert.Equal(0, gm.GetUserProfile().InGameCurrency);
        // The revive must clear the whole bar, otherwise the second FillBar would not start from
        // empty slots.
        Assert.Empty(level.TilesGroup!.Slots);

        var second = FillBar(level);
        // One earlier loss gives 100 + 50 = 150 and three thunders, although the revive in between
        // was paid for.
        Assert.Equal((1, 150, 3), (second.ReviveCount, second.Price, second.ThunderRevive));
        // the coin button shows its bonus look while the revive brings thunder pickups
        Assert.Equal("booster_thunder", second.btnPriceTogge[0].buttonImg?.Sprite?.Name);
        Press(second, OutOfSlot.PriceButtonName); // short of coins: the popup stays
        Assert.Same(second, Popups.TopPopup?.GetComponent<OutOfSlot>());
        Press(second, OutOfSlot.GiveUpButtonName);
        Assert.True(second.levelFailedPopup!.GameObject.ActiveSelf);
        Press(second, OutOfSlot.RestartButtonName);
        Assert.True(Host.RunUntil(() => Popups.TopPopup == null, 60));
        // Restarting closes the popup but does not bring this level back into play: it stays lost.
        Assert.Equal(Level.State.LOSE, level.CurrentState);
    }
}
