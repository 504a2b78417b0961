using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Corvane.GameFramework;
using Engine;
using Morvela3D;

/// <summary>A set of up to nine cards with its theme, the level it opens at, its drop bands and its completion reward.</summary>
public class Collection
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public int UnlockLevel { get; set; }
    public string Rewards { get; set; } = "";
    public int[] Percentage { get; set; } = Array.Empty<int>();
    public CollectionType Type { get; set; }
    public Dictionary<string, Card> Cards { get; set; } = new();

    /// <summary>The profile's index of this set.</summary>
    public int Index => Id - 1;
    public string TextKey => "UI_COLLECTION_" + Name.ToUpperInvariant();
}
