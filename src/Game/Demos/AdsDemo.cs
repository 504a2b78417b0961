using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using Engine.Rendering;
using Engine.UI;

namespace GeneralGame;

/// <summary>
/// The scenes "ads-demo" (the banner and an interstitial card), "ads-demo-rewarded" (a rewarded card
/// counting down), "ads-demo-audio" (the audio ad's icon over a corner) and "ads-demo-nofill" (the notice a
/// player gets when no video is there; run it with --ads nofill). Each goes through GameMaster's ad
/// gating, the wrapper and the local network as the game does, over a plain backdrop.
/// </summary>
public static class AdsDemo
{
    public const string SceneName = "ads-demo";

    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(SceneName, s => Build(AdKind.Interstitial));
        rt.Scenes.Register(SceneName + "-rewarded", s => Build(AdKind.Rewarded));
        rt.Scenes.Register(SceneName + "-audio", s => Build(AdKind.Banner, audio: true));
        rt.Scenes.Register(SceneName + "-nofill", s => Build(AdKind.Rewarded));
    }

    static void Build(AdKind kind, bool audio = false)
    {
        PopupTemplates.Register();
        var canvas = Ui.Canvas("DemoCanvas", children: new[]
        {
            Ui.Panel("Backdrop", new PanelStyle { Fill = Color32.FromHex(0x5B8DEF), FillBottom = Color32.FromHex(0x2B3A67), Radius = 0f }, raycastTarget: false),
            Ui.Text("Title", "Tile Heap", new TextStyle { Size = 120, Bold = true, Outline = Color32.FromHex(0x2A3050), OutlineWidth = 8 },
                anchor: Anchor.Top, size: new(1000, 200), position: new(0, -260), literal: true),
            Ui.Node("AudioAnchor", anchor: Anchor.TopRight, size: new(180, 180), position: new(-40, -520)),
        });
        var services = new GameObject("Services");
        var gm = services.AddComponent<GameMaster>();
        var wrapper = services.AddComponent<AdWrapper>();
        var driver = services.AddComponent<AdsDemoDriver>();
        driver.kind = kind;
        driver.audio = audio;
        driver.anchor = RectTransform.Of(canvas.Find("AudioAnchor")!);
        if (audio)
        {
            var unit = services.AddComponent<OdeeoAds>();
            unit.appKey_Android = unit.appKey_iOS = "local-audio-app";
            unit.iconID_Android = unit.iconID_iOS = "local-audio-icon";
            services.AddComponent<AudioAdListener>();
            gm.odeeoAd = unit;
        }
        wrapper.Init();
    }
}
