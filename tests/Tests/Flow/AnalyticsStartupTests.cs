/*
 * Checks the attribution tokens of the settings and a full start of the app on two successive
 * days. The second test runs the real start-up scene twice on one install, disposing the first
 * host before the next one begins a day later. What the first start stored, such as the user id
 * and the first login day, has to carry over to the second.
 */
using System.Text.RegularExpressions;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using GeneralGame;
using Tests.Framework;
using Xunit;

namespace Tests.Flow;

[Collection("PlayerPrefs")]
public class AnalyticsStartupTests : ServiceTest
{
    [Fact]
    public void The_settings_name_every_attribution_token_once_in_six_lower_case_letters_or_digits()
    {
        var settings = GameSettings.Read(CommonUtils.LoadTextFileFromStreamingAsset(GameSettings.FileName));
        var a = settings.attribution;
        var tokens = a.AllTokens().ToList();
        // A token added to or removed from the settings needs this count changed with it.
        Assert.Equal(25, tokens.Count);
        Assert.Equal(tokens.Count, tokens.Distinct().Count());
        Assert.All(tokens, t => Assert.Matches(new Regex("^[a-z0-9]{6}$"), t));
        Assert.Equal([1, 3, 7, 14, 30], a.loginDays.Select(e => e.number));
        Assert.Equal([5, 10, 20, 50, 100], a.adComplete.Select(e => e.number));
        Assert.Equal([5, 10, 20, 50, 100], a.adRWComplete.Select(e => e.number));
        Assert.Equal([5, 10, 20, 30, 50, 100], a.levels.Select(e => e.number));
    }

    [Fact]
    public void Start_up_brings_attribution_and_milestones_up_and_the_attribution_id_becomes_the_user_id()
    {
        // One whole start, used for both days. The user id and the milestone tracking come up on
        // their own schedules, so it waits for both and then runs a few more frames for queued
        // events.
        void RunApp(HeadlessHost host)
        {
            GameSettings.LoadAndApply();
            GameServices.Start(null);
            GameScenes.Register(host.Runtime);
            host.Runtime.Scenes.LoadSceneAsync(ShellScenes.Startup);
            Assert.True(host.RunUntil(() => GameMaster.Instance is { UserID.Length: > 0 } && TrackingHistoryHelper.Instance.IsInitialize));
            host.RunFrames(5);
        }

        RunApp(Host);
        var tokens = GameSettings.Current.attribution;
        var id = GameMaster.Instance!.UserID;
        Assert.True(AttributionService.IsWellFormedId(id));
        var records = AttributionService.ReadFile();
        Assert.Equal(tokens.appToken, records[0].Token);
        Assert.Equal([tokens.firstOpenToken], records.Where(r => r.Kind == AttributionRecord.EventKind).Select(r => r.Token));
        Assert.Single(Events("user_login"));
        Assert.Single(Events("login_today_1"));
        Assert.Contains(AnalyticsService.ReadFile(), r => r.Name == "adjust_id" && r.Value == id);
        Host.CloseApp();

        Host.Dispose();
        // Starts exactly one day after the default start, so the day count becomes 1 and the first
        // login milestone, for day 1, falls due.
        using var second = HeadlessHost.Start(clockStart: SteppedWallClock.DefaultStart.AddDays(1));
        RunApp(second);
        Assert.Equal(id, GameMaster.Instance!.UserID);
        Assert.Equal(1, TrackingHistoryHelper.Instance.CurrentDay);
        // The attribution file covers both starts: the first open is there once, followed by the
        // day 1 token.
        Assert.Equal([tokens.firstOpenToken, tokens.loginDays[0].token],
            AttributionService.ReadFile().Where(r => r.Kind == AttributionRecord.EventKind).Select(r => r.Token));
        Assert.Single(Events("login_1"));
        // The id belongs in the records but must not appear whole in a log message.
        Assert.DoesNotContain(Log.Entries(), e => e.Message.Contains(id, StringComparison.Ordinal));
    }
}
