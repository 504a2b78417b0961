using System.Text;
using Corvane.GameFramework;
using Engine;
using Morvela3D;

/// <summary>
/// The player's profile as the game sees it: every read and change of the saved record goes through
/// these accessors, which apply the field's rule, raise its change event and mark the profile dirty.
/// Owned by <see cref="GameMaster"/>, which decides when it is written.
/// </summary>
public class UserProfile : DataAsset
{
    public const int MAX_WIN_STREAK = 3;

    ProfileData profile = new();
    string dailyTaskDataStr = "";
    bool isDailyTaskDirty = true;
    bool isDirty;

    /// <summary>The piggy-bank animation was seen after a win in this run (never saved).</summary>
    public bool hasWatchedPiggyAnim;

    /// <summary>The win streak before its last increase (never saved).</summary>
    public int LastWinstreak { get; private set; }

    public event Action<int, int>? BoosterAmountChanged;
    public event Action<int>? LoopLevelChanged;
    public event Action<int>? StarChestIDChanged;
    public event Action<int>? StarsChanged;
    public event Action<int>? InGameCurrencyChanged;
    public event Action<List<int>>? OnCollectionMaskChanged;
    public event Action<int>? OnCollectionClaimMaskChanged;
#pragma warning disable CS0067 // kept for listeners; no rule raises it
    public event Action<int>? LevelChestIDChanged;
#pragma warning restore CS0067
    public event Action<bool>? ClaimedGiftChanged;
    public event Action<int>? GiftDaysChanged;
    public event Action<string>? GoogleIDChanged;
    public event Action<string>? AppleIDChanged;
    public event Action<string>? FacebookIDChanged;
    public event Action<string?>? CountryCodeChanged;
    public event Action<string>? UserNameChanged;
    public event Action<int>? UserAvatarChanged;
    public event Action<string>? OnDailyTasksChanged;
    public event Action<int>? LevelChanged;
    public event Action<int>? OnUnlockTilesChanged;
    public event Action<int>? OnGameEventCollectedItemChanged;
    public event Action<int>? OnGameEventLevelChanged;
    public event Action<int>? OnEventIDChanged;
    public event Action<int>? OnEventWeekChanged;
    public event Action<string>? OnTodayTimeChanged;
    public event Action<string>? OnFreecoinTimeChanged;
    public event Action<int>? PiggyCurrencyChanged;

    public ProfileData Profile => profile;

    public void SetProfile(ProfileData record)
    {
        profile = record ?? new ProfileData();
        isDailyTaskDirty = true;
    }

    public bool IsDirty => isDirty;
    public void CleanDirty() => isDirty = false;
    void Dirty() => isDirty = true;

    // ---- plain properties ----

    public int CurrentLevel
    {
        get => profile.currentLevel;
        set
        {
            if (profile.currentLevel == value) return;
            profile.currentLevel = value;
            LevelChanged?.Invoke(value);
            Dirty();
        }
    }

    public int InGameCurrency
    {
        get => profile.ingameCurrency;
        set
        {
            if (profile.ingameCurrency == value) return;
            profile.ingameCurrency = value;
            InGameCurrencyChanged?.Invoke(value);
            Dirty();
        }
    }

    public int CachedInGameCurrency
    {
        get => profile.cachedInGameCurrency;
        set { if (profile.cachedInGameCurrency != value) { profile.cachedInGameCurrency = value; Dirty(); } }
    }

    public bool IsPurchasedUser
    {
        get => profile.isPurchased;
        set { if (profile.isPurchased != value) { profile.isPurchased = value; Dirty(); } }
    }

    public bool IsOldUser
    {
        get => profile.isOldUser;
        set { if (profile.isOldUser != value) { profile.isOldUser = value; Dirty(); } }
    }

    public int SavedQualityLevel
    {
        get => profile.savedQualityLevel;
        set { if (profile.savedQualityLevel != value) { profile.savedQualityLevel = value; Dirty(); } }
    }

    public int TimeStampInSeconds_firstTimeOpen
    {
        get => profile.timeStampInSeconds_firstTimeOpen;
        set { if (profile.timeStampInSeconds_firstTimeOpen != value) { profile.timeStampInSeconds_firstTimeOpen = value; Dirty(); } }
    }

    public int CurrentLoopLevel
    {
        get => profile.curloopLevel;
        set
        {
            if (profile.curloopLevel == value) return;
            profile.curloopLevel = value;
            LoopLevelChanged?.Invoke(value);
            Dirty();
        }
    }

    public int Stars
    {
        get => profile.stars;
        set
        {
            if (profile.stars == value) return;
            profile.stars = Math.Max(0, value);
            StarsChanged?.Invoke(profile.stars);
            Dirty();
        }
    }

