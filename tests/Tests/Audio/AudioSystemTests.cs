/*
 * Exercises the audio system through the handles it returns, without a sound device. Most tests
 * start sounds from the kit's small databases, step time with Run in 60 Hz frames, and read the
 * handle's state, time and fade level. Tests about the mixed signal call ClockByRender first and
 * then pull samples with Render. Run times are mostly set a little short of or past the moment of
 * interest, so frame rounding can't decide the result. A second class checks that the engine's own
 * frame loop can drive the same updates.
 */
using Engine.Audio;
using Tests.Framework;
using Xunit;

namespace Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// The cases cover a missing name, a missing database, and a name that exists only in another
    /// database, which must not be found by searching elsewhere.
    /// </summary>
    [Theory]
    [InlineData("Sfx", "Missing")]
    [InlineData("Sfxx", "Beep")]
    [InlineData("Music", "Beep")]
    public void A_missing_sound_logs_the_database_and_the_name_and_gives_an_inert_handle(string database, string name)
    {
        // Capture starts before the system is built and, as usings are disposed in reverse order,
        // ends after it is disposed.
        using var log = new ThreadLogCapture();
        using var audio = AudioTestKit.System();
        var h = audio.Play(database, name);

        var error = Assert.Single(log.Errors);
        Assert.Contains(database, error);
        Assert.Contains(name, error);
        Assert.False(h.IsValid);
        // Callers may use the handle without checking it, so each of these calls has to pass
        // without throwing or starting a voice.
        h.Play();
        h.FadeIn(1f);
        h.Volume = 1f;
        h.Looping = true;
        audio.Run(0.5f);
        Assert.False(h.IsPlaying);
        Assert.Equal(0, audio.ActiveCount);
    }

    [Fact]
    public void Without_a_device_sounds_play_for_their_length_as_frames_pass()
    {
        using var audio = AudioTestKit.System();
        Assert.False(audio.IsReady);
        var beep = audio.Play("Sfx", "Beep");
        Assert.True(beep.IsValid && beep.IsPlaying);

        audio.Run(0.5f);
        Assert.True(beep.IsPlaying);
        Assert.Equal(0.5f, beep.Time, 2);

        // 0.5 s is 30 frames and 0.55 s is 33, so 1.05 s have passed and the 1 s beep is over.
        audio.Run(0.55f);
        Assert.False(beep.IsPlaying);
        Assert.Equal(0, audio.ActiveCount);
    }

    /// <summary>
    /// The beep lasts 1 s divided by its pitch: 0.5 s at pitch 2 and 2 s at pitch 0.5. The cases
    /// sit just either side of those ends.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.45f, true)]
    [InlineData(2f, 0.55f, false)]
    [InlineData(0.5f, 1.9f, true)]
    [InlineData(0.5f, 2.1f, false)]
    public void Pitch_changes_how_long_a_sound_lasts(float pitch, float after, bool stillPlaying)
    {
        using var audio = AudioTestKit.System();
        var beep = audio.Play("Sfx", "Beep", pitch: pitch);
        audio.Run(after);
        Assert.Equal(stillPlaying, beep.IsPlaying);
    }

    [Fact]
    public void Loops_go_round_until_stopped_and_a_stopped_handle_plays_again()
    {
        using var audio = AudioTestKit.System();
        var hum = audio.Play("Sfx", "Hum"); // a 0.5 s loop by its entry
        var beep = audio.Play("Sfx", "Beep", loop: true);
        audio.Run(1.25f);
        Assert.True(hum.IsPlaying && beep.IsPlaying);
        // After 1.25 s the 0.5 s hum is halfway through its third round, and the 1 s beep a
        // quarter into its second.
        Assert.Equal(0.25f, hum.Time, 2);
        Assert.Equal(0.25f, beep.Time, 2);

        hum.Stop();
        Assert.False(hum.IsPlaying);
        hum.Play();
        Assert.True(hum.IsPlaying);
        // No frame has run since Play, so the time must be exactly 0: a stop rewinds, unlike a
        // pause.
        Assert.Equal(0f, hum.Time);
    }

    [Fact]
    public void Pause_holds_the_place_and_resume_goes_on_from_it()
    {
        using var audio = AudioTestKit.System();
        var h = audio.Play("Sfx", "Long");
        audio.Run(1f);
        h.Pause();
        // The two paused seconds must not count: 1 s before and 1 s after give the 2 s read at the
        // end.
        audio.Run(2f);
        Assert.True(h.IsPaused);
        Assert.Equal(1f, h.Time, 2);
        h.Resume();
        audio.Run(1f);
        Assert.Equal(2f, h.Time, 2);
    }

    [Fact]
    public void Fades_advance_with_update_and_end_exactly_at_their_target()
    {
        using var audio = AudioTestKit.System();
        var h = audio.Create("Sfx", "Long");
        // No Play is called here, so FadeIn itself has to start the sound, from level 0.
        h.FadeIn(1f);
        Assert.True(h.IsPlaying);
        Assert.Equal(0f, h.FadeLevel);

        audio.Run(0.5f);
        Assert.Equal(0.5f, h.FadeLevel, 2);
        audio.Run(0.6f);
        // The run overshoots the 1 s fade by 0.1 s, so an exact 1 shows that the level lands on
        // its target and doesn't pass it.
        Assert.Equal(1f, h.FadeLevel);
        Assert.False(h.IsFading);

        h.FadeTo(0.25f, 0.5f);
        audio.Run(0.6f);
        Assert.Equal(0.25f, h.FadeLevel);
        Assert.True(h.IsPlaying);

        h.FadeOut(0.5f);
        audio.Run(0.25f);
        // Half of a fade from 0.25 to 0 leaves 0.125; the fade starts from the current level, not
        // from 1.
        Assert.Equal(0.125f, h.FadeLevel, 2);
        audio.Run(0.3f);
        Assert.False(h.IsPlaying);
        Assert.Equal(1f, h.FadeLevel); // the next play starts at the normal level
    }

    [Fact]
    public void A_fade_out_and_pause_comes_back_with_a_fade_in_where_it_stopped()
    {
        using var audio = AudioTestKit.System();
        var h = audio.Play("Sfx", "Long");
        audio.Run(1f);
        h.FadeOutAndPause(0.5f);
        audio.Run(0.6f);
        Assert.True(h.IsPaused);
        // Read after the pause, since the sound kept advancing while it faded.
        float at = h.Time;
        audio.Run(1f);

        h.FadeIn(0.5f);
        Assert.True(h.IsPlaying);
        Assert.Equal(at, h.Time, 3);
        // The fade-out ended at 0, so the fade-in rises from there although the sound is already
        // partway through.
        Assert.Equal(0f, h.FadeLevel);
        audio.Run(0.6f);
        Assert.Equal(1f, h.FadeLevel);
    }

    [Fact]
    public void A_new_fade_replaces_the_running_one()
    {
        using var audio = AudioTestKit.System();
        var h = audio.Play("Sfx", "Long");
        h.FadeOut(1f);
        audio.Run(0.5f);
        h.FadeIn(1f); // rises from where the fade-out had got to, and does not stop later
        // This runs past the moment the first fade would have ended, 0.5 s from here, so a stop
        // left over from it would show.
        audio.Run(1.2f);
        Assert.True(h.IsPlaying);
        Assert.Equal(1f, h.FadeLevel);
    }

    [Fact]
    public void Music_cross_fades_to_a_new_track_and_keeps_a_track_already_playing()
    {
        using var audio = AudioTestKit.System();
        var home = audio.PlayMusic("Home", crossFadeSeconds: 1f);
        audio.Run(1.1f);
        // Asking for the current track must return the same handle, not start it again.
        Assert.Same(home, audio.PlayMusic("Home", crossFadeSeconds: 1f));

        var level = audio.PlayMusic("Level", crossFadeSeconds: 1f);
        audio.Run(0.5f);
        Assert.True(home.IsPlaying && level.IsPlaying);
        // Both tracks move linearly over the same second, so halfway through each stands at 0.5.
        Assert.Equal(0.5f, home.FadeLevel, 2);
        Assert.Equal(0.5f, level.FadeLevel, 2);
        audio.Run(0.6f);
        // Home is a loop and would not end by itself; the finished fade is what stopped it.
        Assert.False(home.IsPlaying);
        Assert.True(level.IsPlaying && level.Looping);
        Assert.Same(level, audio.CurrentMusic);

        audio.Run(5f); // longer than the 2 s track: it loops
        Assert.True(level.IsPlaying);
    }

    [Fact]
    public void Music_pauses_resumes_and_stops_with_fades()
    {
        using var audio = AudioTestKit.System();
        var m = audio.PlayMusic("Home", crossFadeSeconds: 0f);
        audio.PauseMusic(2f);
        audio.Run(2.1f);
        Assert.True(m.IsPaused);

        audio.ResumeMusic(2f);
        Assert.True(m.IsPlaying);
        audio.Run(2.1f);
        Assert.Equal(1f, m.FadeLevel);

        audio.StopMusic(1.5f);
        // The system lets go of the track at once, while the old handle goes on sounding until its
        // 1.5 s fade is done.
        Assert.False(audio.CurrentMusic.IsValid);
        audio.Run(1.6f);
        Assert.False(m.IsPlaying);

        // After a stop the same track starts again from the top.
        var again = audio.PlayMusic("Home", crossFadeSeconds: 0f);
        Assert.True(again.IsPlaying);
        Assert.Equal(0f, again.Time);
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_effect_gives_way_but_loops_and_music_do_not()
    {
        using var audio = AudioTestKit.System(maxVoices: 4);
        var music = audio.PlayMusic("Home", 0f);
        var hum = audio.Play("Sfx", "Hum");
        // Music and hum hold two of the four voices, and first and second take the rest. The third
        // effect then needs a voice: the loops are older but exempt, so first is cut.
        var first = audio.Play("Sfx", "Long");
        var second = audio.Play("Sfx", "Long");
        var third = audio.Play("Sfx", "Long");

        Assert.Equal(4, audio.ActiveCount);
        Assert.False(first.IsPlaying);
        Assert.True(music.IsPlaying && hum.IsPlaying && second.IsPlaying && third.IsPlaying);
    }

    [Fact]
    public void Volume_and_pitch_stay_in_range()
    {
        using var audio = AudioTestKit.System();
        var h = audio.Play("Sfx", "Beep", volume: 3f, pitch: 100f);
        Assert.Equal((1f, AudioSystem.MaxPitch), (h.Volume, h.Pitch));
        // NaN has no nearest bound, so the rule is explicit: it reads back as 0, silent. A
        // negative pitch is raised to the minimum.
        h.Volume = float.NaN;
        h.Pitch = -1f;
        Assert.Equal((0f, AudioSystem.MinPitch), (h.Volume, h.Pitch));
    }

    [Fact]
    public void A_stopped_sound_fades_out_in_milliseconds_instead_of_clicking()
    {
        using var audio = AudioTestKit.System();
        audio.ClockByRender();
        var h = audio.Play("Sfx", "Flat"); // 0.5 throughout: a cut would jump straight to 0
        audio.Render(1024);
        h.Stop();
        // 1024 frames are about 21 ms at 48 kHz, so the fade must begin near 0.5 and reach 0
        // within that time.
        var tail = audio.Render(1024);
        Assert.True(tail[0] > 0.4f);
        Assert.Equal(0f, tail[^1]);
        float maxStep = 0f;
        // Samples are interleaved stereo, so a stride of 2 compares left with left. At under 0.01
        // a step, falling from 0.5 takes more than 50 frames.
        for (int i = 2; i < tail.Length; i += 2) maxStep = MathF.Max(maxStep, MathF.Abs(tail[i] - tail[i - 2]));
        Assert.True(maxStep < 0.01f, $"largest step {maxStep}");
    }

    [Fact]
    public void Many_loud_sounds_at_once_never_pass_full_scale()
    {
        using var audio = AudioTestKit.System(maxVoices: 32);
        audio.ClockByRender();
        // With 32 voices none of the 20 sounds gives way. The ten flat ones alone add up to 5, far
        // over full scale.
        for (int i = 0; i < 20; i++) audio.Play("Sfx", i % 2 == 0 ? "Flat" : "Beep");
        var mix = audio.Render(8192);
        Assert.All(mix, v => Assert.InRange(v, -1f, 1f));
        Assert.True(mix.Max() > 0.9f); // loud, just kept in bounds
    }

    [Fact]
    public void A_clip_at_another_rate_plays_at_its_own_pitch()
    {
        using var audio = AudioTestKit.System();
        audio.ClockByRender();
        audio.Play("Sfx", "Beep"); // 880 Hz at 44.1 kHz, mixed at 48 kHz
        // Half a second of 880 Hz has 440 cycles, so about 880 crossings. Played without rate
        // conversion it would rise to about 958 Hz and fail the range.
        var mix = audio.Render(audio.OutputRate / 2);
        int crossings = 0;
        for (int i = 2; i < mix.Length; i += 2)
            if ((mix[i - 2] < 0f) != (mix[i] < 0f)) crossings++;
        Assert.InRange(crossings, 870, 890); // two a cycle over half a second
    }
}

/// <summary>
/// Runs the audio system from the engine's frame loop instead of the kit's Run. Nothing here
/// updates the audio directly, so the fade can finish only if the attached runtime does it, and as
/// the clip lasts 4 s, a stop after 0.6 s must come from the fade.
/// </summary>
public class FrameLoopTests : EngineTest
{
    [Fact]
    public void Fades_follow_the_frame_loop_once_attached()
    {
        using var audio = AudioTestKit.System();
        audio.AttachTo(Host.Runtime);
        var h = audio.Play("Sfx", "Long");
        h.FadeOut(0.5f);
        Host.RunSeconds(0.6f);
        Assert.False(h.IsPlaying);
    }
}
