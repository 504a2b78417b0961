using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Morvela3D;

/// <summary>One rung of the ladder: items needed, the reward's type and amount.</summary>
public sealed class GameEventContent
{
    public const string COIN = "G";

    /// <summary>1-based position in the ladder (0 for a rung text too short to read).</summary>
    public int id;
    public int numEventItemNeedCollect;
    public string rewardType = "";
    public int numReward;

    public GameEventContent() { }

    public GameEventContent(int id, int need, string type, int amount)
    {
        this.id = id;
        numEventItemNeedCollect = need;
        rewardType = type;
        numReward = amount;
    }

    /// <summary>
    /// A rung from its text "need_type_amount" (parts after the third ignored). Empty or under three parts:
    /// a rung of zeros that needs nothing and gives nothing. A need or amount that is not a whole number
    /// throws <see cref="FormatException"/>.
    /// </summary>
    public static GameEventContent Parse(string? text, int id)
    {
        var parts = (text ?? "").Split('_');
        if (string.IsNullOrEmpty(text) || parts.Length < 3) return new GameEventContent();
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int need) ||
            !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
            throw new FormatException($"the rung \"{text}\" does not read as need_type_amount");
        return new GameEventContent(id, need, parts[1], amount);
    }

    /// <summary>
    /// The ladder of a <c>Content</c> text: one rung per piece between "|" (empty pieces too), numbered from 1.
    /// A rung that does not read stops the ladder there (logged); the rungs before it stay.
    /// </summary>
    public static List<GameEventContent> ParseLadder(string? content)
    {
        var ladder = new List<GameEventContent>();
        var pieces = (content ?? "").Split('|');
        for (int i = 0; i < pieces.Length; i++)
        {
            try
            {
                ladder.Add(Parse(pieces[i], i + 1));
            }
            catch (FormatException e)
            {
                Log.Error("[GameEventSystem] " + e.Message + "; the ladder stops at rung " + (i + 1));
                break;
            }
        }
        return ladder;
    }

    /// <summary>The booster a reward type gives ("B0" to "B5"), or null for coins and anything else.</summary>
    public static BoosterType? BoosterOf(string? type)
    {
        if (type is not { Length: 2 } || type[0] != 'B' || type[1] < '0' || type[1] > '5') return null;
        return (BoosterType)(type[1] - '0');
    }

    public bool IsCoin => rewardType == COIN;

    /// <summary>The item name of the reward in the item-flow analytics; a type outside the table counts as a magnet.</summary>
    public Source_ID SourceId => IsCoin ? Source_ID.GOLD : (Source_ID)((int)(BoosterOf(rewardType) ?? BoosterType.MAGNET) + 1);
}
