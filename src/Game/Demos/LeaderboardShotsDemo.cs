using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

/// <summary>
/// The running game, played by its bot (--autoplay, from a level past the leaderboard's unlock, such as
/// --start-level 20) to the home screen, where it stops and opens the leaderboard page:
/// "leaderboard-demo-global" holds on the global board, "leaderboard-demo-country" on the player's
/// country board. The player is given a name first, so the page asks for none. The boards need the
/// connectivity check answered (a backend settings file with "connectivity").
/// </summary>
public static class LeaderboardShotsDemo
{
    public static readonly string[] Shots = { "global", "country" };

    public static void Register(Runtime rt) => LevelShotsDemo.RegisterRiding<LeaderboardShotDirector>(rt, "leaderboard-demo-", Shots);
}
