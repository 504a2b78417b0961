using System.Text.Json;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

/// <summary>
/// The level's popups over a plain backdrop, for looking at them: "outofslot-demo-space" and
/// "outofslot-demo-time" (the two forms, at the second loss), "outofslot-demo-confirm" (giving up with
/// stars at stake), "outofslot-demo-failed" (the level-failed panel) and "select-booster-demo-tutorial"
/// (the booster choice at level 14 with the extra slot's first-use tutorial); "pause-demo" with
/// "-graphics" (the quality list open), "-learn" (the learn tab) and "-confirm" (restart with stars at
/// stake), and "hint-demo-magnet" / "hint-demo-match" (the hint popup).
/// </summary>
public static class PopupsDemo
{
    public static void Register(Runtime rt)
    {
        LevelShotsDemo.Register(rt);
        rt.Scenes.Register("outofslot-demo-space", _ => Build(d => d.OutOfSlot(FailReason.OutOfSlot, 0)));
        rt.Scenes.Register("outofslot-demo-time", _ => Build(d => d.OutOfSlot(FailReason.OutOfTime, 0)));
        rt.Scenes.Register("outofslot-demo-confirm", _ => Build(d => d.OutOfSlot(FailReason.OutOfSlot, 1)));
        rt.Scenes.Register("outofslot-demo-failed", _ => Build(d => d.OutOfSlot(FailReason.OutOfSlot, 2)));
        rt.Scenes.Register("select-booster-demo-tutorial", _ => Build(d => d.SelectBooster()));
        rt.Scenes.Register("pause-demo", _ => Build(d => d.Pause(0)));
        rt.Scenes.Register("pause-demo-graphics", _ => Build(d => d.Pause(1)));
        rt.Scenes.Register("pause-demo-learn", _ => Build(d => d.Pause(2)));
        rt.Scenes.Register("pause-demo-confirm", _ => Build(d => d.Pause(3)));
        rt.Scenes.Register("hint-demo-magnet", _ => Build(d => d.Hint(HintType.MAGNET)));
        rt.Scenes.Register("hint-demo-match", _ => Build(d => d.Hint(HintType.MATCH)));
    }

    static void Build(Action<PopupsDemoDriver> show)
    {
        PopupTemplates.Register();
        OutOfSlot.Register();
        SelectBoosterTemplate.Register();
        PausePopup.Register();
        Ui.Canvas("DemoCanvas", children: new[]
        {
            Ui.Panel("Backdrop", new PanelStyle { Fill = Color32.FromHex(0x5B8DEF), FillBottom = Color32.FromHex(0x2B3A67), Radius = 0f }, raycastTarget: false),
        });
        var services = new GameObject("Services");
        services.AddComponent<GameMaster>();
        var cfg = services.AddComponent<BoostersConfig>();
        cfg.SetConfigs(ReadCatalogue());
        services.AddComponent<PopupsDemoDriver>().show = show;
    }

    static BoosterConfig[]? ReadCatalogue()
    {
        try
        {
            var path = Path.Combine(AppContext.BaseDirectory, "data", "BoosterConfig.dat");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var options = new JsonSerializerOptions { IncludeFields = true };
            return doc.RootElement.GetProperty("Items").Deserialize<BoosterConfig[]>(options);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            Log.Error("[PopupsDemo] no booster catalogue: " + e.Message);
            return null;
        }
    }
}
