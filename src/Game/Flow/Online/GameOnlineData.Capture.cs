/*
 * Turns changes of the player's profile into pending cloud writes. Apart from the booster handler,
 * a handler first updates the copy in memory (onlineData or userEntry) when there is one, then
 * gives path and value to AddData: cachedUserData collects the record's changes,
 * cachedLeaderboardData the row's. Nothing is sent from here. The fetch links the record handlers
 * once the record's answer is taken and the row handlers once the row's is, so values a first
 * fetch puts on the profile are not captured as the player's changes.
 */
using System.Globalization;

/// <summary>The profile's change events, captured as pending writes of the record and of the row.</summary>
public partial class GameOnlineData
{
    /// <summary>Subscribes the twenty record handlers (the name and avatar come after the row read).</summary>
    void LinkedCallbacks()
    {
        // _userProfile must be set before this call. The flag makes a second call do nothing;
        // subscribing twice would run each handler twice per change.
        var p = _userProfile;
        if (p == null || callbacksLinked) return;
        callbacksLinked = true;
        p.InGameCurrencyChanged += OnGoldChange;
        p.LevelChanged += OnLevelChanged;
        p.LoopLevelChanged += OnLoopLevelChanged;
        p.BoosterAmountChanged += OnBoosterChanged;
        p.StarChestIDChanged += OnStarChestIDChanged;
        p.StarsChanged += OnStarsChanged;
        p.GiftDaysChanged += OnDailyCountChanged;
        p.ClaimedGiftChanged += OnDailyClaimedChanged;
        p.OnCollectionMaskChanged += OnCollectionMaskChanged;
        p.OnCollectionClaimMaskChanged += OnCollectionClaimMaskChanged;
        p.OnDailyTasksChanged += OnDailyTasksChanged;
        p.GoogleIDChanged += OnGGIDChanged;
        p.AppleIDChanged += OnAPPIDChanged;
        p.FacebookIDChanged += OnFBIDChanged;
        p.OnTodayTimeChanged += OnTodayTimeChanged;
        p.OnFreecoinTimeChanged += OnFreecoinTimeChanged;
        p.OnGameEventCollectedItemChanged += OnEventItemsChanged;
        p.OnGameEventLevelChanged += OnEventLevelChanged;
        p.OnEventIDChanged += OnEventIdChanged;
        p.OnEventWeekChanged += OnEventWeekChanged;
    }

    /// <summary>
    /// Has its own flag because it runs later than LinkedCallbacks: TakeRow sets the profile's name
    /// and avatar from the stored row, and linking first would queue those values straight back.
    /// </summary>
    void LinkedEntryCallbacks()
    {
        var p = _userProfile;
        if (p == null || entryCallbacksLinked) return;
        entryCallbacksLinked = true;
        p.UserNameChanged += OnUserNameChanged;
        p.UserAvatarChanged += OnUserAvatarChanged;
    }

    /// <summary>Unsubscribes every handler of this service from the profile.</summary>
    public void RemoveCallbacks()
    {
        // Works on the profile held now, so call it before _userProfile is pointed at another one;
        // otherwise the old profile keeps its handlers and the flags stop the new one from being
        // linked.
        var p = _userProfile;
        if (p == null) return;
        p.InGameCurrencyChanged -= OnGoldChange;
        p.LevelChanged -= OnLevelChanged;
        p.LoopLevelChanged -= OnLoopLevelChanged;
        p.BoosterAmountChanged -= OnBoosterChanged;
        p.StarChestIDChanged -= OnStarChestIDChanged;
        p.StarsChanged -= OnStarsChanged;
        p.GiftDaysChanged -= OnDailyCountChanged;
        p.ClaimedGiftChanged -= OnDailyClaimedChanged;
        p.OnCollectionMaskChanged -= OnCollectionMaskChanged;
        p.OnCollectionClaimMaskChanged -= OnCollectionClaimMaskChanged;
        p.OnDailyTasksChanged -= OnDailyTasksChanged;
        p.GoogleIDChanged -= OnGGIDChanged;
        p.AppleIDChanged -= OnAPPIDChanged;
        p.FacebookIDChanged -= OnFBIDChanged;
        p.OnTodayTimeChanged -= OnTodayTimeChanged;
        p.OnFreecoinTimeChanged -= OnFreecoinTimeChanged;
        p.OnGameEventCollectedItemChanged -= OnEventItemsChanged;
        p.OnGameEventLevelChanged -= OnEventLevelChanged;
        p.OnEventIDChanged -= OnEventIdChanged;
        p.OnEventWeekChanged -= OnEventWeekChanged;
        // Removing a handler that was not added does nothing, so this also holds when only the
        // record handlers were linked.
        p.UserNameChanged -= OnUserNameChanged;
        p.UserAvatarChanged -= OnUserAvatarChanged;
        callbacksLinked = false;
        entryCallbacksLinked = false;
    }

    /// <summary>
    /// The key brings its own slash: with userPath "users/ab12", "/g" becomes "users/ab12/g". The
    /// path is built at the moment of the change, so it belongs to the account in use then.
    /// </summary>
    void Record(string key, object value) => AddData(cachedUserData, userPath + key, value);

