/*
 * Drives the demo screen from Start: it finds the nodes that UiDemo named, connects carousel, list
 * and buttons, shows the view and then opens the popup after a delay. Lookups in Start tolerate a
 * missing node, and that feature is then left out.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace GeneralGame;

/// <summary>The demo screen's behaviour: shows its view, fills the leaderboard, follows the carousel with the dots, opens the popup.</summary>
public sealed class UiDemoView : Component
{
    PagedCarousel? _carousel;
    readonly List<Panel> _dots = new();

    protected override void Start()
    {
        _carousel = GameObject.Find<PagedCarousel>("Carousel");
        for (int i = 0; i < 3; i++)
            if (GameObject.Find<Panel>("Dot" + i) is { } d) _dots.Add(d);
        if (_carousel != null)
        {
            _carousel.PageChanged += ShowDot;
            // PageChanged reports later changes, so the first dot is lit by hand; _dots must be
            // filled by then.
            ShowDot(_carousel.PageIndex);
        }

        var list = GameObject.Find<LoopScrollList>("List");
        if (list != null)
        {
            list.FillCell = FillRow;
            list.TotalCount = UiDemo.LeaderboardRows;
        }

        GameObject.Find<Button>("ShowPopup")?.onClick.AddListener(OpenPopup);
        // Counts from TargetPage, so a press during a slide moves on from its destination. From
        // page 2 of 3, (2 + 1) % 3 wraps to 0; Max keeps an empty carousel from dividing by zero.
        GameObject.Find<Button>("NextPage")?.onClick.AddListener(() =>
            _carousel?.JumpToPage((_carousel.TargetPage + 1) % Math.Max(1, _carousel.PageCount), 0.35f, EaseType.InOutCubic));

        UIViewManager.Show(UIViewManager.DefaultCategory, UiDemo.ViewName);
        OpenPopupSoon().Forget("[UiDemo] popup");
    }

    async Task OpenPopupSoon()
    {
        await Tasks.Delay(800);
        OpenPopup();
    }

    void OpenPopup()
    {
        // The component may be gone after the delay, and repeated presses must not queue a second
        // popup.
        if (!IsAlive || Popups.QueueContains(UiDemo.PopupName)) return;
        Popups.ShowPopup(UiDemo.PopupName, queued: true);
    }

    void ShowDot(int page)
    {
        for (int i = 0; i < _dots.Count; i++)
        {
            bool on = i == page;
            _dots[i].Color = on ? Color32.White : new Color32(255, 255, 255, 110);
            _dots[i].GameObject.Rect().LocalScale = on ? new Vector2(1.25f, 1.25f) : Vector2.One;
        }
    }

    static readonly string[] Names =
    {
        "Minh Anh", "Lucía", "João", "Emma", "Quang Huy", "Sofía", "Thiago", "Olivia", "Thảo Vy", "Mateo",
    };

    static void FillRow(GameObject row, int index)
    {
        row.Find<Text>("Rank")!.Value = (index + 1).ToString();
        // Names repeat with a rising number: index 23 gives the fourth name and 23 / 10 + 1 = 3.
        row.Find<Text>("Name")!.Value = $"{Names[index % Names.Length]} {index / Names.Length + 1}";
        row.Find<Text>("Score")!.Value = $"★ {9800 - index * 73:N0}";
        var badge = row.Find<Panel>("Badge")!;
        badge.Color = index switch
        {
            0 => Color32.FromHex(0xFFC83D),
            1 => Color32.FromHex(0xC9D3E0),
            2 => Color32.FromHex(0xE09A5B),
            _ => Color32.FromHex(0x3DB5FF),
        };
    }
}
