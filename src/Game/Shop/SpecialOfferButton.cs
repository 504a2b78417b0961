/// <summary>Marks the special-offer button of a screen; it does nothing itself.</summary>
public class SpecialOfferButton : Engine.Component
{
}
