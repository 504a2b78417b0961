using Corvane.GameFramework;

/// <summary>The daily gift as the offer gates ask about it: whether today's gift is claimed (the profile's mark).</summary>
public class DailyGiftSystem : SingletonMonoNoAutoGen<DailyGiftSystem>
{
    public bool IsClaimedGift => GameMaster.Instance?.GetUserProfile().ClaimedGift ?? false;
}
