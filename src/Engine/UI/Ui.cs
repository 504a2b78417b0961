using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Builds UI trees as one expression, so a screen's code has the shape of the screen:
/// <code>
/// Ui.Panel("CoinBar", t.Pill, anchor: Anchor.TopRight, size: new(300, 90), children: new[]
/// {
///     Ui.Image("Icon", coin, anchor: Anchor.Left, size: new(80, 80)),
///     Ui.Text("Amount", "0", t.Counter),
///     Ui.Button("Plus", t.ConfirmButton, "+", anchor: Anchor.Right, size: new(70, 70)),
/// });
/// </code>
/// Every call makes an object with a RectTransform; children are parented in order (later ones draw on
/// top). Without an anchor, an element is centred at its size, or stretched over its parent when it has
/// no size either. Behaviour lives in separate components that find these children by name.
/// </summary>
public static class Ui
{
    static GameObject Make(string name, Anchor? anchor, Vector2? size, Vector2? position, IEnumerable<GameObject?>? children)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (anchor is { } a) rt.Set(a, size ?? (a.StretchesX || a.StretchesY ? Vector2.Zero : new Vector2(100, 100)), position ?? Vector2.Zero);
        else if (size is { } s) rt.Set(Anchor.Center, s, position ?? Vector2.Zero);
        else rt.Set(Anchor.Stretch, Vector2.Zero, position ?? Vector2.Zero);
        Adopt(go, children);
        return go;
    }

    /// <summary>Parents the objects under a parent, keeping their anchors and offsets.</summary>
    public static GameObject Adopt(GameObject parent, IEnumerable<GameObject?>? children)
    {
        if (children == null) return parent;
        foreach (var c in children)
            if (c != null) c.SetParent(parent, worldPositionStays: false);
        return parent;
    }

    /// <summary>A root canvas (1080×1920 reference, matching width and height halfway).</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0, float match = 0.5f, IEnumerable<GameObject?>? children = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.MatchWidthOrHeight = match;
        Adopt(go, children);
        return go;
    }

    /// <summary>An empty element: a container for layout.</summary>
    public static GameObject Node(string name, Anchor? anchor = null, Vector2? size = null, Vector2? position = null, IEnumerable<GameObject?>? children = null) =>
        Make(name, anchor, size, position, children);

    /// <summary>A full-screen child that follows the safe area.</summary>
    public static GameObject SafeArea(string name, IEnumerable<GameObject?>? children = null)
    {
        var go = Make(name, Anchor.Stretch, Vector2.Zero, null, children);
        go.AddComponent<SafeAreaFitter>();
        return go;
    }

    public static GameObject Panel(string name, PanelStyle style, Anchor? anchor = null, Vector2? size = null, Vector2? position = null,
        IEnumerable<GameObject?>? children = null, bool raycastTarget = true)
    {
        var go = Make(name, anchor, size, position, null);
        var p = go.AddComponent<Panel>();
        p.ApplyStyle(style);
        p.RaycastTarget = raycastTarget;
        return Adopt(go, children);
    }

    public static GameObject Image(string name, Sprite? sprite, Anchor? anchor = null, Vector2? size = null, Vector2? position = null,
        Color32? color = null, bool preserveAspect = true, ImageType type = ImageType.Simple, bool raycastTarget = false,
        IEnumerable<GameObject?>? children = null)
    {
        var go = Make(name, anchor, size ?? (sprite != null && anchor is not { StretchesX: true } && anchor is not { StretchesY: true } ? new Vector2(sprite.Width, sprite.Height) : null), position, null);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color32.White;
        img.PreserveAspect = preserveAspect;
        img.Type = type == ImageType.Simple && sprite is { HasBorder: true } ? ImageType.Sliced : type;
        img.RaycastTarget = raycastTarget;
        return Adopt(go, children);
    }

    /// <summary>A text; without an anchor it fills its parent (aligned by its style).</summary>
    public static GameObject Text(string name, string text, TextStyle style, Anchor? anchor = null, Vector2? size = null, Vector2? position = null,
        bool literal = false, bool wrap = true, TextOverflow overflow = TextOverflow.Overflow)
    {
        var go = Make(name, anchor, size, position, null);
        var t = go.AddComponent<Text>();
        t.ApplyStyle(style);
        t.Literal = literal;
        t.WordWrap = wrap;
        t.Overflow = overflow;
        t.Value = text;
        return go;
    }

    /// <summary>A pill button with a label (the label is the child "Label").</summary>
    public static GameObject Button(string name, ButtonStyle style, string label, Action? onClick = null, Anchor? anchor = null,
        Vector2? size = null, Vector2? position = null, IEnumerable<GameObject?>? children = null)
    {
        var go = Make(name, anchor, size ?? style.Size, position, null);
        var panel = go.AddComponent<Panel>();
        panel.ApplyStyle(style.Panel);
        var b = go.AddComponent<Button>();
        b.ApplyFeedback(style);
        if (onClick != null) b.onClick.AddListener(onClick);
        if (label.Length > 0)
        {
            var text = Text("Label", label, style.Label, Anchor.Stretch);
            // keep the label on the face, above the bottom lip, with room at the round ends
            var lrt = text.GetComponent<RectTransform>()!;
            float edge = style.Panel.BottomEdgeHeight;
            lrt.OffsetMin = new Vector2(style.Panel.BorderWidth + 24, edge + style.Panel.BorderWidth);
            lrt.OffsetMax = new Vector2(-(style.Panel.BorderWidth + 24), -style.Panel.BorderWidth);
            text.GetComponent<Text>()!.WordWrap = false;
            text.SetParent(go, false);
        }
        return Adopt(go, children);
    }

    /// <summary>A button made of a sprite (an icon button); the sprite takes the pointer.</summary>
    public static GameObject Button(string name, Sprite? icon, Action? onClick = null, Anchor? anchor = null, Vector2? size = null,
        Vector2? position = null, IEnumerable<GameObject?>? children = null)
    {
        var go = Make(name, anchor, size ?? (icon != null ? new Vector2(icon.Width, icon.Height) : new Vector2(100, 100)), position, null);
        var img = go.AddComponent<Image>();
        img.Sprite = icon;
        img.PreserveAspect = true;
        img.RaycastTarget = true;
        if (icon == null) img.Color = Color32.Clear;
        var b = go.AddComponent<Button>();
        b.PressedScale = 0.9f;
        if (onClick != null) b.onClick.AddListener(onClick);
        return Adopt(go, children);
    }

    /// <summary>A full-screen dimming layer that takes the pointer (behind a popup).</summary>
    public static GameObject Overlay(string name, Color32 color, Action? onTap = null)
    {
        var go = Make(name, Anchor.Stretch, Vector2.Zero, null, null);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = true;
        if (onTap != null)
        {
            var b = go.AddComponent<Button>();
            b.PressedScale = 1f;
            b.PressedTint = Color32.White;
            b.onClick.AddListener(onTap);
        }
        return go;
    }

    /// <summary>An element that clips its children to its rectangle (a scroll area's viewport).</summary>
    public static GameObject Mask(string name, Anchor? anchor = null, Vector2? size = null, Vector2? position = null, IEnumerable<GameObject?>? children = null)
    {
        var go = Make(name, anchor, size, position, null);
        go.AddComponent<Mask>();
        return Adopt(go, children);
    }

    public static GameObject Row(string name, float spacing = 0, Alignment align = Alignment.Center, Padding padding = default,
        Anchor? anchor = null, Vector2? size = null, Vector2? position = null, bool fitContent = false, IEnumerable<GameObject?>? children = null)
    {
        var go = Make(name, anchor, size, position, null);
        var g = go.AddComponent<HorizontalLayoutGroup>();
        // texts and images get their own widths, fixed-size items keep theirs
        g.ControlChildWidth = true;
        g.ControlChildHeight = true;
        g.Spacing = spacing;
        g.ChildAlignment = align;
        g.Padding = padding;
        if (fitContent) go.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        return Adopt(go, children);
    }

    /// <summary>
    /// A label on a panel as wide as the label plus <paramref name="padding"/> on each side (and at least
    /// <paramref name="minWidth"/>), so a longer word in another language widens the badge from its
    /// anchored side instead of wrapping or breaking inside the word. The label's object is "Label".
    /// </summary>
    public static GameObject Badge(string name, PanelStyle style, string label, TextStyle labelStyle, Anchor anchor, float height,
        Vector2? position = null, float padding = 16f, bool literal = false, bool raycastTarget = false)
    {
        var go = Row(name, padding: new Padding(padding, 0), anchor: anchor, size: new Vector2(0, height), position: position, fitContent: true,
            children: new[] { Text("Label", label, labelStyle with { Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle }, literal: literal, wrap: false) });
        var p = go.AddComponent<Panel>();
        p.ApplyStyle(style);
        p.RaycastTarget = raycastTarget;
        return go;
    }

    public static GameObject Column(string name, float spacing = 0, Alignment align = Alignment.Top, Padding padding = default,
        Anchor? anchor = null, Vector2? size = null, Vector2? position = null, bool fitContent = false, bool controlWidth = true,
        IEnumerable<GameObject?>? children = null)
    {
        var go = Make(name, anchor, size, position, null);
        var g = go.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        g.Padding = padding;
        // items span the column's width; texts get the height they wrap to, fixed-size items keep theirs
        g.ControlChildWidth = controlWidth;
        g.ChildForceExpandWidth = controlWidth;
        g.ControlChildHeight = true;
        if (fitContent) go.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return Adopt(go, children);
    }

    public static GameObject Grid(string name, Vector2 cellSize, Vector2 spacing = default, int columns = 0, Alignment align = Alignment.Top,
        Padding padding = default, Anchor? anchor = null, Vector2? size = null, Vector2? position = null, bool fitContent = false,
        IEnumerable<GameObject?>? children = null)
    {
        var go = Make(name, anchor, size, position, null);
        var g = go.AddComponent<GridLayoutGroup>();
        g.CellSize = cellSize;
        g.Spacing = spacing;
        g.ChildAlignment = align;
        g.Padding = padding;
        if (columns > 0)
        {
            g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            g.ConstraintCount = columns;
        }
        if (fitContent) go.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return Adopt(go, children);
    }

    /// <summary>A bar whose fill glides to its value (children "Track" and "Fill").</summary>
    public static GameObject ValueBar(string name, float value, Color32 track, Color32 fill, Anchor? anchor = null, Vector2? size = null,
        Vector2? position = null, float radius = 999f, float inset = 6f)
    {
        var go = Make(name, anchor, size ?? new Vector2(600, 60), position, null);
        var trackPanel = go.AddComponent<Panel>();
        trackPanel.Color = track;
        trackPanel.CornerRadius = radius;
        trackPanel.RaycastTarget = false;
        var area = Make("FillArea", Anchor.Stretch, Vector2.Zero, null, null);
        var art = area.GetComponent<RectTransform>()!;
        art.OffsetMin = new Vector2(inset, inset);
        art.OffsetMax = new Vector2(-inset, -inset);
        area.SetParent(go, false);
        var fillGo = Make("Fill", Anchor.Stretch, Vector2.Zero, null, null);
        var fillPanel = fillGo.AddComponent<Panel>();
        fillPanel.Color = Theme.Lighten(fill, 0.15f);
        fillPanel.FillBottom = fill;
        fillPanel.CornerRadius = radius;
        fillPanel.HighlightColor = new Color32(255, 255, 255, 70);
        fillPanel.RaycastTarget = false;
        fillGo.SetParent(area, false);
        var bar = go.AddComponent<ValueBar>();
        bar.FillRect = fillGo.GetComponent<RectTransform>();
        bar.SetValue(value, instant: true);
        return go;
    }

    /// <summary>An on/off switch: a track with a knob that moves to the right when on.</summary>
    public static GameObject Toggle(string name, bool isOn, Action<bool>? onChanged = null, Anchor? anchor = null, Vector2? size = null,
        Vector2? position = null, Color32? onColor = null, Color32? offColor = null, ToggleGroup? group = null)
    {
        var theme = Theme.Current.Palette;
        var sz = size ?? new Vector2(170, 90);
        var go = Make(name, anchor, sz, position, null);
        var off = Make("Off", Anchor.Stretch, Vector2.Zero, null, null);
        var offPanel = off.AddComponent<Panel>();
        offPanel.Color = offColor ?? new Color32(190, 190, 200);
        offPanel.CornerRadius = 999f;
        offPanel.RaycastTarget = true;
        var knobOff = Make("Knob", Anchor.Left, new Vector2(sz.Y - 16, sz.Y - 16), new Vector2(8, 0), null);
        StyleKnob(knobOff);
        knobOff.SetParent(off, false);
        off.SetParent(go, false);
        var on = Make("On", Anchor.Stretch, Vector2.Zero, null, null);
        var onPanel = on.AddComponent<Panel>();
        onPanel.Color = onColor ?? theme.Confirm;
        onPanel.CornerRadius = 999f;
        onPanel.RaycastTarget = true;
        var knobOn = Make("Knob", Anchor.Right, new Vector2(sz.Y - 16, sz.Y - 16), new Vector2(-8, 0), null);
        StyleKnob(knobOn);
        knobOn.SetParent(on, false);
        on.SetParent(go, false);
        var t = go.AddComponent<Toggle>();
        t.Graphic = on;
        t.OffGraphic = off;
        t.PressedScale = 0.95f;
        t.SetIsOnWithoutNotify(isOn);
        if (group != null) t.Group = group;
        if (onChanged != null) t.onValueChanged.AddListener(onChanged);
        return go;

        static void StyleKnob(GameObject k)
        {
            var p = k.AddComponent<Panel>();
            p.Color = Color32.White;
            p.CornerRadius = 999f;
            p.ShadowColor = new Color32(0, 0, 0, 60);
            p.ShadowOffset = new Vector2(0, -3);
            p.ShadowBlur = 6f;
            p.RaycastTarget = false;
        }
    }

    /// <summary>
    /// A drop-down list: a pill showing the chosen option (child "Label") with a small arrow, and its list
    /// (child "List", hidden) that opens under it with one button per option.
    /// </summary>
    public static GameObject Dropdown(string name, ButtonStyle style, IEnumerable<string> options, int value = 0, Action<int>? onChanged = null,
        Anchor? anchor = null, Vector2? size = null, Vector2? position = null, PanelStyle? listStyle = null, ButtonStyle? itemStyle = null)
    {
        var go = Button(name, style, "", null, anchor, size, position);
        GameObject.DestroyImmediate(go.GetComponent<Button>()!);
        var sz = RectTransform.Of(go).Size;
        var caption = Text("Label", "", style.Label, Anchor.Stretch);
        var crt = RectTransform.Of(caption);
        crt.OffsetMin = new Vector2(40, style.Panel.BottomEdgeHeight);
        crt.OffsetMax = new Vector2(-sz.Y, 0);
        caption.GetComponent<Text>()!.WordWrap = false;
        caption.SetParent(go, false);
        Text("Arrow", "\u25BC", style.Label with { Size = style.Label.Size * 0.6f }, Anchor.Right, new Vector2(sz.Y * 0.7f, sz.Y * 0.7f), new Vector2(-24f, style.Panel.BottomEdgeHeight / 2f), literal: true)
            .SetParent(go, false);
        var blocker = Overlay("Blocker", Color32.Clear, () => { });
        RectTransform.Of(blocker).Set(Anchor.Center, new Vector2(20000, 20000));
        var list = Panel("List", listStyle ?? Theme.Current.Popup, Anchor.Bottom, new Vector2(sz.X, 200), new Vector2(0, -10), raycastTarget: true, children: new[]
        {
            blocker,
            Node("Content", Anchor.Stretch),
        });
        RectTransform.Of(list).Pivot = new Vector2(0.5f, 1f);
        list.SetParent(go, false);
        list.SetActive(false);
        var d = go.AddComponent<Dropdown>();
        d.ApplyFeedback(style);
        d.CaptionText = caption.GetComponent<Text>();
        d.List = list;
        d.ItemStyle = itemStyle;
        d.AddOptions(options);
        d.SetValueWithoutNotify(value);
        if (onChanged != null) d.onValueChanged.AddListener(onChanged);
        return go;
    }

    /// <summary>A slider with a track, a fill and a round handle.</summary>
    public static GameObject Slider(string name, float value, float min = 0, float max = 1, bool wholeNumbers = false, Action<float>? onChanged = null,
        Anchor? anchor = null, Vector2? size = null, Vector2? position = null, Color32? fill = null)
    {
        var theme = Theme.Current.Palette;
        var sz = size ?? new Vector2(600, 60);
        var go = Make(name, anchor, sz, position, null);
        var hit = go.AddComponent<RaycastArea>();
        var track = Make("Track", Anchor.StretchMiddle, new Vector2(0, sz.Y * 0.4f), null, null);
        var tp = track.AddComponent<Panel>();
        tp.Color = new Color32(0, 0, 0, 60);
        tp.CornerRadius = 999f;
        tp.RaycastTarget = false;
        track.SetParent(go, false);
        var fillGo = Make("Fill", Anchor.Stretch, Vector2.Zero, null, null);
        var fp = fillGo.AddComponent<Panel>();
        fp.Color = fill ?? theme.Primary;
        fp.CornerRadius = 999f;
        fp.RaycastTarget = false;
        fillGo.SetParent(track, false);
        var handle = Make("Handle", Anchor.Center, new Vector2(sz.Y, sz.Y), null, null);
        var hp = handle.AddComponent<Panel>();
        hp.Color = Color32.White;
        hp.CornerRadius = 999f;
        hp.BorderColor = fill ?? theme.PrimaryDark;
        hp.BorderWidth = 5f;
        hp.ShadowColor = new Color32(0, 0, 0, 70);
        hp.ShadowOffset = new Vector2(0, -4);
        hp.ShadowBlur = 8f;
        hp.RaycastTarget = false;
        handle.SetParent(go, false);
        var s = go.AddComponent<Slider>();
        s.FillRect = fillGo.GetComponent<RectTransform>();
        s.HandleRect = handle.GetComponent<RectTransform>();
        s.PressedScale = 1f;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        _ = hit;
        return go;
    }

    /// <summary>A one-line text field on an inset panel, with a placeholder (children "Text" and "Placeholder").</summary>
    public static GameObject InputField(string name, string placeholder, TextStyle style, int characterLimit = 0, Action<string>? onSubmit = null,
        Anchor? anchor = null, Vector2? size = null, Vector2? position = null, PanelStyle? panel = null, string text = "")
    {
        var go = Make(name, anchor, size ?? new Vector2(700, 120), position, null);
        var p = go.AddComponent<Panel>();
        p.ApplyStyle(panel ?? Theme.Current.Inset);
        var area = Make("TextArea", Anchor.Stretch, Vector2.Zero, null, null);
        var art = area.GetComponent<RectTransform>()!;
        art.OffsetMin = new Vector2(32, 8);
        art.OffsetMax = new Vector2(-32, -8);
        area.SetParent(go, false);
        var left = style with { Align = TextAlign.Left, VerticalAlign = VerticalAlign.Middle };
        var ph = Text("Placeholder", placeholder, left with { Color = left.Color with { A = 110 } }, Anchor.Stretch, wrap: false, overflow: TextOverflow.Ellipsis);
        ph.SetParent(area, false);
        var tx = Text("Text", "", left, Anchor.Stretch, literal: true, wrap: false);
        tx.SetParent(area, false);
        var f = go.AddComponent<InputField>();
        f.TextComponent = tx.GetComponent<Text>();
        f.Placeholder = ph.GetComponent<Text>();
        f.CharacterLimit = characterLimit;
        f.CaretColor = style.Color;
        f.SetTextWithoutNotify(text);
        if (onSubmit != null) f.onSubmit.AddListener(onSubmit);
        return go;
    }

    // ---- small helpers for behaviour components ----

    /// <summary>Adds a component and lets the caller set it up, keeping the expression shape.</summary>
    public static GameObject With<T>(this GameObject go, Action<T>? configure = null) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        configure?.Invoke(c);
        return go;
    }

    /// <summary>Runs a set-up step on the object and returns it.</summary>
    public static GameObject With(this GameObject go, Action<GameObject> configure)
    {
        configure(go);
        return go;
    }

    /// <summary>The component T on the first descendant with that name (or on this object when the name is its own).</summary>
    public static T? Find<T>(this GameObject go, string name) where T : class
    {
        if (go.Name == name) return go.GetComponent<T>();
        return go.FindDeep(name)?.GetComponent<T>();
    }

    public static RectTransform Rect(this GameObject go) => RectTransform.Of(go);

    /// <summary>
    /// Draws an element (and takes the pointer for it) at another sorting order than its canvas, for
    /// instance above a tutorial's dimming overlay; <see cref="Unlift"/> puts it back.
    /// </summary>
    public static Canvas Lift(this GameObject go, int sortingOrder)
    {
        var c = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = sortingOrder;
        return c;
    }

    public static void Unlift(this GameObject go)
    {
        var c = go.GetComponent<Canvas>();
        if (c != null && !c.IsRootCanvas) GameObject.DestroyImmediate(c);
    }
}
