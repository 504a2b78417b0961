using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>The level's star counter; star icons fly to its icon.</summary>
public class StarText : Component
{
    public Animator? animator;
    public Text? starNum;
    public Transform? starIconTransf;

    public string Text => starNum?.Value ?? "";

    public void SetStarNum(int value, bool triggerAnim)
    {
        if (starNum != null) starNum.Value = value.ToString(CultureInfo.InvariantCulture);
        if (animator == null) return;
        animator.ResetTrigger("change");
        if (triggerAnim) animator.SetTrigger("change");
    }

    /// <summary>The icon's centre on the canvas, where the star flights land; zero without an icon.</summary>
    public Vector3 GetStarUIPosition() => starIconTransf != null ? CanvasPoint.Of(starIconTransf.GameObject) : Vector3.Zero;
}
