/*
 * Passes a coin's landing on to the controller's static arrival event, with 0 for a coin that goes
 * in and 1 for one that meets a full piggy.
 */
using System.Collections;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>On each falling coin: its animation's two landing events.</summary>
public class PiggyCoinAnimEventHandler : Component
{
    public void OnAnimEventCoinArrival()
    {
        if (PiggyAnimationController.HasArrivalListeners) PiggyAnimationController.RaiseCoinArrival(0);
    }

    public void OnAnimEventFullCoinArrival()
    {
        if (PiggyAnimationController.HasArrivalListeners) PiggyAnimationController.RaiseCoinArrival(1);
    }
}
