/*
 * Checks how GameQualityOptions chooses a graphics level, applies that level's table row to
 * DisplaySettings and lowers the level when the frame rate is poor. The static pickers are tested
 * on bare density arrays, while the other tests build a component through Make and then load the
 * table, either by DetectGameOptions or by LoadGameQualityJson. In the frame-rate tests,
 * StartTestingFPS begins counting on FPSDisplay, a low average sets shouldDownScale, and
 * ApplyDownScaleQuality consumes that flag. The remaining tests cover the measured screen density
 * and whether the window is multisampled.
 */
using Corvane.GameFramework;
using Engine;
using Xunit;
using Level = Corvane.GameFramework.GameQualityOptions.GameQualityLevel;

namespace Tests.Framework;

public class QualityTests : ServiceTest
{
    // rows by ascending density, as the built-in table has them; the limits make each row tell apart
    const string Table = """
        {"qualityConfigs": [
          {"targetDPI": 160, "minFPSDrop": 20, "maxFBS": 30, "isVsyncOff": true},
          {"targetDPI": 240, "minFPSDrop": 30, "maxFBS": 40, "isVsyncOff": false},
          {"targetDPI": 320, "minFPSDrop": 40, "maxFBS": 50, "isVsyncOff": false},
          {"targetDPI": 400, "minFPSDrop": 45, "maxFBS": 55, "isVsyncOff": false},
          {"targetDPI": 480, "minFPSDrop": 50, "maxFBS": 60, "isVsyncOff": false},
          {"targetDPI": 560, "minFPSDrop": 55, "maxFBS": 90, "isVsyncOff": false}
        ]}
        """;

    /// <summary>
    /// Receives the level index from qualityChangedEvent, so its contents show both the order of
    /// changes and that a repeated level raises none.
    /// </summary>
    readonly List<int> _changes = new();

    /// <summary>
    /// Builds the component on an inactive object, so that the table and the FPSDisplay are in
    /// place before activation runs its start-up code. The density override is set first for the
    /// same reason. No level is chosen here; the caller does that.
    /// </summary>
    GameQualityOptions Make(string table = Table, float dpi = 300f)
    {
        DisplaySettings.ScreenDpiOverride = dpi;
        var go = new GameObject("GameQualityOptions");
        go.SetActive(false);
        go.AddComponent<FPSDisplay>();
        var q = go.AddComponent<GameQualityOptions>();
        q.localGameOptions = table;
        go.SetActive(true);
        q.qualityChangedEvent += _changes.Add;
        Host.Step();
        return q;
    }

    /// <summary>
    /// The row index is the level number, with Low at 0 and UltraHigh at 4. For 300 the first row
    /// not below it is 320, index 2, hence High. For 321 it is 400, index 3, which is raised to 4.
    /// For 560 it is index 5, which is brought back to 4.
    /// </summary>
    [Theory]
    [InlineData(100f, Level.Low)]
    [InlineData(160f, Level.Low)]
    [InlineData(161f, Level.Mid)]
    [InlineData(300f, Level.High)]
    [InlineData(320f, Level.High)]
    [InlineData(320.9f, Level.High)]   // the density is truncated before the search
    [InlineData(321f, Level.UltraHigh)] // row 3 (VeryHigh) is never picked: it becomes UltraHigh
    [InlineData(420f, Level.UltraHigh)]
    [InlineData(560f, Level.UltraHigh)]
    [InlineData(600f, Level.UltraHigh)] // past the last row
    public void The_density_picks_the_first_row_that_covers_it(float dpi, Level expected)
    {
        float[] rows = { 160, 240, 320, 400, 480, 560 };
        Assert.Equal((int)expected, GameQualityOptions.PickLevel(rows, dpi));
    }

