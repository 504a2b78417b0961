using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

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
