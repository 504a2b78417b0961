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

/// <summary>
/// One tile's sparkle on the play button. Each time it is shown it plays from the start: the flash and
/// the rays burst and fade, and the stars fly out to a ring round the button and stay there twinkling.
/// <see cref="turn"/> sets where its stars sit, so the sparkles of several tiles fill the ring between them.
/// </summary>
public sealed class TileSparkle : Component
{
    public const int Sparks = 6, Rays = 8;
    public const float FlashSeconds = 0.4f, ThrowSeconds = 0.6f;
    /// <summary>Half the width and height of the ring the stars end on (canvas units); the button is 660 x 220.</summary>
    public static readonly Vector2 Orbit = new(390f, 150f);

    /// <summary>A fraction of a turn by which this sparkle's stars are set round the ring.</summary>
    public float turn;
    float age;

    public float Age => age;

    protected override void OnEnable()
    {
        age = 0f;
        Pose();
    }

    protected override void Update()
    {
        age += Time.UnscaledDeltaTime;
        Pose();
    }

    void Pose()
    {
        var children = GameObject.Children;
        float flash = MathF.Min(1f, age / FlashSeconds);
        float throwT = Ease.Evaluate(EaseType.OutCubic, MathF.Min(1f, age / ThrowSeconds));
        int spark = 0, rayIndex = 0;
        foreach (var child in children)
        {
            var rt = RectTransform.Of(child);
            switch (child.Name)
            {
                case "Flash":
                    rt.LocalScale = new Vector2(0.6f + 0.65f * Ease.Evaluate(EaseType.OutQuad, flash));
                    Fade(child, 0.95f * (1f - flash));
                    break;
                case var ray when ray.StartsWith("Ray", StringComparison.Ordinal):
                    // rays thrown out from the tile, pointing away from it
                    float ra = MathF.Tau * (rayIndex++ / (float)Rays + turn);
                    float out_ = 60f + 240f * Ease.Evaluate(EaseType.OutCubic, flash);
                    rt.AnchoredPosition = new Vector2(MathF.Cos(ra), MathF.Sin(ra)) * out_;
                    rt.Rotation = ra * 180f / MathF.PI - 90f;
                    rt.LocalScale = new Vector2(1f, 1f - 0.6f * flash);
                    Fade(child, 1f - flash);
                    break;
                default:
                    float a = MathF.Tau * (spark / (float)Sparks + turn);
                    float reach = 0.85f + 0.15f * (spark % 3);
                    rt.AnchoredPosition = new Vector2(MathF.Cos(a) * Orbit.X, MathF.Sin(a) * Orbit.Y) * reach * throwT;
                    // a pop on the way out, then a slow twinkle, each star out of step with the next
                    float twinkle = 0.75f + 0.25f * MathF.Sin(age * 7f + spark * 1.7f);
                    float pop = age < ThrowSeconds ? 1.4f - 0.4f * throwT : 1f;
                    rt.LocalScale = new Vector2(0.7f * pop * twinkle * (spark % 2 == 0 ? 1f : 0.65f));
                    rt.Rotation = 45f * throwT + age * 40f * (spark % 2 == 0 ? 1f : -1f);
                    spark++;
                    break;
            }
        }
    }

    static void Fade(GameObject go, float alpha)
    {
        if (go.GetComponent<Panel>() is { } p) p.Color = Color32.White with { A = (byte)(255 * Math.Clamp(alpha, 0f, 1f)) };
    }
}
