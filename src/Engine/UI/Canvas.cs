using System.Numerics;

namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units follow the reference resolution, scaled to the screen by width, height or a mix.</summary>
    ScaleWithScreenSize,
    /// <summary>One canvas unit is one screen pixel times <see cref="Canvas.ScaleFactor"/>.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a UI tree: its rectangle covers the screen, in canvas units of the reference resolution
/// (1080×1920 portrait by default), scaled to the screen by a match between width (0) and height (1).
/// Canvases draw in ascending <see cref="SortingOrder"/>; among equal orders, in the order they were enabled.
/// A canvas below another canvas is part of it unless it overrides sorting: then its subtree draws and
/// takes the pointer at its own sorting order (tutorial highlights lift an element above the overlay so).
/// </summary>
public sealed class Canvas : Component
{
    int _sortingOrder;
    bool _overrideSorting;
    Vector2 _referenceResolution = new(1080, 1920);
    float _match = 0.5f;
    CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    float _constantScale = 1f;
    bool _renderOverEverything = true;

    internal bool LayoutDirty = true;
    internal int EnableSerial;
    internal float AppliedScale = -1f;
    internal Vector2 AppliedScreen;
    internal RectTransform? Rt;

    public RectTransform RectTransform => Rt ??= RectTransform.Of(GameObject);

    /// <summary>Higher orders draw above lower ones and receive the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; UiSystem.LayersDirty = true; } }
    }

    /// <summary>On a nested canvas: draw this subtree at its own <see cref="SortingOrder"/> instead of in hierarchy order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; UiSystem.MarkAllDirty(); } }
    }

    public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; LayoutDirty = true; } }

    /// <summary>0 matches the screen's width, 1 its height; between, a logarithmic blend of both.</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); LayoutDirty = true; } }

    public CanvasScaleMode ScaleMode { get => _scaleMode; set { _scaleMode = value; LayoutDirty = true; } }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ConstantScale { get => _constantScale; set { _constantScale = value; LayoutDirty = true; } }

    /// <summary>
    /// True (the default): drawn after the 3D world, above it. False: drawn before the world, as a
    /// backdrop behind the 3D scene; such canvases still take the pointer, below every overlay canvas.
    /// </summary>
    public bool RenderOverEverything { get => _renderOverEverything; set { _renderOverEverything = value; UiSystem.LayersDirty = true; } }

    /// <summary>True when no enabled canvas stands above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = GameObject.Parent; p != null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) return false;
            }
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit as last computed (the root canvas's value for nested ones).</summary>
    public float ScaleFactor
    {
        get
        {
            UiSystem.EnsureFresh();
            var root = IsRootCanvas ? this : RectTransform.Canvas ?? this;
            return root.AppliedScale > 0 ? root.AppliedScale : ComputeScale(Input.ScreenSize);
        }
    }

    /// <summary>The canvas size in canvas units for the current screen.</summary>
    public Vector2 Size => Input.ScreenSize / ComputeScale(Input.ScreenSize);

    /// <summary>Pixels per canvas unit for a screen size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
        return ScaleFor(screen, _referenceResolution, _match);
    }

    /// <summary>Pixels per canvas unit of a canvas scaled with the screen: <paramref name="match"/> 0 follows the width, 1 the height.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Canvas units (from the canvas's bottom-left, y up) to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, Input.ScreenSize.Y - canvas.Y * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2(screen.X / s, (Input.ScreenSize.Y - screen.Y) / s);
    }

    /// <summary>
    /// The part of the screen not covered by notches and rounded corners, in screen pixels (top-left
    /// origin). Null: the whole screen. The platform layer or a test sets it; <see cref="SafeAreaFitter"/> follows it.
    /// </summary>
    public static Rect? SafeArea
    {
        get => _safeArea;
        set { _safeArea = value; UiSystem.MarkAllDirty(); }
    }

    static Rect? _safeArea;

    /// <summary>The safe area, or the whole screen when none is set.</summary>
    public static Rect SafeAreaOrScreen => _safeArea ?? new Rect(0, 0, Input.ScreenSize.X, Input.ScreenSize.Y);

    static Canvas() => Runtime.RegisterStaticReset(() => _safeArea = null);

    protected internal override void Awake() => Rt = RectTransform.Of(GameObject);

    protected internal override void OnEnable()
    {
        Rt ??= RectTransform.Of(GameObject);
        Rt.OwnCanvas = this;
        LayoutDirty = true;
        UiSystem.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Rt != null && Rt.OwnCanvas == this) Rt.OwnCanvas = null;
        UiSystem.Unregister(this);
    }
}
