/*
 * Checks how Game starts, fades, stops and pauses its background music, against a real AudioSystem
 * fed with silent clips. The constructor connects the audio to the host and to SoundHelper before
 * it creates the Game, and each test then moves time on by running the host. The two tests that
 * await a stop first install the host's synchronization context, which Dispose puts back.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Audio;
using Xunit;

namespace Tests.Flow;

public class GameMusicTests : EngineTest
{
    readonly AudioSystem audio;
    readonly Game game;

    public GameMusicTests()
    {
        audio = new AudioSystem(new AudioMixer(musicDb: 0f, sfxDb: 0f));
        audio.AttachTo(Host.Runtime);
        var music = new SoundDatabase(SoundHelper.MusicDatabase);
        // Eight seconds of silence at 8000 samples a second. Looping matters: the clip can't run
        // out by itself, so a track that ends was stopped by the game.
        music.Add(AudioClip.Mono(SoundLibrary.HomeMusic, new float[8000 * 8], 8000), loop: true);
        music.Add(AudioClip.Mono(SoundLibrary.LevelMusic, new float[8000 * 8], 8000), loop: true);
        audio.AddDatabase(music, audio.Mixer.Music);
        SoundHelper.Instance!.Audio = audio;
        game = new GameObject("Game").AddComponent<Game>();
        Host.Step();
    }

    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the context from before
    /// the host was created.
    /// </summary>
    readonly SynchronizationContext? testContext = SynchronizationContext.Current;

    public override void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(testContext);
        audio.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_stop_during_the_fade_in_lets_the_fade_in_finish_first()
    {
        // Makes the stop's awaits resume while the host runs, in step with its simulated time.
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.SyncContext);
        game.PlayBGMusic(2f);
        var track = game.BgController!;
        Assert.Equal(SoundLibrary.HomeMusic, track.Name);
        Host.RunSeconds(0.5f);
        var stop = game.StopBGMusic(1.5f);

        Host.RunSeconds(1.4f); // 1.9 s in: still fading in, not yet fading out
        Assert.True(track.IsPlaying);
        Assert.False(stop.IsCompleted);
        Assert.True(track.Volume > 0.9f);
        Assert.True(Host.RunUntil(() => stop.IsCompleted, 30));
        Assert.InRange(game.FadeInTime, -0.1f, 0f);
        // The track may still be fading out when the stop's task completes, so its end is awaited
        // separately.
        Assert.True(Host.RunUntil(() => !track.IsPlaying, 120));
    }

    [Fact]
    public void A_stop_scheduled_before_a_newer_play_leaves_the_newer_track_playing()
    {
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.SyncContext);
        game.PlayBGMusic(2f);
        var home = game.BgController!;
        Host.RunSeconds(0.5f);
        var stop = game.StopBGMusic(1.5f);
        // The pending stop must act on the track it was called for, not on whatever BgController
        // holds when the wait is over.
        game.PlayBGMusic(2f); // the level's music starts while the home music's stop still waits
        var next = game.BgController!;
        Assert.NotSame(home, next);

        Assert.True(Host.RunUntil(() => stop.IsCompleted && !home.IsPlaying, 400));
        // Runs well past the 1.5 s fade-out, so a stop that hit the new track late would be
        // noticed.
        Host.RunSeconds(3f);
        Assert.True(next.IsPlaying, "the level always has its music");
        Assert.Same(next, game.BgController);
    }

    [Fact]
    public void Music_already_playing_is_left_alone_and_an_ad_pause_resumes_only_what_it_paused()
    {
        game.PlayBGMusic(0f);
        var track = game.BgController!;
        // With no stop pending, a second play keeps the same controller and does not restart the
        // music.
        game.PlayBGMusic(2f);
        Assert.Same(track, game.BgController);

        game.ResumeBGMByAds(); // nothing was paused by an ad
        Assert.True(track.IsPlaying);
        game.PauseBGMByAds();
        Assert.True(track.IsPaused);
        game.ResumeBGMByAds();
        Assert.True(track.IsPlaying);
    }
}
