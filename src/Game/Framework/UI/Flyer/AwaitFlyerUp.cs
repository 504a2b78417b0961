using System.Collections;
using Engine;
using Engine.Rendering;

/// <summary>A "+N" that lets its appearing animation play first, then fires "trigger_fade" as it rises.</summary>
public class AwaitFlyerUp : FlyerUpItem
{
    public const string TRIGGER_FADE = "trigger_fade";
    protected bool animStartDone;

    /// <summary>Called by the counter's appearing animation.</summary>
    public void TriggerAnimStartDone() => animStartDone = true;

    protected override IEnumerator StartFlying()
    {
        var start = GetCurrentPosition();
        SetPosition(start);
        var animator = GetComponent<Animator>();
        animStartDone = false;
        if (animator != null)
        {
            // a pooled counter's animator is still where its last rise left it: start its show again
            var first = animator.DefaultState ?? (animator.States.Count > 0 ? animator.States[0].Name : null);
            if (first != null) animator.Play(first);
            animator.Speed = 1f;
            while (!animStartDone) yield return null;
            yield return new WaitForSeconds(0.1f);
            animator.SetTrigger(TRIGGER_FADE);
        }
        yield return Rise(start);
    }
}
