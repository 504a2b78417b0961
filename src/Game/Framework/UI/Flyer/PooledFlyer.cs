using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// What a pooled flyer (a reward icon, a rising counter) shares: its rectangle and kind, and a flight that
/// starts once it is allowed, none is running and the flyer is active, so a copy sent off while switched
/// off starts as it comes on. Positions are the rectangle's anchored positions (z reads as 0).
/// </summary>
public abstract class PooledFlyer : Component
{
    RectTransform? _rectTrans;
    protected int type = -1;
    protected Coroutine? flyingCoroutine;
    protected bool allowFly;

    public int Type => type;
    public bool IsFlying => flyingCoroutine is { IsDone: false };

    protected RectTransform RectTrans => _rectTrans ??= RectTransform.Of(GameObject);

    public virtual Vector3 GetCurrentPosition()
    {
        var p = RectTrans.AnchoredPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    public virtual void SetPosition(Vector3 position) => RectTrans.AnchoredPosition = new Vector2(position.X, position.Y);

    public void SetType(int type) => this.type = type;
    public void AllowFly() => allowFly = true;

    /// <summary>The flight, ending with the flyer's own landing.</summary>
    protected abstract IEnumerator StartFlying();

    /// <summary>Starts the flight when it is allowed, none is running and the flyer is active.</summary>
    public void TriggerFly()
    {
        if (!allowFly || IsFlying || !IsActiveAndEnabled) return;
        allowFly = false;
        flyingCoroutine = StartCoroutine(StartFlying());
    }

    protected override void OnEnable() => TriggerFly();

    /// <summary>The manager's last step: allowed to fly, drawn over the earlier flyers, and off it goes (at once, or as it comes on).</summary>
    public void SendOff()
    {
        AllowFly();
        RectTrans.SetAsLastSibling();
        if (GameObject.ActiveSelf) TriggerFly();
        else GameObject.SetActive(true);
    }

    /// <summary>Stops a running flight where it is.</summary>
    protected void StopFlight()
    {
        var routine = flyingCoroutine;
        flyingCoroutine = null;
        routine?.Stop();
    }
}
