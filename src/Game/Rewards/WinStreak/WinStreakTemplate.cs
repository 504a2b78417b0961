/*
 * Builds the win-streak bar as a tree of UI nodes and wires it to a WinStreak component, which
 * receives the slider, stripes, marker, animator and tutorial nodes it works on. Build first
 * creates the nodes, then fills the component's fields, and only then adds listeners and animator
 * states that call into it. BuildPopup places a bare bar inside a framed popup, and Register makes
 * that popup available by name. While the first-streak state plays, the animator calls
 * FirstStreakPose, which drives the slider and the marker from the state's progress.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The win-streak bar's layout (title, three crowned steps, the bar with its moving stripes, the marker
/// over the current step, the info button, the first-streak tutorial's overlay and note) and the
/// explanation popup "WinstreakTutorial" that shows the same bar.
/// </summary>
public static class WinStreakTemplate
{
    public const string ObjectName = "WinStreak";
    public const string InfoButtonName = "WinStreakInfo";
    public const string CloseTutorialButtonName = "WinStreakTutorialClose";
    public const string TutorialGroupName = "WinStreakTutorial";
    public const string OverlayName = "WinStreakOverlay";
    public const string PopupCloseButtonName = "CloseButton";
    public const string OkButtonName = "OkButton";
    /// <summary>
    /// FirstStreakPose splits this time at 0.7, so the bar fills for about 0.84 s and the marker
    /// pops in the remaining 0.36 s.
    /// </summary>
    public const float FirstStreakSeconds = 1.2f;

    public static readonly Vector2 Size = new(760, 230);

    /// <summary>
    /// The theme is read when the popup is built, not when it is registered.
    /// </summary>
    public static void Register() => Popups.RegisterTemplate(UINameConstants.WinstreakTutorial, () => BuildPopup(Theme.Current));

    static readonly Dictionary<string, Sprite> Icons = new();
    /// <summary>
    /// The first request for an id builds the art and stores the sprite; later bars get the same
    /// Sprite object, so changing one changes it wherever it is used.
    /// </summary>
    static Sprite Icon(string id) => Icons.TryGetValue(id, out var s) ? s : Icons[id] = new Sprite(id, IconArt.Build(id, 160));

    /// <summary>
    /// The outline grows with the text: size 44 gets a width of 3.96.
    /// </summary>
    static TextStyle Outlined(Theme t, float size) => t.Counter with { Size = size, Outline = t.Palette.TextOutline, OutlineWidth = size * 0.09f };

    /// <summary>
    /// The bar. <paramref name="withInfo"/>: the info button that opens the explanation; <paramref name="withTutorial"/>:
    /// the first-streak tutorial's overlay and note (the booster choice's bar has them, the explanation's has not).
    /// </summary>
    public static GameObject Build(Theme t, bool withInfo = true, bool withTutorial = true)
    {
        const float barWidth = 678f;
        var steps = new List<GameObject?>();
        for (int n = 1; n <= WinStreak.MAX_STREAK; n++)
        {
            float x = WinStreak.MarkerX(n);
            steps.Add(Ui.Image("Crown" + n, Icon("crown_" + n), anchor: Anchor.Center, size: new Vector2(78, 78), position: new Vector2(x, 18), raycastTarget: false));
            // A tick stands half a step to the right of its crown, and the last crown gets none,
            // so three steps have two ticks between them.
            if (n < WinStreak.MAX_STREAK)
                steps.Add(Ui.Panel("Tick" + n, new PanelStyle { Fill = new Color32(255, 255, 255, 150), Radius = 3f }, anchor: Anchor.Center,
                    size: new Vector2(6, 40), position: new Vector2(x + WinStreak.SELECTED_BAR_WIDTH / 2f, -62), raycastTarget: false));
        }
        // The strip is twice the bar's width (1356), which leaves a bar width of slack for sliding
        // it sideways. The 24 stripes start at 20 and stand 58 apart, so the last is at 1354, just
        // inside the strip. A change to the spacing or the count has to keep that reach.
        var stripes = Ui.Node("Fill", anchor: Anchor.Left, size: new Vector2(barWidth * 2f, 40), position: Vector2.Zero,
            children: Enumerable.Range(0, 24).Select(i => Ui.Panel("Stripe" + i, new PanelStyle { Fill = new Color32(255, 255, 255, 70), Radius = 4f },
                anchor: Anchor.Left, size: new Vector2(18, 70), position: new Vector2(20 + i * 58, 0), raycastTarget: false)
                .With(go => go.Rect().Rotation = -30f)));
        // The slider resizes this mask, not the colour in it. The colour keeps the full bar width
        // and is anchored left, so a growing value uncovers the gradient and stripes instead of
        // stretching them. The mask also cuts off the ends of the tilted stripes, which are taller
        // than the bar.
        var fillMask = Ui.Mask("FillMask", anchor: Anchor.Stretch, children: new[]
        {
            Ui.Panel("FillColour", new PanelStyle { Fill = Color32.FromHex(0xFFE066), FillBottom = Color32.FromHex(0xF39C12), Radius = 18f }, anchor: Anchor.Left,
                size: new Vector2(barWidth, 40), position: Vector2.Zero, raycastTarget: false),
            stripes,
        });
        // The 12 extra units match the 6-unit inset of FillArea on each side: 690 by 52 outside
        // leaves 678 by 40 inside, the size of the fill colour.
        var bar = Ui.Panel("Bar", new PanelStyle { Fill = new Color32(40, 30, 90, 200), Radius = 24f, Border = Color32.White, BorderWidth = 5f },
            anchor: Anchor.Center, size: new Vector2(barWidth + 12, 52), position: new Vector2(0, -62), raycastTarget: false, children: new[]
        {
            Ui.Node("FillArea", anchor: Anchor.Stretch, children: new[] { fillMask }).With(go => { go.Rect().OffsetMin = new Vector2(6, 6); go.Rect().OffsetMax = new Vector2(-6, -6); }),
        });
        var marker = Ui.Panel("Selected", new PanelStyle { Fill = new Color32(255, 236, 150, 110), Radius = 30f },
            anchor: Anchor.Center, size: new Vector2(214, 170), position: new Vector2(0, -22), raycastTarget: false);

        var children = new List<GameObject?>();
        GameObject? overlay = null, tutorial = null;
        if (withTutorial)
        {
            // Added before the other children, so the dimming lies behind the bar's own parts
            // while its 6000 units reach far beyond the bar.
            overlay = Ui.Panel(OverlayName, new PanelStyle { Fill = new Color32(10, 14, 30, 180), Radius = 0f }, anchor: Anchor.Center, size: new Vector2(6000, 6000));
            overlay.SetActive(false);
            children.Add(overlay);
        }
        children.Add(Ui.Panel("Back", new PanelStyle { Fill = new Color32(255, 255, 255, 40), Radius = 36f }, anchor: Anchor.Stretch, raycastTarget: false));
        children.Add(Localized(Ui.Text("Title", "Win Streak", Outlined(t, 44f), anchor: Anchor.Top, size: new Vector2(440, 56), position: new Vector2(0, -6), wrap: false),
            "UI_WIN_STREAK", "Win Streak"));
        // The marker goes in ahead of the crowns, ticks and bar so that it is drawn behind them.
        children.Add(marker);
        children.AddRange(steps);
        children.Add(bar);
        if (withInfo)
            children.Add(Ui.Button(InfoButtonName, t.RoundButton with { Size = new Vector2(70, 70), Label = t.RoundButton.Label with { Size = 44f } }, "i",
                anchor: Anchor.TopRight, size: new Vector2(70, 70), position: new Vector2(-30, -30)));
        if (withTutorial)
        {
            // Centred at -300 and 300 high, the group starts at -150, which clears the bar's lower
            // edge at -115.
            tutorial = Ui.Node(TutorialGroupName, anchor: Anchor.Center, size: new Vector2(760, 300), position: new Vector2(0, -300), children: new[]
            {
                Localized(Ui.Text("Note", "", t.Body with { Color = Color32.White, Outline = t.Palette.TextOutline, OutlineWidth = 3f, AutoSizeMin = 30f },
                    anchor: Anchor.Top, size: new Vector2(740, 140), overflow: TextOverflow.Ellipsis), "UI_WIN_STREAK_FIRST", "Great start! Win the next level to grow your streak."),
                PopupTemplates.Label(Ui.Button(CloseTutorialButtonName, t.ConfirmButton, "OK", anchor: Anchor.Bottom, size: new Vector2(320, 120), position: new Vector2(0, 10)),
                    PopupTemplates.OkKey, "OK"),
            });
            tutorial.SetActive(false);
            children.Add(tutorial);
        }

        var root = Ui.Node(ObjectName, anchor: Anchor.Center, size: Size, children: children);
        var animator = root.AddComponent<Animator>();
        // the slider sits on a node with nothing to hit, so the player cannot drag it (a disabled one would be tinted grey)
        var slider = bar.FindDeep("FillArea")!.AddComponent<Slider>();
        slider.FillRect = fillMask.Rect();
        slider.SetValueWithoutNotify(0f);
        var w = root.AddComponent<WinStreak>();
        w.slider = slider;
        w.fillTransf = stripes.Rect();
        w.BAR_WIDTH = barWidth;
        w.selectedBar = marker.Rect();
        w.animator = animator;
        // Both stay null when the bar is built without the tutorial, so WinStreak has to cope with
        // their absence.
        w.overlay = overlay;
        w.tutorialGroup = tutorial;
        // Attached once the component has its references, because the handler works on them.
        slider.onValueChanged.AddListener(_ => w.OnValueChanged());
        animator.AddState(WinStreak.IdleState, 1f, loop: true);
        animator.AddState(WinStreak.FirstStreakTrigger, FirstStreakSeconds, pose: (a, k) =>
        {
            // found on the animator's own object, so a copied template animates its own bar
            if (a.GameObject.GetComponent<WinStreak>() is { selectedBar: { } m } bar) FirstStreakPose(bar, m.GameObject, k);
        }, next: WinStreak.IdleState);
        // State and trigger share one name; after the state has run, its next setting leads back
        // to idle.
        animator.AddTransition(WinStreak.FirstStreakTrigger, WinStreak.FirstStreakTrigger);
        animator.DefaultState = WinStreak.IdleState;
        // Nothing is posed until the animator is enabled, so code that plays the first streak has
        // to switch it on.
        animator.Enabled = false;
        // Find gives null for a button this variant was built without, and the hookup is then
        // skipped.
        root.Find<Button>(InfoButtonName)?.onClick.AddListener(w.OnBtnInfoPressed);
        root.Find<Button>(CloseTutorialButtonName)?.onClick.AddListener(w.OnCloseTutorialPressed);
        return root;
    }

    /// <summary>The first streak: the first third fills, then the marker pops over the first step.</summary>
    static void FirstStreakPose(WinStreak w, GameObject marker, float k)
    {
        // The fill takes the first 0.7 of the progress and then holds: at k = 0.35 the ratio is
        // 0.5, which OutQuad eases to 0.75 of one step.
        float fill = Ease.Evaluate(EaseType.OutQuad, Math.Clamp(k / 0.7f, 0f, 1f));
        w.slider?.SetValueWithoutNotify(fill * WinStreak.StepValue);
        // The slider was set without notifying, so the handler is called by hand, once for each
        // pose.
        w.OnValueChanged();
        float pop = k < 0.7f ? 0f : Ease.Evaluate(EaseType.OutBack, (k - 0.7f) / 0.3f);
        // OutBack overshoots full size before settling at 1. The floor of 0.01 keeps the scale
        // from reaching zero during the fill, when pop is 0.
        marker.Transform.LocalScale = new Vector3(MathF.Max(0.01f, pop));
    }

    static GameObject Localized(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    public static GameObject BuildPopup(Theme t)
    {
        var bar = Build(t, withInfo: false, withTutorial: false);
        // Raised by 120, the bar covers 5 to 235 and stays clear of the description, which covers
        // -300 to -40.
        bar.Rect().AnchoredPosition = new Vector2(0, 120);
        bar.FindDeep("Title")?.SetActive(false); // the popup's own title says it
        var root = Ui.Node(UINameConstants.WinstreakTutorial, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(900, 940), new GameObject[]
            {
                bar,
                Localized(Ui.Text("Description", "", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 30f }, anchor: Anchor.Center,
                    size: new Vector2(780, 260), position: new Vector2(0, -170), overflow: TextOverflow.Ellipsis), "UI_WIN_STREAK_DES",
                    "Win levels in a row to start each level with up to 3 lightning bolts. Losing or restarting ends your streak!"),
                PopupTemplates.Label(Ui.Button(OkButtonName, t.ConfirmButton, "OK", anchor: Anchor.Bottom, size: new Vector2(400, 140), position: new Vector2(0, 60)),
                    PopupTemplates.OkKey, "OK"),
                Ui.Button(PopupCloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, "Title"),
        }).With<UIPopup>();
        var title = root.Find<Text>("Title");
        if (title != null) Localized(title.GameObject, "UI_WIN_STREAK", "Win Streak");
        var popup = root.AddComponent<WinstreakTutorial>();
        popup.winstreak = bar.GetComponent<WinStreak>();
        popup.canHideByOverlay = true;
        var ui = root.GetComponent<UIPopup>()!;
        // The bar is initialized at each show rather than at build time, so it picks up the streak
        // of that moment.
        ui.ShowStarted += _ => popup.OnStartLoadView();
        // Both buttons are created just above under these names; renaming one in only one place
        // would fail here with a null reference.
        root.Find<Button>(OkButtonName)!.onClick.AddListener(popup.Hide);
        root.Find<Button>(PopupCloseButtonName)!.onClick.AddListener(popup.Hide);
        return root;
    }
}
