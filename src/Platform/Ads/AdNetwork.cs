using Engine;
using Engine.Rendering;

namespace Platform.Ads;

/// <summary>
/// A local ad-mediation network: it starts, loads ads of four kinds after a latency with a fill rate,
/// shows a full-screen ad as a card over the game (game time stops while it shows, as it does while a
/// phone shows an ad), shows a banner strip at the bottom of the screen, and reports everything through
/// events. Start, loads and their answers go through the runtime's service scheduler, so a headless
/// run finishes them after latencies counted in frames and is the same run every time. Main thread only.
/// </summary>
public sealed class AdNetwork
{
    static AdNetwork? _current;

    /// <summary>The network of this run (made on first use with the default settings).</summary>
    public static AdNetwork Current => _current ??= new AdNetwork(new AdNetworkSettings());

    static AdNetwork() => Runtime.RegisterStaticReset(() =>
    {
        _current?.DropScreens();
        _current = null;
    });

    /// <summary>Replaces the run's network with one of these settings.</summary>
    public static AdNetwork Configure(AdNetworkSettings settings)
    {
        _current?.DropScreens();
        return _current = new AdNetwork(settings);
    }

    readonly HashSet<(AdKind, string)> _ready = new();
    readonly HashSet<(AdKind, string)> _loading = new();
    readonly Random _random;
    AdCardScreen? _card;
    BannerStrip? _banner;
    bool _bannerWanted;
    bool _initStarted;

    AdNetwork(AdNetworkSettings settings)
    {
        Settings = settings;
        _random = Rng.Create("ads");
    }

