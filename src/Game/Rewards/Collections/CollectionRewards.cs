using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>A set's completion reward: claimed once, credited and saved before any icon flies.</summary>
public static class CollectionRewards
{
    /// <summary>
    /// Marks the set claimed and writes its reward: coins to the pending coins (a landing icon moves its
    /// share into the coins; the next start settles what is left), boosters straight into the stock; logs
    /// the source and saves. None when the set was claimed already or its reward grants nothing.
    /// </summary>
    public static (string Type, int Amount)? Grant(Collection c, string location)
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        if (gm == null || profile == null || profile.IsCollectionClaimed(c.Index) || CollectionSystem.ParseReward(c.Rewards) is not { } r) return null;
        profile.ClaimCollectionReward(c.Index);
        int level = gm.CurrentLevel + 1;
        if (r.Type == "G")
        {
            profile.CachedInGameCurrency += r.Amount;
            GeneralGame.Analytics.LogSourceItem(level, Source_ID.GOLD.ToString(), r.Amount, location, "");
        }
        else
        {
            int type = int.Parse(r.Type, CultureInfo.InvariantCulture);
            profile.AddBoosterAmount(type, r.Amount);
            GeneralGame.Analytics.LogSourceItem(level, ((Source_ID)(type + 1)).ToString(), r.Amount, location, "");
        }
        gm.SaveUserProfile();
        return (r.Type, r.Amount);
    }

    /// <summary>
    /// Flies up to ten coin icons, 50 ms apart, for coins already pending; each landing moves its share
    /// from the pending coins into the coins, rings and bumps <paramref name="counter"/>. Answers how many fly
    /// (0: the coins moved at once).
    /// </summary>
    public static int FlyPendingCoins(int amount, Vector2 from, Vector2 to, GameObject? counter, Action? onLanded)
    {
        void Land(int share)
        {
            if (GameMaster.Instance?.GetUserProfile() is { } profile)
            {
                int moved = Math.Min(share, Math.Max(0, profile.CachedInGameCurrency));
                profile.CachedInGameCurrency -= moved;
                profile.InGameCurrency += moved;
            }
            SoundHelper.Instance?.PlaySfx(SoundLibrary.Coin);
            ButtonFeedback.Trigger(HapticType.Soft);
            if (counter is { IsAlive: true }) CounterPunch.Hit(counter);
            onLanded?.Invoke();
        }
        var flights = FlyerManager.Instance;
        if (flights == null)
        {
            Land(amount);
            return 0;
        }
        int launched = flights.SpawnAt(from, to, (int)FlyerType.COIN, amount, GameMaster.MaxCoinFlyers, (share, _) => Land(share), GameMaster.CoinFlyerDelayMs);
        return launched;
    }
}