    /// <summary>
    /// The step from index 3 up to UltraHigh needs a fifth row. With four rows, 450 lands on 500 at
    /// index 3 and stays there.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 400f, 0)]              // no rows: the lowest level
    [InlineData(new float[] { 200, 300, 400 }, 900f, 2)] // too short for UltraHigh: its last row
    [InlineData(new float[] { 200, 300, 400, 500 }, 450f, 3)]
    public void A_short_table_never_picks_a_level_it_has_no_row_for(float[] rows, float dpi, int expected) =>
        Assert.Equal(expected, GameQualityOptions.PickLevel(rows, dpi));

    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", 500f, Level.Low)]
    [InlineData("softpipe", 500f, Level.Low)]
    [InlineData("Mesa X11 swrast", 96f, Level.Low)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 96f, Level.UltraHigh)] // a desktop monitor's density is no measure of its card
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 110f, Level.UltraHigh)]
    [InlineData(null, 96f, Level.Low)]   // no renderer to ask (a phone, headless): the density rule
    [InlineData("", 420f, Level.UltraHigh)]
    public void A_desktop_s_renderer_picks_the_level_and_the_density_rule_stands_without_one(string? renderer, float dpi, Level expected)
    {
        float[] rows = { 160, 240, 320, 400, 480, 560 };
        Assert.Equal((int)expected, GameQualityOptions.PickAutoLevel(rows, dpi, renderer));
        // The density plays no part here: a hardware renderer asks for UltraHigh, and three rows
        // cap that at index 2.
        Assert.Equal(2, GameQualityOptions.PickAutoLevel(new float[] { 200, 300, 400 }, dpi, "Radeon RX 6600")); // a short table: its last row
    }

    [Fact]
    public void Detecting_on_a_desktop_with_a_graphics_card_turns_the_effects_level_on_and_a_software_renderer_low()
    {
        StartBackend();
        // By density alone 96 would give Low, so UltraHigh below can only come from the renderer's
        // name.
        var q = Make(dpi: 96f);
        // This hardware name also contains "LLVM", so looking for that word alone would wrongly
        // class the card as a software renderer.
        GraphicsRenderer.Override = "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 19.1.7, DRM 3.61)";
        q.DetectGameOptions(null);
        Assert.Equal(Level.UltraHigh, q.CurrentQualityLevel);
        GraphicsRenderer.Override = "llvmpipe (LLVM 19.1.7, 256 bits)";
        q.DetectGameOptions(null);
        Assert.Equal(Level.Low, q.CurrentQualityLevel);
    }

    [Fact]
    public void Detecting_applies_the_row_of_the_picked_level_through_the_engine()
    {
        StartBackend();
        // 420 falls to the 480 row, index 4, whose limit is 60 frames a second.
        var q = Make(dpi: 420f);
        int done = 0;
        q.DetectGameOptions(() => done++);

        Assert.Equal(Level.UltraHigh, q.CurrentQualityLevel);
        Assert.Equal(60, DisplaySettings.TargetFrameRate);
        Assert.Equal(0.42f, DisplaySettings.ResolutionScalingFixedDpiFactor, 4); // min(420, 480) / 1000
        Assert.Equal(1f, DisplaySettings.RenderScale, 4); // a screen under its row's density renders at full size
        Assert.Equal(4, DisplaySettings.QualityLevel);
        Assert.Equal(1, done);
        // One detection raises the change event once, although it sets several display values.
        Assert.Equal(new[] { 4 }, _changes);

        // Switched on beforehand so that the check below proves row 0, with isVsyncOff true,
        // really turns it off.
        DisplaySettings.VSync = true;
        q.SetQuality(0);
        Assert.Equal(30, DisplaySettings.TargetFrameRate);
        Assert.False(DisplaySettings.VSync);
        Assert.Equal(0.16f, DisplaySettings.ResolutionScalingFixedDpiFactor, 4);
        // The screen is denser than row 0's 160, so the world is drawn at 160 / 420, about 0.38 of
        // full size.
        Assert.Equal(160f / 420f, DisplaySettings.RenderScale, 4);

        Settle();
        Assert.Single(Events("android_auto_quality_UltraHigh"));
    }

    /// <summary>
    /// The expected size is the 540 by 960 window times the row's density over the screen's, capped
    /// at 1: 160 / 400 = 0.4 gives 216 by 384. A size of 0 by 0 means no separate target is used.
    /// Level 0 draws without antialiasing, so at full size it still needs its own target when the
    /// window is multisampled.
    /// </summary>
    [Theory]
    [InlineData(400f, 0, true, 216, 384)]  // 160 of 400 dots per inch: the world at 0.4 of the window
    [InlineData(400f, 2, true, 432, 768)]  // 320 of 400
    [InlineData(400f, 2, false, 432, 768)]
    [InlineData(300f, 2, true, 0, 0)]      // under its row's density, antialiased: straight into the window
    [InlineData(150f, 0, true, 540, 960)]  // full size, but off the window's multisampling
    [InlineData(150f, 0, false, 0, 0)]     // nothing to save without it
    public void A_rows_render_scale_reaches_the_renderer(float dpi, int level, bool multisampledWindow, int width, int height)
    {
        QualityDrawing.Install();
        var q = Make(dpi: dpi);
        // Loads the table without detecting, so the level under test is set by hand and not by the
        // density.
        q.LoadGameQualityJson();
        q.SetQuality(level);
        Assert.Equal((width, height), global::Engine.Rendering.Renderer3D.WorldTargetSize(540, 960, multisampledWindow));
    }

    /// <summary>
    /// A density of 100 would pick Low, so High shows that the forced level won. No
    /// automatic-choice event is sent for either level, which keeps forced runs out of those
    /// counts.
    /// </summary>
    [Fact]
    public void A_forced_level_replaces_the_automatic_choice()
    {
        StartBackend();
        GameQualityOptions.ForcedLevel = 2;
        var q = Make(dpi: 100f);
        q.DetectGameOptions(null);
        Assert.Equal(Level.High, q.CurrentQualityLevel);
        Assert.Equal(2, DisplaySettings.QualityLevel);
        Settle();
        Assert.Empty(Events("android_auto_quality_Low"));
        Assert.Empty(Events("android_auto_quality_High"));
    }

    /// <summary>
    /// The table's six rows have indexes 0 to 5, so 6 is refused with an error and the level in
    /// force stays. -5 is refused too, whereas -1 is treated as 0 and does raise a change.
    /// </summary>
    [Fact]
    public void The_same_level_again_or_one_without_a_row_changes_nothing()
    {
        var q = Make();
        q.LoadGameQualityJson();
        q.SetQuality(2);
        Assert.Equal(new[] { 2 }, _changes);

        q.SetQuality(2);
        q.SetQuality(6);
        q.SetQuality(-5);
        Assert.Equal(new[] { 2 }, _changes);
        Assert.Equal(Level.High, q.CurrentQualityLevel);
        Assert.True(Log.Contains("level 6 has no row", LogLevel.Error));

        q.SetQuality(-1); // "none" counts as the lowest level
        Assert.Equal(Level.Low, q.CurrentQualityLevel);
        Assert.Equal(new[] { 2, 0 }, _changes);
    }

    /// <summary>
    /// When no options were parsed, the level is still recorded and the settings come from a
    /// fallback row, so callers always get a usable row; the missing table is reported as an error.
    /// VeryHigh can be set directly like this, though the density search skips it.
    /// </summary>
    [Fact]
    public void Without_a_table_a_level_is_applied_with_the_default_row()
    {
        var q = Make(table: "");
        q.LoadGameQualityJson();
        q.SetQuality(3);
        Assert.Equal(Level.VeryHigh, q.CurrentQualityLevel);
        Assert.Equal(60, DisplaySettings.TargetFrameRate);
        Assert.True(Log.Contains("error in GameQualityOptions.GetCurrentQualityConfig: gameOptions is null!", LogLevel.Error));
        var row = q.GetCurrentQualityConfig();
        Assert.Equal((360f, 50f, 60, false), (row.targetDPI, row.minFPSDrop, row.maxFBS, row.isVsyncOff));
    }

    /// <summary>
    /// The unquoted key makes the text invalid JSON. The parse error passes through
    /// DetectGameOptions uncaught, so a broken table does not end in the fallback row.
    /// </summary>
    [Fact]
    public void A_table_that_is_not_json_fails_for_the_caller()
    {
        var q = Make(table: "{qualityConfigs: [");
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => q.DetectGameOptions(null));
    }

    [Fact]
    public void The_built_in_table_has_a_row_for_every_level_in_density_order()
    {
        var options = GameQualityOptions.Parse(CommonUtils.LoadTextFileFromStreamingAsset(GameQualityOptions.TableFile))!;
        var rows = options.qualityConfigs!;
        Assert.Equal(6, rows.Length);
        // The search takes the first row that covers the density, so a row out of order could hide
        // a later one. Comparing with a sorted copy catches that while allowing equal densities.
        Assert.Equal(rows.Select(r => r.targetDPI).Order(), rows.Select(r => r.targetDPI));
        Assert.All(rows, r => Assert.InRange(r.maxFBS, 30, 120));
    }

    // ---- the frame-rate test ----

    /// <summary>Runs two half-second intervals at each rate given (frames a second).</summary>
    void RunIntervals(GameQualityOptions q, params float[] rates)
    {
        var fps = q.fpsDisplay!;
        foreach (var rate in rates)
        {
            // The delta sets the simulated frame rate, and it stays at the last rate after the
            // method returns.
            Host.FrameDelta = 1f / rate;
            // Relative to the current count, so that calls can be chained and each rate adds two
            // intervals.
            int target = fps.steps + 2;
            // Counting may stop by itself after the tenth interval, so that ends the loop as well.
            // The limit of 200 frames is ample: at 60 frames a second two intervals take about 60.
            Host.RunUntil(() => fps.steps >= target || !fps.canCountFBS, 200);
        }
    }

    /// <summary>
    /// The average is (40 + 50 + 40 + 50 + 45) / 5 = 45, below the minFPSDrop of 50 in the
    /// UltraHigh row. The test only sets a flag; the level changes when ApplyDownScaleQuality is
    /// called.
    /// </summary>
    [Fact]
    public void Ten_slow_intervals_flag_a_downscale_that_the_next_check_consumes()
    {
        StartBackend();
        var q = Make(dpi: 480f);
        q.DetectGameOptions(null);
        Assert.Equal(Level.UltraHigh, q.CurrentQualityLevel);

        q.StartTestingFPS(false);
        RunIntervals(q, 40, 50, 40, 50, 45); // ten intervals averaging 45, under the row's 50
        var fps = q.fpsDisplay!;
        Assert.Equal(45f, fps.LastTestAverage, 1);
        Assert.False(fps.canCountFBS, "the test stops after ten intervals");
        Assert.True(q.shouldDownScale);
        Assert.True(Log.Contains("=====Avarage FPS to check downscale is: ", LogLevel.Error));

        // Forcing goes straight from UltraHigh to Low, where an unforced call would go down a
        // single level.
        Assert.True(q.ApplyDownScaleQuality(forceToLowest: true));
        Assert.Equal(Level.Low, q.CurrentQualityLevel);
        // The first call cleared the flag, so a repeat finds nothing to do and returns false.
        Assert.False(q.ApplyDownScaleQuality(true));
        Assert.True(Log.Contains("=====Downscale graphic to : Low", LogLevel.Error));
        Settle();
        Assert.Single(Events("android_downScale_Low"));
    }

    /// <summary>
    /// At density 320 the level is High, whose minFPSDrop is 40. An average of 60 sets no flag, and
    /// 39 sets it.
    /// </summary>
    [Fact]
    public void A_fast_device_keeps_its_level_and_a_step_down_goes_one_level_lower()
    {
        var q = Make(dpi: 320f);
        q.DetectGameOptions(null);
        q.StartTestingFPS(false);
        RunIntervals(q, 60, 60, 60, 60, 60);
        Assert.Equal(60f, q.fpsDisplay!.LastTestAverage, 1);
        Assert.False(q.shouldDownScale);
        Assert.False(q.ApplyDownScaleQuality(false));

        // Hands in an average directly, which skips the ten intervals of a real test.
        q.CheckDownScale(39f);
        Assert.True(q.ApplyDownScaleQuality(false));
        Assert.Equal(Level.Mid, q.CurrentQualityLevel);
    }

    /// <summary>
    /// Density 240 gives Mid, a level above the lowest, so the first test may run.
    /// </summary>
    [Fact]
    public void The_test_runs_once_per_run_unless_forced_and_never_at_the_lowest_level()
    {
        var q = Make(dpi: 240f);
        q.DetectGameOptions(null);
        var fps = q.fpsDisplay!;
        q.StartTestingFPS(false);
        RunIntervals(q, 60, 60, 60, 60, 60);
        Assert.Equal(10, fps.steps);

        q.StartTestingFPS(false);
        Assert.False(fps.canCountFBS, "a second test needs force");
        q.StartTestingFPS(true);
        Assert.True(fps.canCountFBS);
        // A forced start counts from zero again and does not continue from the ten intervals
        // already made.
        Assert.Equal(0, fps.steps);

        q.SetQuality(0);
        // Both fields are cleared so that the refusal below can only come from the level, not from
        // an earlier or running test.
        fps.isChecked = false;
        fps.canCountFBS = false;
        q.StartTestingFPS(true);
        Assert.False(fps.canCountFBS, "no test at the lowest level");
    }

    /// <summary>
    /// CheckDownScale flags by the row's limit alone: 10 is under Low's 20, so the flag is set even
    /// with no lower level to go to. Applying it must clear it, or it would linger, and it reports
    /// an event and returns false.
    /// </summary>
    [Fact]
    public void At_the_lowest_level_a_flagged_downscale_is_reported_and_dropped()
    {
        StartBackend();
        var q = Make(dpi: 100f);
        q.DetectGameOptions(null);
        Assert.Equal(Level.Low, q.CurrentQualityLevel);
        q.CheckDownScale(10f);
        Assert.True(q.shouldDownScale);

        Assert.False(q.ApplyDownScaleQuality(true));
        Assert.False(q.shouldDownScale);
        Assert.Equal(Level.Low, q.CurrentQualityLevel);
        Settle();
        Assert.Single(Events("android_downScale_under_lowest"));
    }

    /// <summary>
    /// The overlay needs the counter, so counting outlives the test's ten intervals. The average is
    /// compared with the row's limit once per started test.
    /// </summary>
    [Fact]
    public void With_the_overlay_on_counting_goes_on_but_only_the_test_checks()
    {
        var q = Make(dpi: 480f);
        q.DetectGameOptions(null);
        q.ShowFPS(true);
        q.StartTestingFPS(false);
        RunIntervals(q, 30, 30, 30, 30, 30);
        Assert.True(q.shouldDownScale);
        // Cleared by hand so that a second check at the same slow rate would show up by setting it
        // again.
        q.shouldDownScale = false;

        RunIntervals(q, 30, 30, 30, 30, 30);
        var fps = q.fpsDisplay!;
        Assert.True(fps.canCountFBS);
        Assert.Equal(20, fps.steps);
        Assert.False(q.shouldDownScale, "no second check until the next start");
        // 33.3 ms is 1000 / 30, the time of one frame.
        Assert.StartsWith("30.00 FPS (33.3 ms)", fps.formatedFps);
        Assert.Equal(30f, fps.currentFPS, 1);
    }

    /// <summary>
    /// Density is pixels over inches, at 25.4 mm to the inch: 509 mm is 20.04 inches, and 1920 /
    /// 20.04 is 95.8. A size of 5 mm would give over 9000, so it is rejected like a missing one,
    /// and null tells the caller there is no measurement.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 509, 286, 95.8f)]  // a 23-inch desktop monitor
    [InlineData(2560, 1440, 597, 336, 108.9f)]
    [InlineData(1920, 1080, 0, 0, null)]        // the driver does not tell its size
    [InlineData(1920, 1080, 5, 3, null)]        // a made-up size
    public void The_screen_density_comes_from_the_monitors_pixels_over_its_size(int wPx, int hPx, int wMm, int hMm, float? expected)
    {
        var dpi = DisplaySettings.DpiOf(wPx, hPx, wMm, hMm);
        if (expected == null) Assert.Null(dpi);
        else Assert.Equal(expected.Value, dpi!.Value, 0.2f);
    }

    /// <summary>
    /// With no window to measure, the override comes first and the default second; until it is
    /// changed, the default equals the baseline.
    /// </summary>
    [Fact]
    public void An_unmeasured_screen_uses_the_settable_default_density()
    {
        Assert.Equal(DisplaySettings.BaselineDpi, DisplaySettings.ScreenDpi); // headless: no window to measure
        DisplaySettings.DefaultDpi = 440f;
        Assert.Equal(440f, DisplaySettings.ScreenDpi);
        DisplaySettings.ScreenDpiOverride = 200f;
        Assert.Equal(200f, DisplaySettings.ScreenDpi);
    }

    /// <summary>
    /// A forced level decides regardless of the renderer. Without one, a software renderer means a
    /// start at Low and hence no multisampling, while an unknown renderer keeps it on.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, false)] // the automatic pick starts it at Low
    [InlineData("softpipe", null, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, true)]
    [InlineData(null, null, true)]                                  // not known before the window: as it was
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 2, true)]        // a forced level that antialiases
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 4, true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 0, false)]      // forced Low draws nothing multisampled
    public void The_window_is_multisampled_unless_it_starts_at_a_level_that_draws_nothing_so(string? renderer, int? forced, bool multisampled) =>
        Assert.Equal(multisampled, QualityDrawing.WindowMultisampled(renderer, forced));
}
