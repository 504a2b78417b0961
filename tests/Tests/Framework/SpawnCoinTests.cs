/*
 * Checks that a coin reward reaches the player's balance in full and only once, whether its icons
 * land, the app pauses in mid-flight or there is nothing to fly to. The constructor sets up the
 * game state, loads the profile and turns vibration on. Screen then adds the button, the counter
 * and the flyer layer, and a test that skips it gets the immediate credit instead. Balances are
 * compared with the value read just before the spawn.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Framework;

/// <summary>Coin rewards of the game state: they fly from where they were earned to the coin counter.</summary>
public class SpawnCoinTests : FlightTest
{
    readonly GameMaster _game;
    readonly RecordingVibrator _phone = new();

    public SpawnCoinTests()
    {
        var services = new GameObject("Services");
        _game = services.AddComponent<GameMaster>();
        services.AddComponent<TimerHandler>();
        _game.LoadUserProfile();
        var sound = QuietSound();
        // Toggled only when off, since a toggle would switch off a setting that is already on; the
        // landing buzzes need it on.
        if (!sound.SoundSettings.IsVibrateOn) sound.SoundSettings.ToggleVibrate();
        AndroidVibration.Bridge = _phone;
        services.AddComponent<HapticManager>();
        ArtCatalog.RegisterAll();
    }

    int Coins => _game.GetUserProfile().InGameCurrency;

    /// <summary>The shop's reward button and the coin bar's counter, with the flyer layer over them.</summary>
    (GameObject Button, GameObject Counter) Screen()
    {
        var button = Ui.Node("RewardButton", Anchor.Center, new Vector2(300, 120), new Vector2(0, -400));
        button.SetParent(CanvasRoot, false);
        var counter = CoinCounter();
        FlyerTemplates.Layer().SetParent(CanvasRoot, false);
        // The layer needs some frames to initialise; a spawn without a working layer would credit
        // at once instead of flying.
        Host.RunUntil(() => FlyerManager.Instance!.IsInitialized, 10);
        Host.Step();
        _game.coinIcon = counter.Transform;
        return (button, counter);
    }

    [Fact]
    public void Coins_are_credited_only_as_each_of_ten_icons_lands_on_the_counter()
    {
        var (button, counter) = Screen();
        Assert.Same(counter.Transform, _game.GetCoinIconTrans());
        int before = Coins;
        _game.SpawnCoin(25, button.Rect());
        Assert.Equal(before, Coins);
        // The whole reward counts as one active flight, although ten icons fly; the buzzes counted
        // below show the ten landings.
        Assert.Equal(1, FlyerManager.Instance!.GetActiveCount((int)FlyerType.COIN));

        var seen = new List<int>();
        var restScale = counter.Transform.LocalScale;
        float largest = 0f;
        for (int i = 0; i < 150; i++)
        {
            Host.Step();
            // Adds an entry only when the balance has changed, so the list length tells in how
            // many steps the coins arrived.
            if (seen.Count == 0 || seen[^1] != Coins) seen.Add(Coins);
            largest = MathF.Max(largest, counter.Transform.LocalScale.X);
        }
        Assert.Equal(before + 25, Coins);
        Assert.Equal(before + 25, seen[^1]);
        Assert.True(seen.Count >= 5, "credited piece by piece"); // landings close together may share a frame
        Assert.Equal(10, _phone.Plays.Count(p => p == (10, 10))); // a soft buzz per landing
        Assert.True(largest > restScale.X * 1.05f, "the counter bumps when hit");
        Host.RunSeconds(0.5f);
        Assert.Equal(restScale, counter.Transform.LocalScale);
    }

    [Fact]
    public void Coins_in_flight_when_the_app_pauses_are_credited_exactly_once()
    {
        var (button, _) = Screen();
        int before = Coins;
        _game.SpawnCoin(37, button.Rect());
        Host.RunFrames(70); // the first coins have landed, the last are still in the air
        // Between 1 and 36 of the 37 coins proves that the pause falls in mid-flight, with some
        // paid and some still owed.
        Assert.InRange(Coins - before, 1, 36);
        Host.PauseApp();
        // The pause itself pays the rest, with no frame stepped; the two seconds after resuming
        // show that no icon pays again.
        Assert.Equal(before + 37, Coins);
        Host.ResumeApp();
        Host.RunSeconds(2f);
        Assert.Equal(before + 37, Coins);
    }

    [Fact]
    public void Without_a_counter_or_a_flight_layer_the_coins_are_credited_at_once()
    {
        int before = Coins;
        _game.SpawnCoin(12, Vector3.Zero); // no counter set
        Assert.Equal(before + 12, Coins);

        _game.coinIcon = CoinCounter().Transform; // a counter, but no layer to fly on
        _game.SpawnCoin(8, new Vector3(1, 2, 3));
        // An explicit target does not help without a layer: 12 + 8 + 5 = 25 coins are all credited
        // directly.
        _game.SpawnCoin(5, Vector3.Zero, Vector3.One);
        Assert.Equal(before + 25, Coins);
        _game.SpawnCoin(0, Vector3.Zero);
        // Zero and negative amounts leave the balance as it is, so a spawn cannot take coins away.
        _game.SpawnCoin(-3, Vector3.Zero);
        Assert.Equal(before + 25, Coins);
    }

    [Fact]
    public void Coins_fly_between_world_points_as_the_ui_camera_sees_them()
    {
        Screen();
        var camera = new GameObject("UI Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        Mapper.UICamera = camera;
        int before = Coins;
        var to = new Vector3(1f, 2f, 0f);
        _game.SpawnCoin(3, new Vector3(-1f, -2f, 0f), to);
        var icons = FlyerManager.Instance!.GameObject.GetComponentsInChildren<FlyerItem>();
        // The target passed in replaces the counter, and each icon's destination is that world
        // point mapped to the canvas through the UI camera set above.
        Assert.All(icons, f => Assert.Equal(Mapper.WorldUIToCanvasPositon(to), new Vector2(f.Destination.X, f.Destination.Y)));
        Host.RunSeconds(1.5f);
        Assert.Equal(before + 3, Coins);
    }
}
