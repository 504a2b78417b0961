using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// The CPU cost of a busy screen (about 300 elements: a header, a masked list of 48 rows with buttons,
/// a grid of cards, layout groups and texts) per frame: the still frame (walk, matrices, hit tests) and
/// a frame that lays everything out again. Both must stay far under a millisecond and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    Runtime _runtime = null!;
    Canvas _canvas = null!;
    readonly Vector2[] _points = new Vector2[16];
    int _hits;

    [GlobalSetup]
    public void SetUp()
    {
        Log.EchoToConsole = false;
        _runtime = Runtime.Start();
        Input.SetScreenSize(new Vector2(540, 960));
        var t = Theme.Current;
        var coin = new Sprite("coin", new ImageData(64, 64));

        var rows = Enumerable.Range(0, 48).Select(i =>
            Ui.Panel("Row" + i, t.Card, size: new(0, 140), children: new[]
            {
                Ui.Image("Icon", coin, Anchor.Left, new(100, 100), new(20, 0)),
                Ui.Text("Name", "Player " + i, t.Body with { Align = TextAlign.Left }, Anchor.Stretch).With(g => g.Rect().OffsetMin = new(140, 0)),
                Ui.Button("Go", t.ConfirmButton with { Size = new(220, 100) }, "Play", anchor: Anchor.Right, position: new(-20, 0)),
            })).ToArray();
        var cards = Enumerable.Range(0, 20).Select(i =>
            Ui.Panel("Card" + i, t.Card, children: new[]
            {
                Ui.Image("Icon", coin, Anchor.Center, new(80, 80)),
                Ui.Text("Amount", "x" + i * 10, t.Caption, Anchor.StretchBottom, new(0, 40)),
            })).ToArray();

        var root = Ui.Canvas("Screen", children: new[]
        {
            Ui.SafeArea("Safe", new[]
            {
                Ui.Panel("Header", t.Header, Anchor.StretchTop, new(0, 180), children: new[]
                {
                    Ui.Text("Title", "Leaderboard", t.Title),
                    Ui.Button("Back", t.RoundButton, "<", anchor: Anchor.Left, position: new(30, 0)),
                }),
                Ui.Mask("Viewport", Anchor.Stretch, children: new[]
                {
                    Ui.Column("Content", spacing: 16, padding: new Padding(30), anchor: Anchor.StretchTop, fitContent: true, children: rows),
                }).With(g => { g.Rect().OffsetMax = new(0, -200); g.Rect().OffsetMin = new(0, 700); }),
                Ui.Grid("Cards", new(180, 200), new(16, 16), columns: 5, anchor: Anchor.StretchBottom, size: new(0, 660), children: cards),
            }),
        });
        _canvas = root.GetComponent<Canvas>()!;
        int count = root.GetComponentsInChildren<RectTransform>().Length;
        if (count < 300) throw new InvalidOperationException($"only {count} elements");
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector2(30 + i * 31 % 480, 40 + i * 57 % 880);
        for (int i = 0; i < 5; i++) _runtime.Frame(1f / 60f);
        StillFrame();
        Relayout();
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Shutdown();

    /// <summary>Nothing changed: one walk of the tree and sixteen hit tests.</summary>
    [Benchmark]
    public int StillFrame()
    {
        UiSystem.Refresh(force: true);
        return HitTests();
    }

    /// <summary>Everything laid out again (a screen rotated or resized), then the hit tests.</summary>
    [Benchmark]
    public int Relayout()
    {
        _canvas.LayoutDirty = true;
        UiSystem.Refresh(force: true);
        return HitTests();
    }

    /// <summary>A whole engine frame with the pointer moving over the screen: routing, hover and button feedback included.</summary>
    [Benchmark]
    public void EngineFrameWithPointer()
    {
        _frame++;
        var p = _points[_frame % _points.Length];
        Input.BeginFrame(new PointerState { Position = p, Down = (_frame & 8) != 0, Pressed = (_frame & 15) == 8, Released = (_frame & 15) == 0 }, false, "");
        _runtime.Frame(1f / 60f);
    }

    int _frame;

    int HitTests()
    {
        _hits = 0;
        foreach (var p in _points)
            if (UiSystem.Raycast(p) != null) _hits++;
        return _hits;
    }
}
