/*
 * Turns open and close requests into animator triggers, and passes a caller's callback to the
 * catcher that the opening's last frame calls.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;

namespace Morvela3D;

/// <summary>The chest model's widget: its animator and the catcher of its open-end event.</summary>
public class Chest : Component
{
    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        animCacher ??= GetComponent<AnimCatcher>();
    }

    public Animator? animator;
    public AnimCatcher? animCacher;
    /// <summary>
    /// Found by ChestArt.Pose when first needed, so each copy moves its own parts.
    /// </summary>
    internal GameObject? body, hinge;

    public void RegisterOpenEndEvent(Action callback)
    {
        animCacher ??= GetComponent<AnimCatcher>();
        // Plain assignment: a later callback replaces the earlier one.
        if (animCacher != null) animCacher.openEventEnd = callback;
    }

    public void Open() => Fire(ChestArt.OpenState);

    public void Close() => Fire(ChestArt.CloseState);

    public void Hide() { }

    void Fire(string trigger)
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        // Both triggers are cleared first, so an earlier request still pending cannot play after
        // this one.
        animator.ResetTrigger(ChestArt.OpenState);
        animator.ResetTrigger(ChestArt.CloseState);
        animator.SetTrigger(trigger);
    }
}
