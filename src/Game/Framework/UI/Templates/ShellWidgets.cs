using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>
/// Writes the text of a localisation key into the text on its object, again whenever the language
/// changes. Until a table with the key is loaded it shows the English fallback rather than the bare key.
/// </summary>
public sealed class TextByKey : Component
{
    public string key = "";
    public string fallback = "";
    Localization? _subscribed;

    public void Refresh()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var value = Localization.Get(key);
        text.Value = value == key && fallback.Length > 0 ? fallback : value;
    }

    protected override void OnEnable()
    {
        _subscribed = Localization.Instance;
        if (_subscribed != null) _subscribed.languageChangedEvent += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.languageChangedEvent -= Refresh;
        _subscribed = null;
    }
}

/// <summary>Turns its element steadily (a loading spinner), on real time so a paused game still spins.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = -300f;

    protected override void Update()
    {
        var rt = RectTransform.Of(GameObject);
        rt.Rotation = (rt.Rotation + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
    }
}

/// <summary>A gentle breathing scale, so a title or a call-to-action looks alive.</summary>
public sealed class Breathe : Component
{
    public float amount = 0.04f;
    public float period = 1.6f;
    public float phase;
    float _t;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float s = 1f + amount * MathF.Sin((_t / period + phase) * MathF.Tau);
        RectTransform.Of(GameObject).LocalScale = new Vector2(s, s);
    }
}

/// <summary>Bobs its element up and down around where it was laid out (the tiles of the loading screen).</summary>
public sealed class Bob : Component
{
    public float height = 14f;
    public float period = 2.2f;
    public float phase;
    float _t;
    Vector2 _rest;
    bool _known;

    protected override void Update()
    {
        var rt = RectTransform.Of(GameObject);
        if (!_known) { _rest = rt.AnchoredPosition; _known = true; }
        _t += Time.UnscaledDeltaTime;
        rt.AnchoredPosition = _rest + new Vector2(0, height * MathF.Sin((_t / period + phase) * MathF.Tau));
    }
}

/// <summary>Shows the loading bar on its object as a whole percentage ("42%").</summary>
public sealed class LoadingPercentLabel : Component
{
    public ProgressBar? bar;
    int _shown = -1;

    protected override void LateUpdate()
    {
        var text = GetComponent<Text>();
        if (bar == null || text == null) return;
        int percent = (int)MathF.Floor(Math.Clamp(bar.DisplayedValue, 0f, 1f) * 100f + 0.0001f);
        if (percent == _shown) return;
        _shown = percent;
        text.Value = percent + "%";
    }
}

/// <summary>
/// The placeholder title card's Play button: until the home screen exists it tells the player, through
/// the toast, that it is on its way.
/// </summary>
public sealed class TitleCardPlay : Component
{
    public const string MessageKey = "UI_HOME_SOON";
    public const string MessageFallback = "The home screen is on its way!";

    // bound on start, not on awake: the catalogue's template wakes when it is built, and a copy would
    // inherit the template's listener besides its own
    protected override void Start() => GameObject.Find<Button>("PlayButton")?.onClick.AddListener(OnPlay);

    public void OnPlay()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        var text = Localization.Get(MessageKey);
        Warning.Instance?.Trigger(text == MessageKey ? MessageFallback : text);
    }
}
