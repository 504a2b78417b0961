using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>Countdown texts of the offers: whole seconds, rounded up.</summary>
public static class OfferCountdown
{
    public static string Text(float secondsLeft) => CommonUtils.GetTimerString((int)Math.Ceiling(Math.Max(0f, secondsLeft)));
}
