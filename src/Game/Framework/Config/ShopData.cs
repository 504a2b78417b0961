using System.Collections;
using Engine;
using Engine.Assets;

namespace Corvane.GameFramework;

public enum ShopItemType { ROBOT = 0, CARPET = 1 }

public enum CURRENCY { GOLD = 0, DAY = 1, ADS = 2, LEVEL = 3 }

/// <summary>A shop record of the older configuration set; nothing uses it.</summary>
[Serializable]
public class ShopData
{
    public int ID;
    public int Value;
    public ShopItemType ItemType;
    public CURRENCY Currency;
}
