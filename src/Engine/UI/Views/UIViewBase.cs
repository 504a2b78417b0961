using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// What views and popups share: the four states, a show and a hide animation (fade, scale and slide on
/// the element's canvas group and rect transform) or their instant forms, and the events of both
/// transitions. A show or hide asked for in the middle of the other starts from where the element is,
/// so a quick show-hide-show never jumps. A hidden element is deactivated once its hide has finished,
/// with its authored position, scale and alpha put back, so its template layout never drifts.
/// Animations run on unscaled time: a pause that sets the time scale to 0 still animates its popup.
/// </summary>
public abstract class UIViewBase : Component
{
    readonly record struct Pose(float Alpha, float Scale, Vector2 Offset)
    {
        public static readonly Pose Rest = new(1f, 1f, Vector2.Zero);

        public static Pose Lerp(Pose a, Pose b, float t) => new(
            a.Alpha + (b.Alpha - a.Alpha) * t,
            a.Scale + (b.Scale - a.Scale) * t,
            a.Offset + (b.Offset - a.Offset) * t);
    }

    UIViewState _state = UIViewState.Hidden;
    RectTransform? _rt;
    CanvasGroup? _group;
    Vector2 _restPosition;
    bool _restKnown;
    TweenBase? _tween;
    // bumped on every transition, so an event handler that starts another transition wins over the caller
    int _transition;
    TaskCompletionSource? _shownWaiter, _hiddenWaiter;

    /// <summary>How the element comes in.</summary>
    public ViewAnimation ShowAnimation { get; set; } = ViewAnimation.FadeIn();
    /// <summary>How the element goes away.</summary>
    public ViewAnimation HideAnimation { get; set; } = ViewAnimation.FadeOut();

    public UIViewState State => _state;
    public bool IsVisible => _state == UIViewState.Visible;
    public bool IsHidden => _state == UIViewState.Hidden;
    public bool IsShowing => _state == UIViewState.Showing;
    public bool IsHiding => _state == UIViewState.Hiding;
    /// <summary>Showing or visible: on its way in or in.</summary>
    public bool IsShownOrShowing => _state is UIViewState.Showing or UIViewState.Visible;

    public event Action<UIViewBase>? ShowStarted;
    public event Action<UIViewBase>? ShowFinished;
    public event Action<UIViewBase>? HideStarted;
    public event Action<UIViewBase>? HideFinished;

    /// <summary>The element's rectangle (added when missing).</summary>
    public RectTransform RectTransform => _rt ??= RectTransform.Of(GameObject);

