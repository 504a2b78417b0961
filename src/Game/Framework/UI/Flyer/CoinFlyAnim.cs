using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>
/// A burst of coin images: <see cref="CreatCoins"/> makes them (hidden) under this element,
/// <see cref="PlayEffectCoin"/> throws them up and out, then sends them down into <see cref="target"/>,
/// shrinking and fading. <see cref="onAnimComplete"/> runs once per burst, when the first coin is done.
/// Started by the scene's own events (buttons, animations).
/// </summary>
public sealed class CoinFlyAnim : Component
{
    public GameObject? target;
    public GameObject? prefabCoin;
    public List<GameObject> coins = new();
    public int totalCoin;
    bool _isDone;
    public Action? onAnimComplete;
    Sequence? _mySequence;

    public bool IsDone => _isDone;
    public Sequence? LastSequence => _mySequence;

    static Random Random => Rng.Stream("coin-burst");

    public void CreatCoins()
    {
        _isDone = false;
        if (totalCoin <= 0 || prefabCoin == null) return;
        for (int i = 0; i < totalCoin; i++)
        {
            var coin = GameObject.Instantiate(prefabCoin, Transform.Position, Quaternion.Identity);
            coin.SetParent(GameObject, worldPositionStays: false);
            // a coin starts on this element's pivot
            if (coin.GetComponent<RectTransform>() is { } rt)
            {
                rt.SetAnchor(Anchor.Center);
                rt.AnchoredPosition = Vector2.Zero;
            }
            coin.SetActive(false);
            coins.Add(coin);
        }
    }

    public void PlayEffectCoin()
    {
        if (coins == null) return;
        foreach (var coin in coins)
        {
            if (coin is not { IsAlive: true }) continue;
            _mySequence = Burst(coin);
        }
    }

    Sequence Burst(GameObject coin)
    {
        var rt = RectTransform.Of(coin);
        var image = coin.GetComponent<Image>();
        var r = Random;
        var thrown = new Vector2(r.Next(-200, 200), r.Next(120, 450));
        float spin = r.Next(-360, 360);
        float fall = 1.4f + r.NextSingle() * 0.1f;
        // where the target shows, as it is now
        var landing = Alive(target) && target!.GetComponent<RectTransform>() is { } targetRect
            ? FlightPoints.AnchoredPositionOver(rt, targetRect.ScreenPivot)
            : rt.AnchoredPosition;

        var s = Tweens.Sequence();
        s.Insert(0f, rt.MoveTo(thrown, 0.1f).SetEase(EaseType.OutCubic));
        s.Insert(0f, rt.RotateTo(spin, 0.03f).SetEase(EaseType.InCubic));
        if (image != null) s.Insert(0.1f, image.FadeTo(1f, 0.025f));
        s.Insert(0.125f, rt.MoveTo(landing, fall).SetEase(EaseType.InQuart));
        s.Insert(0.125f, rt.RotateTo(0f, 1f).SetEase(EaseType.OutCubic));
        if (image != null) s.Insert(0.125f, image.FadeTo(0.8f, 1.5f).SetEase(EaseType.InQuint));
        s.Insert(0.125f, rt.ScaleTo(0.4f, 1.5f).SetEase(EaseType.InQuint));
        if (image != null) s.Insert(1.625f, image.FadeTo(0f, 0.1f).SetEase(EaseType.InQuint));
        s.OnStart(() => { if (coin.IsAlive) coin.SetActive(true); });
        s.OnComplete(OnDoneAnimation);
        s.SetTarget(coin);
        return s;
    }

    void OnDoneAnimation()
    {
        if (_isDone) return;
        _isDone = true;
        onAnimComplete?.Invoke();
    }

    /// <summary>Stops the last coin's burst where it is; the others go on.</summary>
    public void KillSequence() => _mySequence?.Kill();
}
