using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// The transactions whose contents were delivered on this install, kept in the saves: the store sends
/// a transaction again (a restore, a purchase the store had not yet seen finished), and its contents,
/// revenue and attribution must count once.
/// </summary>
public sealed class PurchaseDeliveries
{
    public const string SaveKey = "iap_deliveries";

    sealed class Record
    {
        public List<string> transactions { get; set; } = new();
    }

    readonly SaveStore _store;
    readonly Record _record;
    readonly HashSet<string> _known;

    public PurchaseDeliveries(SaveStore store)
    {
        _store = store;
        _record = store.Load<Record>(SaveKey) ?? new Record();
        _known = new HashSet<string>(_record.transactions, StringComparer.Ordinal);
    }

    public bool IsDelivered(string transactionId) => _known.Contains(transactionId);

    /// <summary>
    /// Records the transaction before its contents go out (a crash in between loses one delivery rather
    /// than giving it twice on the store's next send). False when it was delivered before.
    /// </summary>
    public bool TryRecord(string transactionId)
    {
        if (!_known.Add(transactionId)) return false;
        _record.transactions.Add(transactionId);
        if (!_store.Save(SaveKey, _record)) Log.Error("[IAP] the delivered transactions could not be saved");
        return true;
    }
}
