/*
 * Builds the object trees of the level view and the result view from a theme, together with the
 * small animations of the level view's counters. BuildMainGame nests the layout in one expression,
 * then fills the fields of TimerBar and StarText by looking up children by name. BuildResult only
 * lays out its panel and returns it. Icon, Big, Punch and TintTimer are the shared helpers; Icon
 * leaves the sprite to a loader component, and the other two animation helpers are called from
 * animator poses with the progress or colour of the moment. Object names tie the layout to the
 * lookups, so rename both together.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The layouts of the level's view and the result view. The level view leaves the middle of the screen
/// open for the box; its top bar holds the stars, the title, the countdown and the pause button.
/// </summary>
public static class GameViewTemplates
{
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    /// <summary>
    /// Shared by the level banner, the top bar and the event counter. Its alpha of 170 out of 255
    /// lets about a third of the scene show through.
    /// </summary>
    static readonly Color32 BarFill = new(30, 20, 80, 170);

    static readonly Color32 HurryRed = new(255, 70, 80, 255);

    static void TintTimer(Animator an, Color32 colour)
    {
        // Poses run again and again while a state plays, so the colour is written only when it
        // differs; in the idle state the text is then left alone after the first write.
        if (an.GameObject.Find<Text>("TimerText") is { } text && text.Color != colour) text.Color = colour;
    }

    /// <summary>
    /// The outline grows with the text at 9 percent of its size, so size 84 gets 7.56 and size 50
    /// gets 4.5. The with expression makes a changed copy and leaves the theme's Counter style as
    /// it was.
    /// </summary>
    internal static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    /// <summary>
    /// The image is created without a sprite, and the loader is given the reference made from the
    /// icon prefix and the id. With loadManual the image starts transparent, so no blank square
    /// shows before the sprite is there; otherwise it keeps the default colour.
    /// </summary>
    internal static GameObject Icon(string name, string iconId, Vector2 size, Anchor? anchor = null, Vector2? position = null, bool loadManual = false)
    {
        var go = Ui.Image(name, null, anchor: anchor ?? Anchor.Center, size: size, position: position, color: loadManual ? Color32.Clear : null);
        var loader = go.AddComponent<SpriteRefImageLoader>();
        loader.spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + iconId);
        loader.loadManual = loadManual;
        return go;
    }

    public static GameObject BuildMainGame(Theme t)
    {
        // Phase1 and Phase2 fill the same safe area, and Phase2 starts at alpha 0 with input off,
        // so moving from the banner to play only needs the canvas groups changed. Measured down
        // from the top, the bar covers 110 to 260, the event counter 130 to 240 and the level text
        // 268 to 330. The cheat button has the same size and position as the level text, so move
        // the two together.
        var root = Ui.Node("MainGameContent", children: new[]
        {
            Ui.SafeArea("Safe", children: new[]
            {
                Ui.Node("HUD", anchor: Anchor.Stretch),
                Ui.Node("Phase1", anchor: Anchor.Stretch, children: new[]
                {
                    Ui.Panel("Banner", t.Pill with { Fill = BarFill }, anchor: Anchor.Top, size: new Vector2(640, 150),
                        position: new Vector2(0, -110), raycastTarget: false, children: new[]
                    {
                        Ui.Text("LevelBanner", "Level 1", Big(t, 84f), anchor: Anchor.Stretch, literal: true),
                    }),
                }).With<CanvasGroup>(),
                Ui.Node("Phase2", anchor: Anchor.Stretch, children: new[]
                {
                    Ui.Panel("TopBar", t.Pill with { Fill = BarFill }, anchor: Anchor.Top, size: new Vector2(1040, 150),
                        position: new Vector2(0, -110), raycastTarget: false, children: new[]
                    {
                        Ui.Node("StarText", anchor: Anchor.Left, size: new Vector2(260, 120), position: new Vector2(150, 0), children: new[]
                        {
                            Icon("StarIcon", "star", new Vector2(96, 96), Anchor.Left, new Vector2(50, 0)),
                            Ui.Text("StarNum", "0", Big(t, 58f) with { Align = TextAlign.Left }, anchor: Anchor.Left, size: new Vector2(150, 110),
                                position: new Vector2(180, 0), literal: true),
                        }).With<Animator>(a => a.AddState("change", 0.25f, pose: (an, f) => Punch(an, f)))
                          .With<StarText>(),
                        Ui.Node("TimerBar", anchor: Anchor.Right, size: new Vector2(290, 120), position: new Vector2(-290, 0), children: new[]
                        {
                            Icon("ClockIcon", "clock", new Vector2(92, 92), Anchor.Left, new Vector2(50, 0)),
                            Ui.Text("TimerText", "00:00", Big(t, 56f) with { Align = TextAlign.Left }, anchor: Anchor.Left, size: new Vector2(190, 110),
                                position: new Vector2(195, 0), literal: true),
                        }).With<Animator>(a =>
                        {
                            // Read once and captured by both poses, so idle returns to exactly the
                            // colour that the hustle blend starts from.
                            var calm = Big(t, 56f).Color;
                            a.AddState("idle", 1f, loop: true, pose: (an, f) =>
                            {
                                // Resets the scale as well as the colour, because hustle can be
                                // left in the middle of a beat.
                                RectTransform.Of(an.GameObject).LocalScale = Vector2.One;
                                TintTimer(an, calm);
                            });
                            // the last seconds: the clock swells and its figures flush red
                            a.AddState("hustle", 0.6f, loop: true, pose: (an, f) =>
                            {
                                // One loop is a full sine turn that starts and ends at 0, so the
                                // repeats join without a jump. At f = 0.25 the beat is 1 and the
                                // scale 1.08; at f = 0.75 it is -1 and the scale 0.92.
                                float beat = MathF.Sin(f * MathF.Tau);
                                RectTransform.Of(an.GameObject).LocalScale = Vector2.One * (1f + 0.08f * beat);
                                // The blend weight swings between 0.6 and 1, so the figures pulse
                                // between mostly red and full red and do not fall back to the calm
                                // colour while the state plays.
                                TintTimer(an, Color32.Lerp(calm, HurryRed, 0.8f + 0.2f * beat));
                            });
                            a.DefaultState = "idle";
                        }).With<TimerBar>(),
                        Ui.Button("PauseButton", t.RoundButton, "II", anchor: Anchor.Right, size: new Vector2(120, 120), position: new Vector2(-80, 0)),
                    }),
                    // under the top bar (whose lower edge is 260 down), clear of it and of the box below
                    Ui.Text("LevelText", "Level 1", Big(t, 54f), anchor: Anchor.Top, size: new Vector2(400, 62), position: new Vector2(0, -268), literal: true),
                    // the testers' console opens from a tap on the level number, and only in cheat mode
                    Ui.Button(MainGameView.CheatButtonName, (Sprite?)null, anchor: Anchor.Top, size: new Vector2(400, 62), position: new Vector2(0, -268)),
                    // at the top bar's left end, before the stars, where it covers neither the box nor the title
                    Ui.Panel("EventItem", t.Pill with { Fill = BarFill }, anchor: Anchor.Top, size: new Vector2(170, 110),
                        position: new Vector2(-420, -130), raycastTarget: false, children: new[]
                    {
                        // the live event's item (the counter shows only while an event's items are collected)
                        Ui.Image("EventIcon", null, anchor: Anchor.Left, size: new Vector2(70, 70), position: new Vector2(14, 0), color: Color32.Clear).With<EventIcon>(),
                        Ui.Text("EventItemNum", "0", Big(t, 50f), anchor: Anchor.Right, size: new Vector2(76, 90), position: new Vector2(-10, 0), literal: true),
                    }).With<Animator>(a => a.AddState(MainGameView.EVENT_ITEM_SCALE, 0.3f, pose: (an, f) => Punch(an, f))),
                    Ui.Node("PlayonAnchor", anchor: Anchor.TopLeft, size: new Vector2(140, 140), position: new Vector2(110, -420)),
                }).With<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; }),
            }),
        }).With<CanvasGroup>();
        // The wiring waits until the tree is complete, since the components are added inside the
        // nested expression, where root does not exist yet. The exclamation marks only quiet the
        // compiler: a renamed TimerBar or ClockIcon fails here with a null reference, while a
        // missing TimerText just leaves the field null.
        var bar = root.FindDeep("TimerBar")!.GetComponent<TimerBar>()!;
        bar.timer = root.Find<Text>("TimerText");
        bar.iconTransf = root.FindDeep("ClockIcon")!.Transform;
        var star = root.FindDeep("StarText")!.GetComponent<StarText>()!;
        star.starNum = root.Find<Text>("StarNum");
        star.starIconTransf = root.FindDeep("StarIcon")!.Transform;
        // This is the animator on the StarText node itself, the one given the "change" state
        // above. That state swells the whole counter, icon and number together, to 1.18 at its
        // midpoint and back to 1.
        star.animator = star.GameObject.GetComponent<Animator>();
        return root;
    }

    /// <summary>A short swell and back, for counters that change.</summary>
    static void Punch(Animator an, float f) => RectTransform.Of(an.GameObject).LocalScale = Vector2.One * (1f + 0.18f * MathF.Sin(MathF.PI * f));

    /// <summary>
    /// Siblings are drawn in order, so the dim layer has to come before the popup. GlowTransf,
    /// StarIcon and BurstTransf share the position (0, 90); move one and the others must follow, or
    /// the effects no longer centre on the star. The title and the button label are given
    /// localisation keys with the English text as the second value.
    /// </summary>
    public static GameObject BuildResult(Theme t) =>
        Ui.Node("ResultContent", children: new[]
        {
            Ui.Overlay("Dim", new Color32(8, 10, 28, 150)),
            Ui.Panel("Popup", t.Popup, anchor: Anchor.Center, size: new Vector2(860, 980), children: new[]
            {
                // the glow turns behind the star, the burst flies out over it
                Ui.Node("GlowTransf", anchor: Anchor.Center, size: new Vector2(10, 10), position: new Vector2(0, 90)),
                Ui.Text("Congrate", "Well done!", t.Title, anchor: Anchor.Top, size: new Vector2(800, 130), position: new Vector2(0, -70), literal: true),
                ShellTemplates.Localized(Ui.Text("Title", "Level Complete!", t.Heading, anchor: Anchor.Top, size: new Vector2(800, 80),
                    position: new Vector2(0, -200)), "UI_LEVEL_COMPLETE", "Level Complete!"),
                // loaded by the view while the panel is still hidden, which waits for it: clear until it comes
                Icon("StarIcon", "star", new Vector2(230, 230), Anchor.Center, new Vector2(0, 90), loadManual: true).With<Breathe>(b => { b.amount = 0.05f; b.period = 1.6f; }),
                Ui.Node("BurstTransf", anchor: Anchor.Center, size: new Vector2(10, 10), position: new Vector2(0, 90)),
                Ui.Text("Reward", "Reward:", t.Body, anchor: Anchor.Center, size: new Vector2(700, 70), position: new Vector2(0, -70), literal: true),
                Ui.Text("TxtStars", "0", Big(t, 96f), anchor: Anchor.Center, size: new Vector2(700, 120), position: new Vector2(0, -160), literal: true),
                Ui.Button("NextButton", t.ConfirmButton, "Next", anchor: Anchor.Bottom, size: new Vector2(520, 160), position: new Vector2(0, 90))
                    .With(go => ShellTemplates.Localized(go.FindDeep("Label")!, "UI_NEXT", "Next")),
            }),
        });
}
