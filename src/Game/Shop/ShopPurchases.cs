using Corvane.GameFramework;
using Engine;
using GeneralGame;

namespace Morvela3D;

/// <summary>
/// Makes sure every paid pack reaches the profile exactly once. The purchase service records each new
/// transaction as owed; the first enabled button of the product takes it (a second one gets nothing),
/// and its owner's delivery writes the pack into the profile and settles it. A purchase asked for in this
/// run that no button took by the end of its frame (its screen had closed) is credited straight away;
/// a transaction still owed at the next start (a crash between pay and delivery) is credited then, once.
/// </summary>
public static class ShopPurchases
{
    static readonly HashSet<string> Claimed = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> Asked = new(StringComparer.Ordinal);
    static IAPHelper? hooked;
    static bool recovered;

    static ShopPurchases() => Runtime.RegisterStaticReset(() =>
    {
        Claimed.Clear();
        Asked.Clear();
        hooked = null;
        recovered = false;
    });

    /// <summary>Listens to the purchase service (once per service): purchases asked for and completed.</summary>
    public static void Hook(IAPHelper? iap)
    {
        if (iap == null || ReferenceEquals(iap, hooked)) return;
        if (hooked != null)
        {
            hooked.PurchaseRequested -= OnRequested;
            hooked.PurchaseCompletedEvent -= OnCompleted;
        }
        hooked = iap;
        iap.PurchaseRequested += OnRequested;
        iap.PurchaseCompletedEvent += OnCompleted;
    }

    static void OnRequested(string product) => Asked[product] = Asked.GetValueOrDefault(product) + 1;

    /// <summary>The key one purchase is taken by: its transaction id, or the product and frame for a purchase without one.</summary>
    static string ClaimKey(string product, string transactionId) =>
        transactionId.Length > 0 ? transactionId : product + "#" + Time.FrameCount;

    /// <summary>True for the first button that asks for this purchase; every later one is told no.</summary>
    public static bool TryClaim(string product, string transactionId)
    {
        if (!Claimed.Add(ClaimKey(product, transactionId))) return false;
        TakeAsked(product);
        // nothing in the catalogue to owe (the piggy bank pays out its own saving)
        if (!HasContents(product)) Settle(transactionId);
        return true;
    }

    static void TakeAsked(string product)
    {
        if (Asked.TryGetValue(product, out int n) && n > 0) Asked[product] = n - 1;
    }

    static bool HasContents(string product) => PackagesHandler.Instance?.GetBundle(product) is { } b && b != default;

    static void OnCompleted(string product, decimal price, string currency, string transactionId) =>
        CheckTaken(product, transactionId, ClaimKey(product, transactionId)).Forget("[Shop] purchase check");

    static async Task CheckTaken(string product, string transactionId, string key)
    {
        await Tasks.WaitForEndOfFrame();
        if (Claimed.Contains(key)) return;
        Claimed.Add(key);
        if (Asked.TryGetValue(product, out int n) && n > 0)
        {
            Asked[product] = n - 1;
            Log.Info("[Shop] " + product + " was bought with no screen to take it: credited straight to the profile");
            LogGold(product, transactionId);
            Credit(product, transactionId, coinsPending: false, location: product);
        }
        else
        {
            // a restore or a re-send: a one-time product brought back is not a new pack
            Settle(transactionId);
        }
    }

    /// <summary>The item-source event of a pack's coins, with the purchase's transaction id.</summary>
    public static void LogGold(string product, string transactionId)
    {
        int coins = PackagesHandler.Instance?.GetCoinAmount(product) ?? 0;
        if (coins <= 0) return;
        int level = (GameMaster.Instance?.GetUserProfile().CurrentLevel ?? 0) + 1;
        Analytics.LogSourceItem(level, Source_ID.GOLD.ToString(), coins, product, transactionId);
    }

    /// <summary>
    /// Writes a pack into the profile and saves it before any animation: boosters into the stock (each
    /// with its item-source event), coins into the coins or, when they are about to fly, the pending
    /// coins. Nothing happens for a transaction this profile already holds. False when nothing was written.
    /// </summary>
    public static bool Credit(string product, string transactionId, bool coinsPending, string location)
    {
        var gm = GameMaster.Instance;
        if (gm == null) return false;
        var profile = gm.GetUserProfile();
        if (transactionId.Length > 0 && profile.IsPaidTransaction(transactionId))
        {
            Settle(transactionId);
            return false;
        }
        var bundle = PackagesHandler.Instance?.GetBundle(product) ?? default;
        if (bundle.Gold > 0)
        {
            if (coinsPending) profile.PendingPackCoins += bundle.Gold;
            else profile.InGameCurrency += bundle.Gold;
        }
        for (int kind = 0; kind < Bundle.BoosterKinds; kind++)
        {
            int n = bundle.Booster(kind);
            if (n <= 0) continue;
            profile.AddBoosterAmount(kind, n);
            Analytics.LogSourceItem(gm.DisplayLevelNumber, SourceName(kind), n, location, "");
        }
        if (transactionId.Length > 0) profile.MarkPaidTransaction(transactionId);
        gm.SaveUserProfile();
        Settle(transactionId);
        if (transactionId.Length > 0)
        {
            profile.ForgetPaidTransaction(transactionId);
            gm.SaveUserProfile();
        }
        return true;
    }

    /// <summary>The purchase record no longer owes the transaction.</summary>
    public static void Settle(string transactionId)
    {
        if (transactionId.Length == 0) return;
        IAPHelper.Instance?.Deliveries.Settle(transactionId);
    }

    /// <summary>
    /// Once per run, when the catalogue has loaded: every transaction the record still owes (paid for, its
    /// pack never written) is credited to the profile, once.
    /// </summary>
    public static void RedeliverOwed()
    {
        if (recovered) return;
        var iap = IAPHelper.Instance;
        if (iap == null || GameMaster.Instance == null) return;
        recovered = true;
        foreach (var (transaction, product) in iap.Deliveries.Owed.ToList())
        {
            if (Claimed.Contains(transaction)) continue;
            Claimed.Add(transaction);
            Log.Warning("[Shop] " + product + " was paid for and not delivered: credited now");
            Credit(product, transaction, coinsPending: false, location: product);
        }
    }

    public static string SourceName(int kind) => ((Source_ID)(kind + 1)).ToString();
}
