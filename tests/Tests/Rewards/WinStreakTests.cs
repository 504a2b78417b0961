/*
 * Drives the win-streak bar and its related widgets inside the started app, with a streak written
 * straight into the live profile. `StartHome` must run first, because `Profile` and the popup
 * canvas used by `PlaceBar` come from the running app. The bar tests then call `Initialize`
 * themselves, which makes the bar read the profile, and `NeedShowTutorialAnim` after it where the
 * tutorial matters. The info popup and the crown are checked against the same profile streak.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>The win-streak bar, its first-streak tutorial, its info button and the crown widget, in the running app.</summary>
public class WinStreakTests : FlowTest
{
    /// <summary>
    /// Looked up again on each use, so it is valid only while an app is running and follows that
    /// app's current profile.
    /// </summary>
    UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    /// <summary>
    /// The stored level is one less than the displayed one. The streak and its flag are set only
    /// after the home is up and a second has passed, on the loaded profile and not in the stored
    /// data.
    /// </summary>
    void StartHome(int displayedLevel, int streak, bool firstStreak = true)
    {
        // a rank-up shown already: the arrival plays no rank-up first
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithGiftClaimedToday(WithEventIntroSeen(new ProfileData { currentLevel = displayedLevel - 1, rankingId = 27, isOldUser = true })));
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && game.IsRunning(), 900));
        Host.RunSeconds(1f);
        for (int i = 0; i < streak; i++) Profile.IncreaseWinstreak();
        // Set after the streak is raised, so the caller's value is the one that stands.
        Profile.FirstStreak = firstStreak;
    }

    /// <summary>A bar placed on the popup canvas, as a popup would hold it.</summary>
    WinStreak PlaceBar()
    {
        var holder = Ui.Node("BarHolder", anchor: Anchor.Stretch);
        holder.SetParent(Popups.Canvas.GameObject, false);
        var bar = WinStreakTemplate.Build(Theme.Current);
        bar.SetParent(holder, false);
        // Lets the new objects live through two frames before use. The caller still has to call
        // `Initialize`; nothing here does.
        Host.RunFrames(2);
        return bar.GetComponent<WinStreak>()!;
    }

    /// <summary>
    /// One win is worth a third of the slider and about -113 of fill, and the marker moves in steps
    /// of 230 around the centre. The exception is a streak of 1 with the first-streak flag still
    /// set: the marker is in place but slider and fill stay at 0, leaving that third for the
    /// tutorial to play. At a streak of 3 the flag changes nothing.
    /// </summary>
    public static TheoryData<int, bool, float, float?, float> Streaks => new()
    {
        // streak, first streak still due, slider, marker x (null: hidden), fill x
        { 0, true, 0f, null, 0f },
        { 1, true, 0f, -230f, 0f },
        { 1, false, 1f / 3f, -230f, -113f },
        { 2, false, 2f / 3f, 0f, -226f },
        { 3, true, 1f, 230f, -339f },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_bar_shows_the_streak_with_its_marker_and_fill(int streak, bool firstStreak, float slider, float? marker, float fill)
    {
        StartHome(30, streak, firstStreak);
        var bar = PlaceBar();
        bar.Initialize();
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(slider, bar.slider!.Value, 3);
        Assert.Equal(marker != null, bar.selectedBar!.GameObject.ActiveSelf);
        // A hidden marker's position means nothing, so it is compared only when one is expected.
        if (marker is { } x) Assert.Equal(x, bar.selectedBar.AnchoredPosition.X, 3);
        // Precision 0 compares whole units, because the expected fill positions are rounded.
        Assert.Equal(fill, bar.fillTransf!.AnchoredPosition.X, 0);
    }

    [Theory]
    [InlineData(22, false)]
    [InlineData(23, true)]
    public void The_bar_shows_from_the_unlock_level(int displayed, bool shown)
    {
        // Uses a streak of 1, so the level alone decides: 22 hides the whole bar object and 23
        // shows it.
        StartHome(displayed, 1);
        var bar = PlaceBar();
        bar.Initialize();
        Assert.Equal(shown, bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_streak_tutorial_plays_once_fills_the_first_third_and_closes_by_its_button()
    {
        StartHome(23, 1);
        var bar = PlaceBar();
        bar.Initialize();
        bar.NeedShowTutorialAnim();
        // The flag is cleared and the profile marked for saving when the tutorial opens, not when
        // it closes. Quitting halfway would therefore not bring it back once that is saved.
        Assert.False(Profile.FirstStreak);
        Assert.True(Profile.IsDirty);
        Assert.True(bar.IsTutorialShown);
        Assert.True(bar.overlay!.ActiveSelf);
        // the bar sits above the overlay, the note and its button above both
        var order = (int over) => bar.GameObject.GetComponent<Canvas>()!.SortingOrder - over;
        // A positive difference means the bar is drawn over the overlay and stays visible while
        // the rest is dimmed.
        Assert.True(order(bar.overlay.GetComponent<Canvas>()!.SortingOrder) > 0);
        // Waits out the animation with a small margin. The slider then rests at 1/3, the value
        // that was held back for a first streak.
        Host.RunSeconds(WinStreakTemplate.FirstStreakSeconds + 0.2f);
        Assert.Equal(1f / 3f, bar.slider!.Value, 2);

        // the overlay takes taps: a tap on it leaves the tutorial open
        Host.Tap(new Vector2(20, 20));
        Host.RunSeconds(0.3f);
        Assert.True(bar.IsTutorialShown);
        var close = bar.tutorialGroup!.FindDeep(WinStreakTemplate.CloseTutorialButtonName)!;
        Host.Tap(RectTransform.Of(close).ScreenRect.Center);
        Host.RunSeconds(0.3f);
        Assert.False(bar.IsTutorialShown);
        Assert.False(bar.overlay.ActiveSelf);
        // The bar has its own canvas only during the tutorial. If it stayed, the bar would keep
        // drawing above things that should cover it.
        Assert.Null(bar.GameObject.GetComponent<Canvas>());

        // once per profile
        bar.NeedShowTutorialAnim();
        Assert.False(bar.IsTutorialShown);
        bar.Initialize();
        // With the flag gone, `Initialize` shows the third at once, with no animation.
        Assert.Equal(1f / 3f, bar.slider.Value, 3);
    }

    [Fact]
    public void No_tutorial_at_a_later_streak_or_without_the_flag()
    {
        StartHome(30, 2);
        var bar = PlaceBar();
        bar.Initialize();
        bar.NeedShowTutorialAnim();
        Assert.False(bar.IsTutorialShown);
        // A streak of 2 does not use up the flag, unlike a tutorial that has really played.
        Assert.True(Profile.FirstStreak);
    }

    [Fact]
    public void Two_quick_info_taps_open_the_explanation_once_with_the_streak()
    {
        StartHome(30, 2);
        var bar = PlaceBar();
        bar.Initialize();
        // The position is read once up front, so both taps land on the same point even if the
        // popup is already on its way.
        var info = RectTransform.Of(bar.GameObject.FindDeep(WinStreakTemplate.InfoButtonName)!).ScreenRect.Center;
        Host.Tap(info);
        Host.RunFrames(2);
        Host.Tap(info);
        Assert.True(Host.RunUntil(() => Popups.IsShown(UINameConstants.WinstreakTutorial), 60));
        // Gives a second popup time to appear, so that the count of one means something.
        Host.RunSeconds(0.5f);
        Assert.Equal(1, Popups.OnScreen.Count(p => p.PopupName == UINameConstants.WinstreakTutorial));
        var popup = Popups.OnScreen.Single(p => p.PopupName == UINameConstants.WinstreakTutorial).GetComponent<WinstreakTutorial>()!;
        // The popup carries a bar of its own, filled from the same streak: 2 of 3.
        Assert.Equal(2f / 3f, popup.winstreak!.slider!.Value, 3);
        Assert.False(popup.winstreak.IsTutorialShown);
    }

    [Fact]
    public void The_crown_widget_loads_its_streaks_crown_and_number()
    {
        StartHome(30, 2);
        var go = Ui.Node("Crown", anchor: Anchor.Center, size: new Vector2(100, 100), children: new[]
        {
            Ui.Image("Icon", null, size: new Vector2(80, 80)),
            Ui.Text("Number", "", Theme.Current.Body, literal: true),
        });
        var item = go.AddComponent<WinstreakItem>();
        item.icon = go.Find<Image>("Icon");
        item.txtNumber = go.Find<Text>("Number");
        // The icon and number fields are assigned before the node joins the canvas; the frames
        // after that let the widget load its sprite.
        go.SetParent(Popups.Canvas.GameObject, false);
        Host.RunFrames(3);
        // The key names the sheet and, in brackets, the sprite inside it. The sprite's number is
        // the streak.
        Assert.Equal("Sprites/WinstreakUI[icon_crown_2]", item.LoadedKey);
        Assert.Equal("icon_crown_2", item.icon!.Sprite!.Name);
        Assert.Equal("2", item.txtNumber!.Value);
    }
}
