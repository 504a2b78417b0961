using Corvane.GameFramework;
using Engine;

// The background music of the home screen and of the level.
public partial class Game
{
    public const float BgmFadeIn = 2f;

    Engine.Audio.SoundHandle? bgController;
    // the track the running fade-in belongs to: a stop waits for its own track's fade-in only
    Engine.Audio.SoundHandle? fadeInTrack;
    float fadeInTime;
    bool pauseByAds;

    /// <summary>Which music belongs to the current scene: "HOME" or "GAMEPLAY".</summary>
    public string BgState { get; private set; } = State.HOME.ToString();

    /// <summary>Seconds of music fade-in still running.</summary>
    public float FadeInTime => fadeInTime;

    public Engine.Audio.SoundHandle? BgController => bgController;

    /// <summary>Starts the scene's music unless music is already playing.</summary>
    public void PlayBGMusic(float fadeIn)
    {
        if (bgController != null) return;
        var sound = SoundHelper.Instance;
        if (sound == null) return;
        fadeInTime = fadeIn;
        bgController = sound.PlayMusic(BgState == State.HOME.ToString() ? SoundLibrary.HomeMusic : SoundLibrary.LevelMusic,
            SoundHelper.MusicDatabase, fadeIn);
        fadeInTrack = bgController;
    }

    /// <summary>
    /// Stops the playing track with a fade-out, once its fade-in has finished. The track is let go at
    /// once, so music started meanwhile is a new track that this stop leaves alone.
    /// </summary>
    public async Task StopBGMusic(float fadeOut)
    {
        var track = bgController;
        if (track == null) return;
        bgController = null;
        // this track's own fade-in, counted here: a newer track's fade-in is not this stop's to wait for
        float fadeInLeft = ReferenceEquals(fadeInTrack, track) ? fadeInTime : 0f;
        while (fadeInLeft > 0f)
        {
            await Tasks.WaitForEndOfFrame();
            fadeInLeft -= Time.DeltaTime;
        }
        SoundHelper.Instance?.StopMusic(track, fadeOut);
    }

    public void PauseBGM(float fadeTimer) => SoundHelper.Instance?.PauseMusic(bgController, fadeTimer);

    public void ResumeBGM() => SoundHelper.Instance?.ResumeMusic(bgController, BgmFadeIn);

    public void PauseBGMByAds()
    {
        if (bgController is not { IsPlaying: true }) return;
        SoundHelper.Instance?.PauseMusic(bgController);
        pauseByAds = true;
    }

    public void ResumeBGMByAds()
    {
        if (!pauseByAds) return;
        pauseByAds = false;
        SoundHelper.Instance?.ResumeMusic(bgController);
    }
}
