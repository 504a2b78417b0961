using Corvane.GameFramework;
using Engine;
using Platform.Ads;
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

        // the first cycle runs before any rate is measured: cap 10, one load per placement until it is reached
        // (five app-open placements, three interstitial ones, then the first two rewarded ones)
        Assert.Equal(Enumerable.Repeat(AdKind.AppOpen, 5).Concat(Enumerable.Repeat(AdKind.Interstitial, 3)).Concat(Enumerable.Repeat(AdKind.Rewarded, 2)), requested);
        Host.RunSeconds(Advertising.AdLoadingInterval);

        // the stamps timed out; now at 25 fps only two loads may be in flight
        Assert.Equal(2, Advertising.currentMaxAdsLoad);
        Assert.Equal(new[] { AdKind.AppOpen, AdKind.AppOpen }, requested.Skip(10));
        Assert.Equal(2, Advertising.adsLoadTimestampList.Count);
    }

    [Fact]
    public void Every_kind_keeps_its_custom_placements_and_the_default_one_loaded()
    {
        StartFacade(new AdNetworkSettings { InitLatencyMs = 0, LoadLatencyMs = 100 });
        Host.RunSeconds(4f);

        string[] rewarded = ["High_ECPM", "VeryHigh_ECPM", "ExtremelyHigh_ECPM", "Super_High_ECPM", ""];
        foreach (var p in rewarded)
        {
            Assert.True(Advertising.IsRewardedVideoReady(p), "rewarded " + p);
            Assert.True(Advertising.IsAppOpenAdReady(p), "app-open " + p);
        }
        foreach (var p in new[] { "VeryHigh_ECPM", "High_2_ECPM", "" }) Assert.True(Advertising.IsInterstitialReady(p), "interstitial " + p);
    }

    [Fact]
    public void App_open_stamps_leave_only_by_time_out_while_answered_loads_free_theirs()
    {
        Advertising.SetAllowLoadInterstitialAds(false);
        StartFacade();
        Host.RunSeconds(1.2f);
        // five app-open and five rewarded loads were asked and have answered; only the rewarded stamps left
        Assert.True(Advertising.IsAppOpenAdReady());
        Assert.True(Advertising.IsRewardedVideoReady());
        Assert.False(Advertising.IsInterstitialReady());
        Assert.Equal(5, Advertising.adsLoadTimestampList.Count);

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
        var first = requested.ToList();
        Host.RunSeconds(1f);
        Advertising.RunLoadCycle();
        // the cycles since then asked only placements the cap had left out, none of the first ones again
        Assert.Empty(requested.Skip(first.Count).Intersect(first));
        Assert.Equal(requested.Count, requested.Distinct().Count());
        Host.RunSeconds(Advertising.AdLoadingInterval + 1f);
        Advertising.RunLoadCycle();
        Assert.NotEqual(requested.Count, requested.Distinct().Count());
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
