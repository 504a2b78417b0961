using Corvane.GameFramework;

/// <summary>A row of <see cref="FlyerUpManager"/>'s table of rising counters; the row's index is the counter's kind.</summary>
public sealed class FlyerUpPrefab : FlyerPoolRow
{
}
