/*
 * Covers the audio icon ad from its gates and delay to the muting of the game's sound and its
 * revenue event. StartAudio configures the simulated SDK, starts a run, reads the remote settings,
 * adds the ad unit and its listener, and places the icon; tests then advance time and call
 * ShowAudioAd. The listener mutes music and effects while an ad plays and keeps a marker in
 * PlayerPrefs, through which a later run can restore the sound. Muting and restoring may take some
 * frames to be seen, so those tests step until the state changes.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using Engine.Audio;
using Engine.UI;
using GeneralGame;
using Tests.Flow;
using Xunit;

namespace Tests.Ads;

/// <summary>The audio icon ad, its event bus and the listener that mutes the game's sound while it plays.</summary>
public class AudioAdTests : AnalyticsKit
{
    /// <summary>
    /// Created once per test and handed to the SoundHelper again after a Restart.
    /// </summary>
    readonly AudioSystem _audio;
    OdeeoAds _unit = null!;
    RectTransform _anchor = null!;

    public AudioAdTests()
    {
        _audio = new AudioSystem(new AudioMixer());
        _audio.AttachTo(Host.Runtime);
    }

    public override void Dispose()
    {
        // Goes before the base clean-up, because it is attached to the host's runtime.
        _audio.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so a test sees the settings of the current helper after a Restart.
    /// </summary>
    SoundSettings Sound => SoundHelper.Instance!.SoundSettings;

    /// <summary>The app's audio side: sound on, the unit up, its icon placed over a rectangle of the screen.</summary>
    void StartAudio(string remote = """{"EnableAdInteligent": true, "EnableAudioAd": true}""", double payable = 4.5)
    {
        // An ad loads in 0.2 s and plays for 5 s, which is why the tests wait 5.1 s for its end.
        AudioAdSdk.Configure(new AdNetworkSettings { InitLatencyMs = 0, LoadLatencyMs = 200, AudioAdSeconds = 5f, AudioAdPayable = payable });
        StartRun(remote);
        SoundHelper.Instance!.Audio = _audio;
        Host.Step();
        Gm.ReadRemoteSettings(FirebaseManager.Instance!);
        // Above the ad level of 10, so the level gate is open unless a test lowers it.
        Gm.GetUserProfile().CurrentLevel = 12;
        var go = new GameObject("AudioAds");
        _unit = go.AddComponent<OdeeoAds>();
        // Both platforms' fields are filled, so the result does not depend on which one the unit
        // reads.
        _unit.appKey_Android = _unit.appKey_iOS = "key";
        _unit.iconID_Android = _unit.iconID_iOS = "icon";
        go.AddComponent<AudioAdListener>();
        Gm.odeeoAd = _unit;
        var canvas = Ui.Canvas("Hud", children: new[] { Ui.Node("AudioAnchor", anchor: Anchor.TopRight, size: new(200, 200)) });
        _anchor = RectTransform.Of(canvas.Find("AudioAnchor")!);
        // Time for the unit to initialise and load. It counts towards the delay after the start,
        // so the delay test takes 0.5 s off its own wait.
        App.RunSeconds(0.5f);
        Gm.SetAudioAdPos(_anchor);
    }

    /// <summary>
    /// A unit that does not exist counts as not playing.
    /// </summary>
    bool Playing => _unit.Unit?.IsPlaying == true;

    /// <summary>
    /// The delay is 120 s, bracketed by one second on each side.
    /// </summary>
    [Theory]
    [InlineData(119f, false)]
    [InlineData(121f, true)]
    public void An_audio_ad_waits_its_delay_after_the_start_and_after_each_close(float after, bool shown)
    {
        StartAudio();
        App.RunSeconds(after - 0.5f);
        Gm.ShowAudioAd();
        Assert.Equal(shown, Playing);
        if (!shown) return;
        Assert.NotNull(GameObject.FindByName("AudioAdIcon"));

        App.RunSeconds(5.1f);
        Assert.False(Playing);
        // The delay starts again at the close: about 119 s later the ad is still refused, and 2 s
        // more let it through.
        App.RunSeconds(119f);
        Gm.ShowAudioAd();
        Assert.False(Playing);
        App.RunSeconds(2f);
        Gm.ShowAudioAd();
        Assert.True(Playing);
    }

    /// <summary>
    /// Each row closes one gate and leaves the others open, by the remote JSON or by an action. The
    /// actions run after StartAudio, as they need the game master and its profile.
    /// </summary>
    public static TheoryData<string, string, Action<GameMaster>> AudioGates() => new()
    {
        { "audio ads off", """{"EnableAdInteligent": true}""", _ => { } },
        { "pacing off", """{"EnableAudioAd": true}""", _ => { } },
        { "below the ad level", """{"EnableAdInteligent": true, "EnableAudioAd": true}""", gm => gm.GetUserProfile().CurrentLevel = 9 },
        { "ads removed", """{"EnableAdInteligent": true, "EnableAudioAd": true}""", gm => gm.TurnOffAds() },
    };

    [Theory]
    [MemberData(nameof(AudioGates))]
    public void Each_gate_keeps_the_audio_ad_away(string gate, string remote, Action<GameMaster> close)
    {
        StartAudio(remote);
        close(Gm);
        // Past the 120 s delay, so that the delay cannot be what keeps the ad away.
        App.RunSeconds(121f);
        Gm.ShowAudioAd();
        Assert.False(Playing, gate);
    }

    [Fact]
    public void The_icon_is_placed_once_and_a_closed_unit_shows_nothing_more()
    {
        StartAudio();
        var other = RectTransform.Of(new GameObject("Other"));
        // A second position is ignored: the icon below still hangs under the first anchor.
        Gm.SetAudioAdPos(other);
        App.RunSeconds(121f);
        Gm.ShowAudioAd();
        Assert.Same(_anchor.GameObject, GameObject.FindByName("AudioAdIcon")!.Parent);

        // Removing ads drops the unit. The later ForceClose and ShowAd calls must cope with having
        // none and create no icon.
        Gm.TurnOffAds();
        Assert.False(_unit.HasUnit);
        _unit.ForceClose();
        _unit.ShowAd();
        App.RunFrames(2);
        Assert.Null(GameObject.FindByName("AudioAdIcon"));
    }

    [Fact]
    public void Music_and_effects_go_quiet_while_the_ad_plays_and_what_the_player_had_comes_back()
    {
        StartAudio();
        Sound.ToggleMusic(); // the player had music off, effects on
        Assert.False(Sound.IsMusicOn);
        Assert.True(Sound.IsSfxOn);
        App.RunSeconds(121f);
        Gm.ShowAudioAd();
        Assert.True(RealThreadWait.StepUntil(App, () => !Sound.IsSfxOn));
        Assert.False(Sound.IsMusicOn);

        App.RunSeconds(5.1f);
        Assert.True(RealThreadWait.StepUntil(App, () => Sound.IsSfxOn));
        // What comes back is the state from before the ad, not simply "on": effects return while
        // music stays off. The marker key goes once that is done.
        Assert.False(Sound.IsMusicOn);
        Assert.False(PlayerPrefs.HasKey(AudioAdListener.MutedKey));
    }

    [Fact]
    public void A_second_start_mutes_nothing_more_and_one_end_restores()
    {
        StartAudio();
        var listener = GameObject.FindFirst<AudioAdListener>()!;
        // Starts are not counted. If the second one recorded the state again, it would store the
        // muted sound as the player's choice and the end would restore silence.
        listener.onAdAudioStart();
        listener.onAdAudioStart();
        Assert.False(Sound.IsMusicOn);
        listener.onAdAudioEnd();
        Assert.True(Sound.IsMusicOn);
        Assert.True(Sound.IsSfxOn);
        listener.onAdAudioEnd();
        Assert.True(Sound.IsMusicOn);
    }

    [Fact]
    public void Quitting_during_an_audio_ad_gives_the_sound_back_before_the_save()
    {
        StartAudio();
        App.RunSeconds(121f);
        Gm.ShowAudioAd();
        Assert.True(RealThreadWait.StepUntil(App, () => !Sound.IsMusicOn));
        // Closing restores the volumes before they are stored. The reads below fall back to 0, so
        // a missing key fails the test as well.
        App.CloseApp();

        Assert.True(PlayerPrefs.GetFloat(SoundSettings.STR_MUSIC_VOLUME, 0f) > 0.5f);
        Assert.True(PlayerPrefs.GetFloat(SoundSettings.STR_SFX_VOLUME, 0f) > 0.5f);
        Assert.False(PlayerPrefs.HasKey(AudioAdListener.MutedKey));
    }

    [Fact]
    public void A_run_that_died_during_an_audio_ad_gets_the_sound_back_at_the_next_start()
    {
        StartAudio();
        App.RunSeconds(121f);
        Gm.ShowAudioAd();
        Assert.True(RealThreadWait.StepUntil(App, () => !Sound.IsMusicOn));
        // Saves in the muted state, so the next run finds the marker left by an ad that never
        // ended.
        PlayerPrefs.Save();

        Restart(TimeSpan.FromMinutes(5), """{"EnableAudioAd": true}""");
        SoundHelper.Instance!.Audio = _audio;
        // No ad unit is created in this run; the listener alone finds the marker, restores the
        // sound and removes the key.
        new GameObject("AudioAds").AddComponent<AudioAdListener>();
        App.RunFrames(3);
        Assert.True(Sound.IsMusicOn);
        Assert.True(Sound.IsSfxOn);
        Assert.False(PlayerPrefs.HasKey(AudioAdListener.MutedKey));
    }

    [Fact]
    public void The_bus_is_stored_once_and_registers_one_native_listener()
    {
        StartAudio();
        var bus = HyprMXAudioEventBus.Instance;
        // Read after the first access, which may itself connect. The count is static, so it is
        // compared with itself and not with a fixed number.
        int connections = HyprMXAudioEventBus.NativeConnections;
        Assert.Same(bus, HyprMXAudioEventBus.Instance);
        Assert.Equal(connections, HyprMXAudioEventBus.NativeConnections);
    }

    [Theory]
    [InlineData(4.5, 1)]
    [InlineData(-1.0, 0)]
    public void An_impression_reports_its_revenue_unless_it_is_negative(double payable, int events)
    {
        StartAudio(payable: payable);
        App.RunSeconds(121f);
        Gm.ShowAudioAd();
        // Events are flushed first so that the query below can see them.
        Flush();
        var sent = Events(OdeeoAds.RevenueEvent);
        Assert.Equal(events, sent.Count);
        if (events == 0) return;
        // The payable amount is divided by 1000: 4.5 becomes 0.0045. A payable of -1 sends no
        // event at all.
        Assert.Equal(0.0045, sent[0].Parameter("value")!.Value.DoubleValue, 6);
        Assert.Equal("Odeeo", sent[0].Parameter("network")!.Value.StringValue);
    }

    [Theory]
    [InlineData(true, 2, 3, false)]  // a live event keeps it from a player on day 2 of 3
    [InlineData(true, 3, 3, true)]   // from the day itself on
    [InlineData(false, 0, 3, true)]  // no event: no wait
    [InlineData(true, 0, 0, true)]
    public void The_level_asks_for_the_audio_ad_unless_an_event_is_live_before_the_audio_ad_day(bool eventLive, int day, int audioAdDay, bool asked) =>
        Assert.Equal(asked, Morvela3D.Level.AudioAdAllowed(eventLive, day, audioAdDay));
}