    public int CachedStars
    {
        get => profile.cachedStars;
        set
        {
            if (profile.cachedStars == value) return;
            profile.cachedStars = Math.Max(0, value);
            Dirty();
        }
    }

    public int StarChestID => profile.starChestID;

    public bool ClaimedGift
    {
        get => profile.claimedGift;
        set
        {
            if (profile.claimedGift == value) return;
            profile.claimedGift = value;
            ClaimedGiftChanged?.Invoke(value);
            Dirty();
        }
    }

    public int GiftDays
    {
        get => profile.giftDays;
        set
        {
            if (profile.giftDays == value) return;
            profile.giftDays = value;
            GiftDaysChanged?.Invoke(value);
            Dirty();
        }
    }

    public string GoogleId
    {
        get => profile.googleId;
        set
        {
            if (profile.googleId == value) return;
            profile.googleId = value;
            GoogleIDChanged?.Invoke(value);
            Dirty();
        }
    }

    public string AppleId
    {
        get => profile.appleId;
        set
        {
            if (profile.appleId == value) return;
            profile.appleId = value;
            AppleIDChanged?.Invoke(value);
            Dirty();
        }
    }

    public string FacebookId
    {
        get => profile.facebookId;
        set
        {
            if (profile.facebookId == value) return;
            profile.facebookId = value;
            FacebookIDChanged?.Invoke(value);
            Dirty();
        }
    }

    public string? CountryCode
    {
        get => profile.countryCode;
        set
        {
            if (profile.countryCode == value) return;
            profile.countryCode = value;
            CountryCodeChanged?.Invoke(value);
            Dirty();
        }
    }

    public string UserName
    {
        get => profile.userName;
        set
        {
            if (profile.userName == value) return;
            profile.userName = value;
            UserNameChanged?.Invoke(value);
            Dirty();
        }
    }

    public int UserAvatar
    {
        get => profile.userAvatar;
        set
        {
            if (profile.userAvatar == value) return;
            profile.userAvatar = value;
            UserAvatarChanged?.Invoke(value);
            Dirty();
        }
    }

    public bool ChangedName
    {
        get => profile.changedName;
        set { if (profile.changedName != value) { profile.changedName = value; Dirty(); } }
    }

    public int OfferID
    {
        get => profile.offerId;
        set { if (profile.offerId != value) { profile.offerId = value; Dirty(); } }
    }

    public int CollectedGameEventItem
    {
        get => profile.collectedGameEventItem;
        set
        {
            if (profile.collectedGameEventItem == value) return;
            profile.collectedGameEventItem = value;
            OnGameEventCollectedItemChanged?.Invoke(value);
            Dirty();
        }
    }

    public int LevelGameEvent
    {
        get => profile.levelGameEvent;
        set
        {
            if (profile.levelGameEvent == value) return;
            profile.levelGameEvent = value;
            OnGameEventLevelChanged?.Invoke(value);
            Dirty();
        }
    }

    public bool ShowedGameEventIntro
    {
        get => profile.showedGameEventIntro;
        set { if (profile.showedGameEventIntro != value) { profile.showedGameEventIntro = value; Dirty(); } }
    }

    public int IdGameEvent
    {
        get => profile.idGameEvent;
        set
        {
            if (profile.idGameEvent == value) return;
            profile.idGameEvent = value;
            OnEventIDChanged?.Invoke(value);
            Dirty();
        }
    }

    public bool PassFirstLevelOfNewEvent
    {
        get => profile.passFirstLevelOfNewEvent;
        set { if (profile.passFirstLevelOfNewEvent != value) { profile.passFirstLevelOfNewEvent = value; Dirty(); } }
    }

    public int CurrentGameEventWeek
    {
        get => profile.currentGameEventWeek;
        set
        {
            if (profile.currentGameEventWeek == value) return;
            profile.currentGameEventWeek = value;
            OnEventWeekChanged?.Invoke(value);
            Dirty();
        }
    }

    public int CachedEventItemCollected
    {
        get => profile.cachedEventItemCollected;
        set { profile.cachedEventItemCollected = value; Dirty(); }
    }

    public string TodayTime
    {
        get => profile.todayTime;
        set
        {
            if (profile.todayTime == value) return;
            profile.todayTime = value;
            OnTodayTimeChanged?.Invoke(value);
            Dirty();
        }
    }

    public string FreecoinTimer
    {
        get => profile.freecoinTime;
        set
        {
            if (profile.freecoinTime == value) return;
            profile.freecoinTime = value;
            OnFreecoinTimeChanged?.Invoke(value);
            Dirty();
        }
    }

