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
        /// <summary>Transactions paid for whose contents have not yet reached the profile, with their product.</summary>
        public Dictionary<string, string> owed { get; set; } = new();
    }

    readonly SaveFiles _store;
    readonly Record _record;
    readonly HashSet<string> _known;

    public PurchaseDeliveries(SaveFiles store)
    {
        _store = store;
        _record = store.Load<Record>(SaveKey) ?? new Record();
        _record.owed ??= new Dictionary<string, string>();
        _known = new HashSet<string>(_record.transactions, StringComparer.Ordinal);
    }

    public bool IsDelivered(string transactionId) => _known.Contains(transactionId);

    /// <summary>
    /// Records the transaction before its contents go out (a crash in between loses one delivery rather
    /// than giving it twice on the store's next send). False when it was delivered before.
    /// </summary>
    public bool TryRecord(string transactionId, string product = "")
    {
        if (!_known.Add(transactionId)) return false;
        _record.transactions.Add(transactionId);
        if (product.Length > 0) _record.owed[transactionId] = product;
        Save();
        return true;
    }

    /// <summary>Paid-for transactions whose contents the game still owes (a crash came between pay and delivery).</summary>
    public IReadOnlyDictionary<string, string> Owed => _record.owed;

    public bool IsOwed(string transactionId) => _record.owed.ContainsKey(transactionId);

    /// <summary>
    /// The transaction's contents are in the saved profile (or it had none to give). False when the record
    /// could not be written: the transaction is owed again on the next start, and the profile's mark of it
    /// keeps it from being given twice.
    /// </summary>
    public bool Settle(string transactionId)
    {
        if (!_record.owed.Remove(transactionId, out var product)) return true;
        if (Save()) return true;
        _record.owed[transactionId] = product;
        return false;
    }

    bool Save()
    {
        if (_store.Save(SaveKey, _record)) return true;
        Log.Error("[IAP] the delivered transactions could not be saved");
        return false;
    }
}
