using Corvane.GameFramework;

// The graphics quality at start: detected from the screen on the first run, the player's saved
// level afterwards; the effects flag follows it.
public partial class GameMaster
{
    public void CheckAutoQuality()
    {
        var quality = GameQualityOptions.Instance;
        if (allowAutoQuality && quality != null)
        {
            allowAutoQuality = false;
            if (GameQualityOptions.ForcedLevel is { } forced)
            {
                // a level forced for this run leaves the player's saved one alone; later changes save as usual
                quality.LoadGameQualityJson();
                quality.SetQuality(forced);
                quality.qualityChangedEvent += level => GetUserProfile().SavedQualityLevel = level;
            }
            else
            {
                quality.qualityChangedEvent += level => GetUserProfile().SavedQualityLevel = level;
                int saved = GetUserProfile().SavedQualityLevel;
                if (saved < 0) quality.DetectGameOptions(null);
                else
                {
                    quality.LoadGameQualityJson();
                    quality.SetQuality(saved);
                }
            }
        }
        if (quality != null) SetActiveEffect((int)quality.CurrentQualityLevel > 3);
    }
}
