using Corvane.GameFramework;
using Engine.UI;

// The weekly event's intro at the end of the home arrival.
public partial class HomeView
{
    /// <summary>
    /// Queues the event's intro once: online until it has been seen online, offline once a run. Either
    /// way the offline intro is not shown again in this run.
    /// </summary>
    public void CheckShowGameEventIntroPopup()
    {
        var events = GameEventSystem.Instance;
        var gm = GameMaster.Instance;
        if (events == null || gm == null || !events.CanShowEvent(false)) return;
        bool online = gm.HasInternetConnection();
        var profile = gm.GetUserProfile();
        if (online && profile.ShowedGameEventIntro) return;
        if (!online && gm.IsShowEventIntroNoInternet()) return;
        var popup = Popups.ShowPopup(online ? UINameConstants.GameEventIntroPopup : UINameConstants.GameEventNoInternet, queued: true);
        popup?.GetComponent<GameEventIntroPopup>()?.Initialize();
        gm.MarkShowEventIntroNoInternet();
    }
}
