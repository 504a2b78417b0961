using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

namespace Corvane.GameFramework;

/// <summary>
/// The reward icons and "+N" counters in the catalogue: one flying icon per <see cref="FlyerType"/>
/// ("Prefabs/Flyers/" + name) and one rising counter per <see cref="FlyerUpType"/> ("Prefabs/FlyerUps/" +
/// name), drawn with the game's "Icons/" sprites over a soft glow. <see cref="Layer"/> makes the layer a
/// screen puts over its canvas to fly them.
/// </summary>
public static class FlyerTemplates
{
    public const string FlyerPrefix = "Prefabs/Flyers/";
    public const string FlyerUpPrefix = "Prefabs/FlyerUps/";

    public static readonly IReadOnlyList<FlyerType> FlyerTypes =
        Enum.GetValues<FlyerType>().Where(t => t != FlyerType.NONE).OrderBy(t => (int)t).ToArray();

    public static readonly IReadOnlyList<FlyerUpType> FlyerUpTypes =
        Enum.GetValues<FlyerUpType>().Where(t => t != FlyerUpType.NONE).OrderBy(t => (int)t).ToArray();

    public static string FlyerKey(FlyerType type) => FlyerPrefix + type;
    public static string FlyerUpKey(FlyerUpType type) => FlyerUpPrefix + type;

    /// <summary>The "Icons/" id a flyer shows.</summary>
    public static string IconId(FlyerType type) => type switch
    {
        FlyerType.STAR or FlyerType.STAR_WIN or FlyerType.STAR_RESULT => "star",
        FlyerType.CLOCK => "clock",
        FlyerType.COIN => "coin",
        FlyerType.MAGNET => "booster_magnet",
        FlyerType.UNDO => "booster_undo",
        FlyerType.TIMER => "booster_timer",
        FlyerType.FAN => "booster_fan",
        FlyerType.ADDSLOT => "booster_add_slot",
        FlyerType.THUNDER => "booster_thunder",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no icon for this flyer type"),
    };

    /// <summary>The "Icons/" id a rising counter shows: its booster's.</summary>
    public static string IconId(FlyerUpType type) => IconId((FlyerType)((int)type + (int)FlyerType.MAGNET));

    /// <summary>Icons made in advance: a full coin shower, a booster gift of five, a few stars, one clock.</summary>
    public static int PoolSize(FlyerType type) => type switch
    {
        FlyerType.COIN => 10,
        FlyerType.CLOCK => 1,
        FlyerType.STAR or FlyerType.STAR_WIN or FlyerType.STAR_RESULT => 3,
        _ => 5,
    };

    public const int FlyerUpPoolSize = 2;

    public static void RegisterAll()
    {
        foreach (var type in FlyerTypes)
        {
            var t = type;
            Catalog.RegisterTemplate(FlyerKey(t), () => BuildFlyer(t, Theme.Current));
        }
        foreach (var type in FlyerUpTypes)
        {
            var t = type;
            Catalog.RegisterTemplate(FlyerUpKey(t), () => BuildFlyerUp(t, Theme.Current));
        }
    }

    /// <summary>
    /// A layer stretched over its canvas with both flight managers, which fill their tables from the
    /// catalogue; put it last under the canvas so the icons fly over the screen.
    /// </summary>
    public static GameObject Layer(string name = "Flyers") =>
        Ui.Node(name).With<FlyerManager>().With<FlyerUpManager>().With<FlyerTemplateLoader>();

    // ---------------------------------------------------------------- the flying icons

    static Sprite? _glow;
    static Sprite Glow => _glow ??= new Sprite("flyer-glow", ParticleTextures.SoftDot);

    static float SizeOf(FlyerType type) => type switch
    {
        FlyerType.COIN => 96f,
        FlyerType.STAR or FlyerType.STAR_WIN => 116f,
        FlyerType.STAR_RESULT => 140f,
        FlyerType.CLOCK => 120f,
        _ => 128f,
    };

    static Color32 GlowOf(FlyerType type) => type switch
    {
        FlyerType.COIN => new Color32(255, 214, 80, 150),
        FlyerType.STAR or FlyerType.STAR_WIN or FlyerType.STAR_RESULT => new Color32(255, 236, 130, 160),
        FlyerType.CLOCK => new Color32(130, 215, 255, 140),
        _ => new Color32(255, 255, 255, 110),
    };

