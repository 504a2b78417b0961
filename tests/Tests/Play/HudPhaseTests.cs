/*
 * Builds the HUD without a level and switches it between its phases with StartGame, TriggerPhase1
 * and HideBottom. Each test looks at a switch midway and again after its end, through two things:
 * the alpha of the two groups and whether they take input. The ad break tells whether a real start
 * took place.
 */
using Engine;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>The HUD's two phases: the layout before the first tap and play, each switch a 0.35 s cross-fade.</summary>
public class HudPhaseTests : EngineTest
{
    HUD BuildHud()
    {
        var canvas = Ui.Canvas("Canvas");
        var go = HudTemplates.BuildHUD(Theme.Current);
        go.SetParent(canvas, false);
        Host.Step();
        return go.GetComponent<HUD>()!;
    }

    static (float, float) Alphas(HUD hud) => (hud.phase1_group!.Alpha, hud.phase2_group!.Alpha);
    /// <summary>
    /// Both flags are needed: a group that blocks raycasts without being interactable would swallow
    /// taps and do nothing.
    /// </summary>
    static bool Usable(CanvasGroup g) => g.Interactable && g.BlocksRaycasts;

    [Fact]
    public void The_first_tap_fades_the_buttons_in_and_the_ad_break_starts_once_they_are_in()
    {
        var hud = BuildHud();
        hud.StartGame();
        // At 0.15 s of 0.35 s the buttons are partly visible but must not take input yet.
        Host.RunSeconds(0.15f);
        Assert.InRange(hud.phase2_group!.Alpha, 0.05f, 0.95f);
        Assert.False(Usable(hud.phase2_group));
        Assert.Null(hud.AdBreak);
        hud.StartGame(); // once per level
        // This makes 0.45 s since the first call but only 0.3 s since the second, so a fade
        // restarted by the second call would not be finished here.
        Host.RunSeconds(0.3f);
        Assert.Equal((0f, 1f), Alphas(hud));
        Assert.True(Usable(hud.phase2_group));
        Assert.False(Usable(hud.phase1_group!));
        Assert.NotNull(hud.AdBreak);
    }

    [Fact]
    public void A_tutorial_shows_the_play_layout_at_once_and_its_first_tap_starts_nothing()
    {
        var hud = BuildHud();
        // With true the switch is immediate and counts as started, so the StartGame below finds
        // nothing to do and no ad break follows.
        hud.TriggerPhase1(true);
        Assert.Equal((0f, 1f), Alphas(hud));
        Assert.True(Usable(hud.phase2_group!));
        Assert.True(hud.IsStartGame);
        hud.StartGame();
        Host.RunSeconds(0.5f);
        Assert.Null(hud.AdBreak);
    }

    [Fact]
    public void Back_to_phase_one_the_buttons_lose_input_at_once_but_keep_showing_and_the_next_tap_starts_again()
    {
        var hud = BuildHud();
        hud.StartGame();
        Host.RunSeconds(0.5f);
        // Phase one is set fully transparent so that its fade in can be seen from the start.
        hud.phase1_group!.Alpha = 0f;
        hud.TriggerPhase1(false);
        Assert.False(hud.IsStartGame);
        Assert.False(Usable(hud.phase2_group!));
        Host.RunSeconds(0.15f);
        Assert.InRange(hud.phase1_group.Alpha, 0.05f, 0.95f);
        // Only input is taken from phase two; its alpha stays at 1, which is why both groups end
        // up visible.
        Assert.Equal(1f, hud.phase2_group!.Alpha);
        Host.RunSeconds(0.3f);
        Assert.Equal((1f, 1f), Alphas(hud));
        Assert.True(Usable(hud.phase1_group));

        // a switch started meanwhile supersedes the running one
        hud.TriggerPhase1(false);
        // The new switch comes 0.05 s into the old one. If the old one still ran to its end, it
        // would give input back to phase one.
        Host.RunSeconds(0.05f);
        hud.StartGame();
        Host.RunSeconds(0.5f);
        Assert.True(Usable(hud.phase2_group));
        Assert.False(Usable(hud.phase1_group));
        Assert.Equal(1f, hud.phase2_group.Alpha);
    }

    [Fact]
    public void The_win_fades_out_whichever_phase_shows_once()
    {
        var hud = BuildHud();
        hud.StartGame();
        Host.RunSeconds(0.5f);
        hud.HideBottom();
        Assert.False(Usable(hud.phase2_group!));
        Host.RunSeconds(0.15f);
        Assert.InRange(hud.phase2_group!.Alpha, 0.05f, 0.95f);
        Host.RunSeconds(0.3f);
        Assert.Equal(0f, hud.phase2_group.Alpha);
        Assert.True(hud.IsBottomHide);

        // Phase two is already at 0 before the first tap, so here the fade has to work on phase
        // one, and both end at 0.
        var early = BuildHud(); // before the first tap: the layout of phase one fades
        early.HideBottom();
        Host.RunSeconds(0.5f);
        Assert.Equal((0f, 0f), Alphas(early));
    }
}
