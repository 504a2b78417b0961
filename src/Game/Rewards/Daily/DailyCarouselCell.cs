/*
 * Fills a page's day cells from its table rows, picking each look by comparing the row's day with
 * today. Awake gathers the cells by name and Refresh pairs them with rows by index.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>One page: seven day cells in day order, the seventh the special one.</summary>
public class DailyCarouselCell : Component
{
    public DailyItem[] items = Array.Empty<DailyItem>();

    protected override void Awake()
    {
        // A name that is not found is dropped, which moves later cells down one index.
        if (items.Length == 0) items = Enumerable.Range(0, DailyGiftPopup.DaysPerPage).Select(i => GameObject.FindDeep("Day" + i)?.GetComponent<DailyItem>()).OfType<DailyItem>().ToArray();
    }

    public void Refresh(List<DailyData> itemData)
    {
        var gifts = DailyGiftSystem.Instance;
        int today = gifts?.Today ?? 1;
        bool claimed = gifts?.IsClaimedGift ?? false;
        for (int i = 0; i < items.Length && i < itemData.Count; i++)
        {
            var row = itemData[i];
            var item = items[i];
            item.SetData(row.Value);
            item.SetDay(row.Day);
            // With today 3 and not claimed, days 1 and 2 show claimed, 3 ready and 4 to come.
            if (row.Day < today || (row.Day == today && claimed))
            {
                item.TriggerClaimed();
                item.TriggerTodayClaimedAnim();
            }
            else if (row.Day == today) item.TriggerReadyToClaim();
            else item.TriggerUnclaimed();
        }
    }
}
