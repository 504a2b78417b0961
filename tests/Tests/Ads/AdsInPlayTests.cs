using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using GeneralGame;
using Morvela3D;
using Tests.Framework;
using Xunit;

namespace Tests.Ads;

/// <summary>The running game with ads: the bot plays real levels and closes every card as a player would.</summary>
[Collection("PlayerPrefs")]
public class AdsInPlayTests : ServiceTest
{
    [Fact]
    public void Won_levels_bring_interstitials_that_the_bot_closes_and_play_goes_on()
    {
        // no wait before the first ad: every win is an interstitial chance
        SetRemote("""{"AdData": "{\"StartDelayInterTimer\": 0, \"DelayInterTimer\": 0}"}""");
        Rng.SetSeed(3);
        GameSettings.LoadAndApply();
        GameServices.Start(global::Platform.Services.CloudBackend.RemoteConfigFile, ads: AdFillMode.Fill);
        GameScenes.Register(Host.Runtime);
        var go = new GameObject("AutoPlayer");
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoPlayer>();
        bot.Press = Host.PointerPress;
        bot.Release = Host.PointerRelease;
        bot.LevelsToPlay = 4;
        int shown = 0;
        bool pausedWhileShown = true;
        Host.Runtime.Scenes.LoadSceneAsync(GameScenes.FirstScene);
        Host.RunFrames(2);
        AdNetwork.Current.Displayed += (kind, _, _) => { if (kind == AdKind.Interstitial) shown++; };

        Assert.True(Host.RunUntil(() =>
        {
            if (AdNetwork.Current.IsShowingFullScreen && Time.TimeScale != 0f) pausedWhileShown = false;
            return bot.IsDone;
        }, 60 * 180));

        Assert.Equal(["win", "win", "win", "win"], bot.Report.Levels.Select(l => l.Result));
        // the wrapper's own cool-down lets the first two chances of its first 20 s go without an ad
        Assert.InRange(shown, 1, 4);
        Assert.True(pausedWhileShown);
        Assert.False(AdNetwork.Current.IsShowingFullScreen);
        Host.RunFrames(5);
        Assert.Equal(shown, Events("watch_interstitial").Count);
        Assert.Equal(shown, GameMaster.Instance!.countInterstitial);
    }
}
