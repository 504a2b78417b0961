using Engine;
using Morvela3D;

// What an in-level booster button asks of GameMaster when its stock is out.
public partial class GameMaster
{
    /// <summary>Raised when a booster's offer is asked for, before the offer's popup opens.</summary>
    public event Action<BoosterType>? BoosterOfferRequested;

    /// <summary>Opens the offer of a booster whose stock is out.</summary>
    public void OpenBoosterOffer(BoosterType type)
    {
        BoosterOfferRequested?.Invoke(type);
        OpenBoosterOffer((int)type);
    }
}
