using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// Measures the frame rate in half-second intervals. A test counts ten intervals and hands their average
/// to the quality options, which decide on a down-scale. The debug overlay (the cheat console's switch)
/// shows the rate, the screen's density and resolution at start and the quality level.
/// </summary>
public class FPSDisplay : Component
{
    public const int TOTAL_STEPS = 10;

    public float updateInterval = 0.5f;
    public bool showMedian;
    public float medianLearnrate = 0.05f;
    public float accum;
    public int frames;
    public float timeleft;
    public float currentFPS;
    public float median;
    public float average;
    public string formatedFps = "";
    public string _defaultScreenDPI = "";
    public string _defaultScreenHZ = "";
    public bool displayInfoOnScreen;
    public bool canCountFBS;
    public bool isChecked;
    public int steps;
    public float totalFPS;

    /// <summary>The quality options this display reports to (its own object's, else the scene's).</summary>
    public GameQualityOptions? owner;

    /// <summary>The last ten-interval average handed over; 0 before the first test ends.</summary>
    public float LastTestAverage { get; private set; }

    GameObject? _overlay;
    Text? _fpsLabel, _dpiLabel, _resolutionLabel, _qualityLabel;

    public float CurrentFPS => currentFPS;
    public float FPSMedian => median;
    public float FPSAverage => average;

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    protected override void Start()
    {
        _defaultScreenDPI = DisplaySettings.ScreenDpi.ToString("0.#", Invariant);
        var screen = Input.ScreenSize;
        _defaultScreenHZ = string.Format(Invariant, "{0} x {1} @ {2}Hz", (int)screen.X, (int)screen.Y, DisplaySettings.TargetFrameRate);
    }

    /// <summary>Starts a ten-interval test unless one already ran in this run and <paramref name="force"/> is false.</summary>
    public void StartCheckFps(bool force)
    {
        if (isChecked && !force) return;
        steps = 0;
        totalFPS = 0f;
        isChecked = true;
        canCountFBS = true;
        timeleft = updateInterval;
        currentFPS = 0f;
        // an interval counted for the overlay before the test must not leak into its first interval
        accum = 0f;
        frames = 0;
    }

    public void ResetMedianAndAverage()
    {
        median = 0f;
        average = 0f;
    }

    protected override void Update()
    {
        if (!canCountFBS) return;
        float dt = Time.DeltaTime;
        timeleft -= dt;
        if (dt > 0f) accum += Time.TimeScale / dt;
        frames++;
        if (timeleft <= 0f) EndInterval();
    }

    void EndInterval()
    {
        float fps = frames > 0 ? accum / frames : 0f;
        totalFPS += fps;
        average += (MathF.Abs(fps) - average) * 0.1f;
        currentFPS = fps;
        median += MathF.Sign(fps - median) * MathF.Min(average * medianLearnrate, MathF.Abs(fps - median));
        float shown = showMedian ? median : fps;
        formatedFps = string.Format(Invariant, "{0:F2} FPS ({1:F1} ms)", shown, shown != 0 ? 1000f / shown : 0f);
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
        steps++;
        if (steps != TOTAL_STEPS || !isChecked) return;

        if (!displayInfoOnScreen) canCountFBS = false;
        float mean = totalFPS / TOTAL_STEPS;
        LastTestAverage = mean;
        (owner ?? GameQualityOptions.Instance)?.CheckDownScale(mean);
        Log.Error("=====Avarage FPS to check downscale is: " + mean.ToString(Invariant));
        totalFPS = 0f;
    }

    protected override void LateUpdate()
    {
        if (!displayInfoOnScreen)
        {
            if (_overlay != null && _overlay.ActiveSelf) _overlay.SetActive(false);
            return;
        }
        EnsureOverlay();
        if (!_overlay!.ActiveSelf) _overlay.SetActive(true);
        _fpsLabel!.Value = canCountFBS ? formatedFps : "";
        _dpiLabel!.Value = "nativeDPI: " + _defaultScreenDPI;
        _resolutionLabel!.Value = "nativeResolution: " + _defaultScreenHZ;
        var level = (owner ?? GameQualityOptions.Instance)?.CurrentQualityLevel ?? GameQualityOptions.GameQualityLevel.None;
        _qualityLabel!.Value = "AutoQuality: " + level + " " + DisplaySettings.ResolutionScalingFixedDpiFactor.ToString("0.###", Invariant);
    }

    // the four lines of the debug overlay, at the places the debug GUI puts them (from the top-left, size 50)
    void EnsureOverlay()
    {
        if (_overlay != null && _overlay.IsAlive) return;
        var style = new TextStyle { Size = 50f, Color = Color32.White, Align = TextAlign.Left, VerticalAlign = VerticalAlign.Top, Outline = new Color32(0, 0, 0, 200), OutlineWidth = 4f };
        GameObject Line(string name, float y) => Ui.Text(name, "", style, anchor: Anchor.TopLeft, size: new Vector2(1000, 150), position: new Vector2(10, -y), literal: true, wrap: false);
        _overlay = Ui.Canvas("FPSOverlay", Engine.Rendering.RenderOrder.HighlightSortingOrder + 100, children: new[]
        {
            Line("Fps", 40), Line("Dpi", 150), Line("Resolution", 200), Line("Quality", 250),
        });
        _overlay.SetParent(GameObject, false);
        _fpsLabel = _overlay.Find<Text>("Fps");
        _dpiLabel = _overlay.Find<Text>("Dpi");
        _resolutionLabel = _overlay.Find<Text>("Resolution");
        _qualityLabel = _overlay.Find<Text>("Quality");
    }
}
