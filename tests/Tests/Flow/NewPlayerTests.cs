/*
 * Follows one profile through CheckNewUser three times: a fresh profile receives the eight default
 * boosters, an old user's changed stock survives a restart, and a reset profile is granted the
 * defaults again. ResetUserProfile carries the country code over but clears IsOldUser, and that
 * makes the third grant possible.
 */
using Engine;
using Xunit;

namespace Tests.Flow;

/// <summary>The first-run grant with the game's own booster table.</summary>
public class NewPlayerTests : AnalyticsKit
{
    static readonly int[] Defaults = [2, 2, 2, 2, 1, 1, 0, 0];

    int[] Stock() => Enumerable.Range(0, 8).Select(i => Gm.GetUserProfile().GetBoosterData(i).amount).ToArray();

    [Fact]
    public void A_fresh_player_gets_the_table_s_boosters_once_and_a_reset_keeps_the_country_and_grants_again()
    {
        StartRun();
        var catalogue = Gm.GameObject.AddComponent<BoostersConfig>();
        catalogue.Initialize().Forget();
        Assert.True(App.RunUntilDone(Gm.CheckNewUser(), 120));
        Assert.Equal(Defaults, Stock());
        Assert.True(Gm.GetUserProfile().IsOldUser);

        // an old user keeps what they have, also after a restart
        Gm.GetUserProfile().UpDataBoosterAmount(0, 5); // the stock is now 5
        Gm.SaveUserProfile();
        Restart(TimeSpan.FromDays(1));
        Gm.GameObject.AddComponent<BoostersConfig>().Initialize().Forget();
        Assert.True(App.RunUntilDone(Gm.CheckNewUser(), 120));
        // Slot 0 reads the saved 5 and not the table's 2, so CheckNewUser granted nothing to the
        // old user.
        Assert.Equal(5, Stock()[0]);

        Gm.GetUserProfile().CountryCode = "VN";
        var profile = Gm.ResetUserProfile();
        Assert.Equal("VN", profile.CountryCode);
        Assert.False(profile.IsOldUser);
        Assert.True(App.RunUntilDone(Gm.CheckNewUser(), 120));
        Assert.Equal(Defaults, Stock());
    }
}
