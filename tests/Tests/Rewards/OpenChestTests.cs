using Corvane.GameFramework;
using Engine;
using Engine.Ads;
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

    void StartHome(int level = 20)
    {
        StoreProfile(level);
        game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning()
            && BoostersConfig.Instance!.IsInitialized() && DailyTaskSystem.Instance!.Count > 0 && StarChestSystem.Instance!.Count > 0, 600));
        Host.RunFrames(30);
        // the entry sequence and its popups are over
        Assert.True(Host.RunUntil(() => PopupManager.IsQueueEmpty && PopupManager.TopPopup == null, 600));
    }

    OpenChest Show(ChestType type)
    {
        var popup = PopupManager.ShowPopup(UINameConstants.OpenChest);
        var chest = popup!.GetComponent<OpenChest>()!;
        chest.Initialize(type, null, "");
        return chest;
    }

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
        Tap(chest, OpenChest.ClaimButtonName);
        // three kinds open the chest a second time for the rest
        if (chest.canShowOpenReward2Times) Tap(chest, OpenChest.ClaimButtonName);
        Assert.True(Host.RunUntil(() => !chest.IsAlive, 900), $"claims {chest.claimCount}, flyers {chest.TotalFlyers}, rewards {chest.rewardsList.Count}, coins {Profile.InGameCurrency - coins}");
        Assert.Equal(coins + 50, Profile.InGameCurrency);
        Assert.Equal(stock + 3, Enumerable.Range(0, 6).Sum(i => Profile.GetBoosterData(i).amount));
        Assert.Equal(0, Profile.CachedInGameCurrency);
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(0, Profile.GetCachedBoosterData(i).amount));
    }
}
