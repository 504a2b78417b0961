/*
 * Tests the piggy bank through the running game, from the unlock and cap rules to the home button,
 * the purchase popup, the store and the coin drop. A test usually calls StartHome, which saves a
 * profile, starts the app and waits for the home screen; it then acts by taps or directly on
 * PiggyBankSystem and runs frames until the screen or the profile shows the result. Profile,
 * system and popups are shared by the whole run, so saving, record and pending coins must be set
 * before the step that reads them. DescriptionParts and CoinShares are tested as plain functions
 * without the app.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Store;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.Shop;

/// <summary>The piggy bank in the running app: its rules over the profile, the home button, the purchase popup and the coin drop.</summary>
public class PiggyBankTests : FlowTest
{
    /// <summary>
    /// The expected figures are written for these two values, and the built-in record test fails
    /// when the shipped record no longer matches them.
    /// </summary>
    const int Mid = 600, Max = 1800;

    Game game = null!;

    static PiggyBankSystem Piggy => PiggyBankSystem.Instance!;
    static UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    /// <summary>The app at home with a profile at level index <paramref name="level"/> holding <paramref name="saving"/> in the piggy.</summary>
    void StartHome(int level = 10, int saving = 0, int coins = 0, StoreSettings? store = null)
    {
        // The save must be written before StartApp, which loads it. A mask of -1 has every bit
        // set.
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), Tests.Flow.FlowTest.WithGiftClaimedToday(Tests.Flow.FlowTest.WithEventIntroSeen(new ProfileData { currentLevel = level, isOldUser = true, piggyBankSaving = saving, ingameCurrency = coins, rankingId = RankingSystem.MaxRanks, unlockTilesMask = -1 })));
        // Store settings can only be applied while services are being arranged during the start;
        // with none given the app keeps its own setup.
        game = StartApp(arrangeServices: store == null ? null : () => LocalStore.Configure(StoreCatalogue.LoadBuiltIn(), store));
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        // The home view, its checked tab, the hidden loading view and the loaded piggy record are
        // all needed: the button's label and state depend on the record, and a tap needs the home
        // screen uncovered.
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && Tab != null && Tab.IsChecked && loading.IsHidden && Piggy.IsLoaded, 900));
        Host.RunFrames(5);
    }

    static HomeMenu? Tab => GameObject.FindFirst<HomeMenu>();

    /// <summary>
    /// Fetched anew on each use, and only valid once StartHome has returned, since it assumes the
    /// home tab exists.
    /// </summary>
    static PiggyBankButton Button => Tab!.buttonPiggyBank!.GetComponent<PiggyBankButton>()!;

    void Tap(GameObject go)
    {
        // The tap goes to the button's place on the screen through the normal input path, so
        // something lying over it would take the press. The frames after it let the press be
        // handled.
        Host.Tap(RectTransform.Of(go).ScreenRect.Center);
        Host.RunFrames(3);
    }

    PiggyBankPopup OpenPopupByTap()
    {
        Tap(Button.GameObject);
        Assert.True(Host.RunUntil(() => Popups.TopPopup?.PopupName == UINameConstants.PiggyBankPopup && Popups.TopPopup.IsVisible, 120));
        // Visible does not yet mean settled, so half a second at 60 frames a second passes before
        // texts are read or the buy button is pressed.
        Host.RunFrames(30);
        return Popups.TopPopup!.GetComponent<PiggyBankPopup>()!;
    }

    /// <summary>
    /// With no remote value the game plays with the record shipped in the data folder, read whole: its
    /// figures are the ones the piggy bank answers with, and the ones this class's table is written for.
    /// </summary>
    [Fact]
    public void The_built_in_record_is_the_one_the_game_plays_with()
    {
        StartHome();
        // The record's values are fields, which System.Text.Json skips unless IncludeFields is
        // set. Without it the file would read as zeros and nulls.
        var file = System.Text.Json.JsonSerializer.Deserialize<PiggyBankConfig>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "PiggyBankConfig.dat")),
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        var c = Piggy.piggyBankConfig!;
        Assert.Equal(file.coins_for_rank, c.coins_for_rank);
        Assert.Equal((file.mid_value, file.max_value, file.UnlockLevel), (c.mid_value, c.max_value, c.UnlockLevel));
        Assert.True(Piggy.IsLoaded);
        Assert.Equal((file.mid_value, file.max_value), (Piggy.PIGGY_MIDDLE_VALUE, Piggy.PIGGY_MAXIMUM_VALUE));
        Assert.Equal((Mid, Max), (file.mid_value, file.max_value));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 599 and 600 around the middle value, 1799 and 1800
    /// around the cap, and 2000 beyond it, which shows and pays like 1800.
    /// </summary>
    public static TheoryData<int, string, bool, string, int> SavingStates => new()
    {
        // saving, home label, buy button grey, description key, coins a buy-out credits (0: refused with the warning)
        { Mid - 1, "<sprite=0/> 599", true, "UI_PIGGY_BANK_DES", 0 },
        { Mid, "<sprite=0/> 600", false, "UI_PIGGY_BANK_DES", 600 },
        { Max - 1, "<sprite=0/> 1799", false, "UI_PIGGY_BANK_DES", 1799 },
        { Max, "FULL", false, "UI_PIGGY_BANK_DES_FULL", Max },
        { Max + 200, "FULL", false, "UI_PIGGY_BANK_DES_FULL", Max },
    };

    [Theory]
    [MemberData(nameof(SavingStates))]
    public void Each_saving_shows_its_label_button_and_description_and_a_buy_out_credits_at_most_the_cap(int saving, string label, bool grey, string descriptionKey, int credit)
    {
        StartHome(saving: saving, coins: 100);
        Assert.Equal(label, Button.txtPiggyAmount!.Value);
        // The animator state is checked besides the label, because the button shows fullness in
        // both.
        Assert.Equal(saving >= Max ? PiggyBankButton.FullState : PiggyBankButton.NormalState, Button.buttonAnimator!.GetCurrentState().Name);

        var popup = OpenPopupByTap();
        var face = popup.buttonBuy!.GameObject.GetComponent<Panel>()!;
        Assert.Equal(grey ? 1f : 0f, face.GrayscaleAmount);
        var edge = grey ? PiggyBankPopup.GreyEdge : PiggyBankPopup.GreenEdge;
        Assert.Equal((edge, edge), (popup.moneyPrice!.ShadowColor, popup.moneyPrice.OutlineColor));
        // The normal description is a format filled with the middle value and cleared of its bars;
        // the full one is shown as it stands.
        var expected = descriptionKey == "UI_PIGGY_BANK_DES"
            ? PiggyBankPopup.DescriptionParts(Localization.Get(descriptionKey), Mid).Description
            : Localization.Get(descriptionKey);
        Assert.Equal(expected, popup.txtDescription!.Value);
        Assert.Equal(Math.Min(saving, Max).ToString(), popup.txtCurrent!.Value);
        // The fill is the capped saving over the cap. Three decimals still tell 1799 (0.999) from
        // full (1.000).
        Assert.Equal(Math.Min(saving, Max) / (float)Max, popup.progressFill!.FillAmount, 3);

        Tap(popup.buttonBuy.GameObject);
        // Enough frames for either outcome to begin, so that finding no store dialog in the
        // refused case means something.
        Host.RunFrames(20);
        if (credit == 0)
        {
            // below the middle value the press only warns, with the text before the description's "|"
            Assert.Null(StoreDialog.Showing);
            Assert.Equal(PiggyBankPopup.DescriptionParts(Localization.Get("UI_PIGGY_BANK_DES"), Mid).Warning, Warning.Instance!.CurrentText);
            // The refused press must change neither the saving nor the coins.
            Assert.Equal((saving, 100), (Profile.PiggyBankSaving, Profile.InGameCurrency));
            return;
        }
        Assert.True(Host.RunUntil(() => StoreDialog.Showing != null, 120));
        Tap(StoreDialog.Showing!.ConfirmButton);
        // Coins are credited as they land, so the full sum is awaited: a saving of 2000 ends at
        // 100 + 1800 = 1900.
        Assert.True(Host.RunUntil(() => Profile.InGameCurrency == 100 + credit, 600));
        Assert.Equal((0, 0), (Profile.PiggyBankSaving, Profile.CachedInGameCurrency));
        // With the saving at 0 the piggy is below the middle value again, so the buy button turns
        // grey before the popup closes.
        Assert.Equal(1f, face.GrayscaleAmount);
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.PiggyBankPopup), 120));
        Assert.Equal("<sprite=0/> 0", Button.txtPiggyAmount!.Value);
    }

    /// <summary>
    /// The unlock level is 8. At index 6 both answers are no, at 7 a win already saves, and at 8
    /// the home rule agrees too. The button's visibility follows IsUnlocked, not IsUnlockedInHome.
    /// </summary>
    [Theory]
    [InlineData(-2, false, false)]
    [InlineData(-1, true, false)]
    [InlineData(0, true, true)]
    public void The_win_saves_from_one_level_before_the_home_shows_its_drop(int fromUnlock, bool unlocked, bool unlockedInHome)
    {
        StartHome(level: 8 + fromUnlock);
        Assert.Equal((unlocked, unlockedInHome), (Piggy.IsUnlocked(), Piggy.IsUnlockedInHome()));
        Assert.Equal(unlocked, Button.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_usable_record_the_piggy_bank_is_locked_empty_and_never_full()
    {
        StartHome(level: 30, saving: 5000);
        // The second record has a reward and an unlock level of 1, which level 30 passes, yet zero
        // middle and cap values make it as unusable as no record. The stored 5000 must then read
        // as 0.
        foreach (var record in new PiggyBankConfig?[] { null, new() { coins_for_rank = new[] { 40 }, mid_value = 0, max_value = 0, UnlockLevel = 1 } })
        {
            Piggy.piggyBankConfig = record;
            Assert.False(Piggy.IsUnlocked());
            Assert.False(Piggy.IsUnlockedInHome());
            Assert.False(Piggy.IsPiggyBankFull());
            Assert.False(Piggy.CanBuyPiggy());
            Assert.Equal((0, 0), (Piggy.GetPiggyBankSaving(), Piggy.GetCachedPiggyCoinReward()));
            // a popup built now divides by nothing
            var popup = Popups.ShowPopup(UINameConstants.PiggyBankPopup)!;
            Host.RunFrames(30);
            // A saving divided by a cap of 0 would give NaN or infinity; the bar has to show 0.
            Assert.Equal(0f, popup.GetComponent<PiggyBankPopup>()!.progressFill!.FillAmount);
            // The popup is hidden before the next record is tried, so the second pass gets one
            // built from that record.
            popup.Hide(true);
            Host.RunFrames(2);
        }
    }

    /// <summary>
    /// A format that string.Format would reject, such as "Broken {", comes back unchanged instead
    /// of throwing. Text without a bar serves as both description and warning.
    /// </summary>
    [Theory]
    [InlineData("Save {0}!| Win more.", 600, "Save 600! Win more.", "Save 600!")]
    [InlineData("Save {0} coins.", 600, "Save 600 coins.", "Save 600 coins.")]
    [InlineData("A|B|C", 1, "ABC", "A")]
    [InlineData("Broken {", 1, "Broken {", "Broken {")]
    public void The_description_loses_its_bars_and_the_warning_is_the_part_before_the_first(string format, int mid, string description, string warning)
    {
        Assert.Equal((description, warning), PiggyBankPopup.DescriptionParts(format, mid));
    }

    /// <summary>
    /// The count is the base plus three times the per-star number, and the share is the win divided
    /// by it, rounded down: 0 + 3 * 2 = 6 coins and 100 / 6 = 16 each. A count of 0 gives a share
    /// of 0, so nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 100, 6, 16)]
    [InlineData(4, 2, 40, 10, 4)]
    [InlineData(4, 2, 100, 10, 10)]
    [InlineData(-6, 2, 100, 0, 0)]
    public void The_drop_shares_a_win_among_its_coins(int baseCoins, int perStar, int win, int coins, int perCoin)
    {
        Assert.Equal((coins, perCoin), PiggyAnimationController.CoinShares(baseCoins, perStar, win));
    }

    /// <summary>Runs the coin drop after a win of <paramref name="win"/> coins on top of <paramref name="before"/>; answers the values the screens were told, in order.</summary>
    (List<int> Values, PiggyAnimationController Drop) RunDrop(int baseCoins, int win, int before)
    {
        Piggy.piggyBankConfig = new PiggyBankConfig { coins_for_rank = new[] { win }, mid_value = Mid, max_value = Max, UnlockLevel = 8 };
        // The starting value is written directly, then the win is added through the system as a
        // game win would be, so the drop has both an old and a new saving to count between.
        Profile.PiggyBankSaving = before;
        Piggy.ChangePiggySavingCount(win);
        var values = new List<int>();
        Piggy.onPiggyValueChange += values.Add;
        // Cleared after subscribing, so the list holds only what is reported from the drop
        // onwards.
        values.Clear();
        var shown = Piggy.ShowPiggyAnim();
        var drop = GameObject.FindFirst<PiggyAnimationController>()!;
        var popup = drop.uiPopup!;
        // Set after the drop object exists but before any frame runs, so the routine reads this
        // count and not the template's.
        drop.baseCoinCount = baseCoins;
        Assert.True(Host.RunUntil(() => shown.IsCompleted, 60));
        Assert.NotNull(Piggy.piggyAimCoroutine);
        // the routine ends after the piggy's 3 s; the popup hides with it
        Assert.True(Host.RunUntil(() => Piggy.piggyAimCoroutine!.IsDone, 60 * 4));
        Assert.True(Host.RunUntil(() => !popup.IsAlive || popup.IsHiding || popup.IsHidden, 10));
        // The delegate made from values.Add equals the one added above, so this removes it.
        // Otherwise a second drop in the same test would still feed the first list.
        Piggy.onPiggyValueChange -= values.Add;
        return (values, drop);
    }

    [Fact]
    public void The_drop_counts_each_landed_coin_up_to_the_new_saving_and_the_home_button_follows()
    {
        StartHome();
        Profile.hasWatchedPiggyAnim = false;
        var (values, drop) = RunDrop(baseCoins: 0, win: 100, before: 400);
        // Six coins of 16 add up to only 96, so the last one jumps from 480 to 500 and the count
        // ends on the real saving.
        Assert.Equal(new[] { 416, 432, 448, 464, 480, 500 }, values);
        Assert.Equal(PiggyAnimationController.GetAmountString(500), drop.tmpCoinCount!.Value);
        Assert.True(Profile.hasWatchedPiggyAnim);
        Assert.Equal("<sprite=0/> 500", Button.txtPiggyAmount!.Value);

        (values, _) = RunDrop(baseCoins: 4, win: 100, before: 400);
        // The same win with 4 base coins makes ten coins of 10, with no remainder for the last.
        // RunDrop puts the saving back to 400 first.
        Assert.Equal(new[] { 410, 420, 430, 440, 450, 460, 470, 480, 490, 500 }, values);
    }

    [Fact]
    public void Coins_past_the_cap_bounce_off_a_full_piggy_and_the_button_reads_full()
    {
        StartHome();
        var (values, drop) = RunDrop(baseCoins: 0, win: 100, before: Max - 70);
        // Starting from 1730, the fifth coin would reach 1810 and is held at 1800. The sixth is
        // still reported, so the list has six entries though the value no longer grows.
        Assert.Equal(new[] { 1746, 1762, 1778, 1794, Max, Max }, values);
        Assert.Equal("FULL", drop.tmpCoinCount!.Value);
        Assert.Equal("FULL", Button.txtPiggyAmount!.Value);
        Assert.Equal(PiggyBankButton.FullState, Button.buttonAnimator!.GetCurrentState().Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_piggy_offers_itself_once_in_a_run_and_only_online_after_a_win(bool online)
    {
        // The connection's answer has to be chosen before the start, because the game begins
        // checking on its own.
        PingAnswers = online;
        StartHome(saving: Max);
        var gm = GameMaster.Instance!;
        // While a check is under way the answer is not settled, so it has to finish before the
        // offer is asked for.
        Assert.True(Host.RunUntil(() => !gm.IsCheckingInternetConnection(), 60 * 30));
        gm.ShouldUpdateUnlockProgress = false;
        // Without the flag of a fresh win the answer is no, and that refusal does not use up the
        // one offer: the next call can still succeed.
        Assert.False(Piggy.CheckShowFullPopup());
        gm.ShouldUpdateUnlockProgress = true;
        Assert.Equal(online, Piggy.CheckShowFullPopup());
        Assert.Equal(online, Popups.QueueContains(UINameConstants.PiggyBankPopup));
        // Offline this is no again, and online the offer has been spent, though the win flag is
        // still set.
        Assert.False(Piggy.CheckShowFullPopup());
    }

    [Fact]
    public void Two_quick_taps_on_the_home_piggy_open_its_popup_once()
    {
        StartHome(saving: 700);
        Host.Tap(RectTransform.Of(Button.GameObject).ScreenRect.Center);
        Host.RunFrames(3);
        Host.Tap(RectTransform.Of(Button.GameObject).ScreenRect.Center);
        Host.RunFrames(30);
        // One popup on screen with a single queue entry gives 1 + 0. A second popup, shown or
        // waiting in the queue, would raise the sum to 2.
        Assert.Equal(1, Popups.OnScreen.Count(p => p.PopupName == UINameConstants.PiggyBankPopup) + (Popups.QueueCount - 1));
    }

    [Fact]
    public void A_buy_out_flies_every_pending_coin_and_credits_each_once()
    {
        StartHome(saving: Mid, coins: 100);
        // coins of an earlier reward still on their way to the counter
        Profile.CachedInGameCurrency = 250;
        var popup = OpenPopupByTap();
        Tap(popup.buttonBuy!.GameObject);
        Assert.True(Host.RunUntil(() => StoreDialog.Showing != null, 120));
        Tap(StoreDialog.Showing!.ConfirmButton);
        // The flight carries the earlier 250 along with the 600 bought, so the counter has to
        // reach 950.
        Assert.True(Host.RunUntil(() => Profile.InGameCurrency == 100 + Mid + 250, 600));
        // The sum is checked again two seconds later, so a coin credited twice or landing late
        // would show.
        Host.RunSeconds(2f);
        Assert.Equal((100 + Mid + 250, 0, 0), (Profile.InGameCurrency, Profile.CachedInGameCurrency, Profile.PiggyBankSaving));
    }

    [Fact]
    public void The_price_label_waits_for_the_store()
    {
        // the store answers its start only after the popup is open
        StartHome(saving: Mid, store: new StoreSettings { LatencyMs = 40_000 });
        // Guards the setup: if the store were already up, the default price below would prove
        // nothing.
        Assert.False(IAPHelper.Instance!.IsInitialized);
        var popup = OpenPopupByTap();
        Assert.Equal(IAPHelper.DefaultPrice, popup.moneyPrice!.Value);
        // 3600 frames are 60 seconds, longer than the store's 40-second latency. The open popup
        // must then change its label without being reopened.
        Assert.True(Host.RunUntil(() => IAPHelper.Instance.IsInitialized, 60 * 60));
        Host.RunFrames(2);
        Assert.Equal(IAPHelper.Instance.GetLocalizationPrice(PiggyBankSystem.ProductName), popup.moneyPrice.Value);
        // Without this the check above would also pass if the store's price were just the default
        // text.
        Assert.NotEqual(IAPHelper.DefaultPrice, popup.moneyPrice.Value);
    }

    [Fact]
    public void A_buy_out_no_popup_took_is_credited_straight_away()
    {
        // The purchase is started on IAPHelper itself, so no piggy popup is open to fly the coins.
        // The capped 1800 of the 2000 go directly to the balance, and nothing stays pending.
        StartHome(saving: 2000, coins: 10);
        IAPHelper.Instance!.PurchaseItem(PiggyBankSystem.ProductName);
        Assert.True(Host.RunUntil(() => StoreDialog.Showing != null, 120));
        Tap(StoreDialog.Showing!.ConfirmButton);
        Assert.True(Host.RunUntil(() => Profile.InGameCurrency == 10 + Max, 300));
        Assert.Equal((0, 0), (Profile.PiggyBankSaving, Profile.CachedInGameCurrency));
    }
}
