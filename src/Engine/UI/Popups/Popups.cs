using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Popups by name on their own canvas above the views: fresh instances from templates, shown at once or
/// through a first-in-first-out queue (the next one shows once the one in front has finished hiding),
/// one dimming overlay kept right under the topmost popup, and the back button and tap switches acting
/// on the topmost popup only. A popup is destroyed once it has hidden.
/// </summary>
public static class Popups
{
    /// <summary>
    /// Well above the views and the HUD, and below <see cref="RenderOrder.HighlightSortingOrder"/> with room
    /// to spare, so a tutorial's dimming canvas and its highlighted elements can still sit above a popup.
    /// </summary>
    public const int SortingOrder = RenderOrder.HighlightSortingOrder - 200;

    static readonly Dictionary<string, Func<GameObject>> Templates = new(StringComparer.Ordinal);
    static readonly List<UIPopup> OnScreenList = new();
    static readonly List<UIPopup> Queue = new();
    static PopupLayer? _layer;
    static TweenBase? _overlayTween;

    static Popups() => Runtime.RegisterStaticReset(Reset);

    static void Reset()
    {
        Templates.Clear();
        OnScreenList.Clear();
        Queue.Clear();
        _layer = null;
        _overlayTween = null;
        TemplateProvider = null;
        QueueEmptied = null;
        OverlayAlpha = 0.7f;
        OverlayFadeDuration = 0.2f;
    }

    /// <summary>
    /// Makes a fresh popup object by name when no template is registered under it (the keyed asset
    /// catalogue plugs in here); null when it knows no such popup.
    /// </summary>
    public static Func<string, GameObject?>? TemplateProvider { get; set; }

    /// <summary>How dark the overlay gets behind the topmost popup (its alpha, 0..1).</summary>
    public static float OverlayAlpha { get; set; } = 0.7f;
    public static float OverlayFadeDuration { get; set; } = 0.2f;

    /// <summary>Raised when the queue runs empty: its last popup has hidden (or was removed).</summary>
    public static event Action? QueueEmptied;

    /// <summary>Registers a builder that makes a new popup object each time one is asked for by that name.</summary>
    public static void RegisterTemplate(string popupName, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Templates[popupName] = build;
    }

    public static bool HasTemplate(string popupName) => Templates.ContainsKey(popupName);

    /// <summary>The names of every registered popup.</summary>
    public static IReadOnlyCollection<string> TemplateNames => Templates.Keys;

    /// <summary>Forgets a popup's builder: later requests by that name find no template.</summary>
    public static bool UnregisterTemplate(string popupName) => Templates.Remove(popupName);

