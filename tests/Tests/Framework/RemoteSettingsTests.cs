/*
 * Feeds GameMaster a set of remote values, some valid and some out of bounds, and checks which
 * ones replace its built-in settings. The values are registered before the backend starts, and
 * ReadRemoteSettings then copies them from the manager that StartBackend returns.
 */
using Engine;
using Xunit;

namespace Tests.Framework;

public class RemoteSettingsTests : ServiceTest
{
    [Fact]
    public void Remote_values_reach_the_settings_within_their_bounds()
    {
        // Several values sit exactly on a limit, such as 4 for DailyGiftLevel, to show that the
        // limit itself is refused.
        SetRemote("""
        {
          "CheatPass": "   ", "ABGroup": "B", "SpecialOfferLevel": 0, "DailyGiftLevel": 4,
          "ReviveRatio": -1, "EnableFSRewarded": true, "FreeCoinTimer": 3600, "WinstreakLevel": 15,
          "AOADay": 0, "AudioAdsDay": 3, "MaxObjects": 10, "EventByWeek": "2_2_2_2_2"
        }
        """);
        var gm = new GameObject("gm").AddComponent<GameMaster>();
        var fm = StartBackend();
        gm.ReadRemoteSettings(fm);

        Assert.True(gm.IsCheatPass("zqw"));         // blank: the word stays
        Assert.Equal("B", gm.ABGroup);
        Assert.Equal(20, gm.SpecialOfferLevel);     // only above 0
        Assert.Equal(6, gm.DailyRewardLevel);       // only above 4
        Assert.Equal(0.5f, gm.ReviveRatio);         // only above 0
        Assert.True(gm.IsFSReward);
        Assert.Equal(3600, gm.FreeCoin6hTimer);
        Assert.Equal(15, gm.WinstreakLevel);
        // Zero is accepted here, unlike for SpecialOfferLevel, so the two must not share one
        // bounds check.
        Assert.Equal(0, gm.AOADay);
        Assert.Equal(3, gm.AudioAdDay);
        Assert.Equal(9, gm.MaxObjects);             // down to a multiple of 3
        Assert.Equal("2_2_2_2_2", gm.EventByWeek);
        Assert.Equal(10, gm.NotificationLevel);     // missing: the value in force
        Assert.Equal(120f, gm.AudioAdDelayTimer);   // no audio-ad unit: its default
    }
}
