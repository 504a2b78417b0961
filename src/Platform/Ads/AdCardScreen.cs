using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Ads;

/// <summary>
/// A full-screen ad as the player sees it: a card for a made-up product over the whole screen, with a
/// countdown and a close button. An interstitial or app-open card can be closed once its countdown
/// ends; a rewarded card can be closed at any time, and earns its reward only when watched to the end.
/// Game time stands still while the card is up. The card counts real (unscaled) time.
/// </summary>
public sealed class AdCardScreen : Component
{
    /// <summary>Canvases of the ad network draw over every screen of the game.</summary>
    public const int SortingOrder = 32000;

    AdNetwork _network = null!;
    float _savedTimeScale = 1f;
    GameObject _close = null!;
    Text _countdown = null!;
    ValueBar? _progress;
    bool _closed;

    public AdKind Kind { get; private set; }
    public string UnitId { get; private set; } = "";
    public AdCreative Creative { get; private set; } = AdNetwork.DefaultCreative;
    /// <summary>Real seconds the card has been up.</summary>
    public float Watched { get; private set; }
    /// <summary>Seconds the card must be up: before the close button (interstitial, app-open) or the reward (rewarded).</summary>
    public float Length { get; private set; }
    public bool CanClose => Kind == AdKind.Rewarded || Watched >= Length;
    public bool RewardEarned => Kind == AdKind.Rewarded && Watched >= Length;

    /// <summary>The close button (named "AdClose"); hidden while the card cannot be closed.</summary>
    public GameObject CloseButton => _close;

    internal static AdCardScreen Open(AdNetwork network, AdKind kind, string unit, AdCreative creative)
    {
        var canvas = Build(network, kind, creative);
        GameObject.DontDestroyOnLoad(canvas);
        var card = canvas.AddComponent<AdCardScreen>();
        card._network = network;
        card.Kind = kind;
        card.UnitId = unit;
        card.Creative = creative;
        card.Length = kind == AdKind.Rewarded ? network.Settings.RewardedSeconds : network.Settings.CardSeconds;
        card._close = FindChild(canvas, "AdClose");
        card._countdown = FindChild(canvas, "Countdown").GetComponent<Text>()!;
        card._progress = kind == AdKind.Rewarded ? FindChild(canvas, "Watched").GetComponent<ValueBar>() : null;
        card._close.GetComponent<Button>()!.onClick.AddListener(card.Close);
        FindChild(canvas, "Cta").GetComponent<Button>()!.onClick.AddListener(() => network.OnCardClicked(card));
        // a phone stops the game while an ad covers it
        card._savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        card.Refresh();
        return card;
    }

    protected override void Update()
    {
        if (_closed) return;
        Watched += Time.UnscaledDeltaTime;
        Refresh();
    }

    void Refresh()
    {
        int left = (int)MathF.Ceiling(Math.Max(0f, Length - Watched));
        _close.SetActive(CanClose);
        _countdown.Value = Kind == AdKind.Rewarded
            ? left > 0 ? Format(_network.Text("AD_REWARD_IN", "Reward in {0} s"), left) : _network.Text("AD_REWARD_EARNED", "Reward earned!")
            : left > 0 ? Format(_network.Text("AD_CLOSE_IN", "Close in {0}"), left) : "";
        _progress?.SetValue(Length <= 0 ? 1f : Math.Clamp(Watched / Length, 0f, 1f), instant: true);
    }

    static string Format(string template, int n)
    {
        try { return string.Format(CultureInfo.InvariantCulture, template, n); }
        catch (FormatException) { return template + " " + n; }
    }

    /// <summary>Closes the card as its close button does (nothing while it cannot be closed yet).</summary>
    public void Close()
    {
        if (_closed || !CanClose) return;
        bool reward = RewardEarned;
        Drop();
        _network.OnCardClosed(this, reward);
    }

    internal void Drop()
    {
        if (_closed) return;
        _closed = true;
        Time.TimeScale = _savedTimeScale;
        if (IsAlive) GameObject.Destroy(GameObject);
    }

    static GameObject FindChild(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<RectTransform>(includeInactive: true))
            if (t.GameObject.Name == name) return t.GameObject;
        throw new InvalidOperationException("the ad card has no " + name);
    }

    static readonly Color32 Ink = Color32.FromHex(0x1B2140);

    static GameObject Build(AdNetwork n, AdKind kind, AdCreative c) =>
        Ui.Canvas("AdCard", SortingOrder, children: new[]
        {
            Ui.Overlay("Backdrop", new Color32(8, 10, 22, 250)),
            Ui.Panel("Card", new PanelStyle { Fill = c.Top, FillBottom = c.Bottom, Radius = 0 }, anchor: Anchor.Stretch, children: new[]
            {
                Ui.Badge("AdBadge", new PanelStyle { Fill = new Color32(0, 0, 0, 120), Radius = 999 }, n.Text("AD_LABEL", "Ad"),
                    new TextStyle { Size = 40, Bold = true }, Anchor.TopLeft, 72, position: new(40, -60), padding: 28),
                // between the badge and the close button, whatever their words: it shrinks rather than runs under them
                Ui.Text("Countdown", "", new TextStyle { Size = 48, Bold = true, Shadow = new Color32(0, 0, 0, 120), AutoSizeMin = 32 },
                    anchor: Anchor.Top, size: new(440, 90), position: new(0, -50), wrap: false),
                Ui.Button("AdClose", new ButtonStyle
                    {
                        Panel = new PanelStyle { Fill = new Color32(255, 255, 255, 235), Radius = 999, BorderWidth = 4, Border = Ink },
                        Label = new TextStyle { Size = 44, Bold = true, Color = Ink },
                        Size = new(240, 96),
                    }, n.Text("AD_CLOSE", "Close"), anchor: Anchor.TopRight, position: new(-40, -48)),
                Ui.Panel("MarkDisc", new PanelStyle { Fill = new Color32(255, 255, 255, 60), Radius = 999, Border = new Color32(255, 255, 255, 160), BorderWidth = 10 },
                    size: new(560, 560), position: new(0, 260), raycastTarget: false, children: new[]
                    {
                        Ui.Text("Mark", c.Mark, new TextStyle { Size = 300, Bold = true, Shadow = new Color32(0, 0, 0, 90), ShadowOffset = new(0, -10) }, literal: true, wrap: false),
                    }),
                Ui.Text("Product", c.Product, new TextStyle { Size = 110, Bold = true, Outline = Ink, OutlineWidth = 6 },
                    size: new(960, 150), position: new(0, -160), literal: true),
                Ui.Text("Tagline", n.Text(c.TaglineKey, c.Product), new TextStyle { Size = 54 },
                    size: new(900, 200), position: new(0, -330)),
                Ui.Button("Cta", new ButtonStyle
                    {
                        Panel = new PanelStyle { Fill = c.Accent, FillBottom = Theme.Darken(c.Accent, 0.2f), Radius = 999, BottomEdge = Theme.Darken(c.Accent, 0.4f), BottomEdgeHeight = 12 },
                        Label = new TextStyle { Size = 60, Bold = true, Color = Ink },
                        Size = new(560, 150),
                    }, n.Text("AD_INSTALL", "Play now"), position: new(0, -560)),
                kind == AdKind.Rewarded
                    ? Ui.ValueBar("Watched", 0f, new Color32(0, 0, 0, 110), c.Accent, anchor: Anchor.Bottom, size: new(900, 40), position: new(0, 120))
                    : null,
            }),
        });
}
