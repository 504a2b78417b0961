using Corvane.GameFramework;
using Engine;
using GeneralGame;
using Morvela3D;

namespace Tests.Play;

/// <summary>The game's own player, set to tap through the headless host's pointer like a person.</summary>
static class BotTestKit
{
    /// <summary>Adds the bot (kept across scenes) and loads the first scene; the caller sets up the app before.</summary>
    public static AutoPlayer StartBot(HeadlessHost host, int levels, string firstScene)
    {
        var go = new GameObject("AutoPlayer");
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoPlayer>();
        bot.Press = host.PointerPress;
        bot.Release = host.PointerRelease;
        bot.LevelsToPlay = levels;
        host.Runtime.Scenes.LoadSceneAsync(firstScene);
        return bot;
    }

    /// <summary>The whole game as it starts (settings, services, scenes) with the bot, seeded.</summary>
    public static AutoPlayer StartAppWithBot(HeadlessHost host, int levels, int seed = 1)
    {
        Rng.SetSeed(seed);
        GameSettings.LoadAndApply();
        GameServices.Start(null);
        GameScenes.Register(host.Runtime);
        return StartBot(host, levels, GameScenes.FirstScene);
    }
}
