using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// The level's particle effects, built in code: the merge pop "Match3", the bolt "VFXThunder", the
/// add-slot ring "VFXAddSlot", the explosion "VFXThunderExplo" and the win "Confetti". Each is a root
/// object whose child emitters play when it is activated, so a pooled copy replays on every use.
/// </summary>
public static class EffectPresets
{
    public const string Match3 = "Match3";
    public const string Thunder = "VFXThunder";
    public const string AddSlot = "VFXAddSlot";
    public const string ThunderExplosion = "VFXThunderExplo";
    public const string Confetti = "Confetti";

    public static readonly IReadOnlyList<string> Names = new[] { Match3, Thunder, AddSlot, ThunderExplosion, Confetti };

    /// <summary>Seconds after which every particle of the effect is gone (for pools that take it back on a timer).</summary>
    public static float Length(string name) => name switch
    {
        Match3 => 1.1f,
        Thunder => 0.8f,
        AddSlot => 1.0f,
        ThunderExplosion => 1.6f,
        Confetti => 4.5f,
        _ => 1f,
    };

    /// <summary>Registers each effect as the template "Prefabs/" + its name.</summary>
    public static void RegisterAll()
    {
        foreach (var n in Names)
        {
            var name = n;
            Catalog.RegisterTemplate("Prefabs/" + name, () => Build(name, Catalog.TemplateParent));
        }
    }

    /// <summary>Builds the effect of that name under a parent (null: a root of the active scene).</summary>
    public static GameObject Build(string name, GameObject? parent = null) => name switch
    {
        Match3 => BuildMatch3(parent, null),
        Thunder => BuildThunder(parent),
        AddSlot => BuildAddSlot(parent),
        ThunderExplosion => BuildThunderExplosion(parent),
        Confetti => BuildConfetti(parent),
        _ => throw new ArgumentException($"no effect named '{name}'", nameof(name)),
    };

    static readonly Color32 Gold = new(255, 214, 80);
    static readonly Color32 Pink = new(255, 120, 190);
    static readonly Color32 Sky = new(110, 210, 255);
    static readonly Color32 Mint = new(120, 240, 170);
    static readonly Color32 Cream = new(255, 250, 230);

    static Sprite? _spark, _dot, _ring, _square, _bolt;
    static Sprite SparkSprite => _spark ??= new Sprite("spark", ParticleTextures.Spark);
    static Sprite DotSprite => _dot ??= new Sprite("dot", ParticleTextures.SoftDot);
    static Sprite RingSprite => _ring ??= new Sprite("ring", ParticleTextures.Ring);
    static Sprite SquareSprite => _square ??= new Sprite("paper", ParticleTextures.Square);
    static Sprite BoltSprite => _bolt ??= new Sprite("bolt", Bolt.Value);

    // drawn by whichever of the art worker and the main thread asks first
    static readonly Lazy<ImageData> Bolt = new(BoltImage);

    /// <summary>
    /// Draws the effects' pictures (the art worker does, at start): a level's first strike drew the bolt
    /// and its glow in the frame it struck.
    /// </summary>
    public static void PaintAhead()
    {
        _ = Bolt.Value;
        _ = ParticleTextures.SoftDot;
        _ = ParticleTextures.Spark;
        _ = ParticleTextures.Ring;
        _ = ParticleTextures.Square;
    }

    static ParticleEmitter Emitter(GameObject root, string name, Action<ParticleEmitter> setup)
    {
        var go = new GameObject(name, root);
        var e = go.AddComponent<ParticleEmitter>();
        setup(e);
        return e;
    }

