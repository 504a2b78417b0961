/*
 * Drives one arrow in one of two states. PlayArrowAnim starts a coroutine that sweeps it from the
 * line's origin to ArrowTarget over and over, while EnableMiddleArrow places it once at
 * MiddleArrow with the toggle off. The coroutine handle is the shared state: it is stopped before
 * a new run, on disable and on destroy.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>One line of the rank path with an arrow that runs along it once the path is reached, or rests in its middle.</summary>
public class LineProgress : Component
{
    public enum DIRECTION { LEFT_RIGHT = 0, TOP_BOTTOM = 1, RIGHT_LEFT = 2 }

    public RectTransform? rectTransf;
    public RectTransform? arrowTransf;
    public float anim_timer = 1f;
    public DIRECTION direction;
    public Animator? animator;
    public ToggleGreyButton? toggleButton;
    public Image? arrowIcon;
    Coroutine? arrowAnimCoroutine;

    public bool IsArrowRunning => arrowAnimCoroutine is { IsDone: false };

    /// <summary>
    /// Without a rectTransf the size is zero, so the travel end equals the start and the arrow
    /// stays put.
    /// </summary>
    Vector2 Size => rectTransf?.Size ?? Vector2.Zero;

    /// <summary>The arrow's travel end: the line's far edge in its direction.</summary>
    public static Vector2 ArrowTarget(DIRECTION d, Vector2 size) => d switch
    {
        DIRECTION.LEFT_RIGHT => new Vector2(size.X, 0),
        DIRECTION.RIGHT_LEFT => new Vector2(-size.X, 0),
        _ => new Vector2(0, -size.Y),
    };

    /// <summary>Where a resting arrow sits on a line not reached yet.</summary>
    public static Vector2 MiddleArrow(DIRECTION d, Vector2 size, float pivotOffset) => d switch
    {
        DIRECTION.LEFT_RIGHT => new Vector2(size.X * 0.5f, 0),
        DIRECTION.RIGHT_LEFT => new Vector2(-size.X * 0.5f, 0),
        _ => new Vector2(0, -0.5f * size.Y - 0.125f * size.Y - 0.5f * size.Y * pivotOffset),
    };

    public void PlayArrowAnim()
    {
        if (!GameObject.ActiveInHierarchy || arrowTransf == null) return;
        // Stops the previous run first, so two loops never move the same arrow.
        StopArrowAnim();
        if (Alive(animator)) animator!.Enabled = true;
        toggleButton?.OnToggle(true);
        if (arrowIcon != null) arrowIcon.GameObject.SetActive(true);
        arrowAnimCoroutine = StartCoroutine(ArrowLoop());
    }

    System.Collections.IEnumerator ArrowLoop()
    {
        while (IsAlive && GameObject.ActiveInHierarchy && arrowTransf != null)
        {
            var start = Vector2.Zero;
            arrowTransf.AnchoredPosition = start;
            // Read anew on each sweep, so a line resized by layout gets its new length from the
            // next sweep on.
            var target = ArrowTarget(direction, Size);
            float elapsed = 0f;
            while (elapsed < anim_timer)
            {
                elapsed += Time.DeltaTime;
                arrowTransf.AnchoredPosition = start + (target - start) * (elapsed / anim_timer);
                // Fades the arrow as it travels: alpha is 255 at the start, 204 halfway and 153 at
                // the end. Min holds it there when the last frame carries elapsed past anim_timer.
                if (arrowIcon != null) arrowIcon.Color = new Color32(255, 255, 255, (byte)MathF.Round(255f * (1f - 0.4f * MathF.Min(elapsed / anim_timer, 1f))));
                yield return null;
                if (!IsAlive || !GameObject.ActiveInHierarchy) yield break;
            }
        }
    }

    public void StopArrowAnim()
    {
        arrowAnimCoroutine?.Stop();
        arrowAnimCoroutine = null;
    }

    public void EnableMiddleArrow(float pivotOffset)
    {
        if (Alive(animator)) animator!.Enabled = true;
        toggleButton?.OnToggle(false);
        if (arrowIcon != null) arrowIcon.GameObject.SetActive(true);
        if (arrowTransf != null) arrowTransf.AnchoredPosition = MiddleArrow(direction, Size, pivotOffset);
    }

    protected override void OnDisable() => StopArrowAnim();
    protected override void OnDestroy() => StopArrowAnim();
}
