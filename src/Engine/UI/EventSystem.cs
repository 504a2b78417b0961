using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to the UI: each frame it finds the topmost element that takes rays (canvas sorting
/// order, then hierarchy order, skipping groups that do not block raycasts, masked-out parts and graphics
/// that are not raycast targets) and sends press, release, click, drag and scroll to the nearest handler
/// up the parent chain. It also keeps the selected object and the stack of back-button takers.
/// Works headless: hit testing needs no window.
/// </summary>
public static class EventSystem
{
    static readonly PointerEventData Data = new();
    static readonly List<IBackHandler> BackStack = new();
    static GameObject? _selected;
    static GameObject? _hoverHandler;
    static Vector2 _lastPosition;
    static bool _hasLastPosition;
    static int _overFrame = -1;
    static Vector2 _overPosition;
    static GameObject? _overHit;

    /// <summary>How far (screen pixels) the pointer must travel after a press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>Raised when back was pressed and no registered handler took it (the game may ask to quit).</summary>
    public static event Action? UnhandledBack;

    /// <summary>The pointer as the UI saw it this frame.</summary>
    public static PointerEventData CurrentPointer => Data;

    /// <summary>
    /// True when the pointer is over a UI element that takes rays. The 3D scene asks this before it uses
    /// a tap: only when no UI element takes the pointer should the scene act on it.
    /// </summary>
    public static bool IsPointerOverGameObject()
    {
        var rt = Runtime.Current;
        if (rt == null) return false;
        var pos = Input.PointerPosition;
        int frame = rt.Clock.FrameCount;
        if (_overFrame != frame || _overPosition != pos || UiSystem.AnyDirty)
        {
            UiSystem.EnsureFresh();
            _overHit = UiSystem.Raycast(pos);
            _overFrame = frame;
            _overPosition = pos;
        }
        return _overHit != null;
    }

    /// <summary>True while a press that began on the UI is held (the scene should leave that gesture alone).</summary>
    public static bool IsPointerCapturedByUi => Data.RawPointerPress != null || Data.Dragging;

    /// <summary>The topmost UI object that takes rays at a screen point, or null.</summary>
    public static GameObject? Raycast(Vector2 screen)
    {
        UiSystem.EnsureFresh();
        return UiSystem.Raycast(screen);
    }

    /// <summary>Every UI object that takes rays at a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screen, List<GameObject> results)
    {
        UiSystem.EnsureFresh();
        UiSystem.RaycastAll(screen, results);
    }

    public static GameObject? GetCurrentSelectedObject() => _selected != null && _selected.IsAlive ? _selected : null;

    /// <summary>Selects an object (an input field takes the keyboard so); null clears the selection.</summary>
    public static void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        if (old != null && old.IsAlive)
            foreach (var c in old.ComponentList)
                if (c is IDeselectHandler d && c.IsActiveAndEnabled) Guard(() => d.OnDeselect(), old);
        if (go != null)
            foreach (var c in go.ComponentList)
                if (c is ISelectHandler s && c.IsActiveAndEnabled) Guard(() => s.OnSelect(), go);
    }

    /// <summary>Adds a taker of the back button on top of the stack (a popup does so when it opens).</summary>
    public static void PushBackHandler(IBackHandler handler)
    {
        BackStack.Remove(handler);
        BackStack.Add(handler);
    }

    public static void RemoveBackHandler(IBackHandler handler) => BackStack.Remove(handler);

    public static int BackHandlerCount => BackStack.Count;

    /// <summary>Offers a back press to the stack, topmost first; true when some handler took it.</summary>
    public static bool RaiseBack()
    {
        for (int i = BackStack.Count - 1; i >= 0; i--)
        {
            if (i >= BackStack.Count) continue;
            var h = BackStack[i];
            if (h is Component c && !c.IsActiveAndEnabled) continue;
            bool taken = false;
            try { taken = h.OnBack(); }
            catch (Exception e) { Log.Exception(e, "[EventSystem] back handler " + h.GetType().Name); }
            if (taken) return true;
        }
        try { UnhandledBack?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[EventSystem] unhandled back"); }
        return false;
    }

    /// <summary>The nearest object, from this one up the parent chain, with an enabled component implementing T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Calls every enabled T on one object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || !go.IsAlive) return false;
        bool any = false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T h && list[i].IsActiveAndEnabled)
            {
                any = true;
                try { call(h, Data); }
                catch (Exception e) { Log.Exception(e, $"[{go.Name}] {typeof(T).Name}"); }
            }
        }
        return any;
    }

    /// <summary>Sends to the nearest handler up the chain; returns the object that handled it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, call);
        return target;
    }

    static void Guard(Action a, GameObject go)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"[{go.Name}] selection"); }
    }

    // cached delegates, so a frame of routing allocates nothing
    static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, e) => h.OnPointerDown(e);
    static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, e) => h.OnPointerUp(e);
    static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, e) => h.OnPointerClick(e);
    static readonly Action<IPointerEnterHandler, PointerEventData> EnterCall = static (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEventData> ExitCall = static (h, e) => h.OnPointerExit(e);
    static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDragCall = static (h, e) => h.OnInitializePotentialDrag(e);
    static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, e) => h.OnEndDrag(e);
    static readonly Action<IScrollHandler, PointerEventData> ScrollCall = static (h, e) => h.OnScroll(e);

    /// <summary>One frame of routing; the UI frame calls it after the updates.</summary>
    internal static void Process()
    {
        var pointer = Input.Pointer;
        var pos = pointer.Position;
        Data.Delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLastPosition = true;
        Data.Position = pos;
        Data.ResetUsed();

        var hit = UiSystem.Raycast(pos);
        Data.PointerCurrentRaycast = hit;
        var rt = Runtime.Current;
        if (rt != null) { _overFrame = rt.Clock.FrameCount; _overPosition = pos; _overHit = hit; }

        UpdateHover(hit);
        if (pointer.Pressed) Press(hit);
        if (Data.PointerDrag != null && (pointer.Down || pointer.Released)) Drag(pos);
        if (pointer.Released) Release(hit);
        else if (!pointer.Down && (Data.RawPointerPress != null || Data.PointerDrag != null)) Release(hit); // the press was lost (focus)

        var scroll = pointer.Scroll;
        if (scroll != Vector2.Zero && hit != null)
        {
            Data.ScrollDelta = scroll;
            ExecuteHierarchy(hit, ScrollCall);
            Data.ScrollDelta = Vector2.Zero;
        }

        if (Input.BackPressed) RaiseBack();
    }

    static void UpdateHover(GameObject? hit)
    {
        var handler = GetEventHandler<IPointerEnterHandler>(hit) ?? GetEventHandler<IPointerExitHandler>(hit);
        if (handler == _hoverHandler) return;
        var old = _hoverHandler;
        _hoverHandler = handler;
        Data.PointerEnter = hit;
        if (old != null && old.IsAlive) Execute(old, ExitCall);
        if (handler != null) Execute(handler, EnterCall);
    }

    static void Press(GameObject? hit)
    {
        Data.PressPosition = Data.Position;
        Data.RawPointerPress = hit;
        Data.EligibleForClick = true;
        Data.Dragging = false;
        Data.UseDragThreshold = true;
        Data.Delta = Vector2.Zero;

        var down = ExecuteHierarchy(hit, DownCall);
        Data.PointerPress = down ?? GetEventHandler<IPointerClickHandler>(hit);
        Data.PointerDrag = GetEventHandler<IDragHandler>(hit);
        if (Data.PointerDrag != null) Execute(Data.PointerDrag, InitDragCall);

        var selectable = GetEventHandler<ISelectHandler>(hit);
        SetSelectedGameObject(selectable);
    }

    static void Drag(Vector2 pos)
    {
        var target = Data.PointerDrag;
        if (target == null || !target.IsAlive) { Data.PointerDrag = null; return; }
        if (!Data.Dragging)
        {
            float travelled = Vector2.Distance(pos, Data.PressPosition);
            if (Data.UseDragThreshold && travelled < DragThreshold) return;
            Data.Dragging = true;
            // a begin-drag handler may hand the drag on (a list inside a pager passes sideways drags up)
            for (int hops = 0; hops < 8; hops++)
            {
                var before = Data.PointerDrag;
                Execute(before, BeginDragCall);
                if (Data.PointerDrag == before || Data.PointerDrag == null) break;
            }
            if (Data.PointerDrag == null) { Data.Dragging = false; return; }
            if (Data.PointerPress != null && Data.PointerPress != Data.PointerDrag)
            {
                // the drag took the gesture: the pressed button lets go and will not click
                Execute(Data.PointerPress, UpCall);
                Data.EligibleForClick = false;
                Data.PointerPress = null;
            }
        }
        if (Data.Delta != Vector2.Zero) Execute(Data.PointerDrag, DragCall);
    }

    static void Release(GameObject? hit)
    {
        var press = Data.PointerPress;
        if (press != null) Execute(press, UpCall);
        var clickTarget = GetEventHandler<IPointerClickHandler>(hit);
        // a pressed button shrinks a little; a release on the part it gave up still counts as on it
        if (press != null && press != clickTarget && Data.EligibleForClick && WithinUnsquashed(press, Data.Position)) clickTarget = press;
        if (press != null && press == clickTarget && Data.EligibleForClick)
        {
            Data.ClickCount++;
            Execute(press, ClickCall);
        }
        if (Data.Dragging && Data.PointerDrag != null) Execute(Data.PointerDrag, EndDragCall);
        Data.Dragging = false;
        Data.PointerDrag = null;
        Data.PointerPress = null;
        Data.RawPointerPress = null;
        Data.EligibleForClick = false;
    }

    static bool WithinUnsquashed(GameObject go, Vector2 screen)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt == null || rt.FeedbackScale == Vector2.One || !rt.ScreenToLocalNoRefresh(screen, out var local)) return false;
        var r = rt.LayoutRect;
        var s = rt.FeedbackScale;
        float w = r.Width / MathF.Max(1e-3f, s.X), h = r.Height / MathF.Max(1e-3f, s.Y);
        var p = rt.Pivot;
        return local.X >= -p.X * w && local.X <= (1 - p.X) * w && local.Y >= -p.Y * h && local.Y <= (1 - p.Y) * h;
    }

    internal static void Reset()
    {
        BackStack.Clear();
        _selected = null;
        _hoverHandler = null;
        _hasLastPosition = false;
        _overFrame = -1;
        _overHit = null;
        DragThreshold = 10f;
        UnhandledBack = null;
        Data.PointerDrag = null;
        Data.PointerPress = null;
        Data.RawPointerPress = null;
        Data.PointerEnter = null;
        Data.PointerCurrentRaycast = null;
        Data.Dragging = false;
        Data.EligibleForClick = false;
        Data.ClickCount = 0;
    }

    static EventSystem() => Runtime.RegisterStaticReset(Reset);
}
