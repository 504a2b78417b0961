using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// What the play button shows as a new tile set's tiles land on it: a sparkle of light for each tile
/// (a tile-shaped flash, a burst of rays and a handful of little stars thrown out round the button, where they
/// twinkle until the arrival hides them), and the button's own "Play" pulse.
/// </summary>
public static class TileArrivalEffect
{
    public const string Key = HomeTemplates.Prefix + "VfxTile";
    public const string PlayTrigger = "Play";
    public const string IdleState = "Idle";
    public const string PlayState = "Play";
    public const float PlayPulseSeconds = 0.35f;
    public const string ShineName = "Shine";

    public static void Register() => Catalog.RegisterTemplate(Key, Build);

    static readonly Color32 Gold = Color32.FromHex(0xFFD54F), Amber = Color32.FromHex(0xFFA000), Light = Color32.FromHex(0xFFF8E1);

    static GameObject Build()
    {
        var root = Ui.Node("VfxTile", anchor: Anchor.Center, size: new Vector2(10, 10), children: new[]
        {
            Ui.Panel("Flash", new PanelStyle { Fill = Light, FillBottom = Gold, Radius = 34f, Border = Color32.White, BorderWidth = 6f },
                anchor: Anchor.Center, size: new Vector2(150, 164), raycastTarget: false),
        });
        for (int i = 0; i < TileSparkle.Rays; i++)
            Ui.Panel("Ray" + i, new PanelStyle { Fill = Light, FillBottom = Gold, Radius = 10f }, anchor: Anchor.Center, size: new Vector2(20, 110), raycastTarget: false)
                .SetParent(root, false);
        for (int i = 0; i < TileSparkle.Sparks; i++) Spark("Spark" + i).SetParent(root, false);
        root.SetParent(Catalog.TemplateParent, false);
        root.AddComponent<TileSparkle>();
        return root;
    }

    /// <summary>A four-pointed star: two thin rounded bars across each other, rimmed in white to show on green and on sky.</summary>
    static GameObject Spark(string name)
    {
        var bar = new PanelStyle { Fill = Gold, FillBottom = Amber, Radius = 8f, Border = Color32.White, BorderWidth = 3f };
        return Ui.Node(name, anchor: Anchor.Center, size: new Vector2(100, 100), children: new[]
        {
            Ui.Panel("Long", bar, anchor: Anchor.Center, size: new Vector2(16, 100), raycastTarget: false),
            Ui.Panel("Wide", bar, anchor: Anchor.Center, size: new Vector2(100, 16), raycastTarget: false),
            Ui.Panel("Core", new PanelStyle { Fill = Color32.White, Radius = 6f }, anchor: Anchor.Center, size: new Vector2(30, 30), raycastTarget: false)
                .With(go => go.Rect().Rotation = 45f),
        });
    }

    /// <summary>
    /// The play button's animator: idle, and a short "Play" pulse the trigger starts again at each tile
    /// (the label jumps and a shine crosses the face; the button's own scale stays with its breathing).
    /// </summary>
    public static void AddPlayAnimator(GameObject button)
    {
        var shine = Ui.Panel(ShineName, new PanelStyle { Fill = Light, Radius = 999f }, anchor: Anchor.Stretch, raycastTarget: false);
        shine.SetParent(button, false);
        // under the label, over the button's face
        RectTransform.Of(shine).SetAsFirstSibling();
        shine.GetComponent<Panel>()!.Color = Color32.White with { A = 0 };
        var a = button.AddComponent<Animator>();
        a.AddState(IdleState, 1f, loop: true);
        a.AddState(PlayState, PlayPulseSeconds, pose: PlayPulse, next: IdleState);
        a.AddTransition(PlayTrigger, PlayState);
        a.DefaultState = IdleState;
    }

    static void PlayPulse(Animator a, float t)
    {
        float up = t < 0.35f ? Ease.Evaluate(EaseType.OutQuad, t / 0.35f) : 1f - Ease.Evaluate(EaseType.InOutQuad, (t - 0.35f) / 0.65f);
        if (a.GameObject.Find("Label") is { } label) RectTransform.Of(label).LocalScale = new Vector2(1f + 0.22f * up);
        if (a.GameObject.Find(ShineName)?.GetComponent<Panel>() is { } shine) shine.Color = Color32.White with { A = (byte)(90 * up) };
    }
}
