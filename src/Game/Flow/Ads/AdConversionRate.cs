/*
 * Maps each ad placement to an estimated revenue, which AdInteligentHelper adds to the realised
 * revenue when an ad is tracked. The helper fills the fields from remote JSON by their exact
 * names; a field absent there keeps its default.
 */
using System.Text.Json;
using Corvane.GameFramework;
using Engine;

namespace GeneralGame;

/// <summary>The estimated revenue of one ad, per placement, in the unit of the daily target ("AdConversionRate").</summary>
public sealed class AdConversionRate
{
    public float RW_Low = 1f;
    public float RW_High = 2.53f;
    public float RW_VeryHigh = 4.12f;
    public float RW_ExtremelyHigh = 8.75f;
    public float RW_SuperHigh = 10.53f;
    public float FS_High = 2.83f;
    public float FS_VeryHigh = 4.12f;
    public float FS_High_2 = 2.83f;

    /// <summary>
    /// An enum value without a case yields 0 and so leaves the realised total unchanged.
    /// </summary>
    public float Of(InterstitialPlacement p) => p switch
    {
        InterstitialPlacement.Default => FS_High,
        InterstitialPlacement.VeryHigh_ECPM => FS_VeryHigh,
        InterstitialPlacement.High_2_ECPM => FS_High_2,
        _ => 0f,
    };

    /// <summary>
    /// The Default placement uses RW_Low.
    /// </summary>
    public float Of(RVPlacement p) => p switch
    {
        RVPlacement.Default => RW_Low,
        RVPlacement.High_ECPM => RW_High,
        RVPlacement.VeryHigh_ECPM => RW_VeryHigh,
        RVPlacement.ExtremelyHigh_ECPM => RW_ExtremelyHigh,
        RVPlacement.Super_High_ECPM => RW_SuperHigh,
        _ => 0f,
    };
}
