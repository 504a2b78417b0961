using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Xunit;

namespace Tests.Flow;

/// <summary>The cloud copy in the whole app: what a quit leaves in it, and a slow database that answers late.</summary>
public sealed class CloudAfterQuitTests : FlowTest
{
    [Fact]
    public void Six_levels_passed_are_in_the_cloud_record_after_quit_and_no_row_below_displayed_level_10()
    {
        StoreProfile(0);
        StartApp();
        var gm = GameMaster.Instance!;
        var dataId = gm.DataID;
        Assert.True(CloudPaths.IsDataId(dataId));
        for (int i = 0; i < 6; i++)
        {
            // what a won level does to the profile
            gm.IncreaseLevel();
            gm.SaveUserProfile();
            Host.RunFrames(30);
        }
        Host.CloseApp();
        Host.RunFrames(2);
        using var file = new JsonTreeStore(CloudBackend.DatabaseFile);
        Assert.Equal("6", file.GetJson("users/" + dataId + "/l"));
        Assert.Null(file.GetJson("leaderboards/global/" + dataId));
        Assert.Null(file.GetJson("leaderboards"));
    }
}

public sealed class SlowCloudTests : FlowTest
{
    static string? Stored(string path)
    {
        using var file = new JsonTreeStore(CloudBackend.DatabaseFile);
        return file.GetJson(path);
    }

    [Fact]
    public void A_database_slower_than_the_read_limit_still_gets_the_levels_played_once_a_later_read_answers()
    {
        StoreProfile(6);
        // every request answers after 4 s, past the first read's 3 s limit
        CloudBackend.Simulation = BackendSimulation.Default with { Database = new BackendStepSetting { DelayMs = 4000 } };
        StartApp();
        var gm = GameMaster.Instance!;
        for (int i = 0; i < 2; i++)
        {
            gm.IncreaseLevel();
            gm.SaveUserProfile();
            Host.RunSeconds(1f);
        }
        Assert.True(Host.RunUntil(() => Stored("users/" + gm.DataID + "/l") == "8", 60 * 60), "nothing reached the cloud copy");
        Assert.True(GameOnlineData.Instance!.IsRecordRead);
    }
}
