/*
 * Plays the loss popup's video revive from button tap to callback, with a real ad wrapper over the
 * simulated network. StartWithPopup sets up network, run, popups, wrapper and pacing in that
 * order, waits for ads to load, then opens the popup with a callback that fills the revives list.
 * Press taps buttons by screen position, so a covered or hidden popup would not react as it does
 * for a player. One test watches the video to its reward; the other has no fill and checks that
 * the popup still works.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using Engine.UI;
using GeneralGame;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Ads;

/// <summary>The loss popup's video revive over the real ad wrapper and local network.</summary>
public class RevivalVideoTests : AnalyticsKit
{
    /// <summary>
    /// Holds the argument of each revive callback, so its length shows how often a revive was
    /// granted.
    /// </summary>
    readonly List<int> revives = new();

    OutOfSlot StartWithPopup(AdFillMode mode)
    {
        AdNetwork.Configure(new AdNetworkSettings { InitLatencyMs = 0, LoadLatencyMs = 200, CardSeconds = 1f, RewardedSeconds = 2f, Mode = mode });
        StartRun("{}");
        PopupTemplates.Register();
        OutOfSlot.Register();
        Input.SetScreenSize(new Vector2(540, 960));
        ButtonFeedback.Haptic = _ => { };
        Gm.GetUserProfile().CurrentLevel = 25;
        var wrapper = new GameObject("AdWrapper").AddComponent<AdWrapper>();
        wrapper.Init();
        Gm.LoadingAdData();
        Gm.RegisterAdsEvents();
        AdInteligentHelper.Instance.Init();
        // Gives the wrapper time to load a video before the popup is opened.
        App.RunSeconds(1.5f);
        var popup = Popups.ShowPopup(UINameConstants.OutOfSlot, queued: true)!;
        var c = popup.GetComponent<OutOfSlot>()!;
        c.Initialize(null, 0, FailReason.OutOfSlot, revives.Add, null, null, 0);
        Assert.True(App.RunUntil(() => popup.IsVisible, 60));
        return c;
    }

    void Press(OutOfSlot popup, string name)
    {
        // Single throws if the name is missing or occurs twice, so a wrong tap cannot go
        // unnoticed.
        var b = popup.GameObject.GetComponentsInChildren<Button>().Single(x => x.GameObject.Name == name);
        App.Tap(RectTransform.Of(b.GameObject).ScreenRect.Center);
        App.RunSeconds(0.3f);
    }

    [Fact]
    public void A_watched_video_revives_without_thunder_and_closes_the_popup()
    {
        var popup = StartWithPopup(AdFillMode.Fill);
        Assert.True(popup.videoIcon[0].ActiveSelf);
        Press(popup, OutOfSlot.AdsButtonName);
        Assert.True(AdNetwork.Current.IsShowingFullScreen);
        // Closing before the reward is earned would count as a skip and revive nothing.
        Assert.True(App.RunUntil(() => AdNetwork.Current.ShowingCard is { RewardEarned: true }, 400));
        AdNetwork.Current.ShowingCard!.Close();
        App.RunFrames(5);
        Assert.Equal(new[] { 0 }, revives.ToArray());
        // The popup may already be destroyed or still be on its way out; both count as closed.
        Assert.True(!popup.IsAlive || popup.GetComponent<UIPopup>() is { IsHiding: true } or { IsHidden: true });
    }

    [Fact]
    public void Without_a_video_the_popup_stays_usable()
    {
        var popup = StartWithPopup(AdFillMode.NoFill);
        Press(popup, OutOfSlot.AdsButtonName);
        var notice = Popups.TopPopup!;
        // The failed request puts a notice above the loss popup, and it must be gone before the
        // popup can be pressed again.
        Assert.NotSame(popup.GetComponent<UIPopup>(), notice);
        Assert.True(App.RunUntil(() => notice.IsVisible, 60));
        App.Tap(RectTransform.Of(notice.GameObject.GetComponentsInChildren<Button>().First().GameObject).ScreenRect.Center);
        Assert.True(App.RunUntil(() => !notice.IsAlive || notice.IsHidden, 120));
        App.RunSeconds(0.3f);
        Assert.Empty(revives);
        Press(popup, OutOfSlot.GiveUpButtonName);
        Assert.True(popup.levelFailedPopup!.GameObject.ActiveSelf);
    }
}
