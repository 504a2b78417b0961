using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The praise banner ("Nice!", "Great!", ...) a good set shows over the box: a ribbon in the praise's
/// colour with its word. It pops in, holds, then floats up and fades; the end of its show hands it back
/// to the level's pool.
/// </summary>
public static class CheerTextTemplate
{
    /// <summary>The pool's name and the template's key after "Prefabs/".</summary>
    public const string PoolName = "CheerText";
    public const string Key = "Prefabs/" + PoolName;
    public const float ShowTime = 1.2f;

    public static void Register() => Catalog.RegisterTemplate(Key, () => Build(Theme.Current));

    static GameObject Build(Theme t)
    {
        var go = Ui.Node(PoolName, anchor: Anchor.Center, size: new Vector2(640, 170), children: new[]
        {
            Ui.Image("Ribbon", null, anchor: Anchor.Stretch, preserveAspect: false),
            Ui.Text("TxtCheer", "", GameViewTemplates.Big(t, 84f), anchor: Anchor.Stretch, position: new Vector2(0, 10)),
        }).With<CanvasGroup>(g => { g.Interactable = false; g.BlocksRaycasts = false; });
        go.SetParent(Catalog.TemplateParent, false);
        var cheer = go.AddComponent<CheerText>();
        cheer.txtCheer = go.Find<Text>("TxtCheer");
        cheer.imgRibbons = new[] { go.Find<Image>("Ribbon")! };
        var a = go.AddComponent<Animator>();
        a.UseUnscaledTime = true;
        a.AddState("show", ShowTime, pose: (an, f) => Pose(an.GameObject, f));
        a.AddEvent("show", 1f, an => an.GetComponent<CheerText>()?.OnTriggerShowEnd());
        a.DefaultState = "show";
        return go;
    }

    /// <summary>Pops from nothing past full size in the first fifth, holds, and rises and fades in the last quarter.</summary>
    static void Pose(GameObject go, float f)
    {
        var rt = RectTransform.Of(go);
        float pop = f < 0.2f ? BackOut(f / 0.2f) : 1f;
        float leave = MathF.Max(0f, (f - 0.75f) / 0.25f);
        rt.LocalScale = Vector2.One * pop;
        rt.AnchoredPosition = new Vector2(0f, 90f * leave);
        if (go.GetComponent<CanvasGroup>() is { } g) g.Alpha = 1f - leave;
    }

    static float BackOut(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
