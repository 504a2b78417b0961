using Corvane.GameFramework;
using Engine;
using GeneralGame;

namespace Morvela3D;

/// <summary>
/// Makes sure every paid pack reaches the profile exactly once. The purchase service records each new
/// transaction as owed before anything else happens. The button that asked for the purchase takes its
/// completion (no other button gets it); with none (its screen closed, a purchase the store finished
/// later, a purchase from elsewhere) the pack is credited straight to the profile at the end of the frame.
/// Either way <see cref="Credit"/> writes the pack and the product's own bookkeeping into the profile and
/// marks the transaction in it; the owed record lets the transaction go only once a profile write holding
/// it has landed. A transaction still owed at the next start (a kill between pay and the write, saving
/// switched off, a catalogue that could not yet name the pack) is credited then, once.
/// </summary>
public static class ShopPurchases
{
    static readonly HashSet<string> Claimed = new(StringComparer.Ordinal);
    static readonly Dictionary<string, IAPButton> Askers = new(StringComparer.Ordinal);
    static IAPHelper? hooked;
    static bool recovered;

    static ShopPurchases() => Runtime.RegisterStaticReset(() =>
    {
        Claimed.Clear();
        Askers.Clear();
        hooked = null;
        recovered = false;
    });

    /// <summary>Listens to the purchase service (once per service): purchases completed and those that ended without one.</summary>
    public static void Hook(IAPHelper? iap)
    {
        if (iap == null || ReferenceEquals(iap, hooked)) return;
        if (hooked != null)
        {
            hooked.PurchaseCompletedEvent -= OnCompleted;
            hooked.PurchaseUnfinished -= OnUnfinished;
        }
        hooked = iap;
        iap.PurchaseCompletedEvent += OnCompleted;
        iap.PurchaseUnfinished += OnUnfinished;
    }

    /// <summary>The button asked the store for its product: the completion is its own.</summary>
    public static void Asked(IAPButton button) => Askers[button.PackageName] = button;

    static void OnUnfinished(string product) => Askers.Remove(product);

    /// <summary>
    /// Whether this button takes a completion of its product: only the button that asked for it, while it
    /// is on screen with an owner. With no such button the completion is credited without a screen.
    /// </summary>
    public static bool IsFor(IAPButton button, string product) =>
        Askers.TryGetValue(product, out var asker) && ReferenceEquals(asker, button) && CanTake(asker);

    static bool CanTake(IAPButton button) => button.IsAlive && button.IsActiveAndEnabled && button.purchasedAction != null;

    /// <summary>The key one purchase is taken by: its transaction id, or the product and frame for a purchase without one.</summary>
    static string ClaimKey(string product, string transactionId) =>
        transactionId.Length > 0 ? transactionId : product + "#" + Time.FrameCount;

    /// <summary>True for the first taker of this purchase; every later one is told no.</summary>
    public static bool TryClaim(string product, string transactionId)
    {
        if (!Claimed.Add(ClaimKey(product, transactionId))) return false;
        Askers.Remove(product);
        return true;
    }

    static void OnCompleted(string product, decimal price, string currency, string transactionId) =>
        CheckTaken(product, transactionId, ClaimKey(product, transactionId)).Forget("[Shop] purchase check");

