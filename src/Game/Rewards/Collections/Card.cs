using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Corvane.GameFramework;
using Engine;
using Morvela3D;

/// <summary>One picture card of a collection; its bit in the collection's mask is (Id − 1) mod 9.</summary>
public class Card
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public CardType Type { get; set; }

    /// <summary>The card's text: "UI_CARD_" and its name in capitals.</summary>
    public string TextKey => CardKeyPrefix + Name.ToUpperInvariant();
    public const string CardKeyPrefix = "UI_CARD_";

    public int Bit => ((Id - 1) % CollectionSystem.QUANTITY_SET + CollectionSystem.QUANTITY_SET) % CollectionSystem.QUANTITY_SET;
}
