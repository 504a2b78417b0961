/*
 * Runs reward flights on a headless host, frame by frame, and checks that an amount handed to
 * SpawnAt is credited in full and only once, whether its icons land, are interrupted or cannot
 * fly. A test usually fills a table of icon templates, builds a FlyerManager over it and steps the
 * host once so that the pools exist. SpawnAt then gets the Land method of a Landings recorder as
 * its callback, and the assertions read the shares, types and frames it collected.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Framework;

public class FlyerTests : FlightTest
{
    /// <summary>
    /// Serves both as the type handed to SpawnAt and as the row in the table, so a table needs Coin
    /// + 1 rows.
    /// </summary>
    const int Coin = (int)FlyerType.COIN;

    /// <summary>
    /// Builds a manager that knows only the coin. The table must be complete before the step,
    /// because that step makes the pools from it; poolSize becomes the row's defaultSize, the
    /// number of copies made ahead.
    /// </summary>
    FlyerManager CoinManager(float flyTime = 0.75f, int poolSize = 10)
    {
        var table = new FlyerPrefab[Coin + 1];
        table[Coin] = Row(IconTemplate<FlyerItem>("Coin", flyTime), poolSize);
        var m = Manager(table);
        Host.Step(); // the manager starts and makes its pools
        Assert.True(m.IsInitialized);
        return m;
    }

    /// <summary>
    /// The share is the whole-number quotient and the last icon takes what is left: 25 over 10
    /// gives nine shares of 2, which is 18, and a last one of 7. A count of zero gives an empty
    /// array instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(25, 10, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 7 })]
    [InlineData(3, 3, new[] { 1, 1, 1 })]
    [InlineData(10, 3, new[] { 3, 3, 4 })]
    [InlineData(7, 1, new[] { 7 })]
    [InlineData(5, 0, new int[0])]
    public void An_amount_is_split_evenly_with_the_rest_on_the_last_icon(int total, int count, int[] shares)
    {
        Assert.Equal(shares, FlyerManager.SplitAmount(total, count));
    }

    /// <summary>
    /// The number of icons is the smaller of the amount and maxFlyers, so that no icon carries
    /// nothing: 3 coins with room for 10 send 3 icons.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 10)]
    [InlineData(3, 10, 3)]
    [InlineData(1, 5, 1)]
    public void A_burst_leaves_fifty_milliseconds_apart_and_credits_exactly_the_amount_as_it_lands(int total, int maxFlyers, int icons)
    {
        var m = CoinManager();
        var landed = NewLandings();
        var launches = new List<int>();
        int before = 0;

        Assert.Equal(icons, m.SpawnAt(Vector3.Zero, new Vector3(300, 800, 0), Coin, total, maxFlyers, landed.Land, 50));
        // the first icon leaves at once; nothing is credited before an icon lands
        Assert.Equal(1, m.GetActiveCount(Coin));
        Assert.Equal(0, landed.Count);
        for (int frame = 0; frame < 120; frame++)
        {
            // PendingCount holds the icons that have not left, so the difference is the number
            // launched so far. It is read before each step, which files the first icon, gone since
            // SpawnAt, under the current frame.
            int sent = icons - m.PendingCount;
            for (; before < sent; before++) launches.Add(Time.FrameCount);
            Host.Step();
        }

        Assert.Equal(icons, launches.Count);
        // 50 ms is three frames at 60 a second: the last of ten leaves 450 ms after the first
        Assert.InRange(launches[^1] - launches[0], (icons - 1) * 3 - 1, (icons - 1) * 3 + 1);
        // All icons fly equally long, so they land in launch order and the list can be compared as
        // it stands, with the larger last share at the end.
        Assert.Equal(FlyerManager.SplitAmount(total, icons), landed.All.Select(l => l.Share));
        Assert.All(landed.All, l => Assert.Equal(Coin, l.Type));
        Assert.Equal(total, landed.Total);
        Assert.Equal(0, m.GetActiveCount(Coin));
    }

    [Fact]
    public void The_base_flight_bursts_for_two_thirds_of_its_time_then_homes_in_and_lands()
    {
        var m = CoinManager();
        var landed = NewLandings();
        var from = new Vector3(-100, -200, 0);
        var to = new Vector3(300, 800, 0);
        m.SpawnAt(from, to, Coin, 1, 1, landed.Land, 50);
        int start = Time.FrameCount;
        var icon = m.GetComponentInChildren<FlyerItem>()!;

        Host.RunFrames(29); // 0.5 s counting the frame it left on
        float burst = Vector3.Distance(icon.GetCurrentPosition(), from);
        Assert.InRange(burst, 148f, 150.5f); // out by the burst's range and no further
        Host.RunFrames(16);
        Assert.Equal(1, landed.Count);
        Assert.InRange(landed.All[0].Frame - start, 44, 46); // lands after 0.75 s, to within a frame
        Assert.False(icon.GameObject.ActiveSelf); // back in its pool
    }

    [Fact]
    public void Icons_are_reused_from_the_pool_burst_after_burst()
    {
        var m = CoinManager(flyTime: 0.2f, poolSize: 5);
        int copies = m.GameObject.ChildCount;
        Assert.Equal(5, copies);
        var landed = NewLandings();
        for (int burst = 0; burst < 3; burst++)
        {
            // The fifth icon leaves after 40 ms and flies 200 ms, so the burst is over well inside
            // the 0.6 s run and the next one finds all five copies back. An extra child at the end
            // would mean that a burst made new copies.
            m.SpawnAt(Vector3.Zero, new Vector3(0, 500, 0), Coin, 5, 5, landed.Land, 10);
            Host.RunSeconds(0.6f);
        }
        Assert.Equal(15, landed.Total);
        Assert.Equal(copies, m.GameObject.ChildCount);
        Assert.All(m.GameObject.GetComponentsInChildren<FlyerItem>(includeInactive: true), f => Assert.False(f.GameObject.ActiveSelf));
    }

    public enum Interruption { Pause, Quit, LayerHidden, LayerDestroyed }

    [Theory]
    [InlineData(Interruption.Pause)]
    [InlineData(Interruption.Quit)]
    [InlineData(Interruption.LayerHidden)]
    [InlineData(Interruption.LayerDestroyed)]
    public void An_interrupted_flight_credits_what_has_not_landed_exactly_once(Interruption how)
    {
        var m = CoinManager(flyTime: 0.2f);
        var landed = NewLandings();
        m.SpawnAt(Vector3.Zero, new Vector3(300, 800, 0), Coin, 25, 10, landed.Land, 50);
        // At a gap of three frames and a flight of twelve, about three icons have landed after 20
        // frames, about four are in the air and three are still waiting.
        Host.RunFrames(20);
        // some icons have landed, some are in the air, some have not left yet
        Assert.InRange(landed.Count, 1, 4);
        Assert.True(m.GetActiveCount(Coin) > 0);
        Assert.True(m.PendingCount > 0);

        // Pausing, quitting and hiding have to credit the rest before they return, since no frame
        // runs before the assertions. Destruction gets one step to take effect.
        switch (how)
        {
            case Interruption.Pause: Host.PauseApp(); break;
            case Interruption.Quit: Host.Runtime.Quit(); break;
            case Interruption.LayerHidden: m.GameObject.SetActive(false); break;
            case Interruption.LayerDestroyed: GameObject.Destroy(m.GameObject); Host.Step(); break;
        }

        Assert.Equal(10, landed.Count);
        Assert.Equal(25, landed.Total);
        Assert.Equal(FlyerManager.SplitAmount(25, 10).Order(), landed.All.Select(l => l.Share).Order());
        // The app or layer comes back and runs on for a second, so an icon or launch that survived
        // the interruption would land now and push the total past 25.
        if (how == Interruption.Pause) Host.ResumeApp();
        if (how == Interruption.LayerHidden) m.GameObject.SetActive(true);
        Host.RunSeconds(1f);
        Assert.Equal(25, landed.Total);
        if (m.IsAlive) Assert.Equal(0, m.GetActiveCount(Coin));
    }

    public enum NoFlight { NoTable, UnknownType, TypeWithoutTemplate, NoIconsAllowed, ManagerOff }

    [Theory]
    [InlineData(NoFlight.NoTable)]
    [InlineData(NoFlight.UnknownType)]
    [InlineData(NoFlight.TypeWithoutTemplate)]
    [InlineData(NoFlight.NoIconsAllowed)]
    [InlineData(NoFlight.ManagerOff)]
    public void When_no_flight_can_be_made_the_amount_is_credited_at_once(NoFlight why)
    {
        var table = new FlyerPrefab[Coin + 1];
        table[Coin] = Row(IconTemplate<FlyerItem>("Coin"));
        // Row 0 exists but has no prefab, which is the TypeWithoutTemplate case; type 42 below
        // lies beyond the end of the table.
        table[0] = new FlyerPrefab();
        var m = Manager(why == NoFlight.NoTable ? Array.Empty<FlyerPrefab>() : table);
        Host.Step();
        if (why == NoFlight.ManagerOff) m.Enabled = false;
        int type = why switch { NoFlight.UnknownType => 42, NoFlight.TypeWithoutTemplate => 0, _ => Coin };
        int max = why == NoFlight.NoIconsAllowed ? 0 : 10;
        var landed = NewLandings();

        // SpawnAt returns the number of icons, here 0, and calls back before it returns: the whole
        // 25 arrives as one share on the current frame.
        Assert.Equal(0, m.SpawnAt(Vector3.Zero, Vector3.One, type, 25, max, landed.Land, 50));
        Assert.Equal([(25, type, Time.FrameCount)], landed.All);
        // An amount of zero makes no callback at all, so the list still holds just the first
        // credit.
        Assert.Equal(0, m.SpawnAt(Vector3.Zero, Vector3.One, type, 0, max, landed.Land, 50));
        Assert.Single(landed.All);
    }

    [Fact]
    public void A_clock_icon_credits_its_seconds_half_a_second_after_reaching_the_timer()
    {
        QuietSound();
        var table = new FlyerPrefab[(int)FlyerType.CLOCK + 1];
        var clock = IconTemplate<ClockFlyer>("Clock", 0.5f, f =>
        {
            f.canvasGroup = f.GameObject.AddComponent<CanvasGroup>();
            f.scaleCurve = Curve.Linear(0f, 1f);
        });
        table[(int)FlyerType.CLOCK] = Row(clock, 1);
        var m = Manager(table);
        Host.Step();
        var landed = NewLandings();
        var to = new Vector3(200, 700, 0);
        m.SpawnAt(Vector3.Zero, to, (int)FlyerType.CLOCK, 15, 1, landed.Land, 50);
        var icon = m.GetComponentInChildren<ClockFlyer>()!;
        // Stays -1 until the icon comes within one unit of its target; from then on the loop
        // samples fade and scale for as long as nothing is credited.
        int reached = -1;
        float lowestAlpha = 1f, largestScale = 0f;
        while (landed.Count == 0 && Time.FrameCount < 200)
        {
            Host.Step();
            if (reached < 0 && Vector3.Distance(icon.GetCurrentPosition(), to) < 1f) reached = Time.FrameCount;
            if (reached >= 0 && landed.Count == 0)
            {
                lowestAlpha = MathF.Min(lowestAlpha, icon.canvasGroup!.Alpha);
                largestScale = MathF.Max(largestScale, icon.GameObject.Rect().LocalScale.X);
            }
        }
        Assert.Equal([15], landed.All.Select(l => l.Share));
        Assert.InRange(landed.All[0].Frame - reached, 30, 32);
        Assert.InRange(lowestAlpha, 0f, 0.02f); // faded out
        Assert.InRange(largestScale, 1.95f, 2.01f); // at twice its size
    }

    [Fact]
    public void An_awaiting_icon_flies_only_once_its_start_animation_reports()
    {
        QuietSound();
        var table = new FlyerPrefab[2];
        // Its animator has the state but no event, so nothing calls TriggerAnimStartDone and this
        // icon keeps waiting. Rows 0 and 1 are plain table indexes here.
        table[0] = Row(IconTemplate<AwaitFlyer>("Silent", 0.4f, f => f.GameObject.AddComponent<Animator>().AddState("show", 0.2f)), 1);
        table[1] = Row(IconTemplate<AwaitFlyer>("Showy", 0.4f, f =>
        {
            var a = f.GameObject.AddComponent<Animator>();
            a.AddState("show", 0.2f);
            a.AddEvent("show", 1f, an => an.GetComponent<AwaitFlyer>()!.TriggerAnimStartDone());
        }), 1);
        var m = Manager(table);
        Host.Step();
        var landed = NewLandings();
        m.SpawnAt(Vector3.Zero, new Vector3(0, 600, 0), 0, 3, 1, landed.Land, 50);
        m.SpawnAt(Vector3.Zero, new Vector3(0, 600, 0), 1, 4, 1, landed.Land, 50);
        var silent = m.GameObject.GetComponentsInChildren<AwaitFlyer>().Single(f => f.Type == 0);
        Vector3 waitingAt = silent.GetCurrentPosition();

        Host.RunSeconds(3f);
        Assert.Equal([(4, 1)], landed.All.Select(l => (l.Share, l.Type)));
        Assert.True(silent.IsWaitingForAnimation);
        Assert.Equal(waitingAt, silent.GetCurrentPosition());
        // still owed, so still credited when the app goes away
        Host.PauseApp();
        Assert.Equal(7, landed.Total);

        // reused, the reporting icon shows itself again and lands again
        Host.ResumeApp();
        m.SpawnAt(Vector3.Zero, new Vector3(0, 600, 0), 1, 2, 1, landed.Land, 50);
        Host.RunSeconds(1.5f);
        Assert.Equal(9, landed.Total);
    }

    [Fact]
    public void The_catalogue_templates_fly_every_type_to_its_destination_with_its_icon()
    {
        QuietSound();
        ArtCatalog.RegisterAll();
        var layer = FlyerTemplates.Layer();
        layer.SetParent(CanvasRoot, false);
        var m = layer.GetComponent<FlyerManager>()!;
        var landed = NewLandings();
        // before the templates arrive nothing can fly: the reward is credited at once
        Assert.Equal(0, m.SpawnAt(Vector3.Zero, Vector3.One, Coin, 3, 10, landed.Land, 50));
        Assert.Equal(3, landed.Total);
        Host.RunUntil(() => layer.GetComponent<FlyerTemplateLoader>()!.IsDone, 10);
        Assert.True(m.IsInitialized);
        Assert.True(layer.GetComponent<FlyerUpManager>()!.IsInitialized);
        Host.Step(); // the icons' pictures arrive

        var to = new Vector3(300, 820, 0);
        var last = new Dictionary<int, Vector3>();
        foreach (var type in FlyerTemplates.FlyerTypes)
        {
            Assert.Equal(0, m.GetActiveCount((int)type));
            m.SpawnAt(new Vector3(0, -200, 0), to, (int)type, 10, 5, landed.Land, 50);
        }
        // No frame has run since the spawns, so just the first icon of each burst is active; with
        // a second one of the same type ToDictionary would throw on the duplicate key.
        var pictures = layer.GetComponentsInChildren<FlyerItem>()
            .ToDictionary(f => f.Type, f => f.icon!.GameObject.Find("Picture")!.GetComponent<Image>()!.Sprite?.Name);
        foreach (var type in FlyerTemplates.FlyerTypes) Assert.Equal(FlyerTemplates.IconId(type), pictures[(int)type]);

        for (int i = 0; i < 300 && landed.Total < 3 + 10 * FlyerTemplates.FlyerTypes.Count; i++)
        {
            // Positions are noted before each step, so the entry left for an icon is where it was
            // just ahead of the step that landed it. A copy that flies again overwrites its own
            // entry.
            foreach (var f in layer.GetComponentsInChildren<FlyerItem>()) last[f.GameObject.GetHashCode()] = f.GetCurrentPosition();
            Host.Step();
        }
        Assert.Equal(3 + 10 * FlyerTemplates.FlyerTypes.Count, landed.Total);
        Assert.All(FlyerTemplates.FlyerTypes, t => Assert.Equal((t, t == FlyerType.COIN ? 13 : 10), (t, landed.All.Where(l => l.Type == (int)t).Sum(l => l.Share))));
        // each icon's last place before landing is on the counter (120 units wide): the last frame of a
        // flight is computed a little past its end, so a fast one may overshoot by a few units
        Assert.All(last.Values, p => Assert.True(Vector3.Distance(p, to) < 20f, $"landed at {p}"));
    }
}
