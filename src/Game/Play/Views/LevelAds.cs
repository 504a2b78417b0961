/// <summary>
/// The level's doorway to the full-screen ad after a win. Until the game's ad gating is in, no ad is
/// ever ready and a show runs its completion at once.
/// </summary>
public static class LevelAds
{
    public static bool IsInterstitialReady() => false;

    public static void ShowHighestRevInterstitial(Action? callback) => callback?.Invoke();
}
