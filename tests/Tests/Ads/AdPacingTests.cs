/*
 * Exercises the pacing helper that weighs the revenue a player was expected to bring against what
 * shown ads brought in, and derives an interstitial gap from the difference. StartPacing sets the
 * first-open stamp, starts a run with a remote JSON and then calls Init; a test that uses Restart
 * calls Init again itself, as the totals are checked after it. The helper is reached through its
 * static instance, and the tests set its fields directly, moving lastCheckTime back instead of
 * waiting.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using GeneralGame;
using Tests.Flow;
using Xunit;
using Level = GeneralGame.AdInteligentHelper.TargetARPDAULevel;

namespace Tests.Ads;

/// <summary>Revenue-driven interstitial pacing with the backend's remote values and the save store.</summary>
public class AdPacingTests : AnalyticsKit
{
    const string On = """{"EnableAdInteligent": true}""";

    /// <summary>
    /// Looked up on each use, so a test reads the instance that is current after a Restart.
    /// </summary>
    AdInteligentHelper Pacing => AdInteligentHelper.Instance;

    /// <summary>A run of a player whose first open was <paramref name="daysAgo"/> whole days ago.</summary>
    void StartPacing(string remote = On, int daysAgo = 0)
    {
        // Unix seconds less whole days; 0 puts the first open at the present moment, which Init
        // counts as two days of expected revenue.
        FirstOpen = (int)WallTime.UnixSeconds - daysAgo * AdInteligentHelper.total_second_perday;
        StartRun(remote);
        Pacing.Init();
    }

    [Fact]
    public void Each_day_without_ads_raises_the_lag_level_and_the_thresholds_are_strict()
    {
        StartPacing();
        // a new player counts two days: 2 × 15.03 = 30.06, equal to the level-2 threshold
        Assert.Equal(30.06f, Pacing.data.estimatedLTV, 3);
        Assert.Equal(30.06f, Pacing.targetARPDAULevel2, 3);
        Assert.Equal(45.09f, Pacing.targetARPDAULevel3, 3);
        Assert.Equal(Level.LEVEL1, Pacing.targetARPDAULevel);

        // 30.06 + 15.03 = 45.09 with no ad shown: above the level-2 threshold but equal to the
        // level-3 one, so the strict comparison stays at LEVEL2.
        Restart(TimeSpan.FromDays(1), On);
        Pacing.Init();
        Assert.Equal(45.09f, Pacing.data.estimatedLTV, 3);
        Assert.Equal(Level.LEVEL2, Pacing.targetARPDAULevel);

        // One more day gives 60.12, now above 45.09, hence LEVEL3.
        Restart(TimeSpan.FromDays(1), On);
        Pacing.Init();
        Assert.Equal(60.12f, Pacing.data.estimatedLTV, 3);
        Assert.Equal(Level.LEVEL3, Pacing.targetARPDAULevel);

        // the same day again counts nothing
        Restart(TimeSpan.FromHours(1), On);
        Pacing.Init();
        Assert.Equal(60.12f, Pacing.data.estimatedLTV, 3);
    }

    [Fact]
    public void Ads_shown_add_their_estimated_revenue_and_it_is_kept()
    {
        StartPacing();
        Pacing.TrackingRewardedLTV(RVPlacement.Default);
        Assert.Equal(1f, Pacing.data.realLTV, 3);
        Pacing.TrackingInterstitialLTV(InterstitialPlacement.Default);
        Assert.Equal(3.83f, Pacing.data.realLTV, 3);
        // The rewarded ad added 1 and the default interstitial 2.83; a placement value the helper
        // has no rate for adds nothing.
        Pacing.TrackingInterstitialLTV((InterstitialPlacement)7);
        Assert.Equal(3.83f, Pacing.data.realLTV, 3);

        Restart(TimeSpan.FromHours(2), On);
        Pacing.Init();
        Assert.Equal(3.83f, Pacing.data.realLTV, 3);
    }

    [Theory]
    [InlineData(9, 100f, false, true)]
    [InlineData(10, 59f, false, true)]
    [InlineData(10, 60f, true, true)]
    [InlineData(8, 100f, false, false)]
    public void Interstitials_load_a_level_early_and_show_from_the_interstitial_level_after_the_first_gap(int level, float since, bool show, bool load)
    {
        StartPacing();
        // Moving the last check back stands in for waiting. Showing needs level 10 and a gap of 60
        // s, so 59 s is refused and 60 s passes.
        Pacing.lastCheckTime = Time.RealtimeSinceStartup - since;
        Assert.Equal(show, Pacing.ShouldShowInterstitial(level));
        // The load gate is set as a side effect of the ShouldShowInterstitial call above, so it
        // has to be read after it. Level 9 opens it, level 8 closes it.
        Assert.Equal(load, Advertising.allowLoadInterstitialAds);
        Assert.Equal(level >= 10, Pacing.ReachAdLevel(level));
        Assert.Equal(level == 10, Pacing.IsSameLevelInters(level));
    }

    /// <summary>
    /// The lag is 60.12 less the realised revenue. 60.12 is above 45.09, giving 30 s; 40.12 is
    /// above 30.06, giving 60 s; 30.06 only equals the level-2 threshold, giving 120 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 30)]
    [InlineData(20f, 60)]
    [InlineData(30.06f, 120)]
    public void After_the_first_interstitial_the_gap_follows_the_lag(float realised, int gap)
    {
        // expected revenue of four days (60.12) against what the ads brought in
        StartPacing();
        Pacing.data.estimatedLTV = 60.12f;
        Pacing.data.realLTV = realised;
        Pacing.CalculateTargetARPDAULevel();
        // Until SaveLastCheckTime has run, the gap is 60 s whatever the lag level.
        Assert.Equal(60, Pacing.CurrentGap);
        Pacing.SaveLastCheckTime();
        Assert.Equal(gap, Pacing.CurrentGap);
        Pacing.lastCheckTime = Time.RealtimeSinceStartup - (gap - 1);
        Assert.False(Pacing.ShouldShowInterstitial(12));
        Pacing.lastCheckTime = Time.RealtimeSinceStartup - gap;
        Assert.True(Pacing.ShouldShowInterstitial(12));
    }

    [Fact]
    public void Switched_off_it_answers_no_and_leaves_the_load_gate_alone()
    {
        // Closed beforehand, because level 50 would open the gate if the helper were switched on.
        Advertising.allowLoadInterstitialAds = false;
        StartPacing(remote: "{}");
        Assert.False(Pacing.IsInitialized());
        Assert.False(Pacing.ShouldShowInterstitial(50));
        Assert.False(Pacing.ReachAdLevel(50));
        Pacing.TrackingRewardedLTV(RVPlacement.Default);
        Assert.Equal(0f, Pacing.data.realLTV);
        Assert.False(Advertising.allowLoadInterstitialAds);
    }

    [Fact]
    public void Unreadable_remote_tables_keep_the_defaults_and_readable_ones_replace_them()
    {
        // "oops" is no table, so FS_High keeps 2.83. The second table is JSON inside a JSON
        // string, hence the escaped quotes; it leaves out ARPDAUMultiplyLevel3, which keeps 3, and
        // lowers the interstitial level from 10 to 4.
        StartPacing("""{"EnableAdInteligent": true, "AdConversionRate": "oops", "AdTargetARPDAU": "{\"TargetARPDAU\": 10, \"InterstitialLevel\": 4}"}""");
        Assert.Equal(2.83f, Pacing.adConversionRate.FS_High);
        Assert.Equal(10f, Pacing.adTargetARPDAU.TargetARPDAU);
        Assert.Equal(3f, Pacing.adTargetARPDAU.ARPDAUMultiplyLevel3);
        Assert.True(Pacing.ReachAdLevel(4));
    }
}
