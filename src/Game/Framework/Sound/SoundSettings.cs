using Engine;
using Engine.Audio;

namespace Corvane.GameFramework;

/// <summary>
/// The player's music, effects, vibration and notification settings. Music and effects are sliders
/// 0..1 applied to the mixer linearly in decibels between -80 dB (slider 0) and the mixer's authored
/// level (slider 1); a channel counts as on from slider 0.1. Every change the player makes is written
/// to player preferences at once. An audio ad silences the mixer through a run-time mute that leaves
/// the preferences alone, so a crash during the ad cannot keep the game silent.
/// </summary>
public class SoundSettings : DataAsset
{
    public const string AssetName = "SoundSettings";
    public const string STR_MUSIC_VOLUME = "MusicVolume";
    public const string STR_SFX_VOLUME = "SfxVolume";
    public const string STR_VIBRATE = "Vibrate";
    public const string STR_NOTIFICATION = "Notification";
    public const int DEFAULT_VIBRATION = 0;
    public const int DEFAULT_NOTIFICATION = 0;

    public const float MIN_SLIDER = 0f;
    public const float MAX_SLIDER = 1f;
    public const float MIN_VOLUME_DB = -80f;
    /// <summary>The slider distance from silence from which a channel counts as on.</summary>
    public const float ON_THRESHOLD = 0.1f;

    public float MAX_MUSIC_DB = AudioMixer.FullDb;
    public float MAX_SFX_DB = AudioMixer.FullDb;

    public bool _isMusicOn;
    public bool _isSfxOn;
    public bool _isVibrateOn;
    public bool _isNotificationOn;
    public float _currentMusicSlider = MAX_SLIDER;
    public float _currentSfxSlider = MAX_SLIDER;
    public MixerGroup? _musicMixerGroup;
    public MixerGroup? _sfxMixerGroup;

    AudioMixer? _mixer;
    // what the player's settings put on the mixer now, to come back to after an audio ad
    float _appliedMusicSlider = MAX_SLIDER, _appliedSfxSlider = MAX_SLIDER;

    public bool IsMusicOn => _isMusicOn;
    public bool IsSfxOn => _isSfxOn;
    public bool IsVibrateOn => _isVibrateOn;
    public bool IsNotificationOn => _isNotificationOn;

    /// <summary>True while an audio ad holds the sound down.</summary>
    public bool IsAudioAdMuted { get; private set; }

    /// <summary>Slider to mixer decibels: linear and unclamped (the mixer keeps its own range).</summary>
    public static float SliderToDb(float slider, float maxDb) =>
        CommonUtils.Map(slider, MIN_SLIDER, MAX_SLIDER, MIN_VOLUME_DB, maxDb);

    /// <summary>Mixer decibels back to a slider; full volume when the authored level leaves no range.</summary>
    public static float DbToSlider(float db, float maxDb)
    {
        float s = CommonUtils.Map(db, MIN_VOLUME_DB, maxDb, MIN_SLIDER, MAX_SLIDER);
        return float.IsFinite(s) ? s : MAX_SLIDER;
    }

    public static bool IsOn(float slider) => Math.Abs(slider - MIN_SLIDER) >= ON_THRESHOLD;

