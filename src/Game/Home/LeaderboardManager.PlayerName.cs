using System.Globalization;
using Engine;

/// <summary>The leaderboard's names for players who have not chosen one.</summary>
public sealed partial class LeaderboardManager
{
    /// <summary>"Player_" and the last ten digits of the local time in milliseconds plus the id.</summary>
    public static string GetPlayerNameRandom(int id)
    {
        var ms = (long)Math.Floor((WallTime.LocalNow - DateTime.UnixEpoch).TotalMilliseconds) + id;
        var digits = ms.ToString(CultureInfo.InvariantCulture);
        return "Player_" + (digits.Length > 10 ? digits[^10..] : digits);
    }
}
