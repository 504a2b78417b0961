namespace Morvela3D;

// The level's part in the ads: the audio ad is offered when play begins.
public partial class Level
{
    partial void ShowAudioAd() => GameMaster.Instance?.ShowAudioAd();
}
