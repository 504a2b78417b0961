using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The win-streak bar: a third of the bar per level won in a row (at most three), a marker over the
/// current step, the one-time first-streak tutorial over a dimming overlay and the info button that
/// opens the explanation popup. It shows the profile's streak each time <see cref="Initialize"/> runs and
/// stays hidden below the streak's unlock level.
/// </summary>
public class WinStreak : Component
{
    public const int MAX_STREAK = 3;
    public const float SELECTED_BAR_WIDTH = 230f;
    public const string FirstStreakTrigger = "FirstStreak";
    public const string IdleState = "Idle";
    public const int InfoWaitMs = 150;
    /// <summary>One third per won level (the stored streak times this gives 0, 1/3, 2/3, 1).</summary>
    public const float StepValue = 0.33333334f;

    public RectTransform? fillTransf;
    public Slider? slider;
    public float BAR_WIDTH = 678f;
    public RectTransform? selectedBar;
    public Animator? animator;
    public GameObject? tutorialGroup;
    public GameObject? overlay;
    public UserProfile? userProfile;
    /// <summary>What is lifted above the overlay while the tutorial shows (the bar itself unless the template says otherwise).</summary>
    public GameObject? tutItem;
    bool lockButton;
    bool lifted;

    public bool IsButtonLocked => lockButton;
    public bool IsTutorialShown => tutorialGroup != null && tutorialGroup.IsAlive && tutorialGroup.ActiveSelf;

    protected override void Awake()
    {
        slider?.onValueChanged.AddListener(_ => OnValueChanged());
    }

    /// <summary>Sets the bar up from the profile's streak; hidden below the unlock level.</summary>
    public void Initialize()
    {
        var gm = GameMaster.Instance;
        userProfile = gm?.GetUserProfile();
        if (gm == null || userProfile == null || gm.DisplayLevelNumber < gm.winstreakLevel)
        {
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        int streak = userProfile.Winstreak;
        // at a first streak of one the tutorial's own animation fills the first third
        if (!(streak == 1 && userProfile.FirstStreak) && slider != null) slider.Value = streak * StepValue;
        if (selectedBar != null)
        {
            if (streak >= 1)
            {
                if (!selectedBar.GameObject.ActiveSelf) selectedBar.GameObject.SetActive(true);
                selectedBar.AnchoredPosition = new Vector2(MarkerX(streak), selectedBar.AnchoredPosition.Y);
            }
            else selectedBar.GameObject.SetActive(false);
        }
        OnValueChanged();
    }

    /// <summary>The marker's x for a streak of 1 to 3: one step left of the middle, the middle, one step right.</summary>
    public static float MarkerX(int streak) => SELECTED_BAR_WIDTH * streak - 2f * SELECTED_BAR_WIDTH;

    /// <summary>The fill's x for a bar value: half the bar's width to the left at a full bar.</summary>
    public static float FillX(float value, float barWidth = 678f) => -0.5f * barWidth * value;

    public void OnValueChanged()
    {
        if (fillTransf == null || slider == null) return;
        fillTransf.AnchoredPosition = new Vector2(FillX(slider.Value, BAR_WIDTH), fillTransf.AnchoredPosition.Y);
    }

    /// <summary>The first-streak tutorial, once per profile: the first time the bar shows a streak of one.</summary>
    public void NeedShowTutorialAnim()
    {
        var profile = userProfile ?? GameMaster.Instance?.GetUserProfile();
        if (!Alive(animator) || profile == null || profile.Winstreak != 1 || !profile.FirstStreak) return;
        if (!GameObject.ActiveInHierarchy) return;
        animator!.Enabled = true;
        animator.SetTrigger(FirstStreakTrigger);
        profile.FirstStreak = false;
        int order = SortingOrderUnder();
        if (Alive(overlay))
        {
            overlay!.SetActive(true);
            overlay.Lift(order + 1);
        }
        var item = tutItem ?? GameObject;
        item.Lift(order + 2);
        lifted = true;
        if (Alive(tutorialGroup))
        {
            tutorialGroup!.SetActive(true);
            tutorialGroup.Lift(order + 3);
        }
    }

    int SortingOrderUnder()
    {
        for (var t = GameObject.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c.SortingOrder;
        return Popups.Canvas.SortingOrder;
    }

    /// <summary>The tutorial's close button: the highlight dropped, the tutorial and the overlay hidden.</summary>
    public void OnCloseTutorialPressed()
    {
        if (lifted)
        {
            (tutItem ?? GameObject).Unlift();
            lifted = false;
        }
        if (tutorialGroup is { IsAlive: true } group) { group.Unlift(); group.SetActive(false); }
        if (overlay is { IsAlive: true } dim) { dim.Unlift(); dim.SetActive(false); }
    }

    /// <summary>The info button: one press at a time; the explanation popup joins the queue only when it is empty.</summary>
    public async void OnBtnInfoPressed()
    {
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(InfoWaitMs);
        lockButton = false;
        if (!IsAlive) return;
        Popups.ShowPopup(UINameConstants.WinstreakTutorial, queued: Popups.IsQueueEmpty);
    }
}
