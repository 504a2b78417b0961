using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>The star chest's progress: stars owned against the stars the current chest needs.</summary>
public class StarChestPopup : PopupBase
{
    public const float WIDTH_BAR = 525f;
    public const float GlintOffset = 15f;

    public GameObject? fillBarTransf;
    public Text? txtProgress;
    public GameObject? highlightTransf;
    public GameObject? icon, comingSoonIcon, topProgress;
    public string glowEffect = ResultEffects.GlowKey;
    public GameObject? glowEffectTransf;
    AssetHandle<GameObject>? glowEffectOperationHandle;
    public int currentValue = 1;
    public int nextValue = 1;

    protected override void Awake()
    {
        base.Awake();
        fillBarTransf ??= GameObject.FindDeep("Fill");
        txtProgress ??= GameObject.FindDeep("Progress")?.GetComponent<Text>();
        highlightTransf ??= GameObject.FindDeep("Glint");
        icon ??= GameObject.FindDeep("ChestIcon");
        glowEffectTransf ??= GameObject.FindDeep("Glow");
        GameObject.FindDeep("ContinueButton")?.GetComponent<Button>()?.onClick.AddListener(Hide);
    }

    protected override void Start()
    {
        base.Start();
        StartLoadView();
    }

    /// <summary>
    /// The fill's width for stars owned against stars needed: nothing without a chest to fill (or one
    /// needing no stars), never past the bar.
    /// </summary>
    public static float FillWidth(int current, int next) =>
        next <= 0 ? 0f : Math.Clamp(WIDTH_BAR / next * current, 0f, WIDTH_BAR);

    public void StartLoadView()
    {
        GetCurrentAndNextValue();
        SetLabelsText();
        if (glowEffectTransf != null && !string.IsNullOrEmpty(glowEffect) && glowEffectOperationHandle == null)
            glowEffectOperationHandle = Catalog.InstantiateAsync(glowEffect, glowEffectTransf);
    }

    public void GetCurrentAndNextValue()
    {
        var profile = GameMaster.Instance?.GetUserProfile();
        currentValue = profile?.Stars ?? 0;
        nextValue = (profile != null ? StarChestSystem.Instance?.GetConfig(profile.StarChestID)?.UnlockValue : null) ?? 0;
    }

    public void SetLabelsText()
    {
        if (fillBarTransf == null) return;
        float width = FillWidth(currentValue, nextValue);
        var rt = RectTransform.Of(fillBarTransf);
        rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
        if (txtProgress != null) txtProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentValue, Math.Max(nextValue, 0));
        if (highlightTransf != null) RectTransform.Of(highlightTransf).AnchoredPosition = new Vector2(width + GlintOffset, 0);
    }

    protected override void OnDestroy()
    {
        if (glowEffectOperationHandle is { IsValid: true }) glowEffectOperationHandle.Release();
    }
}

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
    public Engine.UI.ProgressBar? fill;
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
        fill ??= GameObject.FindDeep("ChestFill")?.GetComponent<Engine.UI.ProgressBar>();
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

/// <summary>
/// What a visit home plays of the star chest: the stars the last win left pending fly into the chest, and
/// a chest they fill opens. The chest's stars and number are taken by the chest popup itself, in the
/// same save as its roll.
/// </summary>
public static class HomeStarChestStep
{
    /// <summary>Answers true when a chest was opened.</summary>
    public static async Task<bool> Play(HomeMenu menu)
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        if (profile == null || profile.CachedStars < 1) return false;
        var button = menu.btnChest?.GetComponent<ButtonChest>();
        int cached = profile.CachedStars;
        bool waiting = true;
        void Arrive()
        {
            if (button != null && button.IsAlive) button.OnStarReachDestination(cached);
            profile.Stars += profile.CachedStars;
            profile.CachedStars = 0;
            waiting = false;
        }
        if (button != null && button.GameObject.ActiveInHierarchy) button.ClaimStars(cached, Arrive);
        else Arrive();
        while (waiting)
        {
            await Tasks.WaitForEndOfFrame();
            if (!menu.IsAlive) return false;
            // a button gone before its stars arrived still hands them over
            if (waiting && (button == null || !button.IsAlive || !button.IsPlaying)) Arrive();
        }
        bool opened = false;
        var row = StarChestSystem.Instance?.GetConfig(profile.StarChestID);
        if (row != null && row.UnlockValue > 0 && profile.Stars >= row.UnlockValue)
        {
            opened = true;
            var popup = PopupManager.ShowPopup(UINameConstants.OpenChest, queued: true);
            popup?.GetComponent<OpenChest>()?.Initialize(ChestType.StarChest, null, "");
            await Tasks.WaitForEndOfFrame();
            while (popup != null && popup.IsAlive && !popup.IsHidden) await Tasks.WaitForEndOfFrame();
            if (!menu.IsAlive) return opened;
            var next = StarChestSystem.Instance?.GetConfig(profile.StarChestID);
            if (button != null && button.IsAlive) button.SetProgress(profile.Stars, next?.UnlockValue ?? 0);
        }
        gm!.SaveUserProfile();
        await Tasks.Delay(250);
        return opened;
    }
}
