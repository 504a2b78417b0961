using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The home tab's star chest: its fill, and the arrival of newly won stars (a star flies in, the chest
/// bounces and shows "+N"); the arrival action runs once per run.
/// </summary>
public class ButtonChest : Component
{
    public const string CLAIM_STARS_ANIM = "ButtonChest_ClaimStars";
    /// <summary>Where in the run the flying star reaches the chest.</summary>
    public const float ArrivalAt = 0.45f;
    public const float UPDATE_STARS_PROGRESS_TIMER = 0.35f;

    public Animator? animator;
    public Text? starsNum;
    public Engine.UI.ValueBar? fill;
    public float claimStarsAnimTimer = 2f;
    Action? starReachDes;
    Coroutine? animCoroutine, fillCoroutine;
    bool isCallTrigger;
    public int currentStars;
    public int unlockValue;

    public bool IsPlaying => animCoroutine != null;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        starsNum ??= GameObject.FindDeep("StarsNum")?.GetComponent<Text>();
        fill ??= GameObject.FindDeep("ChestFill")?.GetComponent<Engine.UI.ValueBar>();
    }

    /// <summary>Shows the stars owned against the current chest's need at once.</summary>
    public void SetProgress(int stars, int need)
    {
        currentStars = stars;
        unlockValue = need;
        if (fillCoroutine != null) StopCoroutine(fillCoroutine);
        fillCoroutine = null;
        fill?.SetValue(HomeRules.StarFill(stars, need), instant: true);
    }

    /// <summary>Stars arrive: the fill runs to its new value over 0.35 s.</summary>
    public void OnStarReachDestination(int amount)
    {
        if (fillCoroutine != null) StopCoroutine(fillCoroutine);
        currentStars += amount;
        fillCoroutine = StartCoroutine(UpdateStarsProgress(currentStars));
    }

    IEnumerator UpdateStarsProgress(int nextStars)
    {
        if (fill == null) yield break;
        float from = fill.Value, to = HomeRules.StarFill(nextStars, unlockValue), t = 0f;
        while (t < UPDATE_STARS_PROGRESS_TIMER)
        {
            t += Time.DeltaTime;
            fill.SetValue(from + (to - from) * MathF.Min(1f, t / UPDATE_STARS_PROGRESS_TIMER), instant: true);
            yield return null;
        }
        fillCoroutine = null;
    }

    public void ClaimStars(int starsNumber, Action? onReachDes)
    {
        starReachDes = onReachDes;
        if (starsNum != null) starsNum.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", starsNumber);
        animCoroutine = StartCoroutine(PlayAnim());
    }

    IEnumerator PlayAnim()
    {
        float ticker = 0f, timer = claimStarsAnimTimer;
        isCallTrigger = false;
        bool sound = false;
        animator?.Play(CLAIM_STARS_ANIM, 0f);
        while (ticker < timer)
        {
            yield return null;
            if (!sound)
            {
                sound = true;
                SoundHelper.Instance?.PlaySfx(SoundLibrary.StarAppear);
            }
            float before = ticker / timer;
            ticker += Time.DeltaTime;
            float at = MathF.Min(ticker / timer, 1f);
            animator?.Play(CLAIM_STARS_ANIM, at);
            // the animation's event: the star has reached the chest
            if (before < ArrivalAt && at >= ArrivalAt) TriggerStarReachDes();
        }
        StopAnim();
    }

    public void TriggerStarReachDes()
    {
        if (isCallTrigger) return;
        isCallTrigger = true;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Star);
        ButtonFeedback.Trigger(HapticType.Light);
        starReachDes?.Invoke();
    }

    public void StopAnim()
    {
        if (animCoroutine != null) StopCoroutine(animCoroutine);
        animCoroutine = null;
    }

    protected override void OnDestroy() => StopAnim();
}
