using Engine;
using Engine.UI;

namespace Morvela3D;

// The HUD's two phases: the layout before the first tap, and play with the booster buttons.
public partial class HUD
{
    // a transition started later supersedes the one running: each checks it is still the latest
    int transition;
    bool transitioning;

    /// <summary>A phase switch is under way.</summary>
    public bool IsTransitioning => transitioning;

    /// <summary>The first tap: the buttons fade in, once; the ad break starts when they are in.</summary>
    public void StartGame()
    {
        if (isStartGame) return;
        isStartGame = true;
        StartGameAsync().Forget("[HUD] start");
    }

    async Task StartGameAsync()
    {
        if (await TriggerTransition(phase1_group, phase2_group, SWITCH_PHASE_TIMER, hideNonTransition: false) && IsAlive)
            StartAdBreak();
    }

    /// <summary>
    /// Back to the layout before the first tap. A tutorial shows the play layout at once instead and
    /// counts as started, so its later first tap starts nothing.
    /// </summary>
    public void TriggerPhase1(bool isTutorial)
    {
        if (phase1_group == null || phase2_group == null) return;
        if (isTutorial)
        {
            transition++;
            transitioning = false;
            SetGroup(phase1_group, 0f, false);
            SetGroup(phase2_group, 1f, true);
            isStartGame = true;
            return;
        }
        // the buttons stop taking taps at once but keep showing until the play layout comes back
        isStartGame = false;
        TriggerTransition(phase2_group, phase1_group, SWITCH_PHASE_TIMER, hideNonTransition: true).Forget("[HUD] phase 1");
    }

    /// <summary>The win is near: what the HUD shows fades out, once.</summary>
    public void HideBottom()
    {
        if (isBottomHide) return;
        isBottomHide = true;
        HideBottomAsync().Forget("[HUD] hide bottom");
    }

    async Task HideBottomAsync()
    {
        if (phase2_group != null) phase2_group.Interactable = phase2_group.BlocksRaycasts = false;
        var shown = phase2_group is { Alpha: 0f } ? phase1_group : phase2_group;
        if (shown == null || shown.Alpha <= 0f) return;
        float t = 0f;
        while (t < SWITCH_PHASE_TIMER)
        {
            t = MathF.Min(SWITCH_PHASE_TIMER, t + Time.DeltaTime);
            shown.Alpha = 1f - t / SWITCH_PHASE_TIMER;
            await Tasks.WaitForEndOfFrame();
            if (!IsAlive) return;
        }
    }

    /// <summary>
    /// Fades one group out and the other in over <paramref name="timer"/> seconds, a step each frame;
    /// with <paramref name="hideNonTransition"/> the group going keeps its alpha and only loses input.
    /// True when it ran to its end, false when a later one took over or the HUD went.
    /// </summary>
    async Task<bool> TriggerTransition(CanvasGroup? hideCanvas, CanvasGroup? showCanvas, float timer, bool hideNonTransition)
    {
        int mine = ++transition;
        transitioning = true;
        if (hideCanvas != null) hideCanvas.Interactable = hideCanvas.BlocksRaycasts = false;
        float ticker = 0f;
        while (ticker < timer)
        {
            ticker = MathF.Min(timer, ticker + Time.DeltaTime);
            float f = timer > 0f ? ticker / timer : 1f;
            if (!hideNonTransition && hideCanvas != null) hideCanvas.Alpha = 1f - f;
            if (showCanvas != null) showCanvas.Alpha = f;
            await Tasks.WaitForEndOfFrame();
            if (!IsAlive || mine != transition) return false;
        }
        if (showCanvas != null) showCanvas.Interactable = showCanvas.BlocksRaycasts = true;
        transitioning = false;
        return true;
    }

    static void SetGroup(CanvasGroup? g, float alpha, bool usable)
    {
        if (g == null) return;
        g.Alpha = alpha;
        g.Interactable = g.BlocksRaycasts = usable;
    }
}