    /// <summary>The canvas group the fades drive (added when missing).</summary>
    public CanvasGroup CanvasGroup => _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>
    /// Completes when the current or next show finishes (at once when visible). A show cut short by a
    /// hide, or the element's destruction, also completes it, so nobody waits for ever.
    /// </summary>
    public Task WhenShown()
    {
        if (_state == UIViewState.Visible || !IsAlive) return Task.CompletedTask;
        return (_shownWaiter ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    /// <summary>Completes when the current or next hide finishes (at once when hidden); also on destruction.</summary>
    public Task WhenHidden()
    {
        if (_state == UIViewState.Hidden || !IsAlive) return Task.CompletedTask;
        return (_hiddenWaiter ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    /// <summary>Shows the element with its show animation, or at once. Does nothing when already showing or visible (an instant show finishes a running one).</summary>
    public void Show(bool instant = false)
    {
        if (!IsAlive) return;
        if (_state == UIViewState.Visible) return;
        if (_state == UIViewState.Showing)
        {
            if (instant) FinishShow(_transition);
            return;
        }
        bool fromHidden = _state == UIViewState.Hidden;
        if (_state == UIViewState.Hiding) ReleaseHiddenWaiter();
        int id = ++_transition;
        KillTween();
        _state = UIViewState.Showing;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (fromHidden) CaptureRest();
        OnShowing();
        if (id != _transition) return;
        Raise(ShowStarted, "ShowStarted");
        if (id != _transition) return;

        var anim = ShowAnimation;
        if (instant || anim.IsInstant)
        {
            FinishShow(id);
            return;
        }
        if (fromHidden) Apply(HiddenPose(anim));
        Animate(Pose.Rest, anim, () => FinishShow(id));
    }

    /// <summary>Hides the element with its hide animation, or at once; it is deactivated when the hide has finished.</summary>
    public void Hide(bool instant = false)
    {
        if (!IsAlive) return;
        if (_state == UIViewState.Hidden) return;
        if (_state == UIViewState.Hiding)
        {
            if (instant) FinishHide(_transition);
            return;
        }
        if (_state == UIViewState.Showing) ReleaseShownWaiter();
        int id = ++_transition;
        KillTween();
        _state = UIViewState.Hiding;
        OnHiding();
        if (id != _transition) return;
        Raise(HideStarted, "HideStarted");
        if (id != _transition) return;

        var anim = HideAnimation;
        if (instant || anim.IsInstant || !GameObject.ActiveInHierarchy)
        {
            FinishHide(id);
            return;
        }
        Animate(HiddenPose(anim), anim, () => FinishHide(id));
    }

    /// <summary>True once a show or hide has been asked for (or a silent state set).</summary>
    protected bool HasBeenAsked => _transition != 0;

    /// <summary>Puts the element in the hidden state and deactivates it without animations or events (a template's first state).</summary>
    protected void SetHiddenSilently()
    {
        ++_transition;
        KillTween();
        if (_restKnown) Apply(Pose.Rest);
        _state = UIViewState.Hidden;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Marks an element that is on screen as visible without animations or events.</summary>
    protected void SetVisibleSilently()
    {
        ++_transition;
        KillTween();
        CaptureRest();
        Apply(Pose.Rest);
        _state = UIViewState.Visible;
    }

    /// <summary>A show has started: the state is Showing and the element active; before the ShowStarted event.</summary>
    protected virtual void OnShowing() { }
    /// <summary>A hide has started; the state is already Hiding.</summary>
    protected virtual void OnHiding() { }
    /// <summary>After the show finished and its events ran.</summary>
    protected virtual void OnShown() { }
    /// <summary>After the hide finished, the element was deactivated and the events ran.</summary>
    protected virtual void OnHidden() { }

    void FinishShow(int id)
    {
        if (id != _transition || _state != UIViewState.Showing || !IsAlive) return;
        KillTween();
        Apply(Pose.Rest);
        _state = UIViewState.Visible;
        Raise(ShowFinished, "ShowFinished");
        if (id != _transition) return;
        ReleaseShownWaiter();
        OnShown();
    }

    void FinishHide(int id)
    {
        if (id != _transition || _state != UIViewState.Hiding || !IsAlive) return;
        KillTween();
        if (_restKnown) Apply(Pose.Rest);
        _state = UIViewState.Hidden;
        GameObject.SetActive(false);
        Raise(HideFinished, "HideFinished");
        if (id != _transition) return;
        ReleaseHiddenWaiter();
        OnHidden();
    }

    void CaptureRest()
    {
        _restPosition = RectTransform.AnchoredPosition;
        _restKnown = true;
    }

    void Animate(Pose to, ViewAnimation anim, Action done)
    {
        var from = Current();
        _tween = Tweens.Float(0f, 1f, anim.Duration, t => Apply(Pose.Lerp(from, to, t)))
            .SetEase(anim.Ease)
            .SetUpdate(true)
            .SetTarget(this)
            .OnComplete(done);
    }

    void KillTween()
    {
        _tween?.Kill();
        _tween = null;
    }

    Pose Current()
    {
        float alpha = (_group ??= GetComponent<CanvasGroup>())?.Alpha ?? 1f;
        float scale = RectTransform.LocalScale.X;
        return new Pose(alpha, scale, RectTransform.AnchoredPosition - _restPosition);
    }

    void Apply(Pose p)
    {
        var rt = RectTransform;
        if (p.Alpha < 1f || _group != null) CanvasGroup.Alpha = p.Alpha;
        rt.LocalScale = new Vector2(p.Scale, p.Scale);
        rt.AnchoredPosition = _restPosition + p.Offset;
    }

    Pose HiddenPose(ViewAnimation anim) =>
        new(anim.Fade ? 0f : 1f, anim.Scale, SlideOffset(anim.Slide));

    /// <summary>How far the element moves so that it sits just outside its parent on that side.</summary>
    Vector2 SlideOffset(SlideSide side)
    {
        if (side == SlideSide.None) return Vector2.Zero;
        var rt = RectTransform;
        var parent = rt.ParentRect;
        if (parent == null) return Vector2.Zero;
        var p = parent.CanvasRect;
        var own = rt.CanvasRect;
        return side switch
        {
            SlideSide.Left => new Vector2(p.X - own.XMax, 0),
            SlideSide.Right => new Vector2(p.XMax - own.X, 0),
            SlideSide.Top => new Vector2(0, p.YMax - own.Y),
            SlideSide.Bottom => new Vector2(0, p.Y - own.YMax),
            _ => Vector2.Zero,
        };
    }

    void Raise(Action<UIViewBase>? handlers, string what)
    {
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e, $"[{GameObject.Name}] {GetType().Name}.{what}"); }
    }

    void ReleaseShownWaiter()
    {
        var w = _shownWaiter;
        _shownWaiter = null;
        w?.TrySetResult();
    }

    void ReleaseHiddenWaiter()
    {
        var w = _hiddenWaiter;
        _hiddenWaiter = null;
        w?.TrySetResult();
    }

    protected internal override void OnDestroy()
    {
        KillTween();
        ReleaseShownWaiter();
        ReleaseHiddenWaiter();
    }
}
