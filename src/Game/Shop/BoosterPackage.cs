/// <summary>A purchase button of a boosters-only product, with nothing of its own.</summary>
public class BoosterPackage : Morvela3D.IAPButton
{
}

/// <summary>Marks the special-offer button of a screen; it does nothing itself.</summary>
public class SpecialOfferButton : Engine.Component
{
}
