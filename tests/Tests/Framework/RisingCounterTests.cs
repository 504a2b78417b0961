/*
 * Tests the "+N" counters that FlyerUpManager spawns, which rise, call back once and go back to a
 * pool. Counters builds a manager with plain templates, while the last test uses the catalogue's
 * own layer with its animated counter. A manager ignores spawns until its start-up has run, so the
 * tests step the host before spawning. Motion is then checked frame by frame at 60 frames a
 * second.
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

public class RisingCounterTests : FlightTest
{
    /// <summary>
    /// The position in the table is the kind, so a smaller count leaves the higher kinds without a
    /// template.
    /// </summary>
    FlyerUpManager Counters(int kinds = 6)
    {
        var table = new FlyerUpPrefab[kinds];
        for (int i = 0; i < kinds; i++)
        {
            var root = Ui.Node("Up" + i, Anchor.Center, new Vector2(200, 100), children: new[]
            {
                Ui.Text("Amount", "", Theme.Current.Counter, literal: true),
            });
            // Templates are kept outside the canvas, so searches below the manager find only
            // spawned counters.
            root.SetParent(Catalog.TemplateParent, false);
            root.AddComponent<FlyerUpItem>().rewardNumText = root.Find("Amount")!.GetComponent<Text>();
            table[i] = new FlyerUpPrefab { prefab = root, defaultSize = 1 };
        }
        var layer = Ui.Node("Counters");
        layer.SetParent(CanvasRoot, false);
        var m = layer.AddComponent<FlyerUpManager>();
        m.flyerUpPrefabs = table;
        return m;
    }

    [Fact]
    public void A_counter_shows_its_amount_rises_a_hundred_units_in_a_second_and_a_half_then_goes_back()
    {
        var m = Counters();
        Host.Step();
        int done = 0;
        var from = new Vector3(-50, 300, 0);
        m.SpawnAt(from, (int)FlyerUpType.TIMER, 3, () => done++);
        var item = m.GameObject.GetComponentInChildren<FlyerUpItem>()!;
        Assert.Equal("+3", item.rewardNumText!.Value);
        Assert.Equal(from.X, item.GetCurrentPosition().X);
        Assert.InRange(item.GetCurrentPosition().Y - from.Y, 0f, 2.5f); // its first frame's step is taken at once
        Assert.Equal(1, m.GetActiveCount(2));

        // The spawn already took one frame's step, so 89 more make 90 frames, or 1.5 s.
        Host.RunFrames(89); // 1.5 s counting the frame it started on
        Assert.Equal(from.Y + 100f, item.GetCurrentPosition().Y, 0.5f);
        Assert.Equal(0, done);
        Host.RunFrames(2); // to within a frame
        Assert.Equal(1, done);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Equal(0, m.GetActiveCount(2));
    }

    /// <summary>
    /// Both kinds of refused spawn are silent. GetActiveCount gives -1 for a kind outside the
    /// table, which sets it apart from 0, a known kind with nothing showing.
    /// </summary>
    [Fact]
    public void Nothing_shows_before_the_manager_starts_or_for_a_kind_past_the_table()
    {
        var m = Counters(kinds: 3);
        m.SpawnAt(Vector3.Zero, 0, 5, null); // not started yet
        Host.Step();
        m.SpawnAt(Vector3.Zero, (int)FlyerUpType.THUNDER, 5, null);
        m.SpawnAt(Vector3.Zero, -1, 5, null);
        Assert.Empty(m.GameObject.GetComponentsInChildren<FlyerUpItem>());
        Assert.Equal(-1, m.GetActiveCount((int)FlyerUpType.THUNDER));
    }

    /// <summary>
    /// The callback has to run during the pause itself, since whatever waits for the counter would
    /// otherwise hang. The two seconds after resuming show that it does not run again.
    /// </summary>
    [Fact]
    public void Pausing_the_app_ends_a_rise_at_once()
    {
        var m = Counters();
        Host.Step();
        int done = 0;
        m.SpawnAt(Vector3.Zero, 0, 1, () => done++);
        Host.RunFrames(10);
        Host.PauseApp();
        Assert.Equal(1, done);
        Assert.Equal(0, m.GetActiveCount(0));
        Host.ResumeApp();
        Host.RunSeconds(2f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_catalogues_counter_waits_for_its_appearance_then_fades_as_it_rises()
    {
        ArtCatalog.RegisterAll();
        var layer = FlyerTemplates.Layer();
        layer.SetParent(CanvasRoot, false);
        var m = layer.GetComponent<FlyerUpManager>()!;
        Host.RunUntil(() => m.IsInitialized, 10);
        Host.Step();

        for (int round = 0; round < 2; round++) // the second time from the pool, its animation played again
        {
            int done = 0;
            var from = new Vector3(100, -100, 0);
            m.SpawnAt(from, (int)FlyerUpType.MAGNET, 4, () => done++);
            // Single also guards the second round: a leftover active counter beside the new one
            // would make it throw.
            var item = (AwaitFlyerUp)layer.GetComponentsInChildren<FlyerUpItem>().Single();
            var animator = item.GetComponent<Animator>()!;
            Assert.Equal("+4", item.rewardNumText!.Value);
            Assert.Equal("booster_magnet", item.GameObject.Find("Icon")!.GetComponent<Image>()!.Sprite!.Name);

            // Holds the first frame on which the counter moved. The wait of 0.26 + 0.1 s is about
            // 21.6 frames, which explains the accepted range of 20 to 24.
            int rising = -1;
            for (int f = 0; f < 200 && done == 0; f++)
            {
                Host.Step();
                if (rising < 0 && item.GetCurrentPosition().Y > from.Y)
                {
                    rising = f;
                    // The trigger may still be pending or already used up by the animator on this
                    // frame, so either state counts.
                    Assert.True(animator.IsInState("fade") || animator.IsTriggerSet(AwaitFlyerUp.TRIGGER_FADE));
                }
                // Until the rise begins, the counter must stay exactly where it was spawned.
                if (rising < 0) Assert.Equal(from, item.GetCurrentPosition());
            }
            // the appearance (0.26 s) and a tenth of a second, then the rise
            Assert.InRange(rising, 20, 24);
            Assert.Equal(1, done);
            Assert.Equal(0, m.GetActiveCount(0));
        }
    }
}