    public AdNetworkSettings Settings { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>Looks up the card texts (close, countdowns, product lines) by key; English stands in when unset or unknown.</summary>
    public Func<string, string?>? Texts { get; set; }

    /// <summary>The products the cards and the banner advertise, shown in turn.</summary>
    public IReadOnlyList<AdCreative> Creatives { get; set; } = [DefaultCreative];
    /// <summary>The products the banner advertises, in turn (the card products when empty).</summary>
    public IReadOnlyList<AdCreative> BannerCreatives { get; set; } = [];
    int _nextCreative, _nextBanner;

    /// <summary>What a card shows when the app has given no products: the app's own name.</summary>
    public static AdCreative DefaultCreative =>
        new(AppInfo.Name, "AD_DEFAULT_LINE", Color32.FromHex(0x3DB5FF), Color32.FromHex(0x1F6FC4), Color32.FromHex(0xFFC83D), "3");

    // ---- events (raised on the main thread) ----
    public event Action? Initialized;
    public event Action<AdKind, string>? LoadRequested;
    /// <summary>Kind, ad unit, success, the filling network's name (or the error when it failed).</summary>
    public event Action<AdKind, string, bool, string>? Loaded;
    public event Action<AdKind, string, string>? Displayed;
    public event Action<AdKind, string, string>? Clicked;
    public event Action<AdKind, string, string>? DisplayFailed;
    /// <summary>A full-screen ad closed, or the banner went away.</summary>
    public event Action<AdKind, string, string>? Hidden;
    public event Action<string, string>? RewardReceived;
    public event Action<AdKind, AdRevenue>? RevenuePaid;

    /// <summary>A full-screen card is up.</summary>
    public bool IsShowingFullScreen => _card != null;
    /// <summary>The card on screen (the bot and tests find its close button through it).</summary>
    public AdCardScreen? ShowingCard => _card;
    public bool IsBannerShowing => _banner != null;

    public static string UnitId(AdKind kind, string? placement) =>
        "local-" + kind.ToString().ToLowerInvariant() + (string.IsNullOrEmpty(placement) ? "" : "-" + placement);

    internal string Text(string key, string english) => Texts?.Invoke(key) is { Length: > 0 } t && t != key ? t : english;

    internal AdCreative NextCreative()
    {
        var list = Creatives.Count > 0 ? Creatives : [DefaultCreative];
        return list[_nextCreative++ % list.Count];
    }

    AdCreative NextBannerCreative() => BannerCreatives.Count > 0 ? BannerCreatives[_nextBanner++ % BannerCreatives.Count] : NextCreative();

    /// <summary>
    /// Work that completes after a latency, on the main thread: the wait goes through the runtime's
    /// service scheduler (headless: the latency counted in frames), whose task ends on the main thread
    /// inside the frame loop; the work runs right there, synchronously, as it touches the screen and the
    /// callers' state. An app on its way out has no use for a filled ad, so nothing runs once it quits.
    /// </summary>
    internal static void After(int latencyMs, Action done)
    {
        var rt = Runtime.Current;
        if (rt == null || rt.IsQuitting) return;
        rt.Services.After(TimeSpan.FromMilliseconds(Math.Max(0, latencyMs)), true).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully || Runtime.Current != rt || rt.IsQuitting) return;
            try { done(); }
            catch (Exception e) { Log.Exception(e, "[Ads] network callback"); }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // ---- start ----

    /// <summary>Starts the network; <see cref="Initialized"/> follows after its latency. With ads off it never starts.</summary>
    public void Initialize()
    {
        if (_initStarted) return;
        _initStarted = true;
        if (Settings.Mode == AdFillMode.Off)
        {
            Log.Info("[Ads] ads are off: the network does not start");
            return;
        }
        After(Settings.InitLatencyMs, () =>
        {
            IsInitialized = true;
            Log.Info($"[Ads] network ready ({Settings.Mode}, fill {Settings.FillRate:0.##}, load {Settings.LoadLatencyMs} ms)");
            Initialized?.Invoke();
            if (_bannerWanted) LoadBanner();
        });
    }

    // ---- loads ----

    public bool IsReady(AdKind kind, string? placement) => _ready.Contains((kind, placement ?? ""));

    public bool IsLoading(AdKind kind, string? placement) => _loading.Contains((kind, placement ?? ""));

    /// <summary>
    /// Loads one ad of a kind for a placement; <see cref="Loaded"/> answers after the load latency.
    /// A load while one is under way or one is ready answers like the SDK: it is simply not repeated.
    /// </summary>
    public void Load(AdKind kind, string? placement = null)
    {
        if (!IsInitialized) return;
        var key = (kind, placement ?? "");
        var unit = UnitId(kind, placement);
        LoadRequested?.Invoke(kind, unit);
        if (!_loading.Add(key)) return;
        After(Settings.LoadLatencyMs, () =>
        {
            _loading.Remove(key);
            bool filled = Settings.Mode == AdFillMode.Fill && _random.NextDouble() < Settings.FillRate;
            if (filled) _ready.Add(key);
            Loaded?.Invoke(kind, unit, filled, filled ? Settings.NetworkName : "No Fill");
        });
    }

    // ---- full-screen ads ----

    /// <summary>
    /// Shows a loaded interstitial, rewarded or app-open ad. Without one (or when the display fails)
    /// <see cref="DisplayFailed"/> is raised on the next frame and nothing shows.
    /// </summary>
    public void Show(AdKind kind, string? placement = null)
    {
        if (kind == AdKind.Banner) throw new ArgumentException("the banner shows with ShowBanner", nameof(kind));
        var key = (kind, placement ?? "");
        var unit = UnitId(kind, placement);
        bool fails = _card != null || !_ready.Contains(key) || _random.NextDouble() < Settings.DisplayFailRate;
        _ready.Remove(key);
        if (!fails && Settings.LostShowRate > 0 && _random.NextDouble() < Settings.LostShowRate)
        {
            Log.Warning("[Ads] " + unit + " never answered its show");
            return;
        }
        if (fails)
        {
            After(0, () => DisplayFailed?.Invoke(kind, unit, Settings.NetworkName));
            return;
        }
        _card = AdCardScreen.Open(this, kind, unit, NextCreative());
        Log.Info("[Ads] showing " + unit);
        Displayed?.Invoke(kind, unit, Settings.NetworkName);
        PayFor(kind, unit, placement);
    }

    void PayFor(AdKind kind, string unit, string? placement) =>
        RevenuePaid?.Invoke(kind, new AdRevenue(Settings.RevenueOf(kind), Settings.CountryCode, Settings.NetworkName, unit, placement ?? ""));

    internal void OnCardClicked(AdCardScreen card) => Clicked?.Invoke(card.Kind, card.UnitId, Settings.NetworkName);

    /// <summary>The card was closed: the reward first (when earned), then hidden.</summary>
    internal void OnCardClosed(AdCardScreen card, bool rewardEarned)
    {
        if (_card != card) return;
        _card = null;
        Log.Info("[Ads] closed " + card.UnitId + (card.Kind == AdKind.Rewarded ? rewardEarned ? " (rewarded)" : " (skipped)" : ""));
        if (card.Kind == AdKind.Rewarded && rewardEarned) RewardReceived?.Invoke(card.UnitId, Settings.NetworkName);
        Hidden?.Invoke(card.Kind, card.UnitId, Settings.NetworkName);
    }

    // ---- banner ----

    /// <summary>Shows the banner strip at the bottom once a banner has loaded (loading it first).</summary>
    public void ShowBanner()
    {
        _bannerWanted = true;
        if (IsInitialized && _banner == null) LoadBanner();
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (_banner == null) return;
        var unit = _banner.UnitId;
        _banner.Close();
        _banner = null;
        Hidden?.Invoke(AdKind.Banner, unit, Settings.NetworkName);
    }

    void LoadBanner()
    {
        var unit = UnitId(AdKind.Banner, null);
        var key = (AdKind.Banner, "");
        LoadRequested?.Invoke(AdKind.Banner, unit);
        if (!_loading.Add(key)) return;
        After(Settings.LoadLatencyMs, () =>
        {
            _loading.Remove(key);
            bool filled = Settings.Mode == AdFillMode.Fill && _random.NextDouble() < Settings.FillRate;
            Loaded?.Invoke(AdKind.Banner, unit, filled, filled ? Settings.NetworkName : "No Fill");
            if (!_bannerWanted || _banner != null) return;
            // an unfilled banner tries again later, as a banner view does
            if (!filled)
            {
                After(Math.Max(5000, Settings.LoadLatencyMs), () => { if (_bannerWanted && _banner == null) LoadBanner(); });
                return;
            }
            _banner = BannerStrip.Open(this, unit, NextBannerCreative());
            Displayed?.Invoke(AdKind.Banner, unit, Settings.NetworkName);
            PayFor(AdKind.Banner, unit, null);
        });
    }

    void DropScreens()
    {
        if (Runtime.Current == null) return;
        _card?.Drop();
        _banner?.Close();
        _card = null;
        _banner = null;
    }
}
