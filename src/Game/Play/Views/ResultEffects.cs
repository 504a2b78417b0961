using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The result panel's two effects, made of UI images: a slowly turning glow of rays behind the star and
/// a burst of little stars thrown out once when the panel opens.
/// </summary>
public static class ResultEffects
{
    public const string GlowKey = "Prefabs/ResultGlow";
    public const string BurstKey = "Prefabs/ResultBurst";

    public static void Register()
    {
        Catalog.RegisterTemplate(GlowKey, BuildGlow);
        Catalog.RegisterTemplate(BurstKey, BuildBurst);
    }

    static GameObject BuildGlow()
    {
        var root = Ui.Node("ResultGlow", anchor: Anchor.Center, size: new Vector2(10, 10));
        root.SetParent(Catalog.TemplateParent, false);
        for (int i = 0; i < 12; i++)
        {
            var ray = Ui.Panel("Ray" + i, new PanelStyle { Fill = new Color32(255, 236, 150, 70), Radius = 30f },
                anchor: Anchor.Center, size: new Vector2(60, 620), raycastTarget: false);
            ray.SetParent(root, false);
            RectTransform.Of(ray).Rotation = i * 15f;
        }
        root.AddComponent<Spin>().degreesPerSecond = 18f;
        return root;
    }

    static GameObject BuildBurst()
    {
        var root = Ui.Node("ResultBurst", anchor: Anchor.Center, size: new Vector2(10, 10));
        root.SetParent(Catalog.TemplateParent, false);
        for (int i = 0; i < 14; i++)
        {
            var star = Ui.Image("Spark" + i, null, anchor: Anchor.Center, size: new Vector2(70, 70));
            star.AddComponent<SpriteRefImageLoader>().spriteReference = new AssetRef<Sprite>(Morvela3D.ArtCatalog.IconPrefix + "star");
            star.SetParent(root, false);
        }
        root.AddComponent<Burst>();
        return root;
    }

    /// <summary>Turns the element about its centre.</summary>
    public sealed class Spin : Component
    {
        public float degreesPerSecond = 20f;
        protected override void Update()
        {
            var rt = RectTransform.Of(GameObject);
            rt.Rotation = (rt.Rotation + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        }
    }

    /// <summary>Throws the children out from the centre in a ring over one second, shrinking them away.</summary>
    public sealed class Burst : Component
    {
        public float duration = 1.1f, distance = 520f;
        float age;

        public bool IsPlaying => age < duration;

        /// <summary>Throws the children out again from the centre.</summary>
        public void Play() => age = 0f;

        /// <summary>Ends the burst at once, its children shrunk away.</summary>
        public void Stop()
        {
            age = duration;
            foreach (var child in GameObject.Children) RectTransform.Of(child).LocalScale = Vector2.Zero;
        }

        protected override void Update()
        {
            if (age >= duration) return;
            age = MathF.Min(age + Time.UnscaledDeltaTime, duration);
            float f = age / duration;
            float ease = 1f - (1f - f) * (1f - f) * (1f - f);
            var children = GameObject.Children;
            for (int i = 0; i < children.Count; i++)
            {
                float a = MathF.Tau * i / children.Count;
                var rt = RectTransform.Of(children[i]);
                rt.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * distance * ease * (0.75f + 0.25f * (i % 3) / 2f);
                rt.LocalScale = Vector2.One * (1f - f);
                rt.Rotation = 200f * f;
            }
        }
    }
}
