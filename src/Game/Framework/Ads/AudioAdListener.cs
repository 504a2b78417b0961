using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Mutes music and effects while an audio ad plays and gives back what the player had afterwards. The
/// mute is stored until the ad ends, so a quit during the ad restores the player's settings first, and a
/// run that ended without that (a crash) restores them at the next start.
/// </summary>
public class AudioAdListener : Component, IHyprMXAudioListener
{
    /// <summary>Preference holding the flags before the ad ("music,sfx" as 1/0) while an ad has them muted.</summary>
    public const string MutedKey = "audio_ad_muted";

    public SoundSettings? settings;
    public bool cachedMusicStatus;
    public bool cachedSFXStatus;
    public bool isStartAd;

    protected override void Start()
    {
        var bus = HyprMXAudioEventBus.Instance;
        if (bus != null) bus.listener = this;
        settings = SoundHelper.Instance?.SoundSettings;
        RestoreLeftOverMute();
    }

    public void onAdAudioStart()
    {
        if (isStartAd || settings == null) return;
        isStartAd = true;
        Log.Info("===Start Banner Audio Ads===Should Turn Off Audio Settings");
        cachedMusicStatus = settings.IsMusicOn;
        cachedSFXStatus = settings.IsSfxOn;
        PlayerPrefs.SetString(MutedKey, (cachedMusicStatus ? "1" : "0") + "," + (cachedSFXStatus ? "1" : "0"));
        if (settings.IsMusicOn) settings.ToggleMusic();
        if (settings.IsSfxOn) settings.ToggleSfx();
    }

    public void onAdAudioEnd()
    {
        if (!isStartAd || settings == null) return;
        isStartAd = false;
        Restore(cachedMusicStatus, cachedSFXStatus);
        Log.Info("===End Banner Audio Ads===Should Resume Audio Settings");
    }

    void Restore(bool music, bool sfx)
    {
        if (settings!.IsMusicOn != music) settings.ToggleMusic();
        if (settings.IsSfxOn != sfx) settings.ToggleSfx();
        PlayerPrefs.DeleteKey(MutedKey);
    }

    void RestoreLeftOverMute()
    {
        if (settings == null || !PlayerPrefs.HasKey(MutedKey)) return;
        var parts = PlayerPrefs.GetString(MutedKey).Split(',');
        if (parts.Length == 2) Restore(parts[0] == "1", parts[1] == "1");
        else PlayerPrefs.DeleteKey(MutedKey);
    }

    protected override void OnApplicationQuit() => onAdAudioEnd();
}
