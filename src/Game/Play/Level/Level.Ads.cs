namespace Morvela3D;

// The level's part in the ads: the audio ad is offered when play begins.
public partial class Level
{
    partial void ShowAudioAd()
    {
        if (GameMaster.Instance is not { } gm) return;
        bool eventLive = GameEventSystem.Instance?.IsGameEventLive(false) == true;
        if (AudioAdAllowed(eventLive, GeneralGame.TrackingHistoryHelper.Instance.CurrentDay, gm.AudioAdDay)) gm.ShowAudioAd();
    }

    /// <summary>A live weekly event keeps the audio ad away from players in their first days.</summary>
    public static bool AudioAdAllowed(bool eventLive, int currentDay, int audioAdDay) => !(eventLive && currentDay < audioAdDay);
}