    /// <summary>
    /// Captures the new total, not the difference, since ApplyRecord sets the currency from g.
    /// </summary>
    void OnGoldChange(int v)
    {
        if (onlineData != null) onlineData.g = v;
        Record("/g", v);
    }

    /// <summary>
    /// A level change touches both stores: the record's field, and the row's score worked out again
    /// from the whole profile.
    /// </summary>
    void OnLevelChanged(int v)
    {
        if (onlineData != null) onlineData.l = v;
        Record("/l", v);
        if (_userProfile != null) OnUserScoreChanged(DisplayLevel(_userProfile));
    }

    void OnLoopLevelChanged(int v)
    {
        if (onlineData != null) onlineData.ll = v;
        Record("/ll", v);
        if (_userProfile != null) OnUserScoreChanged(DisplayLevel(_userProfile));
    }

    /// <summary>
    /// Writes one amount inside the list, not the list: type 2 with amount 5 sets ".../b/2/amount"
    /// to 5.
    /// </summary>
    void OnBoosterChanged(int type, int amount)
    {
        // the record's list is the profile's own, already holding the new amount
        AddData(cachedUserData, string.Format(CultureInfo.InvariantCulture, "{0}/b/{1}/amount", userPath, type), amount);
    }

    void OnStarChestIDChanged(int v)
    {
        if (onlineData != null) onlineData.ci = v;
        Record("/ci", v);
    }

    /// <summary>
    /// The record's "/s" holds the stars; the row's "/s" is the score. The cache chosen keeps them
    /// apart.
    /// </summary>
    void OnStarsChanged(int v)
    {
        if (onlineData != null) onlineData.s = v;
        Record("/s", v);
    }

    void OnDailyCountChanged(int v)
    {
        if (onlineData != null) onlineData.d = v;
        Record("/d", v);
    }

    void OnDailyClaimedChanged(bool v)
    {
        if (onlineData != null) onlineData.cr = v;
        Record("/cr", v);
    }

    /// <summary>
    /// The record and the pending write get the same list object; no copy is made here.
    /// </summary>
    void OnCollectionMaskChanged(List<int> v)
    {
        if (onlineData != null) onlineData.cu = v;
        Record("/cu", v);
    }

    void OnCollectionClaimMaskChanged(int v)
    {
        if (onlineData != null) onlineData.cl = v;
        Record("/cl", v);
    }

    void OnDailyTasksChanged(string v)
    {
        if (onlineData != null) onlineData.dt = v;
        Record("/dt", v);
    }

    /// <summary>
    /// Merge puts the cloud record's account ids on the profile before deciding which side wins, so
    /// a newly linked id has to reach the cloud to outlast the next merge. The same goes for the
    /// two handlers below.
    /// </summary>
    void OnGGIDChanged(string v)
    {
        if (onlineData != null) onlineData.gg = v;
        Record("/gg", v);
    }

    void OnAPPIDChanged(string v)
    {
        if (onlineData != null) onlineData.app = v;
        Record("/app", v);
    }

    void OnFBIDChanged(string v)
    {
        if (onlineData != null) onlineData.fb = v;
        Record("/fb", v);
    }

    void OnTodayTimeChanged(string v)
    {
        if (onlineData != null) onlineData.today = v;
        Record("/today", v);
    }

    void OnFreecoinTimeChanged(string v)
    {
        if (onlineData != null) onlineData.ft = v;
        Record("/ft", v);
    }

    /// <summary>
    /// The event's items, level, id and week are captured separately, each only when the profile
    /// raises its own change event.
    /// </summary>
    void OnEventItemsChanged(int v)
    {
        if (onlineData != null) onlineData.ei = v;
        Record("/ei", v);
    }

    void OnEventLevelChanged(int v)
    {
        if (onlineData != null) onlineData.el = v;
        Record("/el", v);
    }

    void OnEventIdChanged(int v)
    {
        if (onlineData != null) onlineData.eid = v;
        Record("/eid", v);
    }

    void OnEventWeekChanged(int v)
    {
        if (onlineData != null) onlineData.ew = v;
        Record("/ew", v);
    }

    /// <summary>
    /// Row keys carry no path in front, unlike the record's: the row has a global and a country
    /// path, and the latter can still be empty until the country lookup answers.
    /// </summary>
    void OnUserNameChanged(string v)
    {
        if (userEntry != null) userEntry.n = v;
        AddData(cachedLeaderboardData, "/n", v);
    }

    void OnUserAvatarChanged(int v)
    {
        if (userEntry != null) userEntry.a = v;
        AddData(cachedLeaderboardData, "/a", v);
    }

    /// <summary>
    /// Called by the two level handlers, not by a profile event, so it can run while the row read
    /// is still waiting and userEntry is null; the score is then kept only as a pending write.
    /// </summary>
    void OnUserScoreChanged(int score)
    {
        if (userEntry != null) userEntry.s = score;
        AddData(cachedLeaderboardData, "/s", score);
    }
}
