using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>What the shop asks of the top-offers flow: the two packs on top and which one-time packs may show.</summary>
public interface ITopOffers
{
    string[] GetOffers();
    bool CanShowBeginnerBundle();
    bool CanShowDailyOffer();
    bool CanShowDoublePack();
    bool CanShowWeeklyBundle();
}
