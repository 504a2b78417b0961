/*
 * Exercises the sound settings, playback, fades and haptics on a real audio system whose mixer is
 * authored at -6 dB for music and 0 dB for effects. The constructor fills one database per
 * channel, and Started creates the helper, hands it the audio and steps one frame. Stored
 * preferences are read during that start, so a test writes them before calling Started. Fades and
 * queued effects advance only as the host steps frames.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Audio;
using Xunit;

namespace Tests.Framework;

/// <summary>
/// Shares a test collection because PlayerPrefs is static: classes in one collection do not run in
/// parallel, so they cannot overwrite each other's values.
/// </summary>
[Collection("PlayerPrefs")]
public class SoundTests : EngineTest
{
    readonly AudioSystem audio;

    public SoundTests()
    {
        // The two channels get different authored levels, so a mix-up between them shows in the
        // expected decibels.
        audio = new AudioSystem(new AudioMixer(musicDb: -6f, sfxDb: 0f));
        audio.AttachTo(Host.Runtime);
        var sfx = new SoundDatabase("Sfx");
        sfx.Add(Clip("Star", 2f));
        sfx.Add(Clip("Click_1", 0.1f));
        var music = new SoundDatabase("Music");
        music.Add(Clip("BGM_Home", 4f), loop: true);
        audio.AddDatabase(sfx, audio.Mixer.Sfx);
        audio.AddDatabase(music, audio.Mixer.Music);
    }

    public override void Dispose()
    {
        // The audio system is attached to the host's runtime, so it is disposed before the base
        // class cleans up.
        audio.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a silent clip of the wanted length at 8000 samples a second: 2 s gives 16000 zero
    /// samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Mono(name, new float[(int)(8000 * seconds)], 8000);

    /// <summary>The sound service as the game starts it: created, given its audio, started on the first frame.</summary>
    SoundHelper Started()
    {
        var helper = SoundHelper.Instance!;
        // The audio must be set before the step, because the helper starts on that frame and sets
        // up its settings with it.
        helper.Audio = audio;
        Host.Step();
        return helper;
    }

    float MusicDb => audio.Mixer.Music.VolumeDb;
    float SfxDb => audio.Mixer.Sfx.VolumeDb;

    /// <summary>
    /// The level is -80 + slider * (authored + 80): slider 0.5 with -6 authored gives -80 + 37 =
    /// -43. Each row is also checked backwards, from decibels to slider.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -80f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 0f, -40f)]
    [InlineData(0.05f, 0f, -76f)]
    [InlineData(1f, -6f, -6f)]
    [InlineData(0.5f, -6f, -43f)]
    [InlineData(1.5f, 0f, 40f)] // unclamped: the mixer keeps its own range
    public void Sliders_map_linearly_in_decibels_up_to_the_authored_level(float slider, float authoredDb, float db)
    {
        Assert.Equal(db, SoundSettings.SliderToDb(slider, authoredDb), 3);
        Assert.Equal(slider, SoundSettings.DbToSlider(db, authoredDb), 3);
    }

    /// <summary>
    /// The distance from zero decides, not the sign: -0.2 is on, 0.0999 is off and exactly 0.1 is
    /// on.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.05f, false)]
    [InlineData(0.0999f, false)]
    [InlineData(0.1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(-0.2f, true)]
    public void A_channel_counts_as_on_from_a_tenth_away_from_silence(float slider, bool on)
    {
        Assert.Equal(on, SoundSettings.IsOn(slider));
        PlayerPrefs.SetFloat("MusicVolume", slider);
        Assert.Equal(on, Started().SoundSettings.IsMusicOn);
    }

    [Fact]
    public void First_run_plays_at_the_authored_levels_with_vibration_and_notifications_off()
    {
        var s = Started().SoundSettings;
        Assert.Equal((true, true, false, false), (s.IsMusicOn, s.IsSfxOn, s.IsVibrateOn, s.IsNotificationOn));
        Assert.Equal(1f, s._currentMusicSlider);
        Assert.Equal(-6f, MusicDb);
        Assert.Equal(0f, SfxDb);
        // Falling back to the defaults must not store them, so the key stays absent until the
        // player changes something.
        Assert.False(PlayerPrefs.HasKey("MusicVolume"));
    }

    [Fact]
    public void A_stored_slider_sets_the_mixer_and_a_low_one_counts_as_off()
    {
        PlayerPrefs.SetFloat("SfxVolume", 0.05f);
        PlayerPrefs.SetFloat("MusicVolume", 0.5f);
        var s = Started().SoundSettings;
        // The low slider still reaches the mixer as -80 + 0.05 * 80 = -76 dB; only the on/off flag
        // treats it as off.
        Assert.Equal(-76f, SfxDb, 3);
        Assert.False(s.IsSfxOn);
        Assert.Equal(-43f, MusicDb, 3);
        Assert.True(s.IsMusicOn);
    }

    [Fact]
    public void Toggling_twice_comes_back_to_full_volume_or_with_current_value_to_the_stored_slider()
    {
        PlayerPrefs.SetFloat("MusicVolume", 0.5f);
        PlayerPrefs.SetFloat("SfxVolume", 0.5f);
        var s = Started().SoundSettings;
        // The plain toggle forgets the slider: 0.5 is stored as 0, then as 1, which brings music
        // back at its authored -6 dB.
        s.ToggleMusic();
        Assert.False(s.IsMusicOn);
        Assert.Equal(0f, PlayerPrefs.GetFloat("MusicVolume", -1));
        Assert.Equal(-80f, MusicDb);
        s.ToggleMusic();
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicVolume", -1));
        Assert.Equal(-6f, MusicDb);

        // This variant remembers the slider across the off state, so 0.5 returns and the effects
        // channel lands on -40 dB.
        s.ToggleSfxWithCurrentValue();
        s.ToggleSfxWithCurrentValue();
        Assert.True(s.IsSfxOn);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("SfxVolume", -1));
        Assert.Equal(-40f, SfxDb, 3);
    }

    [Fact]
    public void Vibration_and_notification_toggles_are_saved_as_0_or_1_and_a_volume_update_refetches()
    {
        var s = Started().SoundSettings;
        s.ToggleVibrate();
        s.ToggleNotification();
        s.ToggleNotification();
        // The fallback of -1 would show up if a toggle had not written its key. Both start off, so
        // one toggle stores 1 and two store 0.
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("Vibrate", -1), PlayerPrefs.GetInt("Notification", -1)));
        s.UpdateMusicVolume(0.25f);
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal(-61.5f, MusicDb, 3); // a quarter of the way from -80 to the authored -6
        Assert.True(s.IsMusicOn);
    }

    [Fact]
    public void An_audio_ad_silences_the_mixer_without_touching_the_preferences_and_gives_the_players_levels_back()
    {
        PlayerPrefs.SetFloat("MusicVolume", 0.5f);
        var s = Started().SoundSettings;
        // Saving first puts the current preferences on disk, so the file text can be compared
        // after the mute.
        PlayerPrefs.Save();
        var before = File.ReadAllText(PlayerPrefs.FilePath);

        s.MuteForAudioAd();
        // A repeated mute must not take the silenced -80 dB as the level to give back; one restore
        // is enough to undo both.
        s.MuteForAudioAd();
        Assert.Equal((-80f, -80f), (MusicDb, SfxDb));
        Assert.True(s.IsMusicOn); // the player's choice, not the ad's
        Assert.False(PlayerPrefs.HasKey("SfxVolume"));
        PlayerPrefs.Save();
        Assert.Equal(before, File.ReadAllText(PlayerPrefs.FilePath));

        s.RestoreAfterAudioAd();
        Assert.Equal(-43f, MusicDb, 3);
        Assert.Equal(0f, SfxDb);
        s.RestoreAfterAudioAd();
        Assert.Equal(-43f, MusicDb, 3);
    }

    [Fact]
    public void A_change_during_an_audio_ad_is_saved_and_heard_once_the_ad_ends()
    {
        var s = Started().SoundSettings;
        s.MuteForAudioAd();
        s.ToggleSfx();
        s.UpdateMusicVolume(0.5f);
        // The preferences change at once, but the mixer stays silent until the restore, which then
        // applies the new values: music at -43 dB, effects off at -80.
        Assert.Equal((-80f, -80f), (MusicDb, SfxDb));
        Assert.Equal(0f, PlayerPrefs.GetFloat("SfxVolume", -1));
        s.RestoreAfterAudioAd();
        Assert.Equal((-43f, -80f), (MusicDb, SfxDb));
    }

    [Fact]
    public void A_crash_during_an_audio_ad_leaves_the_next_run_at_the_players_levels()
    {
        var s = Started().SoundSettings;
        s.MuteForAudioAd();
        PlayerPrefs.Save(); // the app dies here, with the ad still playing
        Host.Dispose();
        // Dropping the in-memory preferences and configuring the same folder again makes the next
        // run read what was saved during the ad.
        PlayerPrefs.ResetForTests();
        PlayerPrefs.Configure(DataDir);
        var next = HeadlessHost.Start();
        try
        {
            var mixer = new AudioMixer(musicDb: -6f);
            var again = new SoundSettings();
            again.Init(mixer);
            Assert.True(again.IsMusicOn && again.IsSfxOn);
            Assert.Equal(-6f, mixer.Music.VolumeDb);
        }
        finally { next.Dispose(); }
    }

    [Fact]
    public void Pitch_is_capped_at_2_and_a_missing_sound_gives_nothing_with_an_error()
    {
        var helper = Started();
        Assert.Equal(2f, helper.PlaySfx("Star", 3f)!.Pitch);
        Assert.Equal(0.5f, helper.PlaySfx("Star", 0.5f)!.Pitch);
        Assert.Null(helper.PlaySfx("Nope"));
        Assert.True(Log.Contains("[SoundHelper] the sound database Sfx has no sound named Nope", LogLevel.Error));
        // An unknown database ends like an unknown sound: a null result and an error naming the
        // database, with no exception.
        Assert.Null(helper.PlayMusic("Star", "Nowhere"));
        Assert.True(Log.Contains("the sound database Nowhere has no sound named Star", LogLevel.Error));
    }

    [Fact]
    public void One_single_effect_per_name_per_frame()
    {
        var helper = Started();
        helper.PlaySingleSFX("Star");
        helper.PlaySingleSFX("Star");
        helper.PlaySingleSFX("Click_1");
        helper.PlaySingleSFX("Star");
        // Requests wait for the next frame, where repeats of a name collapse: four calls with two
        // names start two sounds.
        Assert.Equal(0, audio.ActiveCount);
        Host.Step();
        Assert.Equal(2, audio.ActiveCount);
        helper.PlaySingleSFX("Star");
        Host.Step();
        // The limit is per frame, so Star may start again while the first Star and Click_1 are
        // still playing.
        Assert.Equal(3, audio.ActiveCount);
    }

    [Fact]
    public void Fading_in_rises_to_full_and_fading_out_stops_and_restores_the_level()
    {
        var helper = Started();
        var music = helper.PlayMusic("BGM_Home", "Music", fadeInSecs: 1f)!;
        Assert.Equal(0f, music.Volume);
        // Thirty frames are about half a second, hence about half of the one-second fade.
        Host.RunFrames(30);
        Assert.InRange(music.Volume, 0.45f, 0.55f);
        Host.RunFrames(40);
        Assert.Equal(1f, music.Volume);

        music.Volume = 0.8f;
        helper.StopMusic(music, 0.5f);
        Host.RunFrames(15);
        Assert.True(music.IsPlaying);
        // The fade starts from the current level, not from 1: halfway down from 0.8 is about 0.4.
        Assert.InRange(music.Volume, 0.3f, 0.5f);
        Host.RunFrames(20);
        Assert.False(music.IsPlaying);
        // The level from before the fade is put back after the stop, so the sound is not left at
        // zero.
        Assert.Equal(0.8f, music.Volume, 3);
    }

    [Fact]
    public void Fading_out_a_silent_sound_stops_it_at_once_and_pausing_with_a_fade_can_be_resumed()
    {
        var helper = Started();
        var star = helper.PlaySfx("Star")!;
        star.Volume = 0f;
        helper.FadeOut(star, 1f);
        // With nothing to fade, the stop happens inside the call, before any frame is stepped.
        Assert.False(star.IsPlaying);
        Assert.Equal(0f, star.Volume);

        var music = helper.PlayMusic("BGM_Home")!;
        helper.PauseMusic(music, 0.2f);
        Host.RunFrames(20);
        Assert.True(music.IsPaused);
        Assert.Equal(1f, music.Volume);
        helper.ResumeMusic(music, 0.1f);
        Host.RunFrames(10);
        Assert.True(music.IsPlaying);
        // Null sounds are accepted, so callers can pass on the result of a failed play.
        helper.PauseMusic(null);
        helper.StopSfx(null);
    }

    [Fact]
    public void Haptics_pass_only_while_vibration_is_on()
    {
        var phone = new RecordingVibrator();
        AndroidVibration.Bridge = phone;
        new GameObject("Haptics").AddComponent<HapticManager>();
        var helper = Started();
        helper.TriggerHaptic(HapticType.Light);
        helper.TriggerCustomHaptic(1, 1, 40, 60);
        // Both haptic calls are dropped while vibration is off, not queued: after the toggle only
        // the second pair is recorded.
        Assert.Empty(phone.Plays);
        helper.SoundSettings.ToggleVibrate();
        helper.TriggerHaptic(HapticType.Light);
        helper.TriggerCustomHaptic(1, 1, 40, 60);
        Assert.Equal([(10L, 50), (40L, 60)], phone.Plays);
    }
}
