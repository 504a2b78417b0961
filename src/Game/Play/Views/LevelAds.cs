/// <summary>The level's doorway to the full-screen ad after a win: GameMaster's ad gating decides.</summary>
public static class LevelAds
{
    public static bool IsInterstitialReady() => GameMaster.Instance?.IsInterstitialReady() == true;

    /// <summary>Shows an interstitial when one is allowed; the callback runs at once either way.</summary>
    public static void ShowHighestRevInterstitial(Action? callback)
    {
        var gm = GameMaster.Instance;
        if (gm == null) callback?.Invoke();
        else gm.ShowHighestRevInterstitial(callback);
    }
}
