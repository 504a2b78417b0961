using Corvane.GameFramework;
using Engine;

/// <summary>One booster's catalogue row; the JSON names are the field names.</summary>
[Serializable]
public class BoosterConfig
{
    public int ID;
    public string Name = "";
    public int UnlockLevel;
    public int Price;
    public int Value;
    public int DefaultValue;
    public int OfferAmount;
    public int Weight;
}
