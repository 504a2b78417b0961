/*
 * Requests one demo ad per component: the first update at or past 2.5 seconds latches asked,
 * prepares GameMaster, shows the banner, then branches on the fields set by the scene builder.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using Engine.Rendering;
using Engine.UI;

namespace GeneralGame;

/// <summary>Waits for the ads to load, then asks GameMaster for the demo's ad.</summary>
public sealed class AdsDemoDriver : Component
{
    public AdKind kind;
    public bool audio;
    public RectTransform? anchor;
    bool asked;

    protected override void Update()
    {
        // Counted from startup, not scene load, so a scene opened later asks on its first update.
        if (asked || Time.RealtimeSinceStartup < 2.5f) return;
        asked = true;
        var gm = GameMaster.Instance!;
        gm.LoadingAdData();
        gm.RegisterAdsEvents();
        AdWrapper.Instance!.ShowBanner();
        // Returns early, so kind has no effect when audio is set.
        if (audio)
        {
            gm.SetAudioAdPos(anchor);
            gm.odeeoAd!.delayTimer = 0f;
            gm.odeeoAd.ShowAd();
            return;
        }
        if (kind == AdKind.Rewarded) gm.ShowRewardedVideo(() => Log.Info("[AdsDemo] rewarded"), k => Log.Info("[AdsDemo] no reward: " + k));
        else
        {
            gm.lastCheckTime = -1000f;
            gm.ShowHighestRevInterstitial(null);
        }
    }
}
