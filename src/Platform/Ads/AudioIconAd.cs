using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Ads;

/// <summary>An audio icon ad unit: availability, a show that plays an audio ad with its icon over a linked rectangle, close and impressions.</summary>
public sealed class AudioIconAd
{
    readonly AudioAdSdk _sdk;
    RectTransform? _anchor;
    GameObject? _icon;
    bool _available, _loading, _playing, _disposed;
    int _show;

    internal AudioIconAd(AudioAdSdk sdk, string placementId)
    {
        _sdk = sdk;
        PlacementId = placementId;
    }

    public string PlacementId { get; }
    public bool IsPlaying => _playing;
    public bool IsLinked => _anchor != null;
    /// <summary>The icon on screen while an ad plays (named "AudioAdIcon").</summary>
    public GameObject? Icon => _icon;

    public event Action<bool>? AvailabilityChanged;
    public event Action? Shown;
    public event Action? Clicked;
    public event Action<string>? Closed;
    public event Action<AudioAdImpression>? Impression;

    public bool IsAdAvailable() => _available && !_disposed;

    /// <summary>Links the icon to a rectangle of the game's UI: it shows at the rectangle's top centre, sized to it.</summary>
    public void LinkToRect(RectTransform rect) => _anchor = rect;

    internal void Reload()
    {
        if (_loading || _available || _disposed) return;
        _loading = true;
        AdNetwork.After(_sdk.Settings.LoadLatencyMs, () =>
        {
            _loading = false;
            if (_disposed) return;
            bool filled = _sdk.NextFill();
            if (filled == _available) return;
            _available = filled;
            AvailabilityChanged?.Invoke(filled);
            // an unfilled unit asks again a while later
            if (!filled) AdNetwork.After(Math.Max(10000, _sdk.Settings.LoadLatencyMs), Reload);
        });
    }

    /// <summary>Plays the available ad: the icon shows, the sound starts, and the ad closes by itself when it has played.</summary>
    public void ShowAd()
    {
        if (!IsAdAvailable() || _playing) return;
        _available = false;
        _playing = true;
        int show = ++_show;
        PlaceIcon();
        _sdk.Signal(true);
        Shown?.Invoke();
        Impression?.Invoke(new AudioAdImpression(_sdk.Settings.AudioAdPayable, _sdk.Settings.CountryCode));
        AdNetwork.After((int)(_sdk.Settings.AudioAdSeconds * 1000), () =>
        {
            if (show == _show) Finish("finished");
        });
    }

    void Finish(string reason)
    {
        if (!_playing) return;
        _playing = false;
        if (_icon != null && _icon.IsAlive) GameObject.Destroy(_icon);
        _icon = null;
        _sdk.Signal(false);
        Closed?.Invoke(reason);
        Reload();
    }

    /// <summary>Stops an ad that plays (its sound ends) and forgets the one loaded.</summary>
    public void RemoveAd()
    {
        _show++;
        Finish("removed");
        _available = false;
    }

    public void Dispose()
    {
        RemoveAd();
        _disposed = true;
        _anchor = null;
    }

    void PlaceIcon()
    {
        if (_anchor == null || !_anchor.IsAlive) return;
        float side = Math.Clamp(Math.Min(_anchor.Size.X, _anchor.Size.Y), 90f, 180f);
        var sprite = _sdk.IconSprite;
        _icon = sprite != null
            ? Ui.Button("AudioAdIcon", sprite, () => Clicked?.Invoke(), anchor: Anchor.Top, size: new Vector2(side, side))
            : Ui.Panel("AudioAdIcon", new PanelStyle { Fill = Color32.FromHex(0xFFC83D), Radius = 999 }, anchor: Anchor.Top, size: new Vector2(side, side));
        _icon.SetParent(_anchor.GameObject, worldPositionStays: false);
    }
}
