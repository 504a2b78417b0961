using App;
using Engine;

StartupTimer.MarkMain();
AppIdentity.Apply();
AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

if (options.DataDir != null) EnginePaths.DataDir = options.DataDir;
Log.OpenFile(Path.Combine(EnginePaths.DataDir, "logs", "game.log"));
if (options.Seed is { } seed) Rng.SetSeed(seed);
Log.Info($"===== {AppIdentity.Name} starting (data folder {EnginePaths.DataDir}, seed {Rng.Seed}) =====");
// compiled on a worker while the game starts, so no frame stops to compile a path the first time it runs
JitWarmup.StartFor(typeof(Platform.Ads.AdNetwork).Assembly, typeof(Morvela3D.Level).Assembly, typeof(Program).Assembly);
// made on workers while the main thread opens the window and starts the game, each taken where the
// first screen or the first level needs it (pure work: nothing here reads the seed or the clock)
Corvane.GameFramework.GameSettings.ReadAhead();
Corvane.GameFramework.AdContent.PaintAhead();
GameEventArt.PaintAhead();
Platform.Store.StoreCatalogue.ReadAhead();
Engine.Physics.Physics.MakeWorldAhead();
JsonAhead.Describe(SaveFiles.JsonOptions, typeof(ProfileData), typeof(GeneralGame.TrackingHistory));
JsonAhead.Describe(Corvane.GameFramework.JsonHelper.Options, typeof(Dictionary<string, LevelsData>), typeof(Dictionary<string, BlockConfigData>), typeof(List<LevelEditor.LevelData>));
CollectionSystem.DescribeAhead();
Morvela3D.LevelTables.ReadBuiltInAhead();

// Headless, the wall clock starts at --clock (the present moment without it) and moves with the frames.
HeadlessHost? headless = options.Headless ? HeadlessHost.Start(clockStart: options.Clock ?? WallTime.UtcNow) : null;
var runtime = headless?.Runtime ?? Runtime.Start();
// a window given --clock starts there and moves with the frames' real time, as a device set to that time would
if (headless == null && options.Clock is { } windowClock) runtime.WallClock = SteppedWallClock.StartingAt(windowClock);
if (headless != null) Log.Info("[App] headless clock starts at " + headless.WallClock.UtcNow.ToString("O") + ", local zone " + headless.WallClock.TimeZone.Id);

// The window opens before the game starts, so a machine without a display changes nothing.
WindowHost? window = null;
if (headless == null)
{
    window = new WindowHost
    {
        Title = AppIdentity.Name, Width = 540, Height = 960,
        Multisample = renderer => Corvane.GameFramework.QualityDrawing.WindowMultisampled(renderer, options.Quality),
    };
    try
    {
        window.Open();
    }
    catch (WindowUnavailableException e)
    {
        Log.EchoToConsole = false; // the log keeps the reason; the console gets the one line below
        Log.Error("[App] no window: " + e.Message);
        Console.Error.WriteLine($"{AppIdentity.Name} cannot open a window: {e.Message}. Run it with --headless, or under a virtual screen: xvfb-run -a dotnet App.dll");
        runtime.Shutdown();
        Log.CloseFile();
        return 1;
    }
}
var launch = new GameLaunch(runtime, options);
if (headless != null) { launch.Press = headless.PointerPress; launch.Release = headless.PointerRelease; }
else { launch.Press = window!.PointerPress; launch.Release = window.PointerRelease; }
launch.Configure();
StartupTimer.TimeFrames(runtime);

if (headless != null)
{
    // the bot plays until its levels are done (a frame limit still applies when given)
    int frames = options.Frames >= 0 ? options.Frames : options.Autoplay ? int.MaxValue : 600;
    new HeadlessLoop(headless).Run(frames);
}
else
{
    window!.WindowOpened += launch.OnWindowOpened;
    window.WindowClosing += launch.OnWindowClosing;
    window.Run(runtime, options.Frames, options.ScreenshotPath);
}
Log.Info($"===== {AppIdentity.Name} stopped =====");
Log.CloseFile();
return 0;
