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