    public string SyncTime
    {
        get => profile.syncTime;
        set { if (profile.syncTime != value) { profile.syncTime = value; Dirty(); } }
    }

    public bool FirstStreak
    {
        get => profile.firstStreak;
        set { profile.firstStreak = value; Dirty(); }
    }

    public int PiggyBankSaving
    {
        get => profile.piggyBankSaving;
        set
        {
            if (profile.piggyBankSaving == value) return;
            int v = Math.Max(0, value);
            PiggyCurrencyChanged?.Invoke(v);
            profile.piggyBankSaving = v;
            Dirty();
        }
    }

    public int RankingID
    {
        get => profile.rankingId;
        set { if (profile.rankingId != value) { profile.rankingId = value; Dirty(); } }
    }

    public bool ClaimDailyTaskBonus
    {
        get => profile.claimDailyTaskBonus;
        set
        {
            if (profile.claimDailyTaskBonus == value) return;
            profile.claimDailyTaskBonus = value;
            Dirty();
            isDailyTaskDirty = true;
            RaiseDailyTasksChanged();
        }
    }

    public int Winstreak => profile.winstreak;
    public List<BoosterData>? Boosters => profile?.boosterDatas;
    public List<int> CollectionsMask => profile.collectionMask;
    public int CollectionClaimMask => profile.collectionClaimMask;
    public List<DailyTaskData> DailyTaskDatas => profile.dailyTaskDatas;

    public bool HasSaveLevelData => profile is { saveLevelData: { } s } && !string.IsNullOrEmpty(s.levelInfos);

    // ---- operations ----

    /// <summary>
    /// Credits the rewards cached for later (chest coins and boosters) right after a load. The credit
    /// marks the profile dirty so it is saved: a restart must not credit the same cache twice.
    /// </summary>
    public void ClaimCachedData()
    {
        if (profile.cachedInGameCurrency != 0)
        {
            profile.ingameCurrency += profile.cachedInGameCurrency;
            profile.cachedInGameCurrency = 0;
            Dirty();
        }
        var cached = profile.cachedbooster;
        if (cached == null) return;
        int n = cached.Count;
        for (int i = 0; i < n && i < cached.Count; i++)
        {
            int amount = cached[i].amount;
            if (amount > 0) AddBoosterAmount(i, amount);
            cached[i].amount = 0;
        }
    }

    public BoosterData GetBoosterData(int type)
    {
        var list = profile.boosterDatas ??= new List<BoosterData>();
        if (type < list.Count) return list[type];
        var catalogue = BoostersConfig.Instance;
        while (list.Count <= type)
        {
            int index = list.Count;
            var row = catalogue != null ? catalogue.GetConfig(index) : null;
            list.Add(new BoosterData(row?.DefaultValue ?? 0));
        }
        Dirty();
        return list[type];
    }

    public void UpDataBoosterAmount(int type, int amount)
    {
        if (amount < 0) amount = 0;
        GetBoosterData(type).amount = amount;
        Dirty();
        BoosterAmountChanged?.Invoke(type, amount);
    }

    public void AddBoosterAmount(int type, int delta) => UpDataBoosterAmount(type, GetBoosterData(type).amount + delta);

    public BoosterData GetCachedBoosterData(int type)
    {
        var list = profile.cachedbooster ??= new List<BoosterData>();
        while (list.Count <= type) list.Add(new BoosterData());
        return list[type];
    }

    public void AddCachedBooster(int type, int delta) => GetCachedBoosterData(type).amount += delta;

    public void DoubleCachedBooster()
    {
        var list = profile.cachedbooster ??= new List<BoosterData>();
        foreach (var b in list) b.amount *= 2;
    }

    public void SetStarChestID(int id)
    {
        if (profile == null || profile.starChestID >= id) return;
        profile.starChestID = id;
        Dirty();
        StarChestIDChanged?.Invoke(id);
    }

    public void IncreaseStarChestID()
    {
        if (profile.starChestID == int.MaxValue) return;
        profile.starChestID++;
        Dirty();
        StarChestIDChanged?.Invoke(profile.starChestID);
    }

    public bool IsPassTutorial(Tutorial t) => profile.passedTutorial.Contains(t);

    public void FinishTutorial(Tutorial t)
    {
        if (profile.passedTutorial.Contains(t)) return;
        profile.passedTutorial.Add(t);
        Dirty();
    }

    public bool IsCardUnlock(int collection, int card)
    {
        if (card < 0) return false;
        var masks = profile.collectionMask ??= new List<int>();
        if (collection >= masks.Count)
        {
            while (masks.Count <= collection) masks.Add(0);
            return false;
        }
        return collection >= 0 && (masks[collection] & (1 << (card & 31))) != 0;
    }