    static async Task CheckTaken(string product, string transactionId, string key)
    {
        await Tasks.WaitForEndOfFrame();
        if (!Claimed.Add(key)) return;
        if (Askers.TryGetValue(product, out var asker) && !CanTake(asker)) Askers.Remove(product);
        var iap = IAPHelper.Instance;
        if (iap is { IsRestoring: true } && iap.GetProduction(product) is { IsOneTime: true })
        {
            // a one-time product a restore brought back is not a new pack
            Settle(transactionId);
            return;
        }
        Log.Info("[Shop] " + product + " was bought with no screen to take it: credited straight to the profile");
        Credit(product, transactionId, coinsPending: false, location: product);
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
    /// The pack's contents when the catalogue can name them. A product the piggy bank sells pays out its
    /// own saving and holds nothing here; any other product the catalogue does not hold (not loaded yet, a
    /// broken table, a missing row) cannot be delivered now.
    /// </summary>
    static bool TryContents(string product, out Bundle bundle)
    {
        bundle = default;
        if (product == PiggyBankSystem.ProductName) return true;
        var packages = PackagesHandler.Instance;
        if (packages == null || packages.Count == 0 || !packages.Contains(product)) return false;
        bundle = packages.GetBundle(product);
        return true;
    }

    /// <summary>
    /// Writes a pack into the profile and saves it before any animation: boosters into the stock (each
    /// with its item-source event), coins into the coins or, when they are about to fly, the pending
    /// coins, with their item-source event, and the product's bookkeeping. False when nothing was written: the transaction was given
    /// already, or the catalogue cannot name the pack yet (it stays owed and is credited once it can).
    /// </summary>
    public static bool Credit(string product, string transactionId, bool coinsPending, string location)
    {
        var gm = GameMaster.Instance;
        if (gm == null) return false;
        var profile = gm.GetUserProfile();
        var deliveries = IAPHelper.Instance?.Deliveries;
        if (transactionId.Length > 0)
        {
            // in the profile already (its write settles it), or owed no more
            if (profile.IsPaidTransaction(transactionId)) return false;
            if (deliveries != null && !deliveries.IsOwed(transactionId)) return false;
        }
        if (!TryContents(product, out var bundle))
        {
            Log.Warning("[Shop] the catalogue cannot name what " + product + " holds: it stays owed until it can");
            return false;
        }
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
        LogGold(product, transactionId);
        Bookkeep(product, gm, profile);
        if (transactionId.Length > 0) profile.MarkPaidTransaction(transactionId);
        PlayerPrefs.Save();
        // the owed record lets the transaction go once this write (or a later one, when saving is off) has landed
        if (!gm.SaveUserProfile()) Log.Warning("[Shop] " + product + " is in the profile but not yet saved: it stays owed until it is");
        return true;
    }

    /// <summary>
    /// What buying the product changes besides its contents, whichever screen (or none) took it: a weekly
    /// pack moves the rotation on and starts the week's pause; a session offer moves the offer index on
    /// and marks the special offer bought.
    /// </summary>
    static void Bookkeep(string product, GameMaster gm, UserProfile profile)
    {
        var packages = PackagesHandler.Instance;
        if (product.StartsWith(WeeklyOfferHandler.ProductPrefix, StringComparison.Ordinal)) packages?.TriggerPurchasedWeeklyOffer();
        else if (product.StartsWith(PackagesHandler.EXTRA_OFFER, StringComparison.Ordinal) || packages?.SpecialOfferIDs.Contains(product) == true)
        {
            profile.OfferID++;
            gm.PurchasedSpecialOffer();
        }
    }

    /// <summary>The purchase record no longer owes the transaction.</summary>
    public static void Settle(string transactionId)
    {
        if (transactionId.Length == 0) return;
        IAPHelper.Instance?.Deliveries.Settle(transactionId);
    }

    /// <summary>
    /// A profile write holding these transactions' packs has landed: the record owes them no more, and
    /// once it has been told the profile can forget them (the next write drops them).
    /// </summary>
    public static void SettleSaved(UserProfile profile)
    {
        if (profile.PaidTransactions.Count == 0 || IAPHelper.Instance?.Deliveries is not { } deliveries) return;
        foreach (var transaction in profile.PaidTransactions.ToList())
            if (deliveries.Settle(transaction)) profile.ForgetPaidTransaction(transaction);
    }

    /// <summary>
    /// When the catalogue has loaded: every transaction the record still owes (paid for, its pack never
    /// saved) is credited to the profile, once; one whose pack the saved profile holds is only settled.
    /// </summary>
    public static void RedeliverOwed()
    {
        if (recovered) return;
        var iap = IAPHelper.Instance;
        var gm = GameMaster.Instance;
        if (iap == null || gm == null) return;
        recovered = true;
        // the loaded profile holds packs whose write landed before the record was told
        var profile = gm.GetUserProfile();
        if (!profile.IsDirty) SettleSaved(profile);
        foreach (var (transaction, product) in iap.Deliveries.Owed.ToList())
        {
            Claimed.Add(transaction);
            Log.Warning("[Shop] " + product + " was paid for and not delivered: credited now");
            Credit(product, transaction, coinsPending: false, location: product);
        }
    }

    public static string SourceName(int kind) => ((Source_ID)(kind + 1)).ToString();
}