    /// <summary>An icon: a glow and the picture inside a node that pops and squashes, on a root the flight moves and scales.</summary>
    public static GameObject BuildFlyer(FlyerType type, Theme t)
    {
        float size = SizeOf(type);
        var root = Ui.Node("Flyer" + type, Anchor.Center, new Vector2(size, size), children: new[]
        {
            Ui.Node("Icon", Anchor.Center, new Vector2(size, size), children: new[]
            {
                Ui.Image("Glow", Glow, anchor: Anchor.Center, size: new Vector2(size * 1.8f), color: GlowOf(type)),
                Ui.Image("Picture", null, anchor: Anchor.Center, size: new Vector2(size), color: Color32.Clear),
            }),
        });
        // behaviour is added once the tree sleeps under the template holder: nothing of it may run on the template
        root.SetParent(Catalog.TemplateParent, false);
        root.FindDeep("Picture")!.AddComponent<SpriteRefImageLoader>().spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + IconId(type));
        var flyer = AddFlight(root, type);
        flyer.icon = root.Find("Icon")!.Rect();
        return root;
    }

    static FlyerItem AddFlight(GameObject root, FlyerType type)
    {
        switch (type)
        {
            case FlyerType.COIN:
            {
                // thrown out of the chest, then swept into the counter
                var f = root.AddComponent<AwaitBezierFlyer>();
                f.flyTime = 0.85f;
                f.range = 160f;
                f.MIN_SCALE = 0.75f;
                f.scaleCurve = new Curve((0f, 0f), (0.6f, 0.3f), (1f, 1f));
                return f;
            }
            case FlyerType.STAR:
            {
                var f = root.AddComponent<BezierScaleFlyer>();
                f.flyTime = 0.8f;
                f.range = 90f;
                f.maxScale = 1.45f;
                f.flyLeftRight = true;
                return f;
            }
            case FlyerType.STAR_WIN:
            {
                var f = root.AddComponent<AwaitFlyer>();
                f.flyTime = 0.7f;
                f.range = 120f;
                f.targetScale = 0.8f;
                f.flyCurve = new Curve((0f, 0f), (0.4f, 0.22f), (0.75f, 0.62f), (1f, 1f));
                AddAppear(root, 0.32f, a => a.GetComponent<AwaitFlyer>()?.TriggerAnimStartDone());
                return f;
            }
            case FlyerType.STAR_RESULT:
            {
                var f = root.AddComponent<FlyerItem>();
                f.flyTime = 0.9f;
                f.range = 130f;
                return f;
            }
            case FlyerType.CLOCK:
            {
                var f = root.AddComponent<ClockFlyer>();
                f.flyTime = 0.8f;
                f.range = 80f;
                f.maxScale = 1.5f;
                f.scaleCurve = Curve.Linear(0f, 1f);
                f.canvasGroup = root.AddComponent<CanvasGroup>();
                return f;
            }
            default:
            {
                var f = root.AddComponent<BezierFlyerItem>();
                f.flyTime = 0.8f;
                f.range = 140f;
                return f;
            }
        }
    }

    /// <summary>
    /// The appearing animation: a pop from nothing with an overshoot; at its end it reports to the icon.
    /// Poses read the animator they are given, never the template, so every copy animates itself.
    /// </summary>
    static Animator AddAppear(GameObject root, float seconds, Action<Animator> done, Action<Animator, float>? extra = null)
    {
        var a = root.AddComponent<Animator>();
        a.AddState("appear", seconds, loop: false, pose: (an, k) =>
        {
            an.GameObject.Rect().LocalScale = new Vector2(Ease.Evaluate(EaseType.OutBack, k));
            extra?.Invoke(an, k);
        }, next: "idle");
        a.AddState("idle", 1f, loop: true);
        a.AddEvent("appear", 1f, done);
        a.DefaultState = "appear";
        return a;
    }

    // ---------------------------------------------------------------- the rising counters

    /// <summary>A "+N": the booster's small icon and the number, which pop in, rise and fade.</summary>
    public static GameObject BuildFlyerUp(FlyerUpType type, Theme t)
    {
        var style = t.Counter with
        {
            Size = 66f,
            Color = new Color32(255, 236, 120),
            Outline = t.Palette.TextOutline,
            OutlineWidth = 6f,
            Align = TextAlign.Left,
            Shadow = new Color32(0, 0, 0, 90),
            ShadowOffset = new Vector2(0, -5),
            AutoSizeMin = null,
        };
        var root = Ui.Node("FlyerUp" + type, Anchor.Center, new Vector2(250, 110), children: new[]
        {
            Ui.Image("Icon", null, anchor: Anchor.Center, size: new Vector2(86, 86), position: new Vector2(-70, 0), color: Color32.Clear),
            Ui.Text("Amount", "+0", style, anchor: Anchor.Center, size: new Vector2(160, 110), position: new Vector2(50, 0), literal: true, wrap: false),
        });
        root.SetParent(Catalog.TemplateParent, false);
        root.Find("Icon")!.AddComponent<SpriteRefImageLoader>().spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + IconId(type));
        root.AddComponent<CanvasGroup>();
        var up = root.AddComponent<AwaitFlyerUp>();
        up.rewardNumText = root.Find("Amount")!.GetComponent<Text>();
        up.distance = 110f;
        var a = AddAppear(root, 0.26f, an => an.GetComponent<AwaitFlyerUp>()?.TriggerAnimStartDone(),
            (an, k) => { if (an.GetComponent<CanvasGroup>() is { } g) g.Alpha = MathF.Min(1f, k * 4f); });
        // the fade keeps the number readable for the first half of its rise
        a.AddState("fade", up.flyTime, loop: false, pose: (an, k) =>
        {
            if (an.GetComponent<CanvasGroup>() is { } g) g.Alpha = k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f;
        });
        a.AddTransition(AwaitFlyerUp.TRIGGER_FADE, "fade");
        return root;
    }
}