    public void UnlockCard(int collection, int card)
    {
        if (collection < 0 || IsCardUnlock(collection, card) || card < 0) return;
        profile.collectionMask[collection] |= 1 << (card & 31);
        Dirty();
        OnCollectionMaskChanged?.Invoke(profile.collectionMask);
    }

    public void ClaimCollectionReward(int collection)
    {
        if (collection < 0 || IsCollectionClaimed(collection)) return;
        profile.collectionClaimMask |= 1 << (collection & 31);
        Dirty();
        OnCollectionClaimMaskChanged?.Invoke(profile.collectionClaimMask);
    }

    public bool IsCollectionClaimed(int collection) => (profile.collectionClaimMask & (1 << (collection & 31))) != 0;

    public void UnlockTiles(int id)
    {
        if (id < 0 || IsUnlockTiles(id)) return;
        profile.unlockTilesMask |= 1 << (id & 31);
        Dirty();
        OnUnlockTilesChanged?.Invoke(profile.unlockTilesMask);
    }

    public bool IsUnlockTiles(int id) => (profile.unlockTilesMask & (1 << (id & 31))) != 0;

    public void ForceUpdateCollectionMask(List<int> masks)
    {
        if (profile != null) profile.collectionMask = masks;
    }

    public void ForceUpdateCollectionClaimMask(int mask) => profile.collectionClaimMask = mask;

    public void UpdateBoosters(List<BoosterData> boosters)
    {
        if (profile != null) profile.boosterDatas = boosters;
    }

    // ---- daily tasks ----

    public void InitDailyTasks(int count)
    {
        var list = new List<DailyTaskData>();
        for (int i = 0; i < count; i++) list.Add(new DailyTaskData());
        profile.dailyTaskDatas = list;
        if (count > 0) Dirty();
        isDailyTaskDirty = true;
    }

    public DailyTaskData GetDailyTaskData(int index)
    {
        var list = profile.dailyTaskDatas ??= new List<DailyTaskData>();
        if (index < list.Count) return list[index];
        while (list.Count <= index) list.Add(new DailyTaskData());
        Dirty();
        isDailyTaskDirty = true;
        return list[index];
    }

    public void IncreaseDailyTask(int index)
    {
        var task = GetDailyTaskData(index);
        if (task.isDone) return;
        task.amount++;
        isDailyTaskDirty = true;
        Dirty();
        RaiseDailyTasksChanged();
    }

    public void ClaimDailyTask(int index)
    {
        var task = GetDailyTaskData(index);
        if (task.isDone) return;
        task.isDone = true;
        isDailyTaskDirty = true;
        Dirty();
        RaiseDailyTasksChanged();
    }

    /// <summary>"amount_done|..." for each task, then the bonus flag: two tasks (3, open) and (5, done) give 3_0|5_1|0.</summary>
    public string GetDailyTasksString()
    {
        var list = profile.dailyTaskDatas;
        if (list == null || list.Count == 0) return "";
        if (!isDailyTaskDirty && dailyTaskDataStr.Length > 0) return dailyTaskDataStr;
        var sb = new StringBuilder();
        foreach (var t in list)
            sb.Append(t.amount.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('_').Append(t.isDone ? '1' : '0').Append('|');
        sb.Append(profile.claimDailyTaskBonus ? '1' : '0');
        dailyTaskDataStr = sb.ToString();
        isDailyTaskDirty = false;
        return dailyTaskDataStr;
    }

    public void ForceUpdateDailyTasks(string text)
    {
        if (profile == null) return;
        DailyTaskSystem.Instance?.CheckNewDayAndFetchOnlineData(text);
    }

    void RaiseDailyTasksChanged()
    {
        if (OnDailyTasksChanged == null || DailyTaskSystem.Instance == null) return;
        OnDailyTasksChanged(GetDailyTasksString());
    }

    // ---- level snapshot and streak ----

    public void SaveLevel(SaveLevelData data)
    {
        if (profile == null) return;
        profile.saveLevelData = data;
        Dirty();
    }

    public SaveLevelData? GetSaveLevelData() => profile?.saveLevelData;

    public void ResetSaveLevelData()
    {
        if (profile == null) return;
        profile.saveLevelData = null;
        Dirty();
    }

    public void IncreaseWinstreak()
    {
        if (profile.winstreak >= MAX_WIN_STREAK) return;
        LastWinstreak = profile.winstreak;
        profile.winstreak++;
        Dirty();
    }

    public void ResetWinstreak()
    {
        profile.winstreak = 0;
        LastWinstreak = 0;
        Dirty();
    }
}
