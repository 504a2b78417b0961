using Corvane.GameFramework;

// The shop and offers as the rest of the game calls them, before their screens exist: each call does
// nothing and every question answers "nothing to show".

/// <summary>The special-offer flow: purchases and new days change nothing yet.</summary>
public class SpecialOfferHandler : SingletonMonoNoAutoGen<SpecialOfferHandler>
{
    public void TriggerPurchased(string productId) { }

    public void TriggerNewday() { }

    /// <summary>The top-offers flow the shop asks (none yet: no top offers, every pack may show).</summary>
    public Morvela3D.ITopOffers? TopOffers => null;
}

/// <summary>The booster offer popup's filling: nothing to fill until the popup exists.</summary>
public class BoosterOffer : Engine.Component
{
    public void Initialize(Morvela3D.BoosterType type) { }
}
