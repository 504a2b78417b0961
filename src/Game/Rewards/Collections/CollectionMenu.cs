using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The collections tab: built on the first refresh that finds the catalogue loaded (the sets open at the
/// displayed level are recorded as opened), then each refresh brings the texts and counts up to date.
/// </summary>
public partial class CollectionMenu : BaseHomeMenu
{
    public GameObject? content;
    public Text? txtSets, txtCards;
    public GameObject? error;
    public CoinBar? coinBar;
    public readonly List<CollectionItemUI> rows = new();
    bool built;

    public bool IsBuilt => built;

    protected override void Awake()
    {
        base.Awake();
        content ??= GameObject.FindDeep("Content");
        txtSets ??= GameObject.FindDeep("SetsTotal")?.GetComponent<Text>();
        txtCards ??= GameObject.FindDeep("CardsTotal")?.GetComponent<Text>();
        error ??= GameObject.FindDeep("Error");
        coinBar ??= GameObject.FindDeep(CollectionTemplates.TabCoinBarName)?.GetComponent<CoinBar>();
        AwakeTutorial();
    }

    public override void Refresh(HomeCarouselCell cell)
    {
        base.Refresh(cell);
        var system = CollectionSystem.Instance;
        var profile = GameMaster.Instance?.GetUserProfile();
        if (system == null || !system.Initialized || profile == null || content == null)
        {
            // too early: the catalogue is still loading; the next refresh tries again
            Log.Error("[CollectionMenu] the collections are not loaded yet");
            return;
        }
        if (!built) Build(system, profile);
        // every set's cards count in the total; owned cards and opened sets only where the level has been reached
        int display = GameMaster.Instance?.DisplayLevelNumber ?? 1;
        int opened = 0, cards = 0, owned = 0;
        foreach (var row in rows)
        {
            if (row.collection is not { } c) continue;
            bool open = display >= c.UnlockLevel;
            int n = open ? CollectionSystem.OwnedCount(c, profile) : 0;
            row.Initialize(c, n);
            cards += c.Cards.Count;
            owned += n;
            if (open) opened++;
        }
        if (txtSets != null) txtSets.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", opened, system.Count);
        if (txtCards != null) txtCards.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, cards);
    }

    void Build(CollectionSystem system, UserProfile profile)
    {
        built = true;
        int display = GameMaster.Instance?.DisplayLevelNumber ?? 1;
        var marks = NewMarks();
        foreach (var c in system.Collections!.Values)
        {
            var row = CollectionTemplates.BuildRow(Engine.UI.Theme.Current);
            row.SetParent(content!, false);
            var size = row.AddComponent<LayoutElement>();
            size.PreferredHeight = 230f;
            size.PreferredWidth = 940f;
            var ui = row.GetComponent<CollectionItemUI>()!;
            ui.collection = c;
            ui.coinBar = coinBar;
            rows.Add(ui);
            if (display < c.UnlockLevel) continue;
            system.Unlock(c.Index);
            ArmTutorial(ui, c, profile);
            if (marks.Remove(c.Id.ToString(CultureInfo.InvariantCulture))) ui.ActiveNewNoti();
        }
        if (GameMaster.Instance is { } gm && !string.IsNullOrEmpty(gm.NewCollectionIds)) gm.NewCollectionIds = "";
    }

    /// <summary>The sets to mark as new, as the game left them: ids joined by "|".</summary>
    static List<string> NewMarks()
    {
        var text = GameMaster.Instance?.NewCollectionIds;
        return string.IsNullOrEmpty(text) ? new List<string>() : text.Split('|').ToList();
    }
}
