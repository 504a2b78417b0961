using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The seconds flying to the level clock: it shrinks on the way, then on reaching the clock plays
/// "ReachDestination", swells to twice its size and fades out over half a second before the seconds
/// are credited.
/// </summary>
public class ClockFlyer : BezierScaleFlyer
{
    public const float LandingSeconds = 0.5f;
    public CanvasGroup? canvasGroup;

    protected override void BeforeCurve()
    {
        MIN_SCALE = 0.5f;
        if (Alive(canvasGroup)) canvasGroup!.Alpha = 1f;
    }

    protected override void OnDeltaChange(float delta) =>
        RectTrans.LocalScale = new Vector2(MathF.Max(MIN_SCALE, maxScale - scaleCurve.Evaluate(delta)));

    protected override IEnumerator OnReachDestination(int value, int type)
    {
        SoundHelper.Instance?.PlaySfx("ReachDestination", 1f, SoundHelper.SfxDatabase, 0f, 0f);
        float ticker = 0f;
        while (ticker < LandingSeconds)
        {
            yield return WaitForEndOfFrame.Instance;
            ticker = MathF.Min(ticker + Time.DeltaTime, LandingSeconds);
            if (Alive(canvasGroup)) canvasGroup!.Alpha = 1f - 2f * ticker;
            RectTrans.LocalScale = new Vector2(1f + FlightCurves.OutQuad(2f * ticker));
        }
        yield return null;
        if (Alive(canvasGroup)) canvasGroup!.Alpha = 1f;
        ReachDestination();
    }
}
