using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.HomeScreen;

/// <summary>The home tab with every feature open: no button lies over another, so a tap reaches the one it aims at.</summary>
public class HomeLayoutTests : FlowTest
{
    [Theory]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(100)]
    public void No_button_of_the_home_tab_covers_another_or_the_title(int level)
    {
        StoreProfile(level);
        var game = StartApp();
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && GameObject.FindFirst<HomeMenu>() is { IsChecked: true } && loading.IsHidden, 900));
        Host.RunFrames(30);

        var menu = GameObject.FindFirst<HomeMenu>()!;
        // the tab's own buttons: those with no button above them inside the tab
        var buttons = menu.GameObject.GetComponentsInChildren<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && !HasButtonAbove(b.GameObject, menu.GameObject))
            .ToList();
        Assert.True(buttons.Count >= 3, $"only {buttons.Count} buttons found on the home tab");
        var overlaps = new List<string>();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = RectTransform.Of(buttons[i].GameObject).ScreenRect;
                var b = RectTransform.Of(buttons[j].GameObject).ScreenRect;
                var both = a.Intersect(b);
                if (a.Overlaps(b) && both.Width > 1f && both.Height > 1f) overlaps.Add($"{buttons[i].GameObject.Name} / {buttons[j].GameObject.Name}");
            }
        // the title's letters, not its box (which spans the screen): centred in the box at their drawn size
        var title = menu.GameObject.FindDeep("Title")!;
        var box = RectTransform.Of(title).ScreenRect;
        var drawn = title.GetComponent<Text>()!.RenderedSize * RectTransform.Of(title).Canvas!.ScaleFactor;
        var letters = new Rect(box.Center.X - drawn.X / 2f, box.Center.Y - drawn.Y / 2f, drawn.X, drawn.Y);
        foreach (var b in buttons)
        {
            var both = RectTransform.Of(b.GameObject).ScreenRect.Intersect(letters);
            if (both.Width > 1f && both.Height > 1f) overlaps.Add($"{b.GameObject.Name} / the title");
        }
        Assert.True(overlaps.Count == 0, "overlapping: " + string.Join(", ", overlaps));
    }

    static bool HasButtonAbove(GameObject go, GameObject root)
    {
        for (var p = go.Parent; p != null && p != root; p = p.Parent)
            if (p.GetComponent<Button>() != null) return true;
        return false;
    }
}
