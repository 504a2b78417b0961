/*
 * Holds the running game at one moment of a level, such as its pause menu, a revive, an ad break
 * or its result. Direct looks at the game afresh on each call and returns until the moment named
 * by shot has come. The bot plays on until a case pauses it; the revive cases then go on by
 * tapping tiles themselves. Only the settling time, the tapped keys and the pressed revive are
 * carried from call to call.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

public sealed class LevelShotDirector : BotShotDirector
{
    float settled;
    bool revived;
    /// <summary>
    /// Keys of the tiles already tapped by hand. It is not emptied, so a key is not taken twice by
    /// this director.
    /// </summary>
    readonly List<string> sent = new();

    protected override void Direct(AutoPlayer bot)
    {
        if (Time.FrameCount % 120 == 0) Log.Info($"[LevelShots] {shot}: waiting at frame {Time.FrameCount}, level {GameObject.FindFirst<Level>()?.CurrentState}, break {GameObject.FindFirst<Level>()?.Hud?.AdBreak?.CurrentState}");
        var level = GameObject.FindFirst<Level>();
        // True only with a level present, which is what lets the cases below use level! after
        // testing it.
        bool playing = level is { IsAlive: true, CurrentState: Level.State.PLAYING };
        switch (shot)
        {
            case "pause":
                if (!bot.Paused)
                {
                    // The bar needs two tiles before the bot is stopped. Once it is paused this
                    // test is skipped, so the wait below runs on whatever the level's state.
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
                // Reached only by "revive-done" after its video button was pressed. While an ad
                // card is up, its close button is tapped only once the reward is earned; with the
                // card gone, the shot waits for the level to be playing again.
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
                // The loss popup is looked for before the tile tapping below, and this branch
                // returns in each case, so no tile is tapped while the popup is on top.
                if (Popups.TopPopup?.GetComponent<OutOfSlot>() is { } lost)
                {
                    if (!lost.Popup().IsVisible) return;
                    if (shot == "revive-popup")
                    {
                        done = true;
                        return;
                    }
                    if (lost.GameObject.FindDeep(OutOfSlot.AdsButtonName) is { ActiveInHierarchy: true } video)
                    {
                        Tap(bot, Centre(video));
                        Log.Info("[LevelShots] the video revive pressed");
                        // "revive" ends with the press and leaves the ad on screen. "revive-done"
                        // only sets the flag, so the next calls enter the branch above.
                        if (shot == "revive-done") revived = true;
                        else done = true;
                    }
                    return;
                }
                if (!playing || !level!.IsSettled()) return;
                // The pause set just below makes this run only on the first pass, before the first
                // tile is tapped by hand.
                if (!bot.Paused)
                {
                    // no revive booster in stock, so the popup offers the video
                    var profile = GameMaster.Instance?.GetUserProfile();
                    profile?.UpDataBoosterAmount((int)BoosterType.ReviveClean, 0);
                    profile?.UpDataBoosterAmount((int)BoosterType.ReviveClock, 0);
                }
                bot.Paused = true;
                // Takes one key not yet tapped for each settled call, in ordinal order so the same
                // choices give the same pick: with "b" and "a" reachable, "a" goes first and "b"
                // next. When nothing is left, the default pair has a null Value and the check
                // below just waits.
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
                if (Popups.TopPopup is { PopupName: UINameConstants.Adbreak, IsVisible: true })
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
                // The "or" joins only the two states, so IsLoadSave is required for both. TUTORIAL
                // is accepted here though the playing flag above leaves it out.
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
    /// <summary>
    /// The component must have a UIPopup beside it: the null is only silenced here, so a caller
    /// reading IsVisible would fail without one.
    /// </summary>
    public static UIPopup Popup(this Component c) => c.GetComponent<UIPopup>()!;
}
