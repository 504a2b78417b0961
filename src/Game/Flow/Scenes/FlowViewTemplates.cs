using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace GeneralGame;

/// <summary>
/// The templates of the flow's three views: home, the level and the result. The home and level views
/// leave the middle of the screen open so the 3D scene (its floor, the box) shows through.
/// </summary>
public static class FlowViewTemplates
{
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);

    public static void Register()
    {
        ResultEffects.Register();
        Catalog.RegisterTemplate(UINameConstants.UI_View_Home, () => AsContent<HomeView>(BuildHome(Theme.Current)));
        Catalog.RegisterTemplate(UINameConstants.UI_View_MainGame, () => AsContent<MainGameView>(GameViewTemplates.BuildMainGame(Theme.Current)));
        Catalog.RegisterTemplate(UINameConstants.UI_View_Result, () => AsContent<ResultView>(GameViewTemplates.BuildResult(Theme.Current)));
    }

    static GameObject AsContent<T>(GameObject root) where T : Component, new()
    {
        root.SetParent(Catalog.TemplateParent, false);
        root.AddComponent<T>();
        return root;
    }

    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    public static GameObject BuildHome(Theme t) =>
        Ui.Node("HomeContent", children: new[]
        {
            Ui.SafeArea("Safe", children: new[]
            {
                ShellTemplates.Title("Title", 150f, new Vector2(0, 640)),
                Ui.Panel("LevelPill", t.Pill with { Fill = new Color32(30, 20, 80, 170) }, anchor: Anchor.Center, size: new Vector2(520, 120),
                    position: new Vector2(0, 460), raycastTarget: false, children: new[]
                {
                    Ui.Text("LevelText", "Level 1", Big(t, 64f), anchor: Anchor.Stretch, literal: true),
                }),
                Ui.Button("PlayButton", t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 96f } }, "PLAY", anchor: Anchor.Bottom,
                    size: new Vector2(640, 210), position: new Vector2(0, 260)).With<Breathe>(b => { b.amount = 0.035f; b.period = 1.4f; })
                    .With(go => ShellTemplates.Localized(go.FindDeep("Label")!, ShellTemplates.PlayKey, "PLAY")),
                Ui.Button(SignInTestButton.ObjectName, t.PrimaryButton with { Label = t.PrimaryButton.Label with { Size = 52f } }, "Log in with Google",
                    anchor: Anchor.Bottom, size: new Vector2(600, 130), position: new Vector2(0, 540)).With<SignInTestButton>(),
            }),
        });
}
