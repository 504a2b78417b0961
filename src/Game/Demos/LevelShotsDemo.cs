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
