/*
 * Fills one ladder row from a rung's content and the player's claimed level. Initialize stores the
 * content, writes the number and reward, then has InitEventRewardType derive the state and switch
 * the row's objects. InitEventRewardType can be called again alone to refresh the state after the
 * level changes. InitMidLineSprite picks the line sprite by position instead, writing the same
 * midLine, so the later of the two calls decides the picture.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>A rung row's state: still to come, being filled, claimed.</summary>
public enum EventRewardItemType { LOCK = 0, CURRENT = 1, UNLOCKED = 2 }

/// <summary>One rung of the ladder popup: its number, reward, and whether it is to come, current or claimed.</summary>
public class EventRewardItem : Component
{
    public Text? idText;
    public GameObject? lockImage;
    public GameObject? checkClaimedImage;
    public Image? midLine;
    public RewardIconAndNum? rewardIconAndNum;
    public GameObject? bg;
    public Sprite?[] listSpriteMidLine = Array.Empty<Sprite?>();
    public GameObject? botLine;
    public GameEventContent? gameEventContent;
    public EventRewardItemType eventRewardItemType;

    public void Initialize(GameEventContent content, int totalEventContent)
    {
        gameEventContent = content;
        if (idText != null) idText.Value = content.id.ToString(CultureInfo.InvariantCulture);
        rewardIconAndNum?.Initialize(content.rewardType, content.numReward);
        InitEventRewardType();
        // The last rung, whose id equals the total, has its bottom line switched off.
        if (botLine != null) botLine.SetActive(content.id < totalEventContent);
    }

    /// <summary>The row's state from the rungs claimed: the current rung, one already claimed, or one to come.</summary>
    public static EventRewardItemType StateOf(int rungId, int levelGameEvent) =>
        rungId - 1 == levelGameEvent ? EventRewardItemType.CURRENT
        : rungId - 1 < levelGameEvent ? EventRewardItemType.UNLOCKED
        : EventRewardItemType.LOCK;

    public void InitEventRewardType()
    {
        if (gameEventContent == null) return;
        // With no GameMaster the level counts as 0, which makes rung 1 the current one.
        int level = GameMaster.Instance?.GetUserProfile().LevelGameEvent ?? 0;
        // Ids start at 1 while the level counts claimed rungs: at level 2, rungs 1 and 2 are
        // UNLOCKED, 3 is CURRENT and 4 is LOCK.
        eventRewardItemType = StateOf(gameEventContent.id, level);
        lockImage?.SetActive(eventRewardItemType == EventRewardItemType.LOCK);
        checkClaimedImage?.SetActive(eventRewardItemType == EventRewardItemType.UNLOCKED);
        bg?.SetActive(eventRewardItemType == EventRewardItemType.CURRENT);
        int line = eventRewardItemType == EventRewardItemType.UNLOCKED ? 0 : 1;
        // Too short a sprite list leaves the line as it is, and a sprite already in place is not
        // assigned again.
        if (midLine != null && line < listSpriteMidLine.Length && !ReferenceEquals(midLine.Sprite, listSpriteMidLine[line])) midLine.Sprite = listSpriteMidLine[line];
    }

    public void InitMidLineSprite(int totalEventContent)
    {
        if (midLine == null || listSpriteMidLine.Length <= 2 || gameEventContent == null) return;
        int id = gameEventContent.id;
        // First rung takes sprite 0, last 2, others 1; id 1 is tested first, so a one-rung ladder
        // gets sprite 0.
        midLine.Sprite = listSpriteMidLine[id == 1 ? 0 : id == totalEventContent ? 2 : 1];
    }
}
