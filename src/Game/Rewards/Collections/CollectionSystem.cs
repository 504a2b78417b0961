using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Corvane.GameFramework;
using Engine;
using Morvela3D;

namespace Morvela3D
{
    /// <summary>A collection's colour theme.</summary>
    public enum CollectionType { Blue = 0, Red = 1, Green = 2, Purple = 3, Orange = 4, Pink = 5, Yellow = 6 }

    /// <summary>A card's kind: a colour, or rare.</summary>
    public enum CardType { Blue = 0, Green = 1, Orange = 2, Pink = 3, Purple = 4, Teal = 5, Rare = 6 }
}

/// <summary>
/// The card collections' catalogue: the remote "CardsCollection" text, else the built-in
/// "CardsCollection.json", keyed by collection id. Ownership and claims are the profile's; which sets
/// the collections tab has shown as open is kept per device.
/// </summary>
public class CollectionSystem : SingletonMonoNoAutoGen<CollectionSystem>
{
    public const string UNLOCK_COLLECTION = "Unlock_Collection";
    public const int QUANTITY_SET = 9;
    public const int MaxCollections = 32;

    public string remoteKey = "CardsCollection";
    bool initialized;
    Dictionary<string, Collection>? collections = new();

    /// <summary>Has the collections table's description made on a worker (see <see cref="JsonAhead"/>).</summary>
    public static void DescribeAhead() => JsonAhead.Describe(Options, typeof(Dictionary<string, Collection>));

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        Converters = { new JsonStringEnumConverter() },
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public bool Initialized => initialized;
    public Dictionary<string, Collection>? Collections => collections;
    public int Count => initialized && collections != null ? collections.Count : 0;

    public async Task Initialize()
    {
        if (initialized) return;
        collections = new Dictionary<string, Collection>();
        initialized = false;
        var text = FirebaseManager.Instance?.GetStringValueRemoteConfig(remoteKey, "") ?? "";
        if (string.IsNullOrEmpty(text)) text = await CommonUtils.LoadTextFileFromStreamingAssetAsync(remoteKey + ".json");
        Load(text);
        if (initialized && collections != null) CollectionArt.DrawAhead(collections.Values);
    }

    /// <summary>Reads a catalogue document; sets that break the catalogue's rules are logged and left out.</summary>
    public void Load(string? text)
    {
        initialized = false;
        collections = new Dictionary<string, Collection>();
        if (string.IsNullOrEmpty(text)) return;
        Dictionary<string, Collection>? read;
        try
        {
            read = JsonSerializer.Deserialize<Dictionary<string, Collection>>(text, Options);
        }
        catch (JsonException e)
        {
            Log.Error($"[CollectionSystem] {remoteKey}: {e.Message}");
            return;
        }
        if (read == null)
        {
            collections = null;
            return;
        }
        foreach (var (key, c) in read)
        {
            if (Problem(key, c) is { } problem)
            {
                Log.Error($"[CollectionSystem] collection \"{key}\" left out: {problem}");
                continue;
            }
            collections[key] = c;
        }
        initialized = collections.Count > 0;
    }

    /// <summary>What makes a set unusable: shared bits, a division by nothing, a claim that grants nothing.</summary>
    public static string? Problem(string key, Collection? c)
    {
        if (c == null) return "no record";
        if (c.Id < 1 || c.Id > MaxCollections) return $"id {c.Id} is outside 1..{MaxCollections}";
        if (key != c.Id.ToString(CultureInfo.InvariantCulture)) return $"its key is not its id {c.Id}";
        if (c.Cards == null || c.Cards.Count == 0 || c.Cards.Count > QUANTITY_SET) return $"{c.Cards?.Count ?? 0} cards (1 to {QUANTITY_SET} allowed)";
        foreach (var (name, card) in c.Cards)
            if (card == null || name != (card.Bit + 1).ToString(CultureInfo.InvariantCulture)) return $"card \"{name}\" does not sit at its place {(card?.Bit ?? -1) + 1}";
        if (ParseReward(c.Rewards) == null) return $"reward \"{c.Rewards}\" grants nothing";
        c.Percentage ??= Array.Empty<int>();
        return null;
    }

    /// <summary>A set's reward: "G" coins or a booster id 0..2, and an amount above 0; null for anything else.</summary>
    public static (string Type, int Amount)? ParseReward(string? reward)
    {
        if (string.IsNullOrEmpty(reward)) return null;
        var parts = reward.Split('_')[0].Split('|');
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0) return null;
        return parts[0] is "G" or "0" or "1" or "2" ? (parts[0], n) : null;
    }

    public Collection? GetCollection(string? id) =>
        !initialized || string.IsNullOrEmpty(id) || collections == null ? null : collections.GetValueOrDefault(id);

    public Card? GetCard(string? collectionId, string? cardId) =>
        string.IsNullOrEmpty(cardId) ? null : GetCollection(collectionId)?.Cards.GetValueOrDefault(cardId);

    public string? GetNextCollectionName(string? currentId)
    {
        if (!initialized || string.IsNullOrEmpty(currentId)) return null;
        if (!int.TryParse(currentId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return "";
        return GetCollection((n + 1).ToString(CultureInfo.InvariantCulture))?.Name ?? "";
    }

    public bool IsFullCard(string? collectionId)
    {
        if (!initialized) return false;
        var c = GetCollection(collectionId);
        var profile = GameMaster.Instance?.GetUserProfile();
        if (c == null || profile == null) return true;
        return IsFull(c, profile);
    }

    public static bool IsFull(Collection c, UserProfile profile)
    {
        foreach (var name in c.Cards.Keys)
        {
            if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k)) return true;
            if (!profile.IsCardUnlock(c.Index, k - 1)) return false;
        }
        return true;
    }

    public static int OwnedCount(Collection c, UserProfile profile) => c.Cards.Values.Count(card => profile.IsCardUnlock(c.Index, card.Bit));

    public bool IsUnlock(int id) => (PlayerPrefs.GetInt(UNLOCK_COLLECTION, 0) & (1 << (id & 31))) != 0;

    public void Unlock(int id)
    {
        if (IsUnlock(id)) return;
        PlayerPrefs.SetInt(UNLOCK_COLLECTION, PlayerPrefs.GetInt(UNLOCK_COLLECTION, 0) | (1 << (id & 31)));
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The card a chest drops: b (0..99) walks the bands from the last (rare) to the first; a rare band with
    /// no rare card left falls through to the colour bands. Null when nothing is left in the band hit.
    /// </summary>
    public static Card? DrawCard(Collection c, Func<Card, bool> owned, int b, Func<int, int> pick)
    {
        var bands = c.Percentage ?? Array.Empty<int>();
        int sum = 0;
        for (int i = bands.Length - 1; i >= 0; i--)
        {
            sum += bands[i];
            if (b >= sum) continue;
            bool rare = i == bands.Length - 1;
            var cards = c.Cards.Values.Where(card => !owned(card) && (rare ? card.Type == CardType.Rare : card.Type != CardType.Rare)).ToList();
            if (rare && cards.Count == 0)
            {
                // nothing rare left: the next band is hit at once
                sum = 100;
                continue;
            }
            return cards.Count == 0 ? null : cards[pick(cards.Count)];
        }
        return null;
    }
}