    /// <summary>
    /// Takes the mixer's current levels as full volume and reads the player's settings. The authored
    /// levels are read from a mixer only the first time, so a second start does not mistake the
    /// player's lowered level for full volume.
    /// </summary>
    public void Init(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!ReferenceEquals(_mixer, mixer))
        {
            _mixer = mixer;
            _musicMixerGroup = mixer.Music;
            _sfxMixerGroup = mixer.Sfx;
            if (mixer.GetFloat(STR_MUSIC_VOLUME, out var music)) MAX_MUSIC_DB = music;
            if (mixer.GetFloat(STR_SFX_VOLUME, out var sfx)) MAX_SFX_DB = sfx;
        }
        FetchSettings();
    }

    public void FetchSettings()
    {
        FetchMusic();
        FetchSfx();
        _isVibrateOn = PlayerPrefs.GetInt(STR_VIBRATE, DEFAULT_VIBRATION) != 0;
        _isNotificationOn = PlayerPrefs.GetInt(STR_NOTIFICATION, DEFAULT_NOTIFICATION) != 0;
    }

    void FetchMusic()
    {
        _currentMusicSlider = PlayerPrefs.GetFloat(STR_MUSIC_VOLUME, CurrentSlider(_musicMixerGroup, MAX_MUSIC_DB));
        ApplyMusic(_currentMusicSlider);
        _isMusicOn = IsOn(_currentMusicSlider);
    }

    void FetchSfx()
    {
        _currentSfxSlider = PlayerPrefs.GetFloat(STR_SFX_VOLUME, CurrentSlider(_sfxMixerGroup, MAX_SFX_DB));
        ApplySfx(_currentSfxSlider);
        _isSfxOn = IsOn(_currentSfxSlider);
    }

    // The slider the mixer's level maps to now: full volume on a first run, as the level is the authored one.
    float CurrentSlider(MixerGroup? group, float maxDb) =>
        group == null || IsAudioAdMuted ? MAX_SLIDER : DbToSlider(group.VolumeDb, maxDb);

    void ApplyMusic(float slider)
    {
        _appliedMusicSlider = slider;
        if (!IsAudioAdMuted) _mixer?.SetFloat(STR_MUSIC_VOLUME, SliderToDb(slider, MAX_MUSIC_DB));
    }

    void ApplySfx(float slider)
    {
        _appliedSfxSlider = slider;
        if (!IsAudioAdMuted) _mixer?.SetFloat(STR_SFX_VOLUME, SliderToDb(slider, MAX_SFX_DB));
    }

    // ---- the settings screen ----

    public void ToggleMusic() => SetMusic(!_isMusicOn, MAX_SLIDER);

    public void ToggleSfx() => SetSfx(!_isSfxOn, MAX_SLIDER);

    /// <summary>Like <see cref="ToggleMusic"/>, but turning on brings back the slider last read from preferences.</summary>
    public void ToggleMusicWithCurrentValue() => SetMusic(!_isMusicOn, _currentMusicSlider);

    public void ToggleSfxWithCurrentValue() => SetSfx(!_isSfxOn, _currentSfxSlider);

    void SetMusic(bool on, float onValue)
    {
        _isMusicOn = on;
        float s = on ? onValue : MIN_SLIDER;
        ApplyMusic(s);
        PlayerPrefs.SetFloat(STR_MUSIC_VOLUME, s);
    }

    void SetSfx(bool on, float onValue)
    {
        _isSfxOn = on;
        float s = on ? onValue : MIN_SLIDER;
        ApplySfx(s);
        PlayerPrefs.SetFloat(STR_SFX_VOLUME, s);
    }

    public void ToggleVibrate()
    {
        _isVibrateOn = !_isVibrateOn;
        PlayerPrefs.SetInt(STR_VIBRATE, _isVibrateOn ? 1 : 0);
    }

    public void ToggleNotification()
    {
        _isNotificationOn = !_isNotificationOn;
        PlayerPrefs.SetInt(STR_NOTIFICATION, _isNotificationOn ? 1 : 0);
    }

    public void UpdateMusicVolume(float slider)
    {
        PlayerPrefs.SetFloat(STR_MUSIC_VOLUME, slider);
        FetchMusic();
    }

    public void UpdateSfxVolume(float slider)
    {
        PlayerPrefs.SetFloat(STR_SFX_VOLUME, slider);
        FetchSfx();
    }

    // ---- audio ads ----

    /// <summary>
    /// Silences music and effects while an audio ad plays. Nothing is written to the preferences and
    /// the on/off flags keep the player's choice; a second call while muted does nothing.
    /// </summary>
    public void MuteForAudioAd()
    {
        if (IsAudioAdMuted) return;
        IsAudioAdMuted = true;
        _mixer?.SetFloat(STR_MUSIC_VOLUME, MIN_VOLUME_DB);
        _mixer?.SetFloat(STR_SFX_VOLUME, MIN_VOLUME_DB);
    }

    /// <summary>Puts the player's own levels back on the mixer (including changes made during the ad).</summary>
    public void RestoreAfterAudioAd()
    {
        if (!IsAudioAdMuted) return;
        IsAudioAdMuted = false;
        ApplyMusic(_appliedMusicSlider);
        ApplySfx(_appliedSfxSlider);
    }
}
