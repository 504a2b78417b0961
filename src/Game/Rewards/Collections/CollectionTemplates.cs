using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>The layouts of a card, a collection's row and the collections tab.</summary>
public static class CollectionTemplates
{
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);

    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    static TextStyle Dark(Theme t, float size) => t.Body with { Size = size, Color = t.Palette.TextDark, Bold = true };

    public static GameObject BuildCard(Theme t, float scale = 1f) =>
        Ui.Panel("Card", new PanelStyle { Fill = Color32.White, Radius = 26f * scale, Border = Color32.White, BorderWidth = 8f * scale, Shadow = new Color32(0, 0, 0, 90), ShadowOffset = new Vector2(0, -6 * scale), ShadowBlur = 10f },
            size: new Vector2(220, 300) * scale, raycastTarget: false, children: new[]
        {
            Ui.Panel("Window", new PanelStyle { Fill = new Color32(255, 255, 255, 120), Radius = 20f * scale }, anchor: Anchor.Top, size: new Vector2(180, 180) * scale,
                position: new Vector2(0, -22) * scale, raycastTarget: false),
            Ui.Image("Picture", null, anchor: Anchor.Top, size: new Vector2(170, 170) * scale, position: new Vector2(0, -26) * scale, color: Color32.Clear, raycastTarget: false),
            Ui.Text("CardName", "", Big(t, 30f * scale) with { AutoSizeMin = 16f * scale }, anchor: Anchor.Bottom, size: new Vector2(210, 70) * scale, position: new Vector2(0, 16) * scale, wrap: false),
            Ui.Panel("LockedFace", new PanelStyle { Fill = new Color32(90, 80, 120, 235), Radius = 26f * scale, Border = new Color32(200, 190, 230), BorderWidth = 6f * scale },
                anchor: Anchor.Stretch, raycastTarget: false, children: new[]
            {
                Ui.Text("Mark", "?", Big(t, 120f * scale), anchor: Anchor.Stretch, literal: true),
            }).With(go => go.SetActive(false)),
        }).With<CardItem>();

    public static GameObject BuildRow(Theme t) =>
        Ui.Panel("CollectionRow", t.Card with { Fill = Color32.White, Border = Color32.White, BorderWidth = 6f }, size: new Vector2(940, 230), children: new[]
        {
            Ui.Node("Unlocked", anchor: Anchor.Stretch, children: new[]
            {
                Ui.Panel("AvatarDisc", new PanelStyle { Fill = new Color32(255, 255, 255, 200), Radius = 999f }, anchor: Anchor.Left, size: new Vector2(180, 180), position: new Vector2(25, 0),
                    raycastTarget: false, children: new[] { Ui.Image("Avatar", null, anchor: Anchor.Center, size: new Vector2(160, 160), raycastTarget: false) }),
                Ui.Text("SetName", "", Dark(t, 46f) with { AutoSizeMin = 28f }, anchor: Anchor.TopLeft, size: new Vector2(480, 70), position: new Vector2(225, -24), wrap: false)
                    .With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left),
                Ui.Panel("Bar", new PanelStyle { Fill = new Color32(60, 40, 110, 70), Radius = 999f }, anchor: Anchor.BottomLeft, size: new Vector2(CollectionItemUI.FillBarWidth + 16, 60),
                    position: new Vector2(225, 40), raycastTarget: false, children: new[]
                {
                    Ui.Panel("SetFill", new PanelStyle { Fill = Color32.FromHex(0x7ED957), FillBottom = Color32.FromHex(0x3E9B2C), Radius = 999f }, anchor: Anchor.Left,
                        size: new Vector2(0, 46), position: new Vector2(8, 0), raycastTarget: false).With(go => go.Rect().Pivot = new Vector2(0, 0.5f)),
                    Ui.Text("SetProgress", "0/9", Big(t, 36f), anchor: Anchor.Stretch, literal: true, wrap: false),
                }),
                Ui.Node("RewardGroup", anchor: Anchor.Right, size: new Vector2(170, 170), position: new Vector2(-30, 20), children: new[]
                {
                    Ui.Image("RewardIcon", null, anchor: Anchor.Top, size: new Vector2(110, 110), raycastTarget: false),
                    Ui.Text("RewardAmount", "", Big(t, 40f), anchor: Anchor.Bottom, size: new Vector2(170, 56), literal: true, wrap: false),
                }),
                Ui.Node("ClaimGroup", anchor: Anchor.BottomRight, size: new Vector2(220, 90), position: new Vector2(-20, 16), children: new[]
                {
                    OpenChestTemplate.Labelled(Ui.Button("SetClaimButton", t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 40f } }, "Claim",
                        anchor: Anchor.Stretch), "UI_CLAIM", "Claim").With<Breathe>(b => { b.amount = 0.04f; b.period = 1f; }),
                }).With(go => go.SetActive(false)),
                Ui.Node("Completed", anchor: Anchor.Right, size: new Vector2(200, 170), position: new Vector2(-25, 0), children: new[]
                {
                    RewardsTemplates.Icon("Check", "check", new Vector2(100, 100), Anchor.Top),
                    ShellTemplates.Localized(Ui.Text("Done", "Complete!", Dark(t, 30f) with { Color = t.Palette.ConfirmDark, AutoSizeMin = 18f }, anchor: Anchor.Bottom,
                        size: new Vector2(200, 60), wrap: false), "UI_COLLECTION_COMPLETE", "Complete!"),
                }).With(go => go.SetActive(false)),
            }),
            Ui.Button("Locked", new ButtonStyle { Panel = new PanelStyle { Fill = new Color32(70, 60, 100, 230), Radius = 28f } }, "", anchor: Anchor.Stretch, children: new[]
            {
                RewardsTemplates.Icon("Lock", "lock", new Vector2(110, 110), Anchor.Left, new Vector2(60, 0)),
                Ui.Text("LockedLevel", "Level 20", Big(t, 50f), anchor: Anchor.Stretch, literal: true, wrap: false),
            }).With(go => go.SetActive(false)),
        }).With<CollectionItemUI>();

    /// <summary>The collections tab: its title, the sets and cards owned, and a scrolling list of the sets.</summary>
    public static GameObject BuildPage(Theme t)
    {
        var root = Ui.Node("CollectionsPage", anchor: Anchor.Stretch, children: new[]
        {
            Ui.SafeArea("Safe", children: new[]
            {
                ShellTemplates.Localized(Ui.Text("Title", "Collections", Big(t, 92f), anchor: Anchor.Top, size: new Vector2(1000, 130), position: new Vector2(0, -140), wrap: false),
                    "UI_COLLECTIONS", "Collections"),
                Ui.Panel("Totals", t.Pill with { Fill = new Color32(46, 26, 120, 210), Border = Color32.FromHex(0xFFD54F), BorderWidth = 4f }, anchor: Anchor.Top,
                    size: new Vector2(760, 96), position: new Vector2(0, -275), raycastTarget: false, children: new[]
                {
                    RewardsTemplates.Icon("SetsIcon", "card", new Vector2(80, 80), Anchor.Left, new Vector2(30, 0)),
                    Ui.Text("SetsTotal", "0/0", Big(t, 46f), anchor: Anchor.Left, size: new Vector2(220, 80), position: new Vector2(120, 0), literal: true, wrap: false),
                    RewardsTemplates.Icon("CardsIcon", "star", new Vector2(76, 76), Anchor.Left, new Vector2(380, 0)),
                    Ui.Text("CardsTotal", "0/0", Big(t, 46f), anchor: Anchor.Left, size: new Vector2(240, 80), position: new Vector2(470, 0), literal: true, wrap: false),
                }),
                Ui.Node("ListFrame", anchor: Anchor.Stretch),
                Ui.Text("Error", "", Big(t, 40f), anchor: Anchor.Center, size: new Vector2(900, 200), wrap: true).With(go => go.SetActive(false)),
            }),
        });
        var frame = root.FindDeep("ListFrame")!;
        frame.Rect().OffsetMin = new Vector2(40, Engine.Ads.BannerStrip.Height + HomeTemplates.BarHeight + 20);
        frame.Rect().OffsetMax = new Vector2(-40, -340);
        var scroll = ScrollView.Create(frame, "List");
        scroll.GameObject.Rect().Set(Anchor.Stretch, Vector2.Zero);
        var content = scroll.Content!.GameObject;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24f;
        column.ChildAlignment = Alignment.Top;
        column.Padding = new Padding(10, 10, 10, 10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return root;
    }
}
