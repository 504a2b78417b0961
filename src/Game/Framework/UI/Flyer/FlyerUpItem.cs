using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// A "+N" that rises <see cref="distance"/> units over <see cref="flyTime"/> with a quadratic ease-out,
/// then tells its caller and goes back to its pool. Pausing the app ends the rise at once.
/// </summary>
public class FlyerUpItem : PooledFlyer
{
    public float flyTime = 1.5f;
    public float distance = 100f;
    public Text? rewardNumText;
    public Action? reachDestinationEvent;
    public Action<FlyerUpItem, int>? returnPoolEvent;

    public void SetValue(int value)
    {
        if (rewardNumText != null) rewardNumText.Value = "+" + value.ToString(CultureInfo.InvariantCulture);
    }

    protected override IEnumerator StartFlying()
    {
        yield return Rise(GetCurrentPosition());
    }

    /// <summary>The rise from <paramref name="start"/>, ending with the caller told and the counter given back.</summary>
    protected IEnumerator Rise(Vector3 start)
    {
        var target = start + new Vector3(0f, distance, 0f);
        float ticker = 0f;
        while (ticker < flyTime)
        {
            ticker += Time.DeltaTime;
            float e = FlightCurves.OutQuad(ticker / flyTime);
            SetPosition(start + (target - start) * e);
            yield return null;
        }
        Finish();
    }

    void Finish()
    {
        var reach = reachDestinationEvent;
        reachDestinationEvent = null;
        flyingCoroutine = null;
        if (reach != null)
        {
            try { reach(); }
            catch (Exception e) { Log.Exception(e, $"[{Name}] rising counter callback"); }
        }
        returnPoolEvent?.Invoke(this, type);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !IsFlying) return;
        StopFlight();
        Finish();
    }
}
