using System.Text.Json;
using Corvane.GameFramework;
using Engine;

namespace GeneralGame;

/// <summary>Interstitial placements by expected revenue; a name is the placement given to the ad wrapper.</summary>
public enum InterstitialPlacement { Default = 0, VeryHigh_ECPM = 1, High_2_ECPM = 2 }

/// <summary>Rewarded-video placements by expected revenue.</summary>
public enum RVPlacement { Default = 0, High_ECPM = 1, VeryHigh_ECPM = 2, ExtremelyHigh_ECPM = 3, Super_High_ECPM = 4 }
