/*
 * Builds the weekly event's UI as object trees in code and hands the pieces to the components that
 * run them. Register maps the three popup names to builders, while BuildPanel and BuildClaimGroup
 * are public entry points that return home tab objects directly. The builders with a driving
 * component create named children first, then look them up by name and store them in that
 * component's fields, so child names act as wiring and must match between the two steps. Animation
 * is a set of Animator states whose pose callbacks move, scale or fade objects from a progress
 * value k running from 0 to 1. RewardIcon is shared by the panel and the ladder rows, and its own
 * animator writes the same scale that the panel's flights write.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The weekly event's screens: the home tab's event panel (the progress bar and its locked state), the
/// ladder popup with its rung rows, and the two intro popups. Laid out on the 1080-wide canvas.
/// </summary>
public static class GameEventTemplates
{
    /// <summary>
    /// These constants become the names of the built objects. They are public so that a lookup
    /// elsewhere can use the constant instead of repeating the string; renaming through the
    /// constant keeps builder and lookup together.
    /// </summary>
    public const string PanelName = "GameEvent";
    public const string ProgressName = "EventItemProgress";
    public const string LockName = "LockAtLevel";
    public const string CloseButtonName = "CloseButton";
    public const string InfoButtonName = "InfoButton";
    /// <summary>
    /// Shared by the slider and the timer row beneath it, so the two stay equally wide; the offline
    /// message takes this plus 40 for its longer text.
    /// </summary>
    public const float BarWidth = 330f;
    public const string EventItemNumName = "EventItemNum";
    public const string ClaimGroupName = "RewardGroup";
    public const string ClaimOverlayName = "EventOverlay";
    public const string ClaimButtonName = "ClaimButton";

    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    static readonly Color32 Gold = Color32.FromHex(0xFFD54F);

    /// <summary>The reward pictures of a rung, by index: coins, then the six boosters.</summary>
    static readonly string[] RewardIcons = { "coin", "booster_magnet", "booster_undo", "booster_timer", "booster_fan", "booster_add_slot", "booster_thunder" };

    /// <summary>
    /// The builders are registered as lambdas, so Theme.Current is read when a popup is built, not
    /// when this method runs. The two intro names share one builder and differ only in the offline
    /// flag.
    /// </summary>
    public static void Register()
    {
        GameEventArt.Register();
        Popups.RegisterTemplate(UINameConstants.GameEventPopup, () => BuildLadderPopup(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.GameEventIntroPopup, () => BuildIntroPopup(Theme.Current, offline: false));
        Popups.RegisterTemplate(UINameConstants.GameEventNoInternet, () => BuildIntroPopup(Theme.Current, offline: true));
    }

    /// <summary>
    /// Copies the theme's counter style with a new size, leaving the theme itself unchanged. The
    /// outline grows with the letters at 9% of the size, so size 50 gets an outline of 4.5 and
    /// small labels are not swamped by a fixed edge.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    /// <summary>
    /// The fallback is the same English text the label was created with, so callers pass it twice;
    /// change both copies together or the label and its fallback will differ.
    /// </summary>
    static GameObject Loc(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    /// <summary>
    /// The image starts with no sprite. The picture is named by an asset reference made of the
    /// catalog's prefix plus the icon id, and SpriteRefImageLoader is given that reference to fill
    /// the image. Without an anchor the icon is centred in its parent.
    /// </summary>
    static GameObject Icon(string name, string iconId, Vector2 size, Anchor? anchor = null, Vector2? position = null)
    {
        var go = Ui.Image(name, null, anchor: anchor ?? Anchor.Center, size: size, position: position);
        go.AddComponent<SpriteRefImageLoader>().spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + iconId);
        return go;
    }

    // ---------------------------------------------------------------- the reward picture

    /// <summary>A reward: its seven pictures (one shown), the amount, a trail that follows it in flight.</summary>
    public static GameObject RewardIcon(Theme t, string name, float size, Vector2 position, Anchor? anchor = null)
    {
        // Only the trail is listed here; the pictures and the amount are appended below because
        // the number of pictures follows RewardIcons. The trail is 1.1 times the icon's size and
        // starts off.
        var children = new List<GameObject?>
        {
            // a warm glow that follows the reward in flight
            Ui.Panel("Trail", new PanelStyle { Fill = new Color32(255, 236, 140, 150), Radius = 999f, Shadow = new Color32(255, 214, 80, 160), ShadowBlur = 30f,
                ShadowOffset = Vector2.Zero, ShadowSpread = 10f }, anchor: Anchor.Center, size: new Vector2(size * 1.1f, size * 1.1f), raycastTarget: false)
                .With<Breathe>(b => { b.amount = 0.12f; b.period = 0.5f; }).With(go => go.SetActive(false)),
        };
        // The number in the name is the index into RewardIcons and is how the picture is found
        // again below. Reordering the array therefore changes which picture an index shows, and
        // callers that pick rewards by index must follow. All pictures start off, so the icon is
        // blank until one is switched on.
        for (int i = 0; i < RewardIcons.Length; i++)
            children.Add(Icon("Reward_" + i, RewardIcons[i], new Vector2(size, size)).With(go => go.SetActive(false)));
        // The pivot is moved to the text's own bottom right corner, so the offset is measured
        // corner to corner and the number grows leftwards over the picture. For a size of 140 the
        // font is 47.6, the box is 140 by 58.8, and it hangs 11.2 below the picture's edge.
        children.Add(Ui.Text("Amount", "", Big(t, size * 0.34f), anchor: Anchor.BottomRight, size: new Vector2(size, size * 0.42f),
            position: new Vector2(-size * 0.02f, -size * 0.08f), literal: true, wrap: false).With(go => go.Rect().Pivot = new Vector2(1f, 0f)));
        var go = Ui.Node(name, anchor: anchor ?? Anchor.Center, size: new Vector2(size, size), position: position, children: children);
        var r = go.AddComponent<RewardIconAndNum>();
        // The search starts at this icon's own node because the panel holds two reward icons whose
        // children have identical names. Array order equals RewardIcons order, so index 0 is the
        // coin picture.
        r.listRewardGameObject = Enumerable.Range(0, RewardIcons.Length).Select(i => go.Find("Reward_" + i)).ToArray();
        r.rewardNumText = go.FindDeep("Amount")?.GetComponent<Text>();
        r.trailEffect = go.Find("Trail");
        var a = go.AddComponent<Animator>();
        // Idle has no pose, so it leaves the scale as it was last written. That lets the panel's
        // animator enlarge the reward in flight without this one undoing it.
        a.AddState("Idle", 1f, loop: true);
        a.AddState(RewardIconAndNum.TRIGGER_SHOW, 0.3f, pose: (an, k) =>
        {
            // OutBack runs past 1 before settling, so the reward grows from nothing, swells
            // slightly too large and comes to rest at its normal size.
            an.GameObject.Transform.LocalScale = new Vector3(Ease.Evaluate(EaseType.OutBack, k));
            // The component hears that the show has ended from the pose itself, at k = 1, before
            // the state passes to Idle. Dropping this line would leave anything waiting on
            // TriggerShowDone without its signal.
            if (k >= 1f) an.GameObject.GetComponent<RewardIconAndNum>()?.TriggerShowDone();
        }, next: "Idle");
        // InQuad starts slowly: halfway through, the eased value is 0.25 and the reward is still
        // at 0.75 of its size, then it collapses quickly.
        a.AddState(RewardIconAndNum.TRIGGER_HIDE, 0.2f, pose: (an, k) => an.GameObject.Transform.LocalScale = new Vector3(1f - Ease.Evaluate(EaseType.InQuad, k)), next: "Gone");
        // Despite its name this state changes no alpha. It shrinks the reward at an even pace, so
        // halfway through the scale is 0.5.
        a.AddState(RewardIconAndNum.TRIGGER_HIDE_ALPHA, 0.2f, pose: (an, k) => an.GameObject.Transform.LocalScale = new Vector3(1f - k), next: "Gone");
        // Gone keeps writing a zero scale for as long as it lasts, so a scale set from outside
        // does not hold here. Playing the show state is the way back to a visible reward.
        a.AddState("Gone", 1f, loop: true, pose: (an, _) => an.GameObject.Transform.LocalScale = Vector3.Zero);
        // Each trigger is paired with the state of the same name, so one constant serves as both.
        // A new triggered state needs an entry in this list as well as its AddState call.
        foreach (var s in new[] { RewardIconAndNum.TRIGGER_SHOW, RewardIconAndNum.TRIGGER_HIDE, RewardIconAndNum.TRIGGER_HIDE_ALPHA }) a.AddTransition(s, s);
        a.DefaultState = "Idle";
        r.animator = a;
        return go;
    }

    // ---------------------------------------------------------------- the home tab's panel

    /// <summary>Where the reward stands in the bar, and where it flies to when the bar is full (over the tab's middle).</summary>
    static readonly Vector2 RewardRest = new(-24, 6), RewardShown = new(-380, 480), NextRewardStart = new(160, 6);
    /// <summary>
    /// Offsets from the panel's left edge, while the reward positions above are offsets from its
    /// right edge. A positive x there lies outside the panel, which is why the next reward,
    /// starting at 160, slides in from beyond the right side. The layout and the animation poses
    /// both read these values, so the flights end exactly where the objects were laid out.
    /// </summary>
    static readonly Vector2 IconRest = new(22, 0), IconFlyFrom = new(115, 380);

    /// <summary>The event panel: the progress bar (a button opening the ladder) and its locked state.</summary>
    public static GameObject BuildPanel(Theme t) =>
        Ui.Node(PanelName, anchor: Anchor.Right, size: new Vector2(700, 250), position: new Vector2(-30, 30), children: new[]
        {
            BuildProgress(t),
            BuildLocked(t),
        }).With(go => go.SetActive(false));

    /// <summary>
    /// The slider is made first as a local so it can configure its ValueBar, then is placed among
    /// the button's children. The fly icon, the next reward, the offline message and the sparks
    /// start off, and the item picture starts transparent with no sprite.
    /// </summary>
    static GameObject BuildProgress(Theme t)
    {
        var bar = Ui.Node("Slider", anchor: Anchor.Center, size: new Vector2(BarWidth, 64), position: new Vector2(8, 12), children: new[]
        {
            Ui.Panel("Track", new PanelStyle { Fill = new Color32(30, 14, 80, 200), Radius = 999f, Border = Color32.FromHex(0x1E0E50), BorderWidth = 4f },
                anchor: Anchor.Stretch, raycastTarget: false, children: new[]
            {
                Ui.Mask("FillArea", anchor: Anchor.Stretch, children: new[]
                {
                    Ui.Panel("Fill", new PanelStyle { Fill = Color32.FromHex(0x8CF27A), FillBottom = Color32.FromHex(0x34B24A), Radius = 999f,
                        Highlight = new Color32(255, 255, 255, 90) }, anchor: Anchor.Stretch, raycastTarget: false, children: new[]
                    {
                        // a gloss that drifts along the fill as it grows
                        Ui.Panel("Shine", new PanelStyle { Fill = new Color32(255, 255, 255, 70), Radius = 999f }, anchor: Anchor.Center,
                            size: new Vector2(120, 22), position: new Vector2(0, 12), raycastTarget: false),
                    }).With<Mask>(), // the gloss is cut to the fill: no stub of it on an empty bar
                }),
            }),
            Ui.Text("Count", "0/0", Big(t, 44f), anchor: Anchor.Stretch, literal: true, wrap: false),
        }).With<Engine.UI.ValueBar>(b =>
        {
            // The bar is told which rect to resize. Fill lies inside the rounded mask FillArea,
            // and Shine inside Fill, which carries a mask of its own, so the gloss shrinks away
            // together with the fill.
            b.FillRect = b.GameObject.FindDeep("Fill")!.Rect();
            b.SmoothTime = 0f;
        });
        var root = Ui.Button(ProgressName, new ButtonStyle
        {
            Panel = t.Pill with { Fill = new Color32(70, 40, 160, 235), FillBottom = new Color32(46, 26, 120, 235), Border = Gold, BorderWidth = 5f, Radius = 60f },
            Size = new Vector2(700, 250),
            PressedScale = 0.97f,
            // blocked while the arrival plays, without greying the bar that is animating then
            DisabledTint = Color32.White,
        }, "", anchor: Anchor.Stretch, size: Vector2.Zero, children: new GameObject?[]
        {
            Ui.Text("EventTitle", "", Big(t, 42f) with { Align = TextAlign.Left, AutoSizeMin = 28f }, anchor: Anchor.TopLeft, size: new Vector2(340, 60),
                position: new Vector2(200, -22), wrap: false).With(go => go.Rect().Pivot = new Vector2(0f, 1f)),
            Ui.Panel("IconBack", new PanelStyle { Fill = new Color32(255, 255, 255, 60), Radius = 999f }, anchor: Anchor.Left, size: new Vector2(170, 170),
                position: IconRest - new Vector2(10, 0), raycastTarget: false),
            Ui.Image("ItemIcon", null, anchor: Anchor.Left, size: new Vector2(150, 150), position: IconRest, color: Color32.Clear).With<EventIcon>(),
            bar,
            RewardIcon(t, "Reward", 140f, RewardRest, Anchor.Right),
            RewardIcon(t, "NextReward", 140f, NextRewardStart, Anchor.Right).With(go => go.SetActive(false)),
            Ui.Node("RewardTarget", anchor: Anchor.Right, size: new Vector2(10, 10), position: NextRewardStart),
            Ui.Node("TimerGroup", anchor: Anchor.Bottom, size: new Vector2(BarWidth, 60), position: new Vector2(8, 30), children: new[]
            {
                Icon("Clock", "clock", new Vector2(52, 52), Anchor.Left, new Vector2(30, 0)),
                Ui.Text("Timer", "", Big(t, 38f), anchor: Anchor.Stretch, literal: true, wrap: false),
            }),
            Ui.Node("OfflineGroup", anchor: Anchor.Bottom, size: new Vector2(BarWidth + 40, 60), position: new Vector2(8, 30), children: new[]
            {
                Loc(Ui.Text("Offline", "Go online to play the event!", Big(t, 30f) with { AutoSizeMin = 20f, Color = Color32.FromHex(0xFFCDD2) },
                    anchor: Anchor.Stretch, wrap: false), "UI_EVENT_OFFLINE", "Go online to play the event!"),
            }).With(go => go.SetActive(false)),
            Ui.Image("FlyIcon", null, anchor: Anchor.Left, size: new Vector2(150, 150), position: IconFlyFrom, color: Color32.Clear, children: new[]
            {
                Ui.Text(EventItemNumName, "0", Big(t, 56f), anchor: Anchor.BottomRight, size: new Vector2(140, 70), position: new Vector2(30, -20), literal: true, wrap: false),
            }).With(go => go.SetActive(false)),
            Ui.Node("Particles", anchor: Anchor.Left, size: new Vector2(150, 150), position: IconRest, children:
                Enumerable.Range(0, 6).Select(i => Icon("Spark" + i, "star", new Vector2(40, 40), Anchor.Center,
                    new Vector2(90f * MathF.Cos(i * MathF.PI / 3f), 90f * MathF.Sin(i * MathF.PI / 3f))))).With<Breathe>(b => { b.amount = 0.2f; b.period = 0.6f; })
                .With(go => go.SetActive(false)),
        });
        // The "!" marks only silence the compiler. If a child is renamed above, the lines that
        // call GetComponent or Rect on it throw while the panel is being built, whereas timerGroup
        // and offlineGroup would quietly receive null.
        var w = root.AddComponent<EventItemProgress>();
        w.eventItemImage = root.FindDeep("ItemIcon")!.GetComponent<Image>();
        // TimerGroup and OfflineGroup sit at the same position under the bar, so only one of them
        // should be active at a time. The timer is the one that starts visible.
        w.timerGroup = root.FindDeep("TimerGroup");
        w.timerText = root.FindDeep("Timer")!.GetComponent<Text>();
        w.offlineGroup = root.FindDeep("OfflineGroup");
        w.slider = root.FindDeep("Slider")!.GetComponent<Engine.UI.ValueBar>();
        w.sliderText = root.FindDeep("Count")!.GetComponent<Text>();
        // This is the gloss inside the fill, not the fill itself, in spite of the field's name;
        // the fill's own rect belongs to the ValueBar.
        w.fillTransf = root.FindDeep("Shine")!.Rect();
        w.rewardIconAndNum = root.FindDeep("Reward")!.GetComponent<RewardIconAndNum>();
        w.nextReward = root.FindDeep("NextReward")!.GetComponent<RewardIconAndNum>();
        // A node without a picture that marks the next reward's starting point beyond the right
        // edge. It stays there while NextReward itself moves away.
        w.targerRewardTransf = root.FindDeep("RewardTarget")!.Rect();
        w.eventParticleTransf = new[] { root.FindDeep("Particles") };
        // The animator sits on the button, so the poses find their objects by name from there.
        // They look them up each time they run, which means those names must survive for the
        // panel's whole life.
        w.animator = root.AddComponent<Animator>().With(AddProgressStates);
        root.AddComponent<EventPanelTitle>();
        return root;
    }

    /// <summary>
    /// Lets an animator be created, configured and assigned in a single expression, by returning
    /// the same instance it received.
    /// </summary>
    static Animator With(this Animator a, Action<Animator> configure)
    {
        configure(a);
        return a;
    }

    /// <summary>
    /// Sets position and uniform scale together, so a pose leaves neither over from an earlier
    /// state. A missing object is ignored, which lets callers pass a failed lookup straight in.
    /// </summary>
    static void Place(GameObject? go, Vector2 at, float scale)
    {
        if (go == null) return;
        go.Rect().AnchoredPosition = at;
        go.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>The bar's states, each set by position: the item flying in, its pulse, the reward's flights, the end and the hide.</summary>
    static void AddProgressStates(Animator a)
    {
        // The state names and most of the lengths come from EventItemProgress constants, so the
        // component and the animation share one set of timings. Change a duration there rather
        // than here.
        a.AddState("Idle", 1f, loop: true);
        a.AddState(EventItemProgress.EVENT_ICON_FLY, EventItemProgress.ANIM_TIMER, pose: (an, k) =>
        {
            var fly = an.GameObject.Find("FlyIcon");
            var icon = an.GameObject.Find("ItemIcon")?.GetComponent<Image>();
            // Both objects are needed, since the flying copy takes its sprite from the resting
            // icon; without either, the frame is skipped.
            if (fly == null || icon == null) return;
            // The flying copy is switched off on the last frame, when it has reached the resting
            // icon's spot at the same scale, so the handover between the two is not visible.
            fly.SetActive(k < 1f);
            var img = fly.GetComponent<Image>()!;
            // The sprite is copied during the flight because the panel is built without one. The
            // white colour is needed too, as the image was created fully transparent.
            img.Sprite = icon.Sprite;
            img.Color = Color32.White;
            // At the halfway point e is 0.5: the straight path gives (68.5, 190), the sine adds
            // its full 160 to make (68.5, 350), and the scale is 1.25. At both ends the sine is 0,
            // so the arc does not shift the start or the landing.
            float e = Ease.Evaluate(EaseType.InOutQuad, k);
            // an arc from over the middle of the tab down into the bar's icon
            var p = Vector2.Lerp(IconFlyFrom, IconRest, e) + new Vector2(0, 160f * MathF.Sin(MathF.PI * e));
            Place(fly, p, 1.5f - 0.5f * e);
        });
        // The sine takes the icon from 1 up to 1.3 at the midpoint and back to 1, so no reset is
        // needed after a completed pulse.
        a.AddState(EventItemProgress.SCALE_EVENT_ICON, EventItemProgress.SCALE_ICON_TIMER, pose: (an, k) =>
            an.GameObject.Find("ItemIcon")!.Transform.LocalScale = new Vector3(1f + 0.3f * MathF.Sin(MathF.PI * k)));
        a.AddState(EventItemProgress.RUN_PROGRESS_BAR, EventItemProgress.UPDATE_PROGRESS_BAR_TIMER, pose: (an, k) => PulseCount(an, k));
        a.AddState(EventItemProgress.RUN_PROGRESS_BAR2, EventItemProgress.UPDATE_PROGRESS_BAR_TIMER, pose: (an, k) => PulseCount(an, k));
        a.AddState(EventItemProgress.REWRAD_FLY, EventItemProgress.ANIM_TIMER, pose: (an, k) =>
        {
            // The eased value passes 1, and Vector2.Lerp does not clamp, so the reward overshoots
            // its target and drops back. The scale uses plain k instead and climbs evenly from 1
            // to 1.9 without overshooting.
            float e = Ease.Evaluate(EaseType.OutBack, k);
            Place(an.GameObject.Find("Reward"), Vector2.Lerp(RewardRest, RewardShown, e), 1f + 0.9f * Math.Clamp(k, 0f, 1f));
        });
        // The next reward travels from beyond the right edge to the place the first one left,
        // growing from 0.6 to full size as it arrives.
        a.AddState(EventItemProgress.NEXT_REWRAD_FLY, EventItemProgress.ANIM_TIMER, pose: (an, k) =>
            Place(an.GameObject.Find("NextReward"), Vector2.Lerp(NextRewardStart, RewardRest, Ease.Evaluate(EaseType.OutQuad, k)), 0.6f + 0.4f * k));
        // Returns the first reward to its resting place and size, undoing the enlarged flight,
        // before the bar goes idle and can be used for another round.
        a.AddState(EventItemProgress.END, 0.2f, pose: (an, _) => Place(an.GameObject.Find("Reward"), RewardRest, 1f), next: "Idle");
        a.AddState(EventItemProgress.HIDE, 0.3f, pose: (an, k) =>
        {
            // The CanvasGroup is added on first use, and it fades the whole button with its
            // children. Hidden has no pose, so the alpha stays at 0 after this state ends.
            var g = an.GameObject.GetComponent<CanvasGroup>() ?? an.GameObject.AddComponent<CanvasGroup>();
            g.Alpha = 1f - k;
        }, next: "Hidden");
        a.AddState("Hidden", 1f, loop: true);
        a.DefaultState = "Idle";
    }

    static void PulseCount(Animator an, float k)
    {
        // Count lies inside the slider, not directly under the button, so it needs the deep
        // search. The text swells to 1.12 at the midpoint and returns to 1; clamping k keeps the
        // sine from going negative and shrinking it.
        if (an.GameObject.FindDeep("Count") is { } c) c.Transform.LocalScale = new Vector3(1f + 0.12f * MathF.Sin(MathF.PI * Math.Clamp(k, 0f, 1f)));
    }

    /// <summary>
    /// Covers the same area as the progress button and takes pointer hits itself. It starts off, as
    /// does the panel around it, so showing the locked state means activating both. The border and
    /// icon are transparent and have no sprite until one is supplied.
    /// </summary>
    static GameObject BuildLocked(Theme t) =>
        Ui.Panel(LockName, new PanelStyle { Fill = Color32.FromHex(0x6A4BD8), FillBottom = Color32.FromHex(0x2E1A78), Radius = 60f }, anchor: Anchor.Stretch,
            raycastTarget: true, children: new[]
        {
            Ui.Image("LockBorder", null, anchor: Anchor.Stretch, type: ImageType.Sliced, preserveAspect: false, color: Color32.Clear),
            Ui.Image("LockIcon", null, anchor: Anchor.Left, size: new Vector2(170, 170), position: new Vector2(30, 0), color: Color32.Clear),
            Ui.Text("LockText", "", Big(t, 44f) with { AutoSizeMin = 26f }, anchor: Anchor.Right, size: new Vector2(470, 180), position: new Vector2(-24, 0)),
        }).With(go => go.SetActive(false));

    /// <summary>
    /// The claim of a reached rung on the home tab: a dark overlay behind the bar and the coin bar, and the
    /// reward's claim button under the spot the reward flies to.
    /// </summary>
    public static GameObject BuildClaimGroup(Theme t) =>
        Ui.Node("EventClaim", anchor: Anchor.Stretch, children: new[]
        {
            Ui.Panel(ClaimOverlayName, new PanelStyle { Fill = new Color32(10, 6, 30, 190), Radius = 0f }, anchor: Anchor.Stretch, raycastTarget: true)
                .With(go => { go.Rect().OffsetMin = new Vector2(-200, -400); go.Rect().OffsetMax = new Vector2(200, 400); go.SetActive(false); }),
            Ui.Node(ClaimGroupName, anchor: Anchor.Stretch, children: new[]
            {
                Ui.Panel("Glow", new PanelStyle { Fill = new Color32(255, 230, 130, 90), Radius = 999f, Shadow = new Color32(255, 210, 80, 140), ShadowBlur = 60f,
                    ShadowOffset = Vector2.Zero, ShadowSpread = 30f }, anchor: Anchor.Center, size: new Vector2(360, 360), position: new Vector2(0, 510), raycastTarget: false)
                    .With<Breathe>(b => { b.amount = 0.08f; b.period = 1.2f; }),
                Ui.Node("ParticleRoot", anchor: Anchor.Center, size: new Vector2(420, 420), position: new Vector2(0, 510), children:
                    Enumerable.Range(0, 8).Select(i => Icon("Spark" + i, "star", new Vector2(i % 2 == 0 ? 54 : 36, i % 2 == 0 ? 54 : 36), Anchor.Center,
                        new Vector2(200f * MathF.Cos(i * MathF.PI / 4f), 200f * MathF.Sin(i * MathF.PI / 4f))))).With<Breathe>(b => { b.amount = 0.15f; b.period = 0.8f; }),
                PopupTemplates.Label(Ui.Button(ClaimButtonName, t.ConfirmButton, "Claim", anchor: Anchor.Center, size: new Vector2(440, 150), position: new Vector2(0, 250)),
                    "UI_CLAIM", "Claim"),
            }).With<CanvasGroup>().With(go => go.SetActive(false)),
        });

    // ---------------------------------------------------------------- the ladder popup

    const float RowHeight = 170f;

    /// <summary>
    /// Builds the frame, then the scroll list inside it, and finally the component that fills the
    /// list. The template row is a child of the root, outside the list, and stays inactive so it is
    /// never laid out as a rung.
    /// </summary>
    public static GameObject BuildLadderPopup(Theme t)
    {
        var root = Ui.Node(UINameConstants.GameEventPopup, children: new[]
        {
            Ui.Panel("Container", t.Popup with { Fill = Color32.FromHex(0x7FD6F5), FillBottom = Color32.FromHex(0xB58CF2) }, anchor: Anchor.Center,
                size: new Vector2(920, 1620), children: new GameObject?[]
            {
                Ui.Image("Pattern", null, anchor: Anchor.Stretch, color: Color32.Clear).With<Pattern>(),
                Ui.Image("Shadow", null, anchor: Anchor.Top, size: new Vector2(420, 150), position: new Vector2(0, -290), color: Color32.Clear)
                    .With(go => go.SetActive(false)),
                Ui.Image("Banner", null, anchor: Anchor.Top, size: new Vector2(480, 300), position: new Vector2(0, -10), color: Color32.Clear),
                Ui.Text("Title", "", t.Heading with { Size = 72f, AutoSizeMin = 40f }, anchor: Anchor.Top, size: new Vector2(760, 100),
                    position: new Vector2(0, -310), wrap: false),
                Loc(Ui.Text("Description", "Collect event items in levels to unlock each reward!", Big(t, 38f) with { AutoSizeMin = 26f },
                    anchor: Anchor.Top, size: new Vector2(780, 100), position: new Vector2(0, -400)), "UI_EVENT_LADDER_DES", "Collect event items in levels to unlock each reward!"),
                Ui.Panel("ListFrame", t.Inset with { Fill = new Color32(255, 255, 255, 150) }, anchor: Anchor.Top, size: new Vector2(840, 1080), position: new Vector2(0, -510)),
                Ui.Button(CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
                Ui.Button(InfoButtonName, t.RoundButton with { Panel = t.RoundButton.Panel with { Fill = t.Palette.Primary, FillBottom = t.Palette.PrimaryDark } }, "i",
                    anchor: Anchor.TopLeft, position: new Vector2(-30, 30)),
            }),
            BuildRow(t).With(go => go.SetActive(false)),
        });
        var frame = root.FindDeep("ListFrame")!;
        // The scroll view is created after the tree because it needs the finished ListFrame as its
        // parent.
        var scroll = ScrollView.Create(frame, "Scroll");
        scroll.GameObject.Rect().Set(Anchor.Stretch, Vector2.Zero);
        // The insets follow Set, which lays the rect out afresh. Ten on each side turns the 840
        // wide frame into an 820 wide list, exactly the width of a row.
        scroll.GameObject.Rect().OffsetMin = new Vector2(10, 10);
        scroll.GameObject.Rect().OffsetMax = new Vector2(-10, -10);
        var content = scroll.Content!.GameObject;
        var column = content.AddComponent<VerticalLayoutGroup>();
        // Rows must touch: each draws only its own halves of the ladder's line, and any spacing
        // would show as a gap in it.
        column.Spacing = 0f;
        column.ChildAlignment = Alignment.Top;
        column.Padding = new Padding(0, 10, 0, 10);
        // Makes the content as tall as its rows, which is what gives the list something to scroll.
        // Ten rows need 1700 before padding, against a visible height of 1060.
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        root.AddComponent<UIPopup>();
        var p = root.AddComponent<GameEventPopup>();
        // The inactive row is handed over as the pattern for the rungs, so copies made from it
        // must be activated before they show.
        p.eventRewardItemPrefab = root.Find("Row");
        p.scrollRect = scroll;
        p.scrollContent = content.Rect();
        p.banner = root.FindDeep("Banner")!.GetComponent<Image>();
        p.bg = root.FindDeep("Container")!.GetComponent<Panel>();
        p.titleText = root.FindDeep("Title")!.GetComponent<Text>();
        p.shadow = root.FindDeep("Shadow")!.GetComponent<Image>();
        root.FindDeep(CloseButtonName)!.GetComponent<Button>()!.onClick.AddListener(p.OnCloseBtnPressed);
        root.FindDeep(InfoButtonName)!.GetComponent<Button>()!.onClick.AddListener(p.OnInfoBtnPressed);
        return root;
    }

    /// <summary>
    /// A plain 8 by 8 block of one colour. The images using it turn preserveAspect off, so it
    /// stretches to the tall, thin line without distortion being noticeable.
    /// </summary>
    static Sprite LineSprite(Color32 c)
    {
        var img = new ImageData(8, 8);
        ImageDraw.FillRect(img, 0, 0, 8, 8, c);
        return new Sprite("line", img);
    }

    /// <summary>One rung: the ladder's line with the rung's number on it, its reward, and a lock or a check.</summary>
    static GameObject BuildRow(Theme t)
    {
        // The two lines are each half a row high, 85, and centred 42.5 below and above the middle,
        // so they meet behind the number and reach the row's edges, where the neighbouring row's
        // half continues.
        var row = Ui.Node("Row", size: new Vector2(820, RowHeight), children: new[]
        {
            Ui.Panel("Highlight", new PanelStyle { Fill = new Color32(255, 236, 150, 235), FillBottom = new Color32(255, 205, 90, 235), Radius = 40f,
                Border = Color32.FromHex(0xE09A1A), BorderWidth = 5f }, anchor: Anchor.Stretch, raycastTarget: false)
                .With(go => { go.Rect().OffsetMin = new Vector2(10, 8); go.Rect().OffsetMax = new Vector2(-10, -8); go.SetActive(false); }),
            // the ladder's line: down from the rung's node to the next (every row but the last), and up into it from the one before
            Ui.Image("BotLine", LineSprite(Color32.FromHex(0x9A7BE0)), anchor: Anchor.Left, size: new Vector2(16, RowHeight / 2), position: new Vector2(170, -RowHeight / 4), preserveAspect: false),
            Ui.Image("MidLine", LineSprite(Color32.FromHex(0x9A7BE0)), anchor: Anchor.Left, size: new Vector2(16, RowHeight / 2), position: new Vector2(170, RowHeight / 4), preserveAspect: false),
            Ui.Panel("Node", new PanelStyle { Fill = Color32.FromHex(0x8E6CF0), FillBottom = Color32.FromHex(0x5B3CC4), Radius = 999f, Border = Color32.White, BorderWidth = 5f },
                anchor: Anchor.Left, size: new Vector2(100, 100), position: new Vector2(128, 0), raycastTarget: false, children: new[]
            {
                Ui.Text("Id", "1", Big(t, 50f), anchor: Anchor.Stretch, literal: true, wrap: false),
            }),
            RewardIcon(t, "Reward", 130f, new Vector2(0, 0), Anchor.Center),
            Icon("Lock", "lock", new Vector2(90, 90), Anchor.Right, new Vector2(-110, 0)),
            Icon("Check", "check", new Vector2(100, 100), Anchor.Right, new Vector2(-110, 0)).With(go => go.SetActive(false)),
        });
        // The list's layout group takes the row's height from this preferred value, so it must
        // equal the height the row was drawn for.
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var item = row.AddComponent<EventRewardItem>();
        item.idText = row.FindDeep("Id")!.GetComponent<Text>();
        item.lockImage = row.FindDeep("Lock");
        item.checkClaimedImage = row.FindDeep("Check");
        item.midLine = row.FindDeep("MidLine")!.GetComponent<Image>();
        // Index 0 is the yellow line and index 1 repeats the purple the row starts with, so
        // choosing index 1 restores the initial look.
        item.listSpriteMidLine = new Sprite?[] { LineSprite(Color32.FromHex(0xFFC83D)), LineSprite(Color32.FromHex(0x9A7BE0)) };
        item.rewardIconAndNum = row.FindDeep("Reward")!.GetComponent<RewardIconAndNum>();
        item.bg = row.FindDeep("Highlight");
        // The lower line is passed as an object, to be switched off on the last row, while the
        // upper one is passed as an Image because its sprite is exchanged.
        item.botLine = row.FindDeep("BotLine");
        return row;
    }

    // ---------------------------------------------------------------- the intro popups

    public static GameObject BuildIntroPopup(Theme t, bool offline)
    {
        // The root takes the same name its builder was registered under, so the two variants
        // remain distinct even though their contents are nearly equal. The only other difference
        // is the extra offline message, whose place in the child list is null in the normal
        // variant.
        var name = offline ? UINameConstants.GameEventNoInternet : UINameConstants.GameEventIntroPopup;
        var root = Ui.Node(name, children: new[]
        {
            Ui.Panel("Container", t.Popup with { Fill = Color32.FromHex(0xA8EBD0), FillBottom = Color32.FromHex(0x7FB8F5), Border = Color32.White, BorderWidth = 6f },
                anchor: Anchor.Center, size: new Vector2(900, 1180), children: new GameObject?[]
            {
                Ui.Image("Pattern", null, anchor: Anchor.Stretch, color: Color32.Clear).With<Pattern>(),
                Ui.Image("Border", null, anchor: Anchor.Stretch, type: ImageType.Sliced, preserveAspect: false, color: Color32.Clear),
                Ui.Image("IconShadow", null, anchor: Anchor.Top, size: new Vector2(360, 120), position: new Vector2(0, -340), color: Color32.Clear)
                    .With(go => go.SetActive(false)),
                Ui.Image("Icon", null, anchor: Anchor.Top, size: new Vector2(300, 300), position: new Vector2(0, -70), color: Color32.Clear).With<EventIcon>(),
                Ui.Text("Title", "", t.Heading with { Size = 76f, AutoSizeMin = 40f }, anchor: Anchor.Top, size: new Vector2(780, 110), position: new Vector2(0, -420), wrap: false),
                // light letters with a dark edge: the event's own colours behind range from pale to deep
                Ui.Text("Description", "", t.Body with { Color = Color32.White, Bold = true, Outline = t.Palette.TextOutline, OutlineWidth = 4f, AutoSizeMin = 30f },
                    anchor: Anchor.Top, size: new Vector2(760, 260), position: new Vector2(0, -540)),
                offline
                    ? Loc(Ui.Text("Offline", "Connect to the internet to collect event items and win their rewards.", t.Body with { Size = 38f, Color = t.Palette.DangerDark, Bold = true, AutoSizeMin = 26f },
                        anchor: Anchor.Bottom, size: new Vector2(760, 130), position: new Vector2(0, 240)), "UI_EVENT_NO_INTERNET_DES", "Connect to the internet to collect event items and win their rewards.")
                    : null,
                PopupTemplates.Label(Ui.Button(CloseButtonName, t.ConfirmButton, "OK", anchor: Anchor.Bottom, size: new Vector2(420, 150), position: new Vector2(0, 70)),
                    PopupTemplates.OkKey, "OK"),
            }),
        });
        root.AddComponent<UIPopup>();
        var p = root.AddComponent<GameEventIntroPopup>();
        // Title and description are created empty, and the icon and border transparent, so the
        // popup has little to show until the event's data has been applied through these fields.
        p.title = root.FindDeep("Title")!.GetComponent<Text>();
        p.description = root.FindDeep("Description")!.GetComponent<Text>();
        p.bg = root.FindDeep("Container")!.GetComponent<Panel>();
        p.borderShadow = root.FindDeep("Border")!.GetComponent<Image>();
        p.iconShadow = root.FindDeep("IconShadow")!.GetComponent<Image>();
        root.FindDeep(CloseButtonName)!.GetComponent<Button>()!.onClick.AddListener(p.OnCloseBtnPressed);
        return root;
    }
}
