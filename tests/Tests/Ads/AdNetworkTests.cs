/*
 * Exercises the local ad network and the audio ad SDK directly, without the game's ad logic.
 * Started configures and initializes a network, then tests load a kind, run frames past the
 * latency, show it and follow the outcome through events, the showing card and the time scale.
 * Latencies and countdowns advance with the host's frames, so waits are chosen just before and
 * after a configured length. Audio signals are the exception, as they arrive on another thread.
 */
using Engine;
using Platform.Ads;
using Engine.UI;
using Xunit;

namespace Tests.Ads;

public class AdNetworkTests : EngineTest
{
    /// <summary>
    /// Starting takes 0.1 s, a load 0.5 s, a card 4 s, a rewarded card 10 s and an audio ad 2 s;
    /// the waits below are set around these.
    /// </summary>
    static AdNetworkSettings Quick(AdFillMode mode = AdFillMode.Fill) => new()
    {
        Mode = mode,
        InitLatencyMs = 100,
        LoadLatencyMs = 500,
        CardSeconds = 4f,
        RewardedSeconds = 10f,
        AudioAdSeconds = 2f,
    };

    AdNetwork Started(AdNetworkSettings settings)
    {
        var net = AdNetwork.Configure(settings);
        net.Initialize();
        // 0.2 s outlasts the 100 ms start, so a load asked afterwards is answered, unless the mode
        // is Off.
        Host.RunSeconds(0.2f);
        return net;
    }

    /// <summary>
    /// Taps the button's place on screen, so the close travels through input rather than a direct
    /// call to Close.
    /// </summary>
    void TapClose(AdCardScreen card) => Host.Tap(RectTransform.Of(card.CloseButton).ScreenRect.Center);

    [Theory]
    [InlineData(AdFillMode.Fill, true, true)]
    [InlineData(AdFillMode.NoFill, true, false)]
    [InlineData(AdFillMode.Off, false, false)]
    public void Loads_answer_after_their_latency_in_frames_as_the_mode_says(AdFillMode mode, bool starts, bool fills)
    {
        var net = Started(Quick(mode));
        Assert.Equal(starts, net.IsInitialized);
        var answers = new List<bool>();
        net.Loaded += (_, _, ok, _) => answers.Add(ok);

        net.Load(AdKind.Interstitial);
        // 0.45 s and then 0.55 s in total bracket the 500 ms latency.
        Host.RunSeconds(0.45f);
        Assert.Empty(answers);
        Host.RunSeconds(0.1f);

        // Off gives no answer at all, because the network never started, whereas NoFill answers
        // with a failure.
        Assert.Equal(starts ? new[] { fills } : Array.Empty<bool>(), answers);
        Assert.Equal(fills, net.IsReady(AdKind.Interstitial, null));
        // The load was for the default placement and must not make a named one ready.
        Assert.False(net.IsReady(AdKind.Interstitial, "VeryHigh_ECPM"));
    }

