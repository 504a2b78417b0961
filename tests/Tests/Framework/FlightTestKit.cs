using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Tests.Framework;

/// <summary>
/// A headless screen for the reward flights: a canvas (1080×1920 units on a 540×960 window) with the
/// position mapper, a flyer layer over it, quiet sounds, and small icon templates of the test's own.
/// </summary>
public abstract class FlightTest : EngineTest
{
    protected readonly GameObject CanvasRoot;
    protected readonly PositionMapper Mapper;
    protected AudioSystem? Audio;

    protected FlightTest()
    {
        Rng.SetSeed(2718); // the bursts' directions and the coins' throws
        Input.SetScreenSize(new Vector2(540, 960));
        CanvasRoot = Ui.Canvas("Canvas");
        Mapper = new GameObject("Mapper").AddComponent<PositionMapper>();
        Mapper.canvasRect = CanvasRoot.Rect();
        Mapper.canvasScaler = CanvasRoot.GetComponent<Canvas>();
    }

    public override void Dispose()
    {
        Audio?.Dispose();
        base.Dispose();
    }

    /// <summary>The sound service with only the effects the flights play, so no test waits for the game's library.</summary>
    protected SoundHelper QuietSound()
    {
        Audio = new AudioSystem(new AudioMixer());
        Audio.AttachTo(Host.Runtime);
        var sfx = new SoundDatabase(SoundHelper.SfxDatabase);
        foreach (var name in new[] { SoundLibrary.Coin, SoundLibrary.Star, SoundLibrary.ReachDestination })
            sfx.Add(AudioClip.Mono(name, new float[800], 8000));
        Audio.AddDatabase(sfx, Audio.Mixer.Sfx);
        var helper = SoundHelper.Instance!;
        helper.Audio = Audio;
        return helper;
    }

    /// <summary>A node over the whole canvas with a flyer manager whose table the test fills.</summary>
    protected FlyerManager Manager(params FlyerPrefab[] table)
    {
        var layer = Ui.Node("Flyers");
        layer.SetParent(CanvasRoot, false);
        var m = layer.AddComponent<FlyerManager>();
        m.flyerPrefabs = table;
        return m;
    }

    /// <summary>An icon template: a square with the flight <typeparamref name="T"/>, asleep under the template holder.</summary>
    protected static T IconTemplate<T>(string name = "Icon", float flyTime = 0.75f, Action<T>? setup = null) where T : FlyerItem, new()
    {
        var root = Ui.Node(name, Anchor.Center, new Vector2(80, 80));
        root.SetParent(Catalog.TemplateParent, false);
        root.AddComponent<Image>().Color = Color32.White;
        var f = root.AddComponent<T>();
        f.flyTime = flyTime;
        setup?.Invoke(f);
        return f;
    }

    protected static FlyerPrefab Row(FlyerItem template, int defaultSize = 2) => new() { prefab = template.GameObject, defaultSize = defaultSize };

    /// <summary>A coin counter near the top right of the canvas, as the coin bar shows it.</summary>
    protected GameObject CoinCounter()
    {
        var counter = Ui.Node("CoinCounter", Anchor.TopRight, new Vector2(120, 120), new Vector2(-120, -120));
        counter.SetParent(CanvasRoot, false);
        return counter;
    }

    /// <summary>Records every share a flight credits, with the frame it came on.</summary>
    protected sealed class Landings
    {
        readonly Func<int> _frame;
        public readonly List<(int Share, int Type, int Frame)> All = new();
        public Landings(Func<int> frame) => _frame = frame;
        public void Land(int share, int type) => All.Add((share, type, _frame()));
        public int Total => All.Sum(l => l.Share);
        public int Count => All.Count;
    }

    protected Landings NewLandings() => new(() => Time.FrameCount);
}
