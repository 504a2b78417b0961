using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The shop's free-coins tile "FreeCoin": the coins per video on the left, the timed free coins on the
/// right, each with its available look and its countdown look. Laid out for the shop's 860-wide tiles.
/// </summary>
public static class FreeCoinTemplates
{
    public const string TileName = "FreeCoin";
    public const float Width = 860f, Height = 330f;
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    static readonly Color32 Gold = Color32.FromHex(0xFFC83D);

    static Sprite Icon(string id, int size = 128) => IconSprites.Get(id, size);

    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    static GameObject Loc(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    static GameObject WithCoin(GameObject text)
    {
        text.GetComponent<Text>()!.Sprites = new[] { Icon("coin", 96) };
        return text;
    }

    public static GameObject BuildTile(Theme t) =>
        Ui.Node(TileName, size: new Vector2(Width, Height), children: new[]
        {
            Half(t, "FreeCoinVideo", new Vector2(-(Width / 4f + 5f), 0), video: true).With<FreeCoinButton>(),
            Half(t, "FreeCoin6H", new Vector2(Width / 4f + 5f, 0), video: false).With<FreeCoin6H>(),
        });

    static GameObject Half(Theme t, string name, Vector2 position, bool video)
    {
        var face = t.Card with { Fill = video ? Color32.FromHex(0xE3F2FD) : Color32.FromHex(0xFFF8E1), Border = video ? Color32.FromHex(0x64B5F6) : Gold, BorderWidth = 6f };
        var size = new Vector2(Width / 2f - 10f, Height);
        return Ui.Button(name, (Sprite?)null, anchor: Anchor.Center, size: size, position: position, children: new[]
        {
            Ui.Panel("Face", face, anchor: Anchor.Stretch, raycastTarget: false),
            Loc(Ui.Text("Title", "Free Coins", t.Body with { Size = 38f, Bold = true, Color = Ink }, anchor: Anchor.Top, size: new Vector2(size.X - 30, 56), position: new Vector2(0, -14), wrap: false),
                "UI_FREE_COINS", "Free Coins"),
            Ui.Image("Coins", Icon("coin", 160), anchor: Anchor.Left, size: new Vector2(120, 120), position: new Vector2(24, 20))
                .With(go => new GameObject("CoinPosition", go).Transform.LocalPosition = Vector3.Zero),
            WithCoin(Ui.Text("CoinAmount", "", Big(t, 50f), anchor: Anchor.Right, size: new Vector2(230, 80), position: new Vector2(-20, 20), wrap: false)),
            Ui.Panel("AvailableGroup", new PanelStyle { Fill = t.Palette.Confirm, FillBottom = t.Palette.ConfirmDark, Radius = 999f, Border = Color32.White, BorderWidth = 4f,
                BottomEdge = t.Palette.ConfirmDark, BottomEdgeHeight = 8f },
                anchor: Anchor.Bottom, size: new Vector2(size.X - 60, 84), position: new Vector2(0, 22), raycastTarget: false, children: video
                    ? new[]
                    {
                        Ui.Image("Play", Icon("play", 96), anchor: Anchor.Left, size: new Vector2(60, 60), position: new Vector2(18, 2)),
                        Loc(Ui.Text("Label", "Watch Video", Big(t, 34f) with { AutoSizeMin = 22f }, anchor: Anchor.Stretch, wrap: false)
                            .With(go => { go.Rect().OffsetMin = new Vector2(80, 0); go.Rect().OffsetMax = new Vector2(-80, 0); }), "UI_WATCH_VIDEO", "Watch Video"),
                        Ui.Panel("Count", new PanelStyle { Fill = Color32.White, Radius = 999f }, anchor: Anchor.Right, size: new Vector2(64, 56), position: new Vector2(-12, 2), raycastTarget: false, children: new[]
                        {
                            Ui.Text("NumberAvailable", "10", t.Body with { Size = 32f, Bold = true, Color = Ink }, anchor: Anchor.Stretch, literal: true, wrap: false),
                        }),
                    }
                    : new[]
                    {
                        Loc(Ui.Text("Label", "Free", Big(t, 40f), anchor: Anchor.Stretch, wrap: false), "UI_FREE", "Free"),
                        Ui.Panel("Notification", new PanelStyle { Fill = t.Palette.Danger, Radius = 999f, Border = Color32.White, BorderWidth = 4f }, anchor: Anchor.TopRight,
                            size: new Vector2(40, 40), position: new Vector2(6, 10), raycastTarget: false),
                    }),
            Ui.Panel("TimerGroup", new PanelStyle { Fill = Color32.FromHex(0x9E9E9E), FillBottom = Color32.FromHex(0x757575), Radius = 999f, Border = Color32.White, BorderWidth = 4f },
                anchor: Anchor.Bottom, size: new Vector2(size.X - 60, 84), position: new Vector2(0, 22), raycastTarget: false, children: new[]
            {
                Ui.Image("Clock", Icon("clock", 96), anchor: Anchor.Left, size: new Vector2(60, 60), position: new Vector2(18, 2)),
                Ui.Text("Timer", "", Big(t, 40f) with { AutoSizeMin = 24f }, anchor: Anchor.Stretch, literal: true, wrap: false)
                    .With(go => { go.Rect().OffsetMin = new Vector2(70, 0); go.Rect().OffsetMax = new Vector2(-20, 0); }),
            }).With(go => go.SetActive(false)),
        });
    }
}
