/*
 * Keeps UI canvases ready to draw and to hit test. Canvases register here, and the first
 * registration under a running engine hooks in one frame step and two render passes. Refresh
 * empties the layer list, walks each active root canvas, writes rectangles, matrices, clip, alpha
 * and tint onto the elements, and files them into sorted layers. Drawing reads those layers front
 * to back in list order and hit tests read them in reverse, so both depend on the latest walk.
 * Layout runs only for dirty canvases, while matrices and inherited state are recomputed on each
 * walk.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One run of elements drawn and hit together: a root canvas, or a nested canvas that overrides sorting.</summary>
internal sealed class UiLayer
{
    public Canvas Canvas = null!;
    /// <summary>
    /// Equals Canvas in the layer a root canvas opens. A nested canvas's layer keeps the root it
    /// hangs under, which decides Overlay and the high part of Serial.
    /// </summary>
    public Canvas Root = null!;
    public int SortingOrder;
    public int Serial;
    public bool Overlay;
    /// <summary>
    /// Holds a parent before its children and earlier siblings before later ones, so the last node
    /// is drawn on top.
    /// </summary>
    public readonly List<RectTransform> Nodes = new();
}

/// <summary>
/// The UI frame: lays out dirty canvases, computes every element's matrices, clip, alpha and tint in one
/// walk of the trees, keeps the elements in draw order per layer, routes the pointer and draws.
/// Registered with the running engine when the first canvas is enabled.
/// </summary>
internal static class UiSystem
{
    static readonly List<Canvas> Canvases = new();
    internal static readonly List<SafeAreaFitter> SafeAreaFitters = new();
    internal static readonly List<UiLayer> Layers = new();
    /// <summary>
    /// Layers are emptied before they come here, so NewLayer can hand them out again without
    /// clearing Nodes.
    /// </summary>
    static readonly List<UiLayer> LayerPool = new();
    static Runtime? _hooked;
    static int _serial;
    static bool _allDirty = true;
    static int _refreshedFrame = -1;
    /// <summary>
    /// Guards against re-entry: a rectangle query made by layout code during a walk returns at once
    /// instead of starting a second walk over the same lists.
    /// </summary>
    static bool _refreshing;
    /// <summary>
    /// Set by Visit when a walk without layout meets an element under a new parent; WalkCanvas
    /// reads it to decide on a second attempt.
    /// </summary>
    static bool _structureChanged;
    static int _layerSerial;

    /// <summary>
    /// True only while a layout group's Arrange runs.
    /// </summary>
    internal static bool InLayout;
    internal static bool LayersDirty;
    internal static int WalkCount;
    /// <summary>Layout passes run (tests and the benchmark check that a still screen does not lay out again).</summary>
    internal static int LayoutCount;

    static readonly Action<float, float> FrameSystem = static (_, _) => OnFrame();
    static readonly Action OverlayPass = static () => Draw(overlay: true);
    static readonly Action BackdropPass = static () => Draw(overlay: false);
    /// <summary>
    /// Overlay layers come after the others, then the lower sorting order comes first. List.Sort is
    /// not stable, so Serial has to settle ties or equal layers could swap places between walks.
    /// </summary>
    static readonly Comparison<UiLayer> LayerOrder = static (a, b) =>
    {
        if (a.Overlay != b.Overlay) return a.Overlay ? 1 : -1;
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    internal static bool AnyDirty
    {
        get
        {
            if (_allDirty || LayersDirty) return true;
            for (int i = 0; i < Canvases.Count; i++)
                if (Canvases[i].LayoutDirty) return true;
            return false;
        }
    }

    static UiSystem() => Runtime.RegisterStaticReset(Reset);

    static void Reset()
    {
        Canvases.Clear();
        SafeAreaFitters.Clear();
        foreach (var l in Layers) { l.Nodes.Clear(); LayerPool.Add(l); }
        Layers.Clear();
        _hooked = null;
        _allDirty = true;
        _refreshedFrame = -1;
        InLayout = false;
    }

    internal static void Register(Canvas c)
    {
        Hook();
        // A fresh serial on each registration puts the canvas enabled last on top of others with
        // the same sorting order. Registering again renews the serial without adding a second
        // entry.
        c.EnableSerial = ++_serial;
        if (!Canvases.Contains(c)) Canvases.Add(c);
        MarkAllDirty();
    }

    internal static void Unregister(Canvas c)
    {
        Canvases.Remove(c);
        MarkAllDirty();
    }

    internal static void MarkAllDirty()
    {
        _allDirty = true;
        LayersDirty = true;
    }

    static void Hook()
    {
        var rt = Runtime.Current;
        // Without a running engine nothing is hooked, and a later registration tries again.
        // Comparing with _hooked keeps the steps from being added twice to one engine.
        if (rt == null || rt == _hooked) return;
        _hooked = rt;
        rt.AddFrameSystem(FrameSystem);
        rt.AddRenderPass(RenderOrder.Ui, OverlayPass);
        rt.AddRenderPass(RenderOrder.World - 50, BackdropPass);
    }

    static void OnFrame()
    {
        Refresh(force: true);
        EventSystem.Process();
    }

    /// <summary>Brings rectangles up to date for queries: a full walk once a frame, and again whenever something was marked dirty.</summary>
    internal static void EnsureFresh()
    {
        if (_refreshing) return;
        // With no engine the frame reads as -2, which differs from the initial -1, so the first
        // query still walks; later ones then reuse that result until something is dirty.
        int frame = Runtime.Current?.Clock.FrameCount ?? -2;
        if (frame == _refreshedFrame && !AnyDirty) return;
        Refresh(force: true);
    }

    internal static void Refresh(bool force)
    {
        if (_refreshing) return;
        _refreshing = true;
        try
        {
            _refreshedFrame = Runtime.Current?.Clock.FrameCount ?? -2;
            WalkCount++;
            // Nodes are cleared as layers go back to the pool, so pooled layers hold no references
            // to elements and can be refilled directly.
            foreach (var l in Layers) { l.Nodes.Clear(); LayerPool.Add(l); }
            Layers.Clear();
            _layerSerial = 0;
            bool all = _allDirty;
            // Cleared before the walk rather than after it, so a mark made by code that runs
            // during the walk survives and causes another refresh.
            _allDirty = false;
            LayersDirty = false;
            // a nested canvas is laid out with its root: hand its dirt on
            for (int i = 0; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                if (!c.LayoutDirty || c.IsRootCanvas) continue;
                c.LayoutDirty = false;
                // This loop must finish before any canvas is walked, because the root may stand
                // earlier in the list than the nested canvas that dirties it.
                var root = c.RectTransform.Canvas;
                if (root != null) root.LayoutDirty = true;
            }
            for (int i = 0; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
                if (all) c.LayoutDirty = true;
                WalkCanvas(c);
            }
            Layers.Sort(LayerOrder);
        }
        finally { _refreshing = false; }
    }

    static void WalkCanvas(Canvas canvas)
    {
        var rt = canvas.RectTransform;
        var screen = Input.ScreenSize;
        float scale = canvas.ComputeScale(screen);
        if (scale != canvas.AppliedScale || screen != canvas.AppliedScreen)
        {
            canvas.AppliedScale = scale;
            canvas.AppliedScreen = screen;
            canvas.LayoutDirty = true;
        }
        // The canvas is measured in its own units: a 1920 × 1080 screen at scale 2 gives a 960 ×
        // 540 rectangle.
        var canvasRect = new Rect(0, 0, screen.X / scale, screen.Y / scale);
        // Scales and flips y, since layout has y up and the screen has y down. At scale 2 and
        // height 1080, layout (0, 0) lands on pixel (0, 1080) and (0, 540) on (0, 0).
        var toScreen = new Matrix3x2(scale, 0, 0, -scale, 0, screen.Y);

        int start = Layers.Count;
        // At most two attempts. A clean canvas is first walked without layout; if that finds a
        // changed parent, its layers are discarded and the second attempt runs with layout on. An
        // attempt that did lay out is final.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool layout = canvas.LayoutDirty;
            // Cleared before the walk, so dirt raised while laying out is kept for the next
            // refresh.
            canvas.LayoutDirty = false;
            if (layout)
            {
                LayoutCount++;
                LayoutUtility.BeginPass();
                for (int i = 0; i < SafeAreaFitters.Count; i++) SafeAreaFitters[i].Apply();
            }
            _structureChanged = false;
            var layer = NewLayer(canvas, canvas);
            var state = new WalkState
            {
                Canvas = canvas,
                ToScreen = toScreen,
                World = Matrix3x2.Identity,
                Alpha = 1f,
                Interactable = true,
                Blocks = true,
                Tint = Vector4.One,
                Layout = layout,
            };
            Visit(rt, canvasRect, ref state, layer, isRoot: true);
            if (!_structureChanged || layout) break;
            // something moved between parents since the last layout: lay out again, now
            for (int i = Layers.Count - 1; i >= start; i--) { Layers[i].Nodes.Clear(); LayerPool.Add(Layers[i]); Layers.RemoveAt(i); }
            canvas.LayoutDirty = true;
        }
    }

    struct WalkState
    {
        public Canvas Canvas;
        public Matrix3x2 ToScreen;
        public Matrix3x2 World;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public Vector4 Tint;
        public bool HasClip;
        public Rect Clip;
        public bool Layout;
    }

    static UiLayer NewLayer(Canvas owner, Canvas root)
    {
        UiLayer layer;
        if (LayerPool.Count > 0) { layer = LayerPool[^1]; LayerPool.RemoveAt(LayerPool.Count - 1); }
        else layer = new UiLayer();
        layer.Canvas = owner;
        layer.Root = root;
        layer.SortingOrder = owner.SortingOrder;
        layer.Overlay = root.RenderOverEverything;
        // Groups layers by root, then by the order the walk opened them. A root with EnableSerial
        // 2 whose layer is the third of this refresh gets 2 × 4096 + 2 = 8194. The counter runs
        // across all canvases of a refresh, so roots stay apart while it remains below 4096.
        layer.Serial = root.EnableSerial * 4096 + _layerSerial++;
        Layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Parents are finished before their children: rectangle, matrices and inherited state are set
    /// here and then handed down. The parent state is only read, and the layer parameter is a local
    /// copy, so changes made for one element reach its subtree but not its siblings.
    /// </summary>
    static void Visit(RectTransform rt, Rect parentRect, ref WalkState parent, UiLayer layer, bool isRoot)
    {
        var go = rt.GameObject;
        rt.RootCanvas = parent.Canvas;
        // Stores the number of the walk, not the clock's frame; several walks can happen within
        // one frame.
        rt.SeenFrame = WalkCount;
        // An element seen for the first time counts as moved too. Only the parent is compared, so
        // reordering siblings does not trigger a new layout from here.
        if (!rt.LastParentKnown || rt.LastParent != go.Parent)
        {
            rt.LastParent = go.Parent;
            rt.LastParentKnown = true;
            if (!parent.Layout) _structureChanged = true;
        }

        if (parent.Layout)
        {
            if (isRoot) rt.LayoutRect = parentRect;
            else
            {
                if (rt.Fitter is { IsActiveAndEnabled: true } f) f.Apply(parentRect);
                rt.LayoutRect = rt.ComputeRect(parentRect);
            }
            // Runs after this element's own rectangle is known and before the children are
            // visited, because they compute theirs further down. A group that throws is logged and
            // the walk goes on.
            if (rt.LayoutGroup is { IsActiveAndEnabled: true } g)
            {
                InLayout = true;
                try { g.Arrange(rt.LayoutRect); }
                catch (Exception e) { Log.Exception(e, $"[{go.Name}] layout"); }
                finally { InLayout = false; }
            }
        }

        var state = parent;
        // Row-vector order: the local transform applies first, then the parent's. The root uses
        // identity, so its own local transform has no effect on the canvas.
        state.World = isRoot ? Matrix3x2.Identity : rt.LocalMatrix() * parent.World;
        rt.WorldMatrix = state.World;
        rt.ScreenMatrix = state.World * parent.ToScreen;

        if (rt.Group is { IsActiveAndEnabled: true } group)
        {
            // Replaces the inherited values instead of combining them. Otherwise alphas multiply,
            // so 0.5 inside 0.5 gives 0.25, and one false flag above is enough to switch the
            // subtree off. Tint and clip are inherited in both cases.
            if (group.IgnoreParentGroups)
            {
                state.Alpha = group.Alpha;
                state.Interactable = group.Interactable;
                state.Blocks = group.BlocksRaycasts;
            }
            else
            {
                state.Alpha *= group.Alpha;
                state.Interactable &= group.Interactable;
                state.Blocks &= group.BlocksRaycasts;
            }
        }
        state.Tint = parent.Tint * rt.OwnTint;
        rt.GroupAlpha = state.Alpha;
        rt.GroupInteractable = state.Interactable;
        rt.GroupBlocksRaycasts = state.Blocks;
        rt.Tint = state.Tint;
        // Takes the parent's clip, not the one computed below: a mask limits its descendants, not
        // its own graphics.
        rt.HasClip = parent.HasClip;
        rt.Clip = parent.Clip;

        // The element and its subtree go to the new layer while later siblings stay in the old
        // one. The inherited clip, alpha and tint still apply there.
        if (!isRoot && rt.OwnCanvas is { IsActiveAndEnabled: true, OverrideSorting: true } own)
            layer = NewLayer(own, layer.Root);
        layer.Nodes.Add(rt);

        if (rt.Mask is { IsActiveAndEnabled: true })
        {
            var bounds = rt.ScreenBounds();
            // Nested masks can only narrow the region, which is kept in screen pixels.
            state.Clip = state.HasClip ? state.Clip.Intersect(bounds) : bounds;
            state.HasClip = true;
        }

        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            // A child without a RectTransform ends the branch: elements below it are not visited
            // either.
            if (crt == null) continue;
            Visit(crt, rt.LayoutRect, ref state, layer, isRoot: false);
        }
    }

    // ---- hit testing ----

    internal static GameObject? Raycast(Vector2 screen)
    {
        // Walks layers and nodes backwards from the draw order, so the first hit is the topmost
        // element. It works on the last walk's layers and does not refresh them itself.
        for (int li = Layers.Count - 1; li >= 0; li--)
        {
            var nodes = Layers[li].Nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
                if (Hits(nodes[i], screen)) return nodes[i].GameObject;
        }
        return null;
    }

    internal static void RaycastAll(Vector2 screen, List<GameObject> results)
    {
        results.Clear();
        for (int li = Layers.Count - 1; li >= 0; li--)
        {
            var nodes = Layers[li].Nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
                if (Hits(nodes[i], screen)) results.Add(nodes[i].GameObject);
        }
    }

    static bool Hits(RectTransform rt, Vector2 screen)
    {
        // Nodes come from an earlier walk, so an element may have been destroyed since. Group
        // alpha and interactability are not consulted, so a faded or disabled element can still
        // catch the pointer.
        if (!rt.GroupBlocksRaycasts || rt.Graphics.Count == 0 || !rt.IsAlive) return false;
        if (rt.HasClip && !rt.Clip.Contains(screen)) return false;
        bool target = false;
        for (int g = 0; g < rt.Graphics.Count; g++)
            if (rt.Graphics[g].RaycastTarget && rt.Graphics[g].IsActiveAndEnabled) { target = true; break; }
        if (!target) return false;
        // A matrix that cannot be inverted, such as one with a scale of 0, covers no area and is
        // never hit.
        if (!Matrix3x2.Invert(rt.ScreenMatrix, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        if (!rt.LayoutRect.Contains(p)) return false;
        for (int g = 0; g < rt.Graphics.Count; g++)
        {
            var gr = rt.Graphics[g];
            if (gr.RaycastTarget && gr.IsActiveAndEnabled && gr.HitTest(p)) return true;
        }
        return false;
    }

    // ---- drawing ----

    static UiPainter? _painter;
    static readonly Action<UiLayer> DrawLayerStep = static l => DrawLayer(_painter!, l);
    static readonly Action HighlightStep = static () =>
    {
        // Quads still waiting in the batch must reach the GPU first, or they would land on top of
        // the highlight.
        _painter!.Flush();
        RunHighlight();
    };

    static void Draw(bool overlay)
    {
        var rt = Runtime.Current;
        if (rt == null || !rt.CanDraw) return;
        // Walks again before drawing, so changes made after the frame step show up in this pass.
        Refresh(force: true);
        _painter = UiPainter.Begin();
        try { PlanDraw(overlay, DrawLayerStep, HighlightStep); }
        finally { _painter.End(); }
    }

    /// <summary>
    /// The order of one pass: its layers in sorting order, with the world's highlight pass just before the
    /// first overlay layer at <see cref="RenderOrder.HighlightSortingOrder"/> or above (after all when none is).
    /// </summary>
    internal static void PlanDraw(bool overlay, Action<UiLayer> drawLayer, Action highlight)
    {
        // The non-overlay pass starts as done, so the highlight runs only in the overlay pass, and
        // there exactly once.
        bool highlightDone = !overlay;
        for (int li = 0; li < Layers.Count; li++)
        {
            var layer = Layers[li];
            if (layer.Overlay != overlay) continue;
            if (!highlightDone && layer.SortingOrder >= RenderOrder.HighlightSortingOrder)
            {
                highlight();
                highlightDone = true;
            }
            drawLayer(layer);
        }
        if (!highlightDone) highlight();
    }

    static void RunHighlight()
    {
        try { RenderOrder.WorldHighlightPass?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[UI] highlight pass"); }
    }

    static void DrawLayer(UiPainter painter, UiLayer layer)
    {
        var nodes = layer.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var rt = nodes[i];
            if (rt.GroupAlpha <= 0.001f || rt.Graphics.Count == 0) continue;
            // Hides only the mask's own graphics; its children are separate nodes and are still
            // drawn.
            if (rt.Mask is { IsActiveAndEnabled: true, ShowMaskGraphic: false }) continue;
            painter.SetClip(rt.HasClip, rt.Clip);
            painter.Matrix = rt.ScreenMatrix;
            for (int g = 0; g < rt.Graphics.Count; g++)
            {
                var gr = rt.Graphics[g];
                if (!gr.IsActiveAndEnabled) continue;
                // Caught per graphic, so one that fails does not stop the rest of the layer.
                try { gr.Draw(painter); }
                catch (Exception e) { Log.Exception(e, $"[{rt.GameObject.Name}] {gr.GetType().Name}.Draw"); }
            }
        }
        // Leaves no scissor behind, so a highlight pass that follows this layer is not cut to its
        // last clip.
        painter.SetClip(false, default);
    }
}
