/*
 * Plays the chest popup with taps at screen positions and compares the profile before and after.
 * StartHome brings the app to a home screen with no popup left, Show opens a chest, and ClaimAll
 * or single Tap calls carry it to its end. A reward is followed through two places in the profile:
 * the cached amounts, filled as the chest is initialized, and the stock, which the claims raise
 * while the cached amounts go back to zero. Starting amounts therefore have to be read before the
 * claim they are compared with.
 */
using Corvane.GameFramework.UI;
using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>The chest popup in the running app: the roll into pending rewards, opening and claiming by taps, the video's doubling.</summary>
public class OpenChestTests : FlowTest
{
    Game game = null!;

    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    void StartHome(int level = 20, AdFillMode ads = AdFillMode.Fill)
    {
        StoreProfile(level);
        AdNetwork.Configure(new AdNetworkSettings { InitLatencyMs = 0, LoadLatencyMs = 100, CardSeconds = 1f, RewardedSeconds = 2f, Mode = ads });
        game = StartApp();
        // Waits for the booster, daily task and star chest tables as well as the home view,
        // because the tests roll from the daily task rows or replace them straight afterwards.
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning()
            && BoostersConfig.Instance!.IsInitialized() && DailyTaskSystem.Instance!.Count > 0 && StarChestSystem.Instance!.Count > 0, 600));
        // Gives the entry popups time to be queued; checked at once, the queue could be empty only
        // because nothing had come yet.
        Host.RunFrames(30);
        // the entry sequence and its popups are over
        Assert.True(Host.RunUntil(() => DismissOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null, 600));
    }

    OpenChest Show(ChestType type)
    {
        var popup = Popups.ShowPopup(UINameConstants.OpenChest);
        var chest = popup!.GetComponent<OpenChest>()!;
        chest.Initialize(type, null, "");
        return chest;
    }

    /// <summary>
    /// Waits until the button is active and the chest unlocked, then taps its centre; the two
    /// frames let the tap take effect before the caller looks.
    /// </summary>
    void Tap(OpenChest chest, string name)
    {
        var go = chest.GameObject.FindDeep(name)!;
        Assert.True(Host.RunUntil(() => go.ActiveInHierarchy && !chest.IsLocked, 600), name + " never came up");
        Host.Tap(RectTransform.Of(go).ScreenRect.Center);
        Host.RunFrames(2);
    }

    [Fact]
    public void A_bonus_chest_rolls_into_pending_at_once_and_the_claim_moves_it_into_the_stock()
    {
        StartHome();
        int coins = Profile.InGameCurrency;
        int stock = Enumerable.Range(0, 6).Sum(i => Profile.GetBoosterData(i).amount);
        var chest = Show(ChestType.DailyTaskChest);
        // "G|50_B|3": 50 coins and 3 boosters pending before anything is tapped
        Assert.Equal(50, Profile.CachedInGameCurrency);
        Assert.Equal(3, Enumerable.Range(0, 6).Sum(i => Profile.GetCachedBoosterData(i).amount));
        Assert.Equal(3, chest.listRewardTypeNum.Sum(k => k.num));
        Tap(chest, OpenChest.OpenButtonName);
        ClaimAll(chest);
        Assert.Equal(coins + 50, Profile.InGameCurrency);
        Assert.Equal(stock + 3, Enumerable.Range(0, 6).Sum(i => Profile.GetBoosterData(i).amount));
        Assert.Equal(0, Profile.CachedInGameCurrency);
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(0, Profile.GetCachedBoosterData(i).amount));
    }

    /// <summary>
    /// Adds up booster ids 0 to 5, since the roll decides the kinds and only the total can be
    /// foretold.
    /// </summary>
    static int Stock(UserProfile p) => Enumerable.Range(0, 6).Sum(i => p.GetBoosterData(i).amount);

    /// <summary>
    /// Claims every opening by taps, with the video (closing the card once it has paid) where asked, then
    /// the card the chest drops and a completed set's reward, until the popup has gone.
    /// </summary>
    void ClaimAll(OpenChest chest, params bool[] doubled)
    {
        var claim = chest.GameObject.FindDeep(OpenChest.ClaimButtonName)!;
        var setClaim = chest.GameObject.FindDeep(OpenChest.CollectionClaimButtonName)!;
        for (int step = 0; step < 8 && chest.IsAlive; step++)
        {
            // && binds before ||, so this waits for the popup to be gone, or for a claim button to
            // be up with the chest unlocked.
            Assert.True(Host.RunUntil(() => !chest.IsAlive || (claim.ActiveInHierarchy || setClaim.ActiveInHierarchy) && !chest.IsLocked, 900), $"step {step}");
            if (!chest.IsAlive) break;
            // Read before the tap, as the index into doubled: 0 for the first opening, 1 for the
            // second. Openings without a flag, and later claims such as the card's, take the plain
            // button.
            int opening = chest.claimCount;
            if (setClaim.ActiveInHierarchy) Tap(chest, OpenChest.CollectionClaimButtonName);
            else if (opening < 2 && opening < doubled.Length && doubled[opening])
            {
                Tap(chest, OpenChest.ClaimX2ButtonName);
                Assert.True(Host.RunUntil(() => AdNetwork.Current.ShowingCard is { RewardEarned: true }, 600));
                AdNetwork.Current.ShowingCard!.Close();
            }
            else Tap(chest, OpenChest.ClaimButtonName);
            // Without this wait the next step could find the same button still up and tap it
            // again.
            Assert.True(Host.RunUntil(() => !chest.IsAlive || !claim.ActiveInHierarchy && !setClaim.ActiveInHierarchy, 120));
        }
        Assert.True(Host.RunUntil(() => !chest.IsAlive, 900));
    }

    public static TheoryData<string, bool[]> ClaimCases => new()
    {
        { "G|50", new bool[0] },
        { "G|50", new[] { true } },
        { "G|50_B|2", new[] { true } },
        { "B|40_G|30", new[] { false, false } },
        { "B|40_G|30", new[] { true, false } },
        { "B|40_G|30", new[] { false, true } },
    };

    [Theory]
    [MemberData(nameof(ClaimCases))]
    public void Each_opening_pays_what_it_shows_doubled_by_its_own_video(string reward, bool[] doubled)
    {
        StartHome();
        DailyTaskSystem.Instance!.SetConfigs(new[] { new DailyTaskConfig { Id = 0, NumberToComplete = 1, Reward = reward } });
        int coins = Profile.InGameCurrency, stock = Stock(Profile);
        var chest = Show(ChestType.DailyTaskChest);
        // Copied before the first tap, like the rolled coins, because the expected amounts must
        // come from the roll and claiming empties the cache.
        var kinds = chest.listRewardTypeNum.ToList();
        int rolledCoins = Profile.CachedInGameCurrency;
        Assert.Equal(reward.Contains("B|40"), chest.canShowOpenReward2Times);
        Tap(chest, OpenChest.OpenButtonName);
        ClaimAll(chest, doubled);
        bool first = doubled.Length > 0 && doubled[0], second = doubled.Length > 1 && doubled[1];
        // the coins and the first kind come with the first opening, every later kind with the second
        int expectedStock = kinds.Select((k, i) => k.num * ((i == 0 || !chest.canShowOpenReward2Times ? first : second) ? 2 : 1)).Sum();
        // With 30 coins rolled, { true, false } pays 60 and { false, true } pays 30.
        Assert.Equal(coins + rolledCoins * (first ? 2 : 1), Profile.InGameCurrency);
        // If two kinds came as 15 and 25, { false, true } would pay 15 + 50 = 65 over two
        // openings; with a single opening the first flag covers both kinds.
        Assert.Equal(stock + expectedStock, Stock(Profile));
        Assert.Equal(0, Profile.CachedInGameCurrency);
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(0, Profile.GetCachedBoosterData(i).amount));
    }

    [Fact]
    public void A_chest_completes_a_set_one_card_short_and_its_reward_is_claimed_once_by_taps()
    {
        StartHome();
        Assert.True(Host.RunUntil(() => CollectionSystem.Instance!.Initialized, 300));
        var fruit = CollectionSystem.Instance!.GetCollection("1")!;
        fruit.Percentage = new[] { 100, 0 };
        // every fruit but the first (a colour card) owned; the sweets, also open at this level, complete
        for (int bit = 1; bit < 9; bit++) Profile.UnlockCard(0, bit);
        for (int bit = 0; bit < 9; bit++) Profile.UnlockCard(1, bit);
        DailyTaskSystem.Instance!.SetConfigs(new[] { new DailyTaskConfig { Id = 0, NumberToComplete = 1, Reward = "G|5" } });
        var chest = Show(ChestType.DailyTaskChest);
        Tap(chest, OpenChest.OpenButtonName);
        Tap(chest, OpenChest.ClaimButtonName);
        Assert.True(Host.RunUntil(() => chest.droppedCard != null, 300));
        // Bit 0 was left out above and the card that drops has Id 1: the bits count from 0, the
        // ids from 1.
        Assert.Equal(1, chest.droppedCard!.card!.Id);
        Assert.True(CollectionSystem.Instance.IsFullCard("1"));
        int coins = Profile.InGameCurrency;
        Tap(chest, OpenChest.ClaimButtonName);
        var setClaim = chest.GameObject.FindDeep(OpenChest.CollectionClaimButtonName)!;
        Assert.True(Host.RunUntil(() => setClaim.ActiveInHierarchy && !chest.IsLocked, 600));
        // Tapped directly, because Tap would run frames between the two and the second has to
        // follow with none in between.
        Host.Tap(RectTransform.Of(setClaim).ScreenRect.Center);
        Host.Tap(RectTransform.Of(setClaim).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => !chest.IsAlive, 900));
        // the set's 200 coins land one icon after another; the second tap added nothing
        Assert.True(Host.RunUntil(() => Profile.InGameCurrency >= coins + 200, 300));
        // The wait above would also pass on too many coins, so 60 more frames let a second payout
        // show up.
        Host.RunFrames(60);
        Assert.Equal(coins + 200, Profile.InGameCurrency);
        Assert.True(Profile.IsCollectionClaimed(0));
        var events = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Count(l => l.Contains("\"collection_completed\""));
        Assert.Equal(1, events);
    }
}
