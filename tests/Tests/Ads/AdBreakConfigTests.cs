/*
 * Checks that the ad-break configuration loaded through the backend matches a newly built one in
 * five values, and that the wait before a break drops from 120 to 90 seconds at day 2.
 */
using Corvane.GameFramework;
using Tests.Framework;
using Xunit;

namespace Tests.Ads;

public class AdBreakConfigTests : ServiceTest
{
    static T Finished<T>(Task<T> task) => task.GetAwaiter().GetResult();

    [Fact]
    public void The_built_in_file_holds_the_defaults()
    {
        StartBackend();
        var task = JsonHelper.ConvertJsonToConfig<AdBreakConfig>(AdBreakConfig.Key);
        // Frames run until the load ends, since Finished would otherwise block the thread that
        // drives them.
        Assert.True(Host.RunUntilDone(task));
        var file = Finished(task)!;
        var d = new AdBreakConfig();
        Assert.Equal((d.AppearTimer, d.MinTiles, d.MinTimer, d.FTUETimer, d.DaySwitch),
            (file.AppearTimer, file.MinTiles, file.MinTimer, file.FTUETimer, file.DaySwitch));
    }

    [Theory]
    [InlineData(0, 120)]
    [InlineData(1, 120)]
    [InlineData(2, 90)]
    [InlineData(9, 90)]
    public void First_days_wait_longer_for_a_break(int day, int seconds) =>
        Assert.Equal(seconds, new AdBreakConfig().AppearSecondsOnDay(day));
}
