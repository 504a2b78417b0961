/*
 * Checks the order in which canvases and the world highlight are drawn, and that the tween
 * shortcuts reach their end values. The order tests create canvases with chosen sorting orders and
 * compare the names that Plan collects, without drawing anything. The tween test starts several
 * tweens at once and samples them midway and after the longest has ended.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Tests.UI;

public sealed class DrawOrderTests : UiTest
{
    /// <summary>
    /// Both callbacks append to one list, so the highlight's place among the canvas names is
    /// recorded too. The forced refresh comes first, so that canvases made just before, with no
    /// frame run, are in the plan.
    /// </summary>
    List<string> Plan(bool overlay)
    {
        UiSystem.Refresh(force: true);
        var order = new List<string>();
        UiSystem.PlanDraw(overlay, l => order.Add(l.Canvas.GameObject.Name), () => order.Add("highlight"));
        return order;
    }

    [Fact]
    public void World_highlight_draws_just_before_the_first_canvas_at_the_highlight_order()
    {
        // Created out of order, so the expected list can only come from sorting: 0, 500, the
        // highlight, 1000, then 1001 for the nested canvas. Backdrop has RenderOverEverything off
        // and appears only in the plan with overlay false.
        Ui.Canvas("Tutorial", 1000);
        Ui.Canvas("Hud", 0);
        Ui.Canvas("Popups", 500);
        var backdrop = Ui.Canvas("Backdrop", -5);
        backdrop.GetComponent<Canvas>()!.RenderOverEverything = false;
        // a tutorial lifts one HUD button above the dimming overlay
        var lifted = Ui.Node("Lifted", Anchor.Center, new(10, 10));
        lifted.SetParent(GameObject.FindByName("Hud"), false);
        var lift = lifted.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortingOrder = 1001;

        Assert.Equal(new[] { "Hud", "Popups", "highlight", "Tutorial", "Lifted" }, Plan(overlay: true));
        Assert.Equal(new[] { "Backdrop" }, Plan(overlay: false));
    }

    [Fact]
    public void Without_a_highlight_canvas_the_highlight_comes_last()
    {
        Ui.Canvas("Hud", 0);
        Ui.Canvas("Popups", 500);
        Assert.Equal(new[] { "Hud", "Popups", "highlight" }, Plan(overlay: true));
    }

    [Fact]
    public void Tween_shortcuts_fade_move_pop_and_count()
    {
        var label = Ui.Text("Coins", "0", Theme.Current.Counter, Anchor.Center, new(300, 80));
        var panel = Ui.Node("Panel", Anchor.Center, new(400, 400), children: new[] { label });
        var group = panel.AddComponent<CanvasGroup>();
        Canvas(0, panel);
        var rt = panel.Rect();

        group.FadeTo(0f, 0.2f);
        rt.MoveTo(new Vector2(0, 300), 0.2f).SetEase(EaseType.OutQuad);
        rt.PopIn(0.2f);
        label.GetComponent<Text>()!.CountTo(0, 12500, 0.3f);
        // Halfway through the 0.2 s fade. The next run brings the total to 0.4 s, past the 0.3 s
        // count as well.
        Host.RunSeconds(0.1f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Host.RunSeconds(0.3f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector2(0, 300), rt.AnchoredPosition);
        Assert.Equal(Vector2.One, rt.LocalScale);
        Assert.Equal("12,500", label.GetComponent<Text>()!.Value);
    }
}
