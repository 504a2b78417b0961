using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>A free-coins tile: the shop sets its success callback (coins and the point they fly from).</summary>
public interface IFreeCoinTile
{
    Action<int, Vector3>? purchaseSuccess { get; set; }
    /// <summary>The element the coins fly from.</summary>
    RectTransform? CoinSource => null;
}
