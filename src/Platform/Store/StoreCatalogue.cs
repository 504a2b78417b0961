using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Platform.Store;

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
