/// <summary>A purchase button of a boosters-only product, with nothing of its own.</summary>
public class BoosterPackage : Morvela3D.IAPButton
{
}
