using Corvane.GameFramework;
using Engine;
using Engine.Ads;
using Xunit;

namespace Tests.Ads;

/// <summary>The facade's background loading: the cap from the measured frame rate, the stamps and the gates.</summary>
public class AdLoadPacingTests : EngineTest
{
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(27.9f, 2)]
    [InlineData(28f, 4)]
    [InlineData(39.9f, 4)]
    [InlineData(40f, 10)]
    [InlineData(120f, 10)]
    public void The_cap_follows_the_frame_rate_thresholds(float fps, int cap) =>
        Assert.Equal(cap, Advertising.MaxAdsLoadFor(fps));

    AdNetwork StartFacade(AdNetworkSettings? settings = null)
    {
        var net = AdNetwork.Configure(settings ?? new AdNetworkSettings { InitLatencyMs = 0, LoadLatencyMs = 200 });
        Advertising.Initialize();
        Host.RunFrames(2);
        return net;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_average_measures_real_frames_whatever_the_time_scale(float timeScale)
    {
        StartFacade();
        Host.FrameDelta = 1f / 30f;
        Time.TimeScale = timeScale;
        Host.RunFrames(300);

        Assert.InRange(Advertising.avgFPS, 29.5f, 30.5f);
        Advertising.UpdateMaxAdsLoad();
        Assert.Equal(4, Advertising.currentMaxAdsLoad);
    }

    [Fact]
    public void Loads_in_flight_never_pass_the_cap_and_leave_by_time_out()
    {
        // a slow network (nothing answers) on a device running at 25 frames a second
        var net = AdNetwork.Configure(new AdNetworkSettings { InitLatencyMs = 0, LoadLatencyMs = 120_000 });
        var requested = new List<AdKind>();
        net.LoadRequested += (k, _) => requested.Add(k);
        Host.FrameDelta = 1f / 25f;
        Advertising.Initialize();
        Host.RunSeconds(2f);

        // the first cycle runs before any rate is measured: cap 10, one load per placement
        Assert.Equal(new[] { AdKind.AppOpen, AdKind.Interstitial, AdKind.Interstitial, AdKind.Interstitial, AdKind.Rewarded }, requested);
        Host.RunSeconds(Advertising.AdLoadingInterval);

        // the stamps timed out; now at 25 fps only two loads may be in flight
        Assert.Equal(2, Advertising.currentMaxAdsLoad);
        Assert.Equal(new[] { AdKind.AppOpen, AdKind.Interstitial }, requested.Skip(5));
        Assert.Equal(2, Advertising.adsLoadTimestampList.Count);
    }

    [Fact]
    public void App_open_stamps_leave_only_by_time_out_while_answered_loads_free_theirs()
    {
        Advertising.SetAllowLoadInterstitialAds(false);
        StartFacade();
        Host.RunSeconds(1.2f);
        // one app-open and one rewarded load were asked and have answered; only the rewarded stamp left
        Assert.True(Advertising.IsAppOpenAdReady());
        Assert.True(Advertising.IsRewardedVideoReady());
        Assert.False(Advertising.IsInterstitialReady());
        Assert.Single(Advertising.adsLoadTimestampList);

        Host.RunSeconds(Advertising.AdLoadingInterval);
        Assert.Empty(Advertising.adsLoadTimestampList);
    }

    [Fact]
    public void A_placement_asked_recently_is_not_asked_again_below_the_cap()
    {
        var net = StartFacade(new AdNetworkSettings { InitLatencyMs = 0, LoadLatencyMs = 200, Mode = AdFillMode.NoFill });
        var requested = new List<string>();
        net.LoadRequested += (k, unit) => requested.Add(unit);
        Advertising.RunLoadCycle();
        int first = requested.Count;
        Host.RunSeconds(1f);
        Advertising.RunLoadCycle();
        Assert.Equal(first, requested.Count);
        Host.RunSeconds(Advertising.AdLoadingInterval);
        Advertising.RunLoadCycle();
        Assert.True(requested.Count > first);
    }

    [Fact]
    public void Offline_the_loop_loads_nothing()
    {
        var net = AdNetwork.Configure(new AdNetworkSettings { InitLatencyMs = 0, LoadLatencyMs = 200 });
        var requested = new List<string>();
        net.LoadRequested += (_, unit) => requested.Add(unit);
        Advertising.HasInternetCheckerEvent = () => false;
        Advertising.Initialize();
        Host.RunSeconds(3f);
        Assert.Empty(requested);
        Advertising.HasInternetCheckerEvent = () => true;
        Host.RunSeconds(1.1f);
        Assert.NotEmpty(requested);
    }
}
