using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using Engine.Rendering;
using Engine.UI;
using GeneralGame;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>
/// A level in play, seen on windows of several shapes: the ad banner, the booster buttons, the slot bar, the
/// combo meter, the box and the top bar each keep their own part of the screen, with the banner and without it.
/// </summary>
public class LevelLayoutTests : EngineTest
{
    /// <summary>Portrait windows from a tablet's 3:4 to a tall phone's 9:20, and the default 540 x 960.</summary>
    static readonly Vector2[] Windows =
    [
        new(540, 960), new(1080, 1920), new(600, 960), new(720, 960), new(540, 1170), new(450, 1000),
    ];

    /// <summary>From level 11 the week's event is live (the headless clock starts on a Monday): its counter shows at the top left.</summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 5)]
    [InlineData(true, 11)]
    [InlineData(false, 11)]
    public void Banner_booster_row_bar_meter_box_and_top_bar_never_overlap(bool adsKept, int levelNo)
    {
        Rng.SetSeed(1);
        AutoPlayStart.FreshProfileAt(levelNo);
        GameScenes.Register(Host.Runtime);
        var bot = BotTestKit.StartBot(Host, 1, ShellScenes.Startup);
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<HUD>() is { IsStartGame: true } hud && hud.Level is { TilesGroup.HasTilesOnBar: true }, 60 * 120),
            "the level did not start");
        bot.Paused = true;
        if (!adsKept) GameMaster.Instance!.TurnOffAds();
        bool eventLive = levelNo >= 11;
        Assert.Equal(eventLive, GameObject.FindFirst<HUD>()!.Level!.EventItemsPlaced > 0);
        // the counter shows once the first event item is collected
        if (eventLive) GameObject.FindFirst<MainGameView>()!.SetActiveEventItem(true);
        Host.RunFrames(90);
        Assert.Equal(adsKept, AdNetwork.Current.IsBannerShowing);

        var failures = new List<string>();
        foreach (var window in Windows)
        {
            Input.SetScreenSize(window);
            Host.RunFrames(3);
            foreach (var problem in Problems(window)) failures.Add($"{window.X}x{window.Y}: {problem}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static IEnumerable<string> Problems(Vector2 window)
    {
        var hud = GameObject.FindFirst<HUD>()!;
        var level = hud.Level!;
        var cam = Camera.Main!;
        var pieces = new List<(string Name, Rect Rect)>();
        foreach (var b in hud.Buttons) pieces.Add((b.GameObject.Name, RectTransform.Of(b.GameObject).ScreenRect));
        var combo = hud.progressBar!.GameObject;
        pieces.Add(("combo meter", Union(RectTransform.Of(combo).ScreenRect, RectTransform.Of(combo.FindDeep("Badge")!).ScreenRect)));

        var bar = level.TilesGroup!;
        var barParts = bar.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.ActiveInHierarchy && r.Mesh != null)
            .Concat(bar.Slots.Values.SelectMany(t => t.GameObject.GetComponentsInChildren<MeshRenderer>()));
        pieces.Add(("bar", Seen(cam, barParts)));
        var box = GameObject.FindByName("BoxRoot")!;
        pieces.Add(("box", Seen(cam, box.GetComponentsInChildren<MeshRenderer>())));

        var view = GameObject.FindFirst<MainGameView>()!.GameObject;
        pieces.Add(("top bar", RectTransform.Of(view.FindDeep("TopBar")!).ScreenRect));
        pieces.Add(("level title", RectTransform.Of(view.FindDeep("LevelText")!).ScreenRect));
        var topBar = RectTransform.Of(view.FindDeep("TopBar")!).ScreenRect;
        if (view.FindDeep("EventItem") is { ActiveInHierarchy: true } counter)
        {
            var rect = RectTransform.Of(counter).ScreenRect;
            pieces.Add(("event counter", rect));
            pieces.Add(("stars", RectTransform.Of(view.FindDeep("StarIcon")!).ScreenRect));
            if (rect.XMin < topBar.XMin - 0.5f || rect.YMin < topBar.YMin - 0.5f || rect.XMax > topBar.XMax + 0.5f || rect.YMax > topBar.YMax + 0.5f)
                yield return $"event counter {rect} is not within the top bar {topBar}";
        }
        if (GameObject.FindFirst<BannerStrip>() is { } banner)
            pieces.Add(("banner", RectTransform.Of(banner.GameObject.FindDeep("Strip")!).ScreenRect));

        var screen = new Rect(0, 0, window.X, window.Y);
        foreach (var (name, rect) in pieces)
            if (rect.Width <= 0 || rect.XMin < -0.5f || rect.YMin < -0.5f || rect.XMax > screen.XMax + 0.5f || rect.YMax > screen.YMax + 0.5f)
                yield return $"{name} {rect} is not whole on the screen";
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                if (pieces[i].Name == "top bar" && OnTopBar.Contains(pieces[j].Name)) continue;
                var both = pieces[i].Rect.Intersect(pieces[j].Rect);
                if (both.Width > 0.5f && both.Height > 0.5f) yield return $"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect}";
            }
    }

    /// <summary>What hangs from or sits on the top bar by design: each is one piece with the bar here.</summary>
    static readonly HashSet<string> OnTopBar = ["level title", "event counter", "stars"];

    static Rect Seen(Camera cam, IEnumerable<MeshRenderer> renderers)
    {
        Rect? all = null;
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var rect = LevelFraming.ScreenBounds(cam, r.WorldBounds());
            all = all is { } a ? Union(a, rect) : rect;
        }
        return all ?? default;
    }

    static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
}