    /// <summary>A new, hidden instance of the popup, on the popup canvas; null (with an error log) for an unknown name.</summary>
    public static UIPopup? GetPopup(string popupName)
    {
        GameObject? go = null;
        try
        {
            if (Templates.TryGetValue(popupName, out var build)) go = build();
            else go = TemplateProvider?.Invoke(popupName);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Popups] making popup {popupName}");
            go = null;
        }
        if (go == null)
        {
            Log.Error($"[Popups] no popup named {popupName}");
            return null;
        }
        go.SetParent(Canvas.GameObject, false);
        var popup = go.GetComponent<UIPopup>() ?? go.AddComponent<UIPopup>();
        popup.PopupName = popupName;
        popup.StartHidden();
        return popup;
    }

    /// <summary>Makes the popup and shows it at once or queues it; null for an unknown name.</summary>
    public static UIPopup? ShowPopup(string popupName, bool queued = false, bool instant = false)
    {
        var popup = GetPopup(popupName);
        if (popup == null) return null;
        if (queued) ShowQueued(popup);
        else Show(popup, instant);
        return popup;
    }

    /// <summary>Shows the popup now, above every popup on screen, whatever the queue holds.</summary>
    public static void Show(UIPopup popup, bool instant = false)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.Show(instant);
    }

    /// <summary>Puts the popup at the back of the queue; it shows at once when the queue was empty.</summary>
    public static void ShowQueued(UIPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!popup.IsAlive) return;
        if (Queue.Contains(popup))
        {
            Log.Warning($"[Popups] {popup.PopupName} is already in the queue");
            return;
        }
        Queue.Add(popup);
        if (Queue.Count == 1) ShowFront();
    }

    /// <summary>True when nothing waits in the queue and no queued popup is on screen.</summary>
    public static bool IsQueueEmpty
    {
        get
        {
            Prune();
            return Queue.Count == 0;
        }
    }

    /// <summary>Popups in the queue, the one on screen in front included.</summary>
    public static int QueueCount
    {
        get
        {
            Prune();
            return Queue.Count;
        }
    }

    /// <summary>True when a popup of that name waits in the queue or is its popup on screen.</summary>
    public static bool QueueContains(string popupName)
    {
        Prune();
        foreach (var p in Queue)
            if (p.PopupName == popupName) return true;
        return false;
    }

    internal static bool IsInQueue(UIPopup popup) => Queue.Contains(popup);

    /// <summary>
    /// Takes the first popup of that name out of the queue: a waiting one is dropped (and destroyed), the
    /// one on screen hides and the queue moves on when it has. False when the queue holds none.
    /// </summary>
    public static bool RemoveFirstFromQueue(string popupName)
    {
        Prune();
        int i = Queue.FindIndex(p => p.PopupName == popupName);
        if (i < 0) return false;
        var popup = Queue[i];
        if (i == 0 && popup.State != UIViewState.Hidden)
        {
            popup.Hide();
            return true;
        }
        Queue.RemoveAt(i);
        Drop(popup);
        if (i == 0) AdvanceQueue(wasEmpty: false);
        return true;
    }

    /// <summary>Drops every waiting popup; the queue's popup on screen stays until it hides.</summary>
    public static void ClearQueue()
    {
        Prune();
        if (Queue.Count == 0) return;
        for (int i = Queue.Count - 1; i >= 0; i--)
        {
            var p = Queue[i];
            if (i == 0 && p.State != UIViewState.Hidden) continue;
            Queue.RemoveAt(i);
            Drop(p);
        }
        if (Queue.Count == 0) RaiseQueueEmptied();
    }

    /// <summary>True when a popup of that name is showing or visible.</summary>
    public static bool IsShown(string popupName)
    {
        foreach (var p in OnScreenList)
            if (p.IsAlive && p.IsShownOrShowing && p.PopupName == popupName) return true;
        return false;
    }

    /// <summary>The popup the back button and taps act on: the last shown that is showing or visible.</summary>
    public static UIPopup? TopPopup
    {
        get
        {
            for (int i = OnScreenList.Count - 1; i >= 0; i--)
            {
                var p = OnScreenList[i];
                if (p.IsAlive && p.IsShownOrShowing) return p;
            }
            return null;
        }
    }

    /// <summary>Popups on screen (hiding ones included), bottom first.</summary>
    public static IReadOnlyList<UIPopup> OnScreen => OnScreenList;

    /// <summary>Hides every popup on screen and drops the waiting ones.</summary>
    public static void HideAll(bool instant = false)
    {
        ClearQueue();
        foreach (var p in OnScreenList.ToArray())
            if (p.IsAlive) p.Hide(instant);
    }

    /// <summary>The popup canvas, made on first use and kept across scene loads.</summary>
    public static Canvas Canvas => Layer.Canvas;

    static PopupLayer Layer
    {
        get
        {
            if (_layer != null && _layer.IsAlive) return _layer;
            var go = new GameObject("PopupCanvas");
            var canvas = go.AddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            GameObject.DontDestroyOnLoad(go);
            _layer = go.AddComponent<PopupLayer>();
            _layer.Canvas = canvas;
            _layer.Overlay = BuildOverlay(go);
            return _layer;
        }
    }

    static GameObject BuildOverlay(GameObject canvas)
    {
        var go = new GameObject("PopupOverlay", canvas);
        RectTransform.Of(go).SetStretch();
        go.AddComponent<Image>().Color = new Color32(0, 0, 0, 255);
        go.AddComponent<CanvasGroup>().Alpha = 0f;
        go.AddComponent<PopupOverlayTap>();
        go.SetActive(false);
        return go;
    }

    // ---- what popups report ----

    internal static void OnPopupShowing(UIPopup popup)
    {
        var layer = Layer;
        if (popup.GameObject.Parent == null) popup.GameObject.SetParent(layer.GameObject, false);
        popup.RectTransform.SetAsLastSibling();
        OnScreenList.Remove(popup);
        OnScreenList.Add(popup);
        EventSystem.PushBackHandler(layer);
        UpdateOverlay();
    }

    internal static void OnPopupHiding(UIPopup popup) => UpdateOverlay();

    internal static void OnPopupHidden(UIPopup popup)
    {
        OnScreenList.Remove(popup);
        int at = Queue.IndexOf(popup);
        if (at >= 0) Queue.RemoveAt(at);
        if (popup.DestroyAfterHide) GameObject.Destroy(popup.GameObject);
        AfterLeaving(wasFront: at == 0, leftQueue: at >= 0);
    }

    internal static void OnPopupGone(UIPopup popup)
    {
        bool onScreen = OnScreenList.Remove(popup);
        int at = Queue.IndexOf(popup);
        if (at >= 0) Queue.RemoveAt(at);
        if (onScreen || at >= 0) AfterLeaving(wasFront: at == 0, leftQueue: at >= 0);
    }

    static void AfterLeaving(bool wasFront, bool leftQueue)
    {
        UpdateOverlay();
        if (OnScreenList.Count == 0 && _layer != null) EventSystem.RemoveBackHandler(_layer);
        if (wasFront) AdvanceQueue(wasEmpty: false);
        else if (leftQueue && Queue.Count == 0) RaiseQueueEmptied();
    }

    internal static void OnOverlayTapped()
    {
        var top = TopPopup;
        if (top != null && top.HideOnOverlayTap) top.Hide();
    }

    internal static bool OnBack()
    {
        var top = TopPopup;
        if (top == null) return false;
        if (top.HideOnBackButton)
        {
            top.Hide();
            return true;
        }
        if (top.RaiseBackPressed()) return true;
        return top.BlocksBackButton;
    }

    // ---- the queue ----

    static void ShowFront()
    {
        Prune();
        if (Queue.Count == 0) return;
        var front = Queue[0];
        if (front.State == UIViewState.Hidden) front.Show();
    }

    static void AdvanceQueue(bool wasEmpty)
    {
        Prune();
        if (Queue.Count == 0)
        {
            if (!wasEmpty) RaiseQueueEmptied();
            return;
        }
        ShowFront();
    }

    static void Prune()
    {
        for (int i = Queue.Count - 1; i >= 0; i--)
            if (!Queue[i].IsAlive) Queue.RemoveAt(i);
    }

    static void Drop(UIPopup popup)
    {
        if (popup.IsAlive && popup.DestroyAfterHide && popup.State == UIViewState.Hidden) GameObject.Destroy(popup.GameObject);
    }

    static void RaiseQueueEmptied()
    {
        try { QueueEmptied?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[Popups] QueueEmptied"); }
    }

    // ---- the overlay ----

    static void UpdateOverlay()
    {
        var layer = Layer;
        var overlay = layer.Overlay;
        if (overlay == null || !overlay.IsAlive) return;
        var group = overlay.GetComponent<CanvasGroup>()!;
        var top = TopPopup;
        _overlayTween?.Kill();
        _overlayTween = null;
        if (top != null && top.UseOverlay)
        {
            if (!overlay.ActiveSelf)
            {
                group.Alpha = 0f;
                overlay.SetActive(true);
            }
            PlaceUnder(RectTransform.Of(overlay), top.RectTransform);
            FadeOverlay(group, OverlayAlpha, deactivate: false);
        }
        else if (overlay.ActiveSelf)
        {
            FadeOverlay(group, 0f, deactivate: true);
        }
    }

    static void PlaceUnder(RectTransform overlay, RectTransform top)
    {
        if (top.GameObject.Parent != overlay.GameObject.Parent) return;
        int t = top.GetSiblingIndex();
        int o = overlay.GetSiblingIndex();
        if (o == t - 1) return;
        overlay.SetSiblingIndex(o < t ? t - 1 : t);
    }

    static void FadeOverlay(CanvasGroup group, float alpha, bool deactivate)
    {
        var go = group.GameObject;
        if (OverlayFadeDuration <= 0f || MathF.Abs(group.Alpha - alpha) < 0.001f)
        {
            group.Alpha = alpha;
            if (deactivate) go.SetActive(false);
            return;
        }
        var t = Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, OverlayFadeDuration)
            .SetEase(EaseType.OutQuad)
            .SetUpdate(true)
            .SetTarget(go);
        if (deactivate) t.OnComplete(() => { if (go.IsAlive) go.SetActive(false); });
        _overlayTween = t;
    }
}

/// <summary>
/// The popup canvas's own component: takes the back button for the popups, and watches for a tap
/// anywhere (a press and its release while the same popup is topmost). It looks after the UI has routed
/// the pointer, so a button inside such a popup still gets its click.
/// </summary>
internal sealed class PopupLayer : Component, IBackHandler
{
    public Canvas Canvas = null!;
    public GameObject? Overlay;
    UIPopup? _topBeforeRouting;
    UIPopup? _pressedOver;

    protected internal override void Update() => _topBeforeRouting = Popups.TopPopup;

    protected internal override void LateUpdate()
    {
        // a popup that opened in this very frame was not there when the finger went down
        if (Input.PointerPressed) _pressedOver = _topBeforeRouting;
        if (!Input.PointerReleased) return;
        var pressed = _pressedOver;
        _pressedOver = null;
        var top = Popups.TopPopup;
        if (top != null && ReferenceEquals(top, pressed) && top.HideOnAnyTap) top.Hide();
    }

    public bool OnBack() => Popups.OnBack();
}

/// <summary>The overlay's tap, handed to the topmost popup's switch.</summary>
internal sealed class PopupOverlayTap : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Popups.OnOverlayTapped();
}
