using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Platform.Store;

/// <summary>
/// A product of the store's catalogue: its catalogue name (what the game asks for), the store's id and
/// its type. <see cref="Receipt"/> is the store receipt of the product's last transaction on this device.
/// </summary>
public sealed class StoreProduct
{
    public StoreProduct(string name, string id, StoreProductType type, ProductMetadata? metadata)
    {
        Name = name;
        Id = id;
        Type = type;
        Metadata = metadata;
    }

    public string Name { get; }
    public string Id { get; }
    public StoreProductType Type { get; }
    /// <summary>Null while the store has no localised price for it.</summary>
    public ProductMetadata? Metadata { get; internal set; }
    public string? Receipt { get; internal set; }
    /// <summary>The store's id of that transaction, from the account's purchase record (empty before any); it does not depend on the receipt being readable.</summary>
    public string TransactionId { get; internal set; } = "";
    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);
    /// <summary>A one-time product: owned once bought (non-consumables and subscriptions).</summary>
    public bool IsOneTime => Type != StoreProductType.Consumable;

    public override string ToString() => Name + " (" + Id + ")";
}
