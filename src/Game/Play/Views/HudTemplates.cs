using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The level's HUD: the four booster buttons in a row under the slot bar and the anchors the level flies
/// things between. A button shows its icon with a stock badge, a "+" badge when the stock is out, or a
/// lock with the level it opens at.
/// </summary>
public static class HudTemplates
{
    /// <summary>The booster buttons' side; <see cref="LevelFraming"/> sets the row's height on the screen.</summary>
    public const float ButtonSize = 170f;
    const float Gap = 215f;
    const float RowY = 95f;

    public static GameObject BuildHUD(Theme t)
    {
        var root = Ui.Node("LevelHUD", anchor: Anchor.Stretch, children: new[]
        {
            Ui.Node("FlyerAnimTransf", anchor: Anchor.Center, size: new Vector2(10, 10)),
            Ui.Node("TopTouchTransf", anchor: Anchor.Top, size: new Vector2(10, 10), position: new Vector2(0, -330)),
            Ui.Node("BottomTouchTransf", anchor: Anchor.Bottom, size: new Vector2(10, 10), position: new Vector2(0, 560)),
            Ui.Node("TileGroupTransf", anchor: Anchor.Bottom, size: new Vector2(1000, 170), position: new Vector2(0, 420)),
            Ui.Node("AddSlotTransf", anchor: Anchor.Bottom, size: new Vector2(10, 10), position: new Vector2(440, 420)),
            Ui.Node("CheerTextGroup", anchor: Anchor.Center, size: new Vector2(10, 10), position: new Vector2(0, 250), children: new[]
            {
                CheerSparkle(),
            }),
            ComboBar(t),
            Ui.Node("HudPhase1", anchor: Anchor.Stretch).With<CanvasGroup>(),
            Ui.Node("HudPhase2", anchor: Anchor.Stretch, children: new[]
            {
                BoosterButton(t, "BtnTime", BoosterType.TIMER, "booster_timer", -1.5f),
                BoosterButton(t, "BtnMagnet", BoosterType.MAGNET, "booster_magnet", -0.5f),
                BoosterButton(t, "BtnUndo", BoosterType.UNDO, "booster_undo", 0.5f),
                BoosterButton(t, "BtnFan", BoosterType.FAN, "booster_fan", 1.5f),
            }).With<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; }),
        });
        root.AddComponent<HUD>();
        root.AddComponent<LevelFraming>();
        // built in place, not cloned from a template: the icons' loaders got their references after they woke
        foreach (var loader in root.GetComponentsInChildren<SpriteRefImageLoader>(true)) loader.LoadSprite();
        return root;
    }

    /// <summary>A ring of little stars thrown out behind a praise banner; still until the HUD plays it.</summary>
    static GameObject CheerSparkle() => StarBurst("CheerTextParticle", 10, 54f, 0.8f, 360f);

    /// <summary>Stars thrown out from a point, at rest until played.</summary>
    static GameObject StarBurst(string name, int count, float starSize, float duration, float distance)
    {
        var go = Ui.Node(name, anchor: Anchor.Center, size: new Vector2(10, 10));
        for (int i = 0; i < count; i++)
        {
            var star = Ui.Image("Spark" + i, null, anchor: Anchor.Center, size: new Vector2(starSize, starSize), raycastTarget: false);
            star.AddComponent<SpriteRefImageLoader>().spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + "star");
            star.SetParent(go, false);
        }
        var burst = go.AddComponent<ResultEffects.Burst>();
        burst.duration = duration;
        burst.distance = distance;
        burst.Stop();
        return go;
    }

    /// <summary>The combo's fill at a full window, in canvas units.</summary>
    const float ComboFillWidth = 428f;

    /// <summary>The combo meter between the box and the slot bar: a badge with "x2" and the window's draining fill.</summary>
    static GameObject ComboBar(Theme t)
    {
        var go = Ui.Node("ComboBar", anchor: Anchor.Bottom, size: new Vector2(600, 64), position: new Vector2(30, 480), children: new[]
        {
            Ui.Panel("Track", new PanelStyle { Fill = new Color32(74, 46, 120, 220), Radius = 999f, Border = new Color32(255, 255, 255, 200), BorderWidth = 4f },
                anchor: Anchor.Stretch, raycastTarget: false),
            Ui.Panel("Fill", new PanelStyle { Fill = new Color32(255, 222, 80, 255), FillBottom = new Color32(255, 140, 30, 255), Radius = 999f,
                Highlight = new Color32(255, 255, 255, 90) }, anchor: Anchor.Left, size: new Vector2(ComboFillWidth, 36), position: new Vector2(150, 0), raycastTarget: false),
            Ui.Panel("Badge", new PanelStyle { Fill = new Color32(255, 96, 140, 255), FillBottom = new Color32(214, 40, 100, 255), Radius = 999f,
                Border = Color32.White, BorderWidth = 5f, Shadow = new Color32(40, 20, 60, 120) }, anchor: Anchor.Left, size: new Vector2(130, 100),
                position: new Vector2(-20, 0), raycastTarget: false, children: new[]
            {
                Ui.Text("TxtCombo", "", GameViewTemplates.Big(t, 56f), anchor: Anchor.Stretch, literal: true),
            }),
        }).With<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; });
        // a merge in the window: a quick swell of the whole meter
        go.With<Animator>(a =>
        {
            a.AddState("Idle", 1f, loop: true);
            a.AddState("combo", 0.3f, pose: (an, f) => RectTransform.Of(an.GameObject).LocalScale = Vector2.One * (1f + 0.18f * MathF.Sin(f * MathF.PI)), next: "Idle");
            a.AddTransition("combo", "combo");
            a.DefaultState = "Idle";
        });
        var bar = go.AddComponent<Morvela3D.ProgressBar>();
        bar.fillBar = RectTransform.Of(go.FindDeep("Fill")!);
        bar.max_width = ComboFillWidth;
        bar.txtCombo = go.Find<Text>("TxtCombo");
        bar.animator = go.GetComponent<Animator>();
        bar.group = go.GetComponent<CanvasGroup>();
        return go;
    }

    static GameObject BoosterButton(Theme t, string name, BoosterType type, string icon, float column)
    {
        var badge = t.Pill with { Fill = new Color32(230, 50, 70, 255) };
        var go = Ui.Button(name, t.PrimaryButton with { Size = new Vector2(ButtonSize, ButtonSize) }, "", anchor: Anchor.Bottom,
            position: new Vector2(column * Gap, RowY), children: new[]
        {
            Ui.Node("UnlockBig", anchor: Anchor.Stretch, children: new[]
            {
                GameViewTemplates.Icon("Icon", icon, new Vector2(120, 120)),
                Ui.Panel("Unlocked", badge, anchor: Anchor.TopRight, size: new Vector2(74, 74), position: new Vector2(-10, -10), raycastTarget: false, children: new[]
                {
                    Ui.Text("Amount", "0", GameViewTemplates.Big(t, 40f), anchor: Anchor.Stretch, literal: true),
                }),
                Ui.Panel("GetMore", t.Pill with { Fill = new Color32(60, 190, 90, 255) }, anchor: Anchor.TopRight, size: new Vector2(74, 74),
                    position: new Vector2(-10, -10), raycastTarget: false, children: new[]
                {
                    Ui.Text("Plus", "+", GameViewTemplates.Big(t, 52f), anchor: Anchor.Stretch, literal: true),
                }),
            }),
            Ui.Node("Lock", anchor: Anchor.Stretch, children: new[]
            {
                GameViewTemplates.Icon("LockIcon", "lock", new Vector2(100, 100), Anchor.Center, new Vector2(0, 20)),
                Ui.Text("UnlockLevel", "Level 1", GameViewTemplates.Big(t, 34f), anchor: Anchor.Bottom, size: new Vector2(180, 50),
                    position: new Vector2(0, 40), literal: true),
            }),
            // the press: a few stars thrown out around the button
            StarBurst(ButtonBase.PressFXName, 8, 34f, 0.5f, 110f),
        });
        // the lit look of a nudge: a short double swell
        go.With<Animator>(a => a.AddState("highlight", 0.8f, pose: (an, f) =>
            RectTransform.Of(an.GameObject).LocalScale = Vector2.One * (1f + 0.12f * MathF.Abs(MathF.Sin(f * MathF.Tau)))));
        var b = go.AddComponent<ButtonBase>();
        b.type = type;
        b.unlockBigGroup = go.FindDeep("UnlockBig");
        b.unlockedGroup = go.FindDeep("Unlocked");
        b.starGroup = go.FindDeep("GetMore");
        b.txtAmount = go.Find<Text>("Amount");
        b.lockGroup = go.FindDeep("Lock");
        b.txtUnlockLevel = go.Find<Text>("UnlockLevel");
        b.animator = go.GetComponent<Animator>();
        go.GetComponent<Button>()!.onClick.AddListener(b.OnPressed);
        return go;
    }
}
