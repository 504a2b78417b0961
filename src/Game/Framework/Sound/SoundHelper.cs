using System.Collections;
using Engine;
using Engine.Audio;

namespace Corvane.GameFramework;

/// <summary>
/// The one doorway through which the game plays effects and music and triggers haptics. Effects come
/// from the "Sfx" database and music from "Music" of the audio system it plays through; haptics
/// pass only while the player's vibration setting is on (off until the player turns it on).
/// Found or created, kept across scenes.
/// </summary>
public class SoundHelper : MonoSingleton<SoundHelper>
{
    public const string SfxDatabase = "Sfx";
    public const string MusicDatabase = "Music";
    /// <summary>Pitches above this sound wrong on the game's effects.</summary>
    public const float MaxPitch = 2f;

    public SoundSettings? soundSettings;
    public readonly List<string> singleSfxs = new();

    AudioSystem? _audio;
    bool _ownsAudio;

    /// <summary>The settings asset (the shared one unless the scene set another).</summary>
    public SoundSettings SoundSettings => soundSettings ??= DataAssets.Load<SoundSettings>(SoundSettings.AssetName)!;

    /// <summary>
    /// The audio system sounds play through. Set it before the first frame to use one made elsewhere;
    /// otherwise a silent one with the game's sound library is made on first use and stepped by the frame loop.
    /// </summary>
    public AudioSystem Audio
    {
        get
        {
            if (_audio == null)
            {
                _audio = new AudioSystem();
                _audio.AttachTo(Runtime.Require);
                SoundLibrary.Register(_audio).Forget("[SoundHelper] making the sounds");
                _ownsAudio = true;
            }
            return _audio;
        }
        set
        {
            if (_ownsAudio && _audio != null && !ReferenceEquals(_audio, value)) _audio.Dispose();
            _audio = value;
            _ownsAudio = false;
        }
    }

    protected override void Start() => SoundSettings.Init(Audio.Mixer);

    // ---- effects ----

    /// <summary>Plays an effect; null (with an error log) when the database has no such sound.</summary>
    public SoundHandle? PlaySfx(string name, float pitchLevel = 1f, string databaseName = SfxDatabase, float fadeInSecs = 0f, float fadeOutSecs = 0f)
    {
        var handle = PlayFrom(databaseName, name);
        if (handle == null) return null;
        if (fadeInSecs > 0) FadeIn(handle, fadeInSecs);
        if (fadeOutSecs > 0) FadeOut(handle, fadeOutSecs);
        handle.Pitch = MathF.Min(pitchLevel, MaxPitch);
        return handle;
    }

    /// <summary>Queues an effect for the end of this frame; the same name queued again in the frame plays once.</summary>
    public void PlaySingleSFX(string soundName)
    {
        if (!singleSfxs.Contains(soundName)) singleSfxs.Add(soundName);
    }

    protected override void LateUpdate()
    {
        if (singleSfxs.Count == 0) return;
        var names = singleSfxs.ToArray();
        singleSfxs.Clear();
        foreach (var n in names) PlaySfx(n, 1f, SfxDatabase, 0f, 0f);
    }

    public void PauseSfx(SoundHandle? controller) => controller?.Pause();

    public void StopSfx(SoundHandle? controller) => controller?.Stop();

    // ---- music ----

    /// <summary>Plays a track (looping as the track is made); null (with an error log) when it is missing.</summary>
    public SoundHandle? PlayMusic(string name, string databaseName = MusicDatabase, float fadeInSecs = 0f)
    {
        var handle = PlayFrom(databaseName, name);
        if (handle == null) return null;
        if (fadeInSecs > 0) FadeIn(handle, fadeInSecs);
        return handle;
    }

    /// <summary>Fades out, then stops (at once without a fade time).</summary>
    public void StopMusic(SoundHandle? controller, float fadeOutSecs)
    {
        if (controller == null) return;
        if (fadeOutSecs > 0) FadeOut(controller, fadeOutSecs);
        else controller.Stop();
    }

    public void PauseMusic(SoundHandle? controller) => controller?.Pause();

    /// <summary>Fades out, then pauses (at once without a fade time).</summary>
    public void PauseMusic(SoundHandle? controller, float fadeOutSecs)
    {
        if (controller == null) return;
        if (fadeOutSecs > 0) FadeOutPause(controller, fadeOutSecs);
        else controller.Pause();
    }

    /// <summary>Goes on with paused music, fading in when given a time.</summary>
    public void ResumeMusic(SoundHandle? controller, float fadeInSecs = 0f)
    {
        if (controller == null) return;
        if (fadeInSecs > 0) FadeIn(controller, fadeInSecs);
        else controller.Resume();
    }

    SoundHandle? PlayFrom(string databaseName, string name)
    {
        var db = Audio.GetDatabase(databaseName);
        if (db == null || name == null || !db.Contains(name))
        {
            Log.Error($"[SoundHelper] the sound database {databaseName} has no sound named {name}");
            return null;
        }
        var handle = Audio.Play(databaseName, name);
        return handle.IsValid ? handle : null;
    }

    // ---- fades: frame-stepped on this component, in unscaled frame time so a paused game still fades ----

    public Coroutine FadeIn(SoundHandle controller, float seconds) => StartCoroutine(FadeInRoutine(controller, seconds));

    public Coroutine FadeOut(SoundHandle controller, float seconds) => StartCoroutine(FadeOutRoutine(controller, seconds, pause: false));

    public Coroutine FadeOutPause(SoundHandle controller, float seconds) => StartCoroutine(FadeOutRoutine(controller, seconds, pause: true));

    static IEnumerator FadeInRoutine(SoundHandle? controller, float seconds)
    {
        if (controller is not { IsValid: true }) yield break;
        controller.Volume = 0f;
        if (!controller.IsPlaying) controller.Play();
        while (controller.Volume < 1f && seconds > 0)
        {
            yield return null;
            controller.Volume += Time.UnscaledDeltaTime / seconds;
        }
        controller.Volume = 1f;
    }

    static IEnumerator FadeOutRoutine(SoundHandle? controller, float seconds, bool pause)
    {
        if (controller is not { IsValid: true }) yield break;
        float start = controller.Volume;
        while (controller.Volume > 0f && seconds > 0)
        {
            yield return null;
            controller.Volume -= start * Time.UnscaledDeltaTime / seconds;
        }
        if (pause)
        {
            controller.Pause();
            yield return WaitForEndOfFrame.Instance;
        }
        else controller.Stop();
        // the next play of this controller starts at its normal level
        controller.Volume = start;
    }

    // ---- haptics ----

    public void TriggerHaptic(HapticType type)
    {
        if (!SoundSettings.IsVibrateOn) return;
        HapticManager.Instance?.TriggerHaptic(type);
    }

    /// <summary>A vibration of its own; <paramref name="intensive"/> and <paramref name="sharpness"/> do nothing on this platform.</summary>
    public void TriggerCustomHaptic(float intensive, float sharpness, long baseTimer, int amplitude)
    {
        if (!SoundSettings.IsVibrateOn) return;
        HapticManager.Instance?.VibrateAndroid(baseTimer, amplitude);
    }

    public void Vibrate()
    {
        if (!SoundSettings.IsVibrateOn) return;
        HapticManager.Instance?.PlayTransientHaptics(0.8f, 0.3f);
    }

    protected override void OnDestroy()
    {
        if (_ownsAudio) _audio?.Dispose();
        _audio = null;
    }
}
