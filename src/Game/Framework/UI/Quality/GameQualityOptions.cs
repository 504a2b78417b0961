using System.Text.Json;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Picks the graphics quality level (from the renderer on a desktop, from the screen's density on a
/// phone), applies a level (frame-rate cap, vertical sync, render density, the engine's quality level) and lowers it when the frame-rate test of the first
/// levels shows the device cannot keep up. The table of levels is a built-in text
/// {"qualityConfigs": [{"targetDPI", "minFPSDrop", "maxFBS", "isVsyncOff"}, ...]}, one row per level,
/// ordered by target density. Placed with its <see cref="FPSDisplay"/> in the global services.
/// </summary>
public class GameQualityOptions : SingletonMonoNoAutoGen<GameQualityOptions>
{
    public const string TableFile = "GameQualityOptions.json";

    public enum GameQualityLevel
    {
        None = -1,
        Low = 0,
        Mid = 1,
        High = 2,
        VeryHigh = 3,
        UltraHigh = 4,
        VeryUltraHigh = 5,
    }

    /// <summary>One row of the table; the level is the row's index.</summary>
    public sealed class QualityConfig
    {
        public float targetDPI = 360f;
        public float minFPSDrop = 50f;
        public int maxFBS = 60;
        public bool isVsyncOff;
    }

    public sealed class GameOptions
    {
        public QualityConfig[]? qualityConfigs;
    }

    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    static GameQualityOptions() => Runtime.RegisterStaticReset(() => ForcedLevel = null);

    /// <summary>
    /// A level asked for on the command line: it replaces the automatic choice and the saved level at
    /// start (and is not saved as the player's), for screenshots and measurements.
    /// </summary>
    public static int? ForcedLevel { get; set; }

    GameQualityLevel _currentQualityLevel = GameQualityLevel.None;
    public event Action<int>? qualityChangedEvent;
    public string localGameOptions = "";
    public GameOptions? gameOptions;
    public FPSDisplay? fpsDisplay;
    public bool shouldDownScale;
    Action? onDoneSettingQuality;

    protected override void Awake()
    {
        fpsDisplay ??= GetComponent<FPSDisplay>();
        if (fpsDisplay != null) fpsDisplay.owner ??= this;
    }

    /// <summary>Rows of the quality table (levels 0 to this − 1).</summary>
    public int QualityCount => gameOptions?.qualityConfigs?.Length ?? 0;

    bool HasRows => gameOptions?.qualityConfigs is { Length: > 0 };

    public GameQualityLevel CurrentQualityLevel
    {
        get => _currentQualityLevel;
        set
        {
            if (value == GameQualityLevel.None) value = GameQualityLevel.Low;
            if (value == _currentQualityLevel) return;
            int rowCount = gameOptions?.qualityConfigs?.Length ?? 0;
            if (rowCount > 0 && ((int)value < 0 || (int)value >= rowCount))
            {
                Log.Error($"[GameQualityOptions] level {(int)value} has no row in the quality table ({rowCount} rows); the quality stays {_currentQualityLevel}");
                return;
            }
            _currentQualityLevel = value;
            var row = GetCurrentQualityConfig();
            DisplaySettings.TargetFrameRate = row.maxFBS;
            if (row.isVsyncOff) DisplaySettings.VSync = false;
            DisplaySettings.ResolutionScalingFixedDpiFactor = MathF.Min(DisplaySettings.ScreenDpi, row.targetDPI) / DisplaySettings.FixedDpiBase;
            var done = onDoneSettingQuality;
            onDoneSettingQuality = null;
            if (done != null)
            {
                try { done(); }
                catch (Exception e) { Log.Exception(e, "[GameQualityOptions] quality set"); }
            }
            DisplaySettings.QualityLevel = (int)value;
            try { qualityChangedEvent?.Invoke((int)value); }
            catch (Exception e) { Log.Exception(e, "[GameQualityOptions] qualityChangedEvent"); }
        }
    }

    public void SetQuality(int level) => CurrentQualityLevel = (GameQualityLevel)level;

    /// <summary>Parses the table from <see cref="localGameOptions"/> unless a table with rows is loaded; a text that is not JSON throws.</summary>
    public void LoadGameQualityJson()
    {
        if (HasRows) return;
        gameOptions = Parse(localGameOptions);
    }

    public static GameOptions? Parse(string json) =>
        string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize<GameOptions>(json, JsonOptions);

    /// <summary>Loads the table and sets the level the machine calls for (<see cref="PickAutoLevel"/>); <paramref name="onDone"/> runs once that level is applied.</summary>
    public void DetectGameOptions(Action? onDone)
    {
        onDoneSettingQuality = onDone;
        LoadGameQualityJson();
        if (ForcedLevel is { } forced)
        {
            CurrentQualityLevel = (GameQualityLevel)forced;
            return;
        }
        var rows = gameOptions?.qualityConfigs ?? Array.Empty<QualityConfig>();
        var level = (GameQualityLevel)PickAutoLevel(rows.Select(r => r.targetDPI).ToArray(), DisplaySettings.ScreenDpi,
            DensityStandsForPower ? null : GraphicsRenderer.Name);
        CurrentQualityLevel = level;
        AnalyticsHelper.LogAutoQuality(level.ToString());
    }

    /// <summary>
    /// Whether the screen's density tells how powerful the device is: on a phone or tablet a denser screen
    /// comes with a stronger chip. A desktop monitor's density says nothing of the graphics card behind it.
    /// </summary>
    public static bool DensityStandsForPower => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>
    /// The automatic level. Given the renderer that draws the window (a desktop's): a software renderer
    /// gets Low, a graphics card the first level with effects on (UltraHigh, or the table's last row).
    /// Without one (a phone, or no window to ask): the density rule, <see cref="PickLevel"/>.
    /// </summary>
    public static int PickAutoLevel(float[] targetDpis, float screenDpi, string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return PickLevel(targetDpis, screenDpi);
        if (targetDpis.Length == 0 || GraphicsRenderer.IsSoftware(renderer)) return (int)GameQualityLevel.Low;
        return Math.Min((int)GameQualityLevel.UltraHigh, targetDpis.Length - 1);
    }

    /// <summary>
    /// The level for a screen density: the first row whose target is at least the density (truncated
    /// values, as a binary search finds it), the last row past the end; rows 3 and up all give
    /// UltraHigh (4), so VeryHigh and VeryUltraHigh are never picked automatically. A table too short for
    /// UltraHigh gives its last row instead, and an empty table gives Low.
    /// </summary>
    public static int PickLevel(float[] targetDpis, float screenDpi)
    {
        if (targetDpis.Length == 0) return (int)GameQualityLevel.Low;
        var targets = targetDpis.Select(t => (int)t).ToArray();
        int index = Array.BinarySearch(targets, (int)screenDpi);
        if (index < 0) index = ~index;
        if (index == targets.Length) index = targets.Length - 1;
        int level = index < 3 ? index : (int)GameQualityLevel.UltraHigh;
        return Math.Min(level, targets.Length - 1);
    }

    /// <summary>The row of the current level; the default row (with an error log) when there is none.</summary>
    public QualityConfig GetCurrentQualityConfig()
    {
        if (gameOptions == null)
        {
            Log.Error("error in GameQualityOptions.GetCurrentQualityConfig: gameOptions is null!");
            return new QualityConfig();
        }
        var rows = gameOptions.qualityConfigs;
        if (rows == null)
        {
            Log.Error("error in GameQualityOptions.GetCurrentQualityConfig: gameOptions.qualityConfigs is null!");
            return new QualityConfig();
        }
        int index = (int)_currentQualityLevel;
        if (index < 0 || index >= rows.Length)
        {
            Log.Error(string.Format("error in GameQualityOptions.GetCurrentQualityConfig: index is out of bound {0} / {1}", index, rows.Length));
            return new QualityConfig();
        }
        return rows[index];
    }

    // ---- the frame-rate test ----

    /// <summary>Starts the ten-interval frame-rate test, once per run unless forced; never at Low or without a table.</summary>
    public void StartTestingFPS(bool force)
    {
        if (_currentQualityLevel == GameQualityLevel.Low || gameOptions == null || fpsDisplay == null) return;
        fpsDisplay.owner ??= this;
        fpsDisplay.StartCheckFps(force);
    }

    /// <summary>Flags a down-scale when the measured rate is below the current row's limit.</summary>
    public void CheckDownScale(float fps)
    {
        if (fps > 0 && fps < GetCurrentQualityConfig().minFPSDrop) shouldDownScale = true;
    }

    /// <summary>
    /// Consumes a flagged down-scale: one level lower, or straight to Low when <paramref name="forceToLowest"/>.
    /// True when the level went down; false with nothing flagged or already at the lowest level.
    /// </summary>
    public bool ApplyDownScaleQuality(bool forceToLowest)
    {
        if (!shouldDownScale) return false;
        shouldDownScale = false;
        // a level never set counts as the lowest: there is nothing below it to go to
        if (_currentQualityLevel <= GameQualityLevel.Low)
        {
            AnalyticsHelper.LogDownScaleUnderLowest();
            return false;
        }
        var next = forceToLowest ? GameQualityLevel.Low : _currentQualityLevel - 1;
        CurrentQualityLevel = next;
        Log.Error("=====Downscale graphic to : " + next);
        AnalyticsHelper.LogDownScaleQuality(next.ToString());
        return true;
    }

    public void CheckForDownScaleQuality()
    {
        if (fpsDisplay == null) return;
        CheckDownScale(fpsDisplay.currentFPS);
        fpsDisplay.canCountFBS = false;
    }

    /// <summary>The cheat console's switch: the frame-rate overlay and its counting together.</summary>
    public void ShowFPS(bool show)
    {
        if (fpsDisplay == null) return;
        fpsDisplay.displayInfoOnScreen = show;
        fpsDisplay.canCountFBS = show;
    }
}
