using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// The toast: a short text that slides up, stays a moment and fades away ("UI_NO_INTERNET" and the like).
/// A scene may hold one with its own look (<see cref="toast"/> and <see cref="content"/> set); one made on
/// demand builds the shared pill above every popup. A new text while one shows starts over with the new text.
/// </summary>
public class Warning : NonPersistentSingleton<Warning>
{
    public const float InSeconds = 0.25f;
    public const float HoldSeconds = 1.6f;
    public const float OutSeconds = 0.35f;
    const float Rise = 60f;

    public GameObject? toast;
    public Text? content;
    Sequence? _animation;
    Vector2 _rest;

    /// <summary>The toast's text as last triggered.</summary>
    public string CurrentText => content?.Value ?? "";

    /// <summary>True from a trigger until the toast has faded away.</summary>
    public bool IsOnScreen => toast != null && toast.IsAlive && toast.ActiveSelf;

    public void Trigger(string text)
    {
        EnsureToast();
        if (toast == null || content == null) return;
        content.Value = text ?? "";
        Play();
    }

    // the "active" animation: up and in, hold, fade out
    void Play()
    {
        var go = toast!;
        var rt = go.Rect();
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        if (_animation == null) _rest = rt.AnchoredPosition;
        _animation?.Kill();
        go.SetActive(true);
        group.Alpha = 0f;
        rt.AnchoredPosition = _rest - new Vector2(0, Rise);
        _animation = Tweens.Sequence()
            .Append(Tweens.Float(0f, 1f, InSeconds, t =>
            {
                group.Alpha = t;
                rt.AnchoredPosition = _rest - new Vector2(0, Rise * (1f - t));
            }).SetEase(EaseType.OutBack))
            .AppendInterval(HoldSeconds)
            .Append(Tweens.Float(1f, 0f, OutSeconds, a => group.Alpha = a).SetEase(EaseType.InQuad))
            .AppendCallback(() =>
            {
                if (toast != null && toast.IsAlive) toast.SetActive(false);
                rt.AnchoredPosition = _rest;
                _animation = null;
            });
        _animation.SetUpdate(true).SetTarget(this);
    }

    void EnsureToast()
    {
        if (toast != null && toast.IsAlive && content != null && content.IsAlive) return;
        var t = Theme.Current;
        var canvas = Ui.Canvas("WarningCanvas", Popups.SortingOrder + 50, children: new[]
        {
            Ui.Panel("Toast", t.Pill with { Fill = new Color32(24, 28, 56, 225) }, anchor: Anchor.Bottom, size: new Vector2(900, 150), position: new Vector2(0, 360), raycastTarget: false, children: new[]
            {
                Ui.Text("Content", "", t.Counter with { Size = 48f, AutoSizeMin = 30f }, anchor: Anchor.Stretch, wrap: true),
            }),
        });
        canvas.SetParent(GameObject, false);
        toast = canvas.FindDeep("Toast");
        var label = toast!.FindDeep("Content")!;
        label.Rect().OffsetMin = new Vector2(40, 12);
        label.Rect().OffsetMax = new Vector2(-40, -12);
        content = label.GetComponent<Text>();
        toast.AddComponent<CanvasGroup>();
        toast.SetActive(false);
    }

    protected override void OnDestroy() => _animation?.Kill();
}
