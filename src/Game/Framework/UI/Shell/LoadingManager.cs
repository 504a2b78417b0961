using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// A time-driven loading bar: once started it fills in <see cref="totalLoadDuration"/> seconds whatever the
/// real work does, and the loading view closes only when both the bar is (almost) full and someone has
/// allowed it (<see cref="CloseUILoading"/>). Sits on the bar.
/// </summary>
public class LoadingManager : NonPersistentSingleton<LoadingManager>
{
    /// <summary>The bar counts as full from here: its last hundredth would only hold the screen up.</summary>
    public const float CloseAtProgress = 0.99f;

    public float totalLoadDuration = 2f;
    ValueBar? _progressor;
    float _currentProgress;
    float _currentPercent;
    bool _canCloseLoadingUI;
    bool _startLoading;
    Action? OnLoadingFinish;

    public event Action? OnStartLoadingEvent;
    public event Action? OnEndLoadingEvent;

    /// <summary>Seconds since the bar started.</summary>
    public float Elapsed => _currentProgress;
    /// <summary>Elapsed time over the bar's duration; passes 1 when the bar waits full.</summary>
    public float Percent => _currentPercent;
    public bool CanClose => _canCloseLoadingUI;
    /// <summary>The bar on the same object.</summary>
    public ValueBar? Progressor => _progressor != null && _progressor.IsAlive ? _progressor : _progressor = GetComponent<ValueBar>();

    public bool StartLoading
    {
        get => _startLoading;
        set
        {
            _startLoading = value;
            if (!value) return;
            _canCloseLoadingUI = false;
            _currentProgress = 0f;
            _currentPercent = 0f;
            Progressor?.SetValue(0f, instant: true);
            Raise(OnStartLoadingEvent, "OnStartLoadingEvent");
        }
    }

    protected override void Update()
    {
        if (!_startLoading) return;
        _currentProgress += Time.DeltaTime;
        _currentPercent = totalLoadDuration > 0 ? _currentProgress / totalLoadDuration : 1f;
        // the bar follows the clock exactly: its own easing would lag behind what the percentage says
        var bar = Progressor;
        bar?.SetValue(_currentPercent, instant: true);
        float progress = bar?.Value ?? Math.Clamp(_currentPercent, 0f, 1f);
        if (progress < CloseAtProgress || !_canCloseLoadingUI) return;
        _canCloseLoadingUI = false;
        _startLoading = false;
        Raise(OnEndLoadingEvent, "OnEndLoadingEvent");
        UIViewManager.Hide(UINameConstants.UI_View_Base_Category, UINameConstants.UI_View_Loading);
    }

    /// <summary>Allows the view to close once the bar is full; the callback runs when the view has finished its hide.</summary>
    public void CloseUILoading(Action? onCloseCallBack)
    {
        if (onCloseCallBack != null) OnLoadingFinish = onCloseCallBack;
        _canCloseLoadingUI = true;
    }

    /// <summary>Bound to the loading view's hide-finished event: the remembered callback runs once.</summary>
    public void OnViewFinishAnimation()
    {
        var callback = OnLoadingFinish;
        OnLoadingFinish = null;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "[LoadingManager] loading finished"); }
    }

    static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception e) { Log.Exception(e, "[LoadingManager] " + what); }
    }
}
