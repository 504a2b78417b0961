using System.Text.Json;
using Corvane.GameFramework;
using Engine;

namespace GeneralGame;

/// <summary>The daily revenue target and the gaps between interstitials by lag level ("AdTargetARPDAU").</summary>
public sealed class AdTargetARPDAU
{
    public float TargetARPDAU = 15.03f;
    public float ARPDAUMultiplyLevel2 = 2f;
    public float ARPDAUMultiplyLevel3 = 3f;
    public int StartDelayInterTimer = 60;
    public int DelayInterTimerLevel1 = 120;
    public int DelayInterTimerLevel2 = 60;
    public int DelayInterTimerLevel3 = 30;
    public int InterstitialLevel = 10;
}
