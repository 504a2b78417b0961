using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The rank path: every rank as a node on a snaking path, two to a row, joined by arrow lines. The first
/// opening scrolls from the top rank at the bottom up to the start; later openings bring the lines in one
/// position after another.
/// </summary>
public class RankingPopup : Component
{
    public const string FIRST_TIME_OPEN = "FS_TIME_OPEN_RANKING";
    public const float moveToTimer = 1f;
    public const int CloseWaitMs = 150;

    public UIPopup? uiPopup;
    public Func<GameObject>? houseItemPrefab;
    public Func<GameObject>? masterHouseItemPrefab;
    public RectTransform? contentTransf;
    public ScrollView? scrollRect;

    /// <summary>The lines drawn from each display position ("-1": none); positions 26 and 27 draw none.</summary>
    public static readonly string[] path = BuildPath();
    /// <summary>The rank index shown at each display position: pairs in order, every second pair swapped.</summary>
    public static readonly int[] indexs = Enumerable.Range(0, RankingSystem.MaxRanks).Select(k => (k / 2) % 2 == 0 ? k : (k % 2 == 0 ? k + 1 : k - 1)).ToArray();

    Coroutine? scrollToAnim;
    Action? hideAction;
    bool lockButton;
    readonly List<RankingItem> nodes = new();

    public IReadOnlyList<RankingItem> Nodes => nodes;
    public bool IsScrolling => scrollToAnim is { IsDone: false };

    static string[] BuildPath()
    {
        var p = new List<string>();
        for (int i = 0; i < 5; i++) p.AddRange(new[] { "0", "1", "4|3", "-1" });
        p.AddRange(new[] { "0", "1", "4", "-1", "-1", "1" });
        return p.ToArray();
    }

    /// <summary>The rank indices in display order for a ladder of <paramref name="count"/> ranks (at most 28 are laid out).</summary>
    public static List<int> DisplayOrder(int count)
    {
        count = Math.Min(count, RankingSystem.MaxRanks);
        var order = new List<int>();
        for (int r = 0; 2 * r < count; r++)
        {
            var pair = r % 2 == 0 ? new[] { 2 * r, 2 * r + 1 } : new[] { 2 * r + 1, 2 * r };
            foreach (int i in pair)
                if (i < count && !order.Contains(i)) order.Add(i);
        }
        return order;
    }

    public void SetHideAction(Action? action) => hideAction = action;

    /// <summary>Bound to the popup's show: builds the nodes and their lines.</summary>
    public async void StartLoadView()
    {
        uiPopup ??= GetComponent<UIPopup>();
        var gm = GameMaster.Instance;
        var ladder = RankingSystem.Instance;
        int level = gm?.DisplayLevelNumber ?? 0;
        bool seen = PlayerPrefs.HasKey(FIRST_TIME_OPEN);
        if (ladder == null || !ladder.IsInitialized || contentTransf == null || houseItemPrefab == null) return;
        var order = DisplayOrder(ladder.Count);
        for (int k = 0; k < order.Count; k++)
        {
            var row = ladder.GetConfigByIndex(order[k]);
            var template = k == ladder.Count - 1 && masterHouseItemPrefab != null ? masterHouseItemPrefab : houseItemPrefab;
            var go = template();
            go.SetParent(contentTransf.GameObject, false);
            var node = go.GetComponent<RankingItem>();
            if (node == null) continue;
            nodes.Add(node);
            // each node shows its own row's badge
            node.Initialize(row, order[k]);
            if (k < order.Count - 2 && k < path.Length && row != null)
            {
                var nextRow = ladder.GetConfigByIndex(order[k + 1]);
                int delay = seen ? 150 * (k + 1) : 0;
                node.EnableLineProgress(path[k], delay, level < row.Level, nextRow != null && level >= nextRow.Level).Forget("[RankingPopup] lines");
            }
        }
        if (seen || scrollRect == null) return;
        // the nodes' layout and the content's size settle over the next frame
        await Tasks.WaitForEndOfFrame();
        await Tasks.NextFrame();
        if (!IsAlive || scrollRect == null) return;
        scrollRect.VerticalNormalizedPosition = 0f;
        await Tasks.Delay(500);
        if (!IsAlive) return;
        scrollToAnim = StartCoroutine(ScrollUp());
    }

    System.Collections.IEnumerator ScrollUp()
    {
        float t = 0f;
        while (IsAlive && scrollRect != null)
        {
            t += Time.DeltaTime;
            scrollRect.VerticalNormalizedPosition = Math.Clamp(t * t * t, 0f, 1f);
            if (t >= moveToTimer)
            {
                if (!PlayerPrefs.HasKey(FIRST_TIME_OPEN))
                {
                    PlayerPrefs.SetInt(FIRST_TIME_OPEN, 1);
                    PlayerPrefs.Save();
                }
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The close button: once, a light pulse, hidden 150 ms later.</summary>
    public async void Hide()
    {
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(CloseWaitMs);
        if (!IsAlive) return;
        uiPopup ??= GetComponent<UIPopup>();
        uiPopup?.Hide();
        hideAction?.Invoke();
    }

    protected override void OnDestroy() => scrollToAnim?.Stop();
}
