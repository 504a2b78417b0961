using Engine;

namespace Morvela3D;

/// <summary>Where the bot's run begins: a fresh profile at a chosen level, written before the game starts.</summary>
public static class AutoPlayStart
{
    /// <summary>Replaces the data folder's profile with a fresh one whose next level is the displayed level <paramref name="displayedLevel"/>.</summary>
    public static void FreshProfileAt(int displayedLevel)
    {
        var profile = new ProfileData { currentLevel = Math.Max(0, displayedLevel - 1) };
        if (!GameMaster.ProfileStore.Save(GameMaster.GetAppId(), profile))
            throw new IOException("the fresh profile for the bot could not be written");
        Log.Info($"[AutoPlayer] a fresh profile starts at level {displayedLevel}");
    }
}
