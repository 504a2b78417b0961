using Corvane.GameFramework;

/// <summary>
/// The 28-day gift calendar over two fields of the profile: the days moved on so far and whether today's
/// day is claimed. A claimed day moves on at the next new day; an unclaimed one waits. Neither operation
/// saves: the profile's next save takes the change.
/// </summary>
public class DailyGiftSystem : SingletonMonoNoAutoGen<DailyGiftSystem>
{
    public const int MAX_DAYS = 28;
    public const string DAY_COUNT = "DAYS";
    public const string DAILY_CLAIMED = "DAILY_CLAIMED";
    public const string TableKey = "DailyRewards";

    /// <summary>Today's gift became claimed.</summary>
    public event Action? giftClaimedEvent;
    /// <summary>The calendar moved on to its next day.</summary>
    public event Action? newDayEvent;
    UserProfile? _userProfile;

    public UserProfile? userProfile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    /// <summary>The calendar day to claim (or claimed) today, 1 to 28.</summary>
    public int Today => TodayOf(userProfile?.GiftDays ?? 0);

    public static int TodayOf(int giftDays) => ((giftDays % MAX_DAYS) + MAX_DAYS) % MAX_DAYS + 1;

    public bool IsClaimedGift => userProfile?.ClaimedGift ?? false;

    public bool IsPassedAllDays => (userProfile?.GiftDays ?? 0) > MAX_DAYS - 1;

    public void MarkClaimed()
    {
        var p = userProfile;
        if (p == null || p.ClaimedGift) return;
        p.ClaimedGift = true;
        giftClaimedEvent?.Invoke();
    }

    public void TriggerNewDay()
    {
        var p = userProfile;
        if (p == null || !p.ClaimedGift) return;
        p.GiftDays += 1;
        p.ClaimedGift = false;
        newDayEvent?.Invoke();
    }
}