    [Fact]
    public void An_interstitial_card_stops_game_time_and_closes_only_after_its_countdown()
    {
        var net = Started(Quick());
        var events = new List<string>();
        net.Displayed += (k, _, _) => events.Add("displayed " + k);
        net.RevenuePaid += (k, r) => events.Add($"paid {k} {r.Revenue}");
        net.Hidden += (k, _, _) => events.Add("hidden " + k);
        net.Load(AdKind.Interstitial);
        Host.RunSeconds(0.6f);

        net.Show(AdKind.Interstitial);
        var card = net.ShowingCard!;
        // Game time stands still, yet the card's countdown below goes on, so it cannot depend on
        // scaled time.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new[] { "displayed Interstitial", "paid Interstitial 0.012" }, events);
        Host.RunSeconds(3.9f);
        Assert.False(card.CloseButton.ActiveSelf);
        // At 3.9 of 4 seconds a direct Close has no effect; at 4.1 the button is there and closing
        // works.
        card.Close();
        Assert.True(net.IsShowingFullScreen);

        Host.RunSeconds(0.2f);
        Assert.True(card.CloseButton.ActiveSelf);
        TapClose(card);
        Host.RunFrames(2);

        Assert.False(net.IsShowingFullScreen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("hidden Interstitial", events[^1]);
        // Showing uses the ad up, so another load is needed before the next show.
        Assert.False(net.IsReady(AdKind.Interstitial, null));
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(10.1f, true)]
    public void A_rewarded_card_rewards_only_when_watched_to_the_end(float watchSeconds, bool rewarded)
    {
        var net = Started(Quick());
        var events = new List<string>();
        net.RewardReceived += (_, _) => events.Add("reward");
        net.Hidden += (k, _, _) => events.Add("hidden");
        net.Load(AdKind.Rewarded);
        Host.RunSeconds(0.6f);

        net.Show(AdKind.Rewarded);
        var card = net.ShowingCard!;
        Host.RunSeconds(watchSeconds);
        // Unlike an interstitial, a rewarded card can be closed before its end: at 3 of 10 seconds
        // the button is already active, and leaving then forfeits the reward.
        Assert.True(card.CloseButton.ActiveSelf);
        TapClose(card);
        Host.RunFrames(2);

        Assert.Equal(rewarded ? new[] { "reward", "hidden" } : new[] { "hidden" }, events);
    }

    [Fact]
    public void Showing_an_ad_that_is_not_loaded_fails_on_a_later_frame_and_shows_nothing()
    {
        var net = Started(Quick());
        var failed = new List<AdKind>();
        net.DisplayFailed += (k, _, _) => failed.Add(k);

        net.Show(AdKind.AppOpen);

        // The failure is not raised inside Show, so a caller can finish its own work before the
        // handler runs.
        Assert.Empty(failed);
        Assert.False(net.IsShowingFullScreen);
        Host.RunFrames(2);
        Assert.Equal(new[] { AdKind.AppOpen }, failed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_banner_shows_once_loaded_and_goes_away_when_hidden()
    {
        var net = Started(Quick());
        // Asked for before any banner is loaded, the request is remembered and the strip appears
        // once the 0.5 s load answers.
        net.ShowBanner();
        Assert.False(net.IsBannerShowing);
        Host.RunSeconds(0.6f);
        Assert.True(net.IsBannerShowing);
        var strip = GameObject.FindByName("AdBanner");
        Assert.NotNull(strip);
        // the strip lies along the bottom of the screen
        var rect = RectTransform.Of(GameObject.FindByName("Strip")!).ScreenRect;
        Assert.InRange(rect.Y + rect.Height, Input.ScreenSize.Y - 1, Input.ScreenSize.Y + 1);

        net.HideBanner();
        Host.RunFrames(2);
        Assert.False(net.IsBannerShowing);
        Assert.Null(GameObject.FindByName("AdBanner"));
    }

    /// <summary>
    /// Records the calling thread with each signal. The lock is needed because signals come from
    /// the network's thread while the test reads the list.
    /// </summary>
    sealed class ThreadRecorder : IAudioAdSignalListener
    {
        public readonly List<(string, int)> Calls = new();
        public void onAdAudioStart() { lock (Calls) Calls.Add(("start", Environment.CurrentManagedThreadId)); }
        public void onAdAudioEnd() { lock (Calls) Calls.Add(("end", Environment.CurrentManagedThreadId)); }
    }

    [Fact]
    public void An_audio_ad_signals_its_start_and_end_from_the_networks_own_thread()
    {
        var sdk = AudioAdSdk.Configure(Quick());
        var listener = new ThreadRecorder();
        sdk.SetAudioAdListener(listener);
        sdk.Initialize("local-key");
        Host.RunSeconds(0.2f);
        var ad = sdk.CreateAudioIconAd("icon");
        var closed = new List<string>();
        ad.Closed += closed.Add;
        Host.RunSeconds(0.6f);
        Assert.True(ad.IsAdAvailable());

        ad.ShowAd();
        Assert.True(ad.IsPlaying);
        Host.RunSeconds(2.1f);
        // The signals come from a real thread, so running a set number of frames does not
        // guarantee their arrival; this steps the host until both are in.
        Assert.True(RealThreadWait.StepUntil(Host, () => { lock (listener.Calls) return listener.Calls.Count == 2; }));

        Assert.Equal(new[] { "finished" }, closed);
        lock (listener.Calls)
        {
            Assert.Equal(new[] { "start", "end" }, listener.Calls.Select(c => c.Item1));
            Assert.All(listener.Calls, c => Assert.NotEqual(Host.Runtime.MainThreadId, c.Item2));
        }
    }

    /// <summary>
    /// Names match whatever their case, and an unknown name returns false instead of falling back
    /// to a mode.
    /// </summary>
    [Theory]
    [InlineData("off", AdFillMode.Off)]
    [InlineData("Fill", AdFillMode.Fill)]
    [InlineData("nofill", AdFillMode.NoFill)]
    public void The_command_line_names_the_three_modes(string text, AdFillMode mode)
    {
        Assert.True(AdNetworkSettings.TryParseMode(text, out var parsed));
        Assert.Equal(mode, parsed);
        Assert.False(AdNetworkSettings.TryParseMode("sometimes", out _));
    }

    [Fact]
    public void A_settings_file_keeps_rates_in_range_and_a_broken_one_gives_the_defaults()
    {
        // Out-of-range values are pulled to the nearest limit rather than rejected: a fill rate of
        // 3 becomes 1, a latency of -5 becomes 0 and a card of 0 seconds becomes 0.5.
        var s = AdNetworkSettings.Parse("""{"mode": "nofill", "fillRate": 3, "loadLatencyMs": -5, "cardSeconds": 0}""");
        Assert.Equal(AdFillMode.NoFill, s.Mode);
        Assert.Equal(1.0, s.FillRate);
        Assert.Equal(0, s.LoadLatencyMs);
        Assert.Equal(0.5f, s.CardSeconds);

        var path = Path.Combine(DataDir, "ads.json");
        File.WriteAllText(path, "{ not json");
        // Unreadable text must not throw; the result equals a default instance by value.
        Assert.Equal(new AdNetworkSettings(), AdNetworkSettings.LoadFile(path));
    }
}
