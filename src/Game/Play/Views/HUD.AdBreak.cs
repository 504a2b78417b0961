using Engine;
using Engine.UI;

namespace Morvela3D;

// The timed ad break's widget on the HUD, made when play begins.
public partial class HUD
{
    public global::AdBreak? adBreak;

    public global::AdBreak? AdBreak => Alive(adBreak) ? adBreak : null;

    void StartAdBreak()
    {
        if (AdBreak == null)
        {
            var widget = AdBreakTemplate.BuildWidget(Theme.Current);
            widget.SetParent(GameObject, false);
            adBreak = widget.GetComponent<global::AdBreak>();
        }
        AdBreak?.Initialize(Level).Forget("[HUD] ad break");
    }
}
