namespace Corvane.GameFramework;

/// <summary>A row of <see cref="FlyerManager"/>'s table of reward icons; the row's index is the flyer type.</summary>
public sealed class FlyerPrefab : FlyerPoolRow
{
}
