namespace Morvela3D;

// The level's part in the ads: the audio ad is offered when play begins.
public partial class Level
{
    partial void ShowAudioAd()
    {
        if (GameMaster.Instance is { } gm && AudioAdAllowed(gm.AudioAdDay)) gm.ShowAudioAd();
    }

    /// <summary>A live weekly event keeps the audio ad away from players in their first days.</summary>
    static bool AudioAdAllowed(int audioAdDay) =>
        !(GameEventSystem.Instance?.IsGameEventLive(false) == true && GeneralGame.TrackingHistoryHelper.Instance.CurrentDay < audioAdDay);
}
