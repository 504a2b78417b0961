using Engine;
using Morvela3D;

// What an in-level booster button asks of GameMaster when its stock is out.
public partial class GameMaster
{
    /// <summary>Raised when a booster's offer is asked for; the shop's offer popup opens from it.</summary>
    public event Action<BoosterType>? BoosterOfferRequested;

    /// <summary>Opens the offer of a booster whose stock is out (logged until the shop's popup listens).</summary>
    public void OpenBoosterOffer(BoosterType type)
    {
        if (BoosterOfferRequested == null) Log.Info($"[GameMaster] booster offer asked for {type}");
        BoosterOfferRequested?.Invoke(type);
    }
}
