using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

/// <summary>
/// The running game, played by its bot (--autoplay) until a moment worth looking at, where the bot stops
/// and the screen holds: "level-demo-pause" (the pause menu over a level with tiles in the bar),
/// "level-demo-revive" (a bar filled by hand, then the loss popup's video revive playing its rewarded ad;
/// "-popup" stops at the loss popup, "-done" closes the watched ad and shows the revived level),
/// "level-demo-adbreak" (the ad break's widget ready on the HUD), "level-demo-adbreak-popup" (its popup)
/// "level-demo-restored" (a level brought back from its snapshot) and "level-demo-result" (the result
/// panel of the first level won, in the frame it first shows, where the run ends with its screenshot;
/// give the bot one level more than that, --levels 2, or it ends the run at the win). The ad break needs
/// the revenue pacing on and short timers (a --remote-config with "EnableAdInteligent" and "AdBreak").
/// </summary>
public static class LevelShotsDemo
{
    public static readonly string[] Shots = { "pause", "revive", "revive-popup", "revive-done", "adbreak", "adbreak-popup", "restored", "result" };

    public static void Register(Runtime rt) => RegisterRiding<LevelShotDirector>(rt, "level-demo-", Shots);

    /// <summary>Scenes of the running game, each with a director of <typeparamref name="T"/> riding on the bot, which the app keeps across every scene.</summary>
    public static void RegisterRiding<T>(Runtime rt, string prefix, IEnumerable<string> shots) where T : BotShotDirector, new()
    {
        foreach (var shot in shots)
        {
            var name = shot;
            rt.Scenes.Register(prefix + name, scene =>
            {
                StartupScene.Build(scene);
                var bot = GameObject.FindFirst<AutoPlayer>();
                if (bot == null) Log.Error($"[{prefix}{name}] the demo needs --autoplay");
                else bot.GameObject.AddComponent<T>().shot = name;
            });
        }
    }
}

/// <summary>
/// Steers the bot to a moment worth looking at, then holds: a tap is pressed in one frame and released in
/// the next, with a pause after it; <see cref="Direct"/> runs in the frames between.
/// </summary>
public abstract class BotShotDirector : Component
{
    public string shot = "";
    protected bool done;
    bool pressed;
    Vector2 pressAt;
    int gap;

    protected static AutoPlayer? Bot => GameObject.FindFirst<AutoPlayer>();

    protected static Vector2 Centre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    protected void Tap(AutoPlayer bot, Vector2 p)
    {
        bot.Press?.Invoke(p);
        pressAt = p;
        pressed = true;
        gap = 20;
    }

    protected override void Update()
    {
        var bot = Bot;
        if (bot == null) return;
        if (pressed)
        {
            bot.Release?.Invoke(pressAt);
            pressed = false;
            return;
        }
        if (done) return;
        if (gap > 0) { gap--; return; }
        Direct(bot);
    }

    protected abstract void Direct(AutoPlayer bot);
}

public sealed class LevelShotDirector : BotShotDirector
{
    float settled;
    bool revived;
    readonly List<string> sent = new();

    protected override void Direct(AutoPlayer bot)
    {
        if (Time.FrameCount % 120 == 0) Log.Info($"[LevelShots] {shot}: waiting at frame {Time.FrameCount}, level {GameObject.FindFirst<Level>()?.CurrentState}, break {GameObject.FindFirst<Level>()?.Hud?.AdBreak?.CurrentState}");
        var level = GameObject.FindFirst<Level>();
        bool playing = level is { IsAlive: true, CurrentState: Level.State.PLAYING };
        switch (shot)
        {
            case "pause":
                if (!bot.Paused)
                {
                    if (!playing || level!.TilesGroup is not { Slots.Count: >= 2 }) return;
                    bot.Paused = true;
                }
                if ((settled += Time.UnscaledDeltaTime) < 1.5f) return;
                if (GameObject.FindFirst<MainGameView>()?.btnPause is { ActiveInHierarchy: true } pause)
                {
                    Tap(bot, Centre(pause));
                    Log.Info($"[LevelShots] pause pressed at {Centre(pause)}");
                    done = true;
                }
                break;
            case "revive":
            case "revive-popup":
            case "revive-done":
                if (revived)
                {
                    var card = Platform.Ads.AdNetwork.Current.ShowingCard;
                    if (card != null)
                    {
                        if (card.RewardEarned && card.CloseButton is { ActiveInHierarchy: true } close) Tap(bot, Centre(close));
                        return;
                    }
                    if (playing) done = true;
                    return;
                }
                if (PopupManager.TopPopup?.GetComponent<Morvela3D.OutOfSlot>() is { } lost)
                {
                    if (!lost.Popup().IsVisible) return;
                    if (shot == "revive-popup")
                    {
                        done = true;
                        return;
                    }
                    if (lost.GameObject.FindDeep(Morvela3D.OutOfSlot.AdsButtonName) is { ActiveInHierarchy: true } video)
                    {
                        Tap(bot, Centre(video));
                        Log.Info("[LevelShots] the video revive pressed");
                        if (shot == "revive-done") revived = true;
                        else done = true;
                    }
                    return;
                }
                if (!playing || !level!.IsSettled()) return;
                if (!bot.Paused)
                {
                    // no revive booster in stock, so the popup offers the video
                    var profile = GameMaster.Instance?.GetUserProfile();
                    profile?.UpDataBoosterAmount((int)BoosterType.ReviveClean, 0);
                    profile?.UpDataBoosterAmount((int)BoosterType.ReviveClock, 0);
                }
                bot.Paused = true;
                var reach = AutoPlayer.Reachable(level).Where(k => !sent.Contains(k.Key)).OrderBy(k => k.Key, StringComparer.Ordinal).FirstOrDefault();
                if (reach.Value is not { Count: > 0 } tiles) return;
                sent.Add(reach.Key);
                Tap(bot, tiles[0].Point);
                break;
            case "adbreak":
                // the bot stops once the count shows, so no merge takes the ready break away
                if (level?.Hud?.AdBreak is { CurrentState: AdBreak.State.COUNTDOWN or AdBreak.State.READY } countdown)
                {
                    bot.Paused = true;
                    if (countdown.CurrentState != AdBreak.State.READY) return;
                    // the clock would run the level's time down to the break's minimum: time stands still
                    Time.TimeScale = 0f;
                    done = true;
                }
                break;
            case "adbreak-popup":
                if (PopupManager.TopPopup is { PopupName: UINameConstants.Adbreak, IsVisible: true })
                {
                    // the popup would go on to the ad: time stands still so it stays on screen
                    Time.TimeScale = 0f;
                    bot.Paused = true;
                    done = true;
                }
                break;
            case "result":
                if (GameObject.FindFirst<ResultView>() is { IsAlive: true, IsPanelShown: true })
                {
                    // the frame it first shows is the run's last: its screenshot is what a player sees first
                    bot.Paused = true;
                    done = true;
                    Log.Info($"[LevelShots] result panel shown at frame {Time.FrameCount}");
                    Runtime.Require.RequestQuit();
                }
                break;
            case "restored":
                if (level is { IsAlive: true, IsLoadSave: true } && level.CurrentState is Level.State.PLAYING or Level.State.TUTORIAL)
                {
                    bot.Paused = true;
                    done = true;
                }
                break;
        }
    }
}

static class PopupOf
{
    public static UIPopup Popup(this Component c) => c.GetComponent<UIPopup>()!;
}
