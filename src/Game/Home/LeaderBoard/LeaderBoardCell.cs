using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// One row of the leaderboard: rank (a medal badge for the top three), avatar, name (drawn as written,
/// never as markup) and level; the own row has its own backgrounds, and the pinned copy its edge decorations.
/// </summary>
public class LeaderBoardCell : Component
{
    public const int MAX_TOP_RANK = 3;

    public LeaderBoardMenu? leaderBoardMenu;
    public Text? playerRank, playerTopRank, playerName, levelTitle, playerLevel;
    public AvatarItem? avatarItem;
    public GameObject?[] listBgs = Array.Empty<GameObject?>();
    public GameObject?[] listScoreBgs = Array.Empty<GameObject?>();
    public Image? bgMedal;
    public Sprite?[] listSpriteMedals = Array.Empty<Sprite?>();
    public GameObject? topRank;
    public bool isPlayerCell;
    public GameObject? topCell, botCell;
    RectTransform? _rectTransform;
    int avatarShown = -1;

    public RectTransform rectTransform => _rectTransform ??= RectTransform.Of(GameObject);
    public int Index { get; private set; } = -1;
    /// <summary>The avatar index this cell shows now (a picture that arrives for an earlier one is dropped).</summary>
    public int AvatarShown => avatarShown;

    protected override void OnEnable()
    {
        if (levelTitle != null) levelTitle.Value = Localization.Get("UI_LEADERBOARD_LEVEL");
    }

    /// <summary>The list gives the cell a row.</summary>
    public void ScrollCellIndex(int index)
    {
        Index = index;
        isPlayerCell = false;
        SetBg(false);
        SetRank((index + 1).ToString(CultureInfo.InvariantCulture));
        leaderBoardMenu?.InitCell(this, index);
        if (bgMedal != null) bgMedal.GameObject.SetActive(false);
        if (index is >= 0 and < MAX_TOP_RANK) ShowBgMedal(index);
    }

    public void InitHighscoreEntryInfo(HighscoreEntryInfo row)
    {
        SetPlayerName(row.n ?? "");
        if (playerLevel != null) playerLevel.Value = row.s.ToString(CultureInfo.InvariantCulture);
        if (leaderBoardMenu?.assetRef == null) Log.Warning("..assetRef null : " + row.n);
        if (avatarItem == null) Log.Warning("..avatarItem null" + row.n);
        SetAvatar(row.a);
    }

    /// <summary>The rank's text; a number below 4 shows in the top-three badge, a higher one as plain text; "100+" changes neither.</summary>
    public void SetRank(string text)
    {
        if (playerRank != null) playerRank.Value = text;
        if (playerTopRank != null) playerTopRank.Value = text;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int rank)) return;
        if (topRank != null) topRank.SetActive(rank <= MAX_TOP_RANK);
        if (playerRank != null) playerRank.GameObject.SetActive(rank > MAX_TOP_RANK);
    }

    /// <summary>The plain rank text of a rank that is no number ("100+"): never inside the top-three badge.</summary>
    public void SetPlainRank(string text)
    {
        SetRank(text);
        if (topRank != null) topRank.SetActive(false);
        if (playerRank != null) playerRank.GameObject.SetActive(true);
    }

    public void ShowBgMedal(int index)
    {
        if (bgMedal == null) return;
        bgMedal.GameObject.SetActive(index is >= 0 and < MAX_TOP_RANK);
        if (index >= 0 && index < listSpriteMedals.Length && listSpriteMedals[index] != null) bgMedal.Sprite = listSpriteMedals[index];
    }

    public void SetBg(bool own)
    {
        if (listBgs.Length < 2 || listScoreBgs.Length < 2)
        {
            Log.Error("..null ref bg");
            return;
        }
        listBgs[0]?.SetActive(!own);
        listScoreBgs[0]?.SetActive(!own);
        listBgs[1]?.SetActive(own);
        listScoreBgs[1]?.SetActive(own);
    }

    public void SetAvatar(int index)
    {
        var assets = leaderBoardMenu?.assetRef;
        if (assets == null || avatarItem == null) return;
        avatarShown = index;
        assets.GetAvatarIcon(index, handle =>
        {
            // a recycled cell shows its present row: a picture asked for an earlier row is not shown
            if (!IsAlive || avatarShown != index) return;
            avatarItem.AvatarLoaded(handle);
        }, leaderBoardMenu);
    }

    public void SetPlayerName(string text)
    {
        if (playerName != null) playerName.Value = text;
    }

    public void SetIsPlayerCellTrue()
    {
        isPlayerCell = true;
        SetBg(true);
    }

    public void SetActiveTop(bool shown)
    {
        if (topCell != null && topCell.ActiveSelf != shown) topCell.SetActive(shown);
    }

    public void SetActiveBot(bool shown)
    {
        if (botCell != null && botCell.ActiveSelf != shown) botCell.SetActive(shown);
    }
}
