using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Platform.Store;

public enum StoreProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>The store's localised price of a product.</summary>
public sealed record ProductMetadata(string PriceText, string CurrencyCode, decimal Price);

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

/// <summary>One line of the product catalogue file.</summary>
public sealed record StoreCatalogueEntry
{
    public string Name { get; init; } = "";
    public string Id { get; init; } = "";
    /// <summary>What the store's sheet calls the product; its name when absent.</summary>
    public string? Title { get; init; }
    [JsonConverter(typeof(JsonStringEnumConverter<StoreProductType>))]
    public StoreProductType Type { get; init; }
    public decimal Price { get; init; }
    public string Currency { get; init; } = "USD";
}

/// <summary>The product catalogue file: {"products": [{"name", "id", "type", "price", "currency", optional "title"}, ...]}.</summary>
public static class StoreCatalogue
{
    public const string FileName = "store_catalogue.json";

    sealed record FileShape
    {
        public List<StoreCatalogueEntry> Products { get; init; } = new();
    }

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The entries of a catalogue text; entries without a name or an id are left out with a warning.</summary>
    public static IReadOnlyList<StoreCatalogueEntry> Parse(string json)
    {
        var file = JsonSerializer.Deserialize<FileShape>(json, Json) ?? new FileShape();
        var kept = new List<StoreCatalogueEntry>();
        foreach (var e in file.Products)
        {
            if (e == null || string.IsNullOrWhiteSpace(e.Name) || string.IsNullOrWhiteSpace(e.Id) || e.Price < 0)
            {
                Log.Warning("[Store] catalogue entry left out (a name, an id and a price of 0 or more are needed): " + e);
                continue;
            }
            kept.Add(e);
        }
        return kept;
    }

    /// <summary>The built-in catalogue; an unreadable or missing file gives an empty store, logged.</summary>
    public static IReadOnlyList<StoreCatalogueEntry> LoadBuiltIn() => BuiltInAhead.Take();

    // the first read of the catalogue (the first JSON read on the main thread) costs ~100 ms: a window
    // start has it read on a worker while the window opens
    static readonly MadeAhead<IReadOnlyList<StoreCatalogueEntry>> BuiltInAhead = new(ReadBuiltIn);

    /// <summary>Starts reading the built-in catalogue on a worker, for <see cref="LoadBuiltIn"/> to take.</summary>
    public static void ReadAhead() => BuiltInAhead.Start();

    static IReadOnlyList<StoreCatalogueEntry> ReadBuiltIn()
    {
        var path = Path.Combine(EnginePaths.StreamingAssetsPath, FileName);
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("[Store] cannot read the product catalogue " + path + ": " + e.Message + "; the store has no products");
            return [];
        }
    }

    /// <summary>The price as a shop shows it: "$2.99" for US dollars, "2.99 EUR" style for others.</summary>
    public static string PriceText(decimal price, string currency)
    {
        var amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return currency.ToUpperInvariant() switch
        {
            "USD" => "$" + amount,
            "EUR" => "€" + amount,
            "GBP" => "£" + amount,
            var code => amount + " " + code,
        };
    }
}

/// <summary>How the local store answers (data folder's "store_settings.json"; tests set it in code).</summary>
public sealed record StoreSettings
{
    public const string FileName = "store_settings.json";

    /// <summary>Frame-time latency of each store answer.</summary>
    public int LatencyMs { get; init; } = 300;
    /// <summary>Frame-time latency of a confirmed purchase's answer (the store's other latency when unset).</summary>
    public int? PurchaseLatencyMs { get; init; }
    /// <summary>"ok" (default), "fail" (the store does not start) or "never" (it never answers).</summary>
    public string Init { get; init; } = "ok";
    /// <summary>What a confirmed purchase does: "ok" (default), "fail", "decline" or "defer".</summary>
    public string Purchase { get; init; } = "ok";
    /// <summary>A restore that fails.</summary>
    public bool RestoreFails { get; init; }
    /// <summary>Products come without localised prices.</summary>
    public bool NoMetadata { get; init; }
    /// <summary>Receipts that cannot be read.</summary>
    public bool BadReceipts { get; init; }
    /// <summary>The review prompt: "ok" (default), "failRequest" or "failLaunch".</summary>
    public string Review { get; init; } = "ok";

    public static StoreSettings LoadFromDataFolder()
    {
        var path = Path.Combine(EnginePaths.DataDir, FileName);
        if (!File.Exists(path)) return new StoreSettings();
        try
        {
            var s = JsonSerializer.Deserialize<StoreSettings>(File.ReadAllText(path), StoreCatalogue.Json) ?? new StoreSettings();
            Log.Info("[Store] settings from " + path + ": " + s);
            return s with { LatencyMs = Math.Max(0, s.LatencyMs) };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("[Store] cannot read " + path + ": " + e.Message + "; the defaults apply");
            return new StoreSettings();
        }
    }
}