    /// <summary>The event counter's sparkle when an item lands: a small burst of gold sparks, at rest until played.</summary>
    public static ParticleEmitter BuildEventItemSparkle(GameObject? parent)
    {
        var root = new GameObject("VFXEventItem", parent);
        return Emitter(root, "Sparks", e =>
        {
            e.PlayOnEnable = false;
            e.Sprite = SparkSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 14));
            e.Shape = ParticleShape.Sphere; e.Radius = 0.1f;
            e.Speed = new FloatRange(1.2f, 2.4f); e.Drag = 3f;
            e.Lifetime = new FloatRange(0.3f, 0.6f); e.Size = new FloatRange(0.12f, 0.25f);
            e.Palette = new[] { Gold, Cream };
            e.SizeOverLife = new Curve((0f, 0.6f), (0.2f, 1f), (1f, 0f));
        });
    }

    /// <summary>The merge pop: a soft flash, a ring and a spray of twinkling sparkles, tinted toward the kind's colour when given.</summary>
    public static GameObject BuildMatch3(GameObject? parent, Color32? tint)
    {
        var root = new GameObject(Match3, parent);
        var palette = tint is { } t
            ? new[] { t, Color32.Lerp(t, Color32.White, 0.5f), Gold, Cream }
            : new[] { Gold, Pink, Sky, Mint, Cream };
        Emitter(root, "Flash", e =>
        {
            e.Sprite = DotSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.Shape = ParticleShape.Point; e.Speed = 0f; e.Lifetime = 0.28f; e.Size = 1.9f;
            e.StartColor = new Color32(255, 246, 210, 190);
            e.SizeOverLife = new Curve((0f, 0.35f), (0.35f, 1f), (1f, 1.15f));
            e.ColorOverLife = new Gradient((0f, Color32.White), (1f, new Color32(255, 255, 255, 0)));
        });
        Emitter(root, "Ring", e =>
        {
            e.Sprite = RingSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0.02f, 1));
            e.Shape = ParticleShape.Point; e.Speed = 0f; e.Lifetime = 0.4f; e.Size = 2.6f;
            e.StartColor = tint is { } c ? Color32.Lerp(c, Color32.White, 0.4f) : Gold;
            e.SizeOverLife = Curve.Linear(0.2f, 1f);
            e.ColorOverLife = Gradient.FadeOut(0.3f);
        });
        Emitter(root, "Sparkles", e =>
        {
            e.Sprite = SparkSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 22));
            e.Shape = ParticleShape.Sphere; e.Radius = 0.25f;
            e.Speed = new FloatRange(2.5f, 5.5f); e.Drag = 3.2f; e.Gravity = 0.25f;
            e.Lifetime = new FloatRange(0.45f, 0.9f); e.Size = new FloatRange(0.3f, 0.6f);
            e.Rotation = new FloatRange(0f, 90f); e.AngularVelocity = new FloatRange(-200f, 200f);
            e.Palette = palette;
            e.SizeOverLife = new Curve((0f, 0.6f), (0.15f, 1f), (1f, 0f));
        });
        Emitter(root, "Dots", e =>
        {
            e.Sprite = DotSprite;
            e.Bursts.Add(new ParticleBurst(0.03f, 12));
            e.Shape = ParticleShape.Sphere; e.Radius = 0.2f;
            e.Speed = new FloatRange(1.5f, 3.5f); e.Drag = 1.5f; e.Gravity = 0.6f;
            e.Lifetime = new FloatRange(0.5f, 1.0f); e.Size = new FloatRange(0.12f, 0.22f);
            e.Palette = palette;
            e.ColorOverLife = Gradient.FadeOut(0.5f);
        });
        return root;
    }

    /// <summary>A bright bolt striking down twice, with a flash where it lands and a few sparks.</summary>
    static GameObject BuildThunder(GameObject? parent)
    {
        var root = new GameObject(Thunder, parent);
        Emitter(root, "Bolt", e =>
        {
            // drawn over, not added to, the light floor, where an added pale bolt washes out to white
            // facing the camera: stood upright it is seen end-on from the camera high over the box
            e.Sprite = BoltSprite; e.Blend = ParticleBlend.Alpha; e.Align = ParticleAlign.Billboard;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.Bursts.Add(new ParticleBurst(0.12f, 1));
            e.Shape = ParticleShape.Point; e.Speed = 0f; e.Lifetime = 0.3f; e.Size = new FloatRange(2.6f, 3f);
            e.StartColor = new Color32(255, 206, 40);
            e.ColorOverLife = new Gradient((0f, Color32.White), (0.5f, Color32.White), (1f, new Color32(255, 255, 255, 0)));
            e.WorldSpace = false;
            e.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        });
        Emitter(root, "Flash", e =>
        {
            e.Sprite = DotSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.Bursts.Add(new ParticleBurst(0.12f, 1));
            e.Shape = ParticleShape.Point; e.Speed = 0f; e.Lifetime = 0.3f; e.Size = 2.3f;
            e.StartColor = new Color32(170, 220, 255, 170);
            e.SizeOverLife = Curve.Linear(0.5f, 1.2f);
            e.ColorOverLife = Gradient.FadeOut(0.2f);
        });
        Emitter(root, "Sparks", e =>
        {
            e.Sprite = DotSprite; e.Blend = ParticleBlend.Additive; e.Align = ParticleAlign.Stretched; e.StretchFactor = 0.12f;
            e.Bursts.Add(new ParticleBurst(0.02f, 18));
            e.Shape = ParticleShape.Hemisphere; e.Radius = 0.1f;
            e.Speed = new FloatRange(3f, 7f); e.Drag = 2f; e.Gravity = 1f;
            e.Lifetime = new FloatRange(0.3f, 0.6f); e.Size = new FloatRange(0.08f, 0.16f);
            e.Palette = new[] { new Color32(190, 230, 255), Color32.White, new Color32(140, 200, 255) };
            e.ColorOverLife = Gradient.FadeOut(0.4f);
        });
        return root;
    }

    /// <summary>The extra slot opening: a golden ring and a flat ring of sparks bursting out along the bar.</summary>
    static GameObject BuildAddSlot(GameObject? parent)
    {
        var root = new GameObject(AddSlot, parent);
        Emitter(root, "Ring", e =>
        {
            e.Sprite = RingSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.Bursts.Add(new ParticleBurst(0.15f, 1));
            e.Shape = ParticleShape.Point; e.Speed = 0f; e.Lifetime = 0.5f; e.Size = 2.2f;
            e.StartColor = Gold;
            e.SizeOverLife = new Curve((0f, 0.15f), (1f, 1f));
            e.ColorOverLife = Gradient.FadeOut(0.35f);
        });
        Emitter(root, "Burst", e =>
        {
            e.Sprite = SparkSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 28));
            e.Shape = ParticleShape.Circle; e.Radius = 0.3f; e.FromShell = true;
            e.Speed = new FloatRange(3f, 4.5f); e.Drag = 3.5f;
            e.Lifetime = new FloatRange(0.4f, 0.7f); e.Size = new FloatRange(0.25f, 0.45f);
            e.AngularVelocity = new FloatRange(-180f, 180f);
            e.Palette = new[] { Gold, Cream, new Color32(255, 180, 60) };
            e.SizeOverLife = new Curve((0f, 1f), (1f, 0f));
        });
        return root;
    }

    /// <summary>A blast: a white-hot flash, a fireball of warm puffs turning to smoke, sparks and a shock ring.</summary>
    static GameObject BuildThunderExplosion(GameObject? parent)
    {
        var root = new GameObject(ThunderExplosion, parent);
        Emitter(root, "Flash", e =>
        {
            e.Sprite = DotSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.Shape = ParticleShape.Point; e.Speed = 0f; e.Lifetime = 0.25f; e.Size = 3f;
            e.StartColor = new Color32(255, 250, 220, 200);
            e.SizeOverLife = Curve.Linear(0.4f, 1.1f);
            e.ColorOverLife = Gradient.FadeOut(0.1f);
        });
        Emitter(root, "Fire", e =>
        {
            e.Sprite = DotSprite;
            e.Bursts.Add(new ParticleBurst(0f, 26));
            e.Shape = ParticleShape.Sphere; e.Radius = 0.3f;
            e.Speed = new FloatRange(1.5f, 4f); e.Drag = 2.5f; e.Gravity = -0.15f;
            e.Lifetime = new FloatRange(0.6f, 1.2f); e.Size = new FloatRange(0.6f, 1.1f);
            e.StartColor = Color32.White;
            e.SizeOverLife = new Curve((0f, 0.5f), (0.3f, 1f), (1f, 1.4f));
            e.ColorOverLife = new Gradient(
                (0f, new Color32(255, 244, 170)),
                (0.2f, new Color32(255, 170, 60)),
                (0.5f, new Color32(230, 80, 50, 220)),
                (1f, new Color32(90, 70, 90, 0)));
        });
        Emitter(root, "Sparks", e =>
        {
            e.Sprite = DotSprite; e.Blend = ParticleBlend.Additive; e.Align = ParticleAlign.Stretched; e.StretchFactor = 0.1f;
            e.Bursts.Add(new ParticleBurst(0f, 30));
            e.Shape = ParticleShape.Sphere; e.Radius = 0.2f;
            e.Speed = new FloatRange(5f, 10f); e.Drag = 1.8f; e.Gravity = 1.2f;
            e.Lifetime = new FloatRange(0.4f, 0.9f); e.Size = new FloatRange(0.08f, 0.16f);
            e.Palette = new[] { Gold, new Color32(255, 150, 60), Color32.White };
            e.ColorOverLife = Gradient.FadeOut(0.5f);
        });
        Emitter(root, "Shock", e =>
        {
            e.Sprite = RingSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.Shape = ParticleShape.Point; e.Speed = 0f; e.Lifetime = 0.45f; e.Size = 5f;
            e.StartColor = new Color32(255, 220, 150);
            e.SizeOverLife = Curve.Linear(0.1f, 1f);
            e.ColorOverLife = Gradient.FadeOut(0.2f);
        });
        return root;
    }

    /// <summary>The win: paper confetti in the game's colours shot up in a cone, fluttering down.</summary>
    static GameObject BuildConfetti(GameObject? parent)
    {
        var root = new GameObject(Confetti, parent);
        Emitter(root, "Paper", e =>
        {
            e.Sprite = SquareSprite;
            e.Bursts.Add(new ParticleBurst(0f, 90));
            e.RateOverTime = 50f; e.Duration = 0.8f;
            e.Shape = ParticleShape.Cone; e.ConeAngle = 32f; e.Radius = 0.6f;
            e.Speed = new FloatRange(7f, 12f); e.Drag = 1.6f; e.Gravity = 0.45f;
            e.Lifetime = new FloatRange(2.5f, 3.6f); e.Size = new FloatRange(0.22f, 0.36f);
            e.Rotation = new FloatRange(0f, 360f); e.AngularVelocity = new FloatRange(-300f, 300f);
            e.Flutter = 1.6f;
            e.MaxParticles = 300;
            e.Palette = new[] { Gold, Pink, Sky, Mint, new Color32(180, 130, 255), new Color32(255, 140, 90) };
            e.ColorOverLife = Gradient.FadeOut(0.85f);
        });
        Emitter(root, "Glitter", e =>
        {
            e.Sprite = SparkSprite; e.Blend = ParticleBlend.Additive;
            e.Bursts.Add(new ParticleBurst(0f, 30));
            e.Shape = ParticleShape.Cone; e.ConeAngle = 28f; e.Radius = 0.4f;
            e.Speed = new FloatRange(5f, 10f); e.Drag = 2f; e.Gravity = 0.3f;
            e.Lifetime = new FloatRange(1.2f, 2f); e.Size = new FloatRange(0.2f, 0.35f);
            e.AngularVelocity = new FloatRange(-150f, 150f);
            e.Palette = new[] { Gold, Cream };
            e.ColorOverLife = Gradient.FadeOut(0.6f);
        });
        return root;
    }

    /// <summary>A jagged white-hot bolt with a blue glow, top to bottom of a square picture.</summary>
    public static ImageData BoltImage()
    {
        const int size = 128;
        var img = new ImageData(size, size);
        var rng = new Random(7); // the bolt's shape is art, the same every run
        var points = new List<Vector2>();
        float x = size * 0.5f;
        for (int i = 0; i <= 9; i++)
        {
            float y = i * (size - 4) / 9f + 2f;
            points.Add(new Vector2(x, y));
            x = Math.Clamp(x + (float)(rng.NextDouble() * 2 - 1) * 14f, size * 0.3f, size * 0.7f);
        }
        ImageDraw.Polyline(img, points, 10f, new Color32(120, 180, 255, 110));
        ImageDraw.Polyline(img, points, 5f, new Color32(190, 225, 255, 230));
        ImageDraw.Polyline(img, points, 2.2f, Color32.White);
        // a short fork off the middle
        var fork = new List<Vector2> { points[4], points[4] + new Vector2(16f, 12f), points[4] + new Vector2(22f, 30f) };
        ImageDraw.Polyline(img, fork, 4f, new Color32(170, 210, 255, 200));
        ImageDraw.Polyline(img, fork, 1.6f, Color32.White);
        ImageDraw.Glow(img, 4f, new Color32(90, 150, 255, 160));
        return img;
    }
}
