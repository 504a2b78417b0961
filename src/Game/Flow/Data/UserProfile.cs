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

    /// <summary>The home screen has shown the streak's crown come in: the streak seen is the streak now (not saved).</summary>
    public void MarkWinstreakSeen() => LastWinstreak = profile.winstreak;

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
    /// <summary>A write of the profile did not reach the disk: the next save writes it again.</summary>
    public void MarkUnsaved() => isDirty = true;
    void Dirty() => isDirty = true;

    /// <summary>
    /// The one way a setter changes a saved field: nothing happens when the value asked for is the one
    /// stored; otherwise the field takes it (through the field's rule, such as a clamp), the profile is
    /// marked dirty, then the change event (if any) is raised with the stored value, so a listener always
    /// reads the new value and a throwing listener cannot lose the save.
    /// </summary>
    bool Set<T>(ref T field, T value, Action<T>? changed = null, Func<T, T>? rule = null)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = rule != null ? rule(value) : value;
        Dirty();
        changed?.Invoke(field);
        return true;
    }

    /// <summary>A field written on every call, changed or not: the profile is marked dirty each time.</summary>
    void Store<T>(ref T field, T value)
    {
        field = value;
        Dirty();
    }

    static int NotNegative(int v) => Math.Max(0, v);

    // ---- plain properties ----

    public int CurrentLevel
    {
        get => profile.currentLevel;
        set => Set(ref profile.currentLevel, value, LevelChanged);
    }

    public int InGameCurrency
    {
        get => profile.ingameCurrency;
        set => Set(ref profile.ingameCurrency, value, InGameCurrencyChanged);
    }

    public int CachedInGameCurrency
    {
        get => profile.cachedInGameCurrency;
        set => Set(ref profile.cachedInGameCurrency, value);
    }

    /// <summary>Coins of a bought pack on their way to the counter (already the player's: a restart credits them).</summary>
    public int PendingPackCoins
    {
        get => profile.pendingPackCoins;
        set => Set(ref profile.pendingPackCoins, value);
    }

    /// <summary>Transactions whose pack is in this profile and which the purchase record may still owe.</summary>
    public IReadOnlyList<string> PaidTransactions => (IReadOnlyList<string>?)profile.paidTransactions ?? Array.Empty<string>();

    public bool IsPaidTransaction(string transactionId) => profile.paidTransactions?.Contains(transactionId) == true;

    public void MarkPaidTransaction(string transactionId)
    {
        var list = profile.paidTransactions ??= new List<string>();
        if (list.Contains(transactionId)) return;
        list.Add(transactionId);
        Dirty();
    }

    public void ForgetPaidTransaction(string transactionId)
    {
        if (profile.paidTransactions?.Remove(transactionId) == true) Dirty();
    }

    public bool IsPurchasedUser
    {
        get => profile.isPurchased;
        set => Set(ref profile.isPurchased, value);
    }

    public bool IsOldUser
    {
        get => profile.isOldUser;
        set => Set(ref profile.isOldUser, value);
    }

    public int SavedQualityLevel
    {
        get => profile.savedQualityLevel;
        set => Set(ref profile.savedQualityLevel, value);
    }

    public int TimeStampInSeconds_firstTimeOpen
    {
        get => profile.timeStampInSeconds_firstTimeOpen;
        set => Set(ref profile.timeStampInSeconds_firstTimeOpen, value);
    }

    public int CurrentLoopLevel
    {
        get => profile.curloopLevel;
        set => Set(ref profile.curloopLevel, value, LoopLevelChanged);
    }

    public int Stars
    {
        get => profile.stars;
        set => Set(ref profile.stars, value, StarsChanged, NotNegative);
    }

    public int CachedStars
    {
        get => profile.cachedStars;
        set => Set(ref profile.cachedStars, value, rule: NotNegative);
    }

    public int StarChestID => profile.starChestID;

    public bool ClaimedGift
    {
        get => profile.claimedGift;
        set => Set(ref profile.claimedGift, value, ClaimedGiftChanged);
    }

    public int GiftDays
    {
        get => profile.giftDays;
        set => Set(ref profile.giftDays, value, GiftDaysChanged);
    }

    public string GoogleId
    {
        get => profile.googleId;
        set => Set(ref profile.googleId, value, GoogleIDChanged);
    }

    public string AppleId
    {
        get => profile.appleId;
        set => Set(ref profile.appleId, value, AppleIDChanged);
    }

    public string FacebookId
    {
        get => profile.facebookId;
        set => Set(ref profile.facebookId, value, FacebookIDChanged);
    }

    public string? CountryCode
    {
        get => profile.countryCode;
        set => Set(ref profile.countryCode, value, CountryCodeChanged);
    }

    public string UserName
    {
        get => profile.userName;
        set => Set(ref profile.userName, value, UserNameChanged);
    }

    /// <summary>Announces the current name again (a name confirmed without a change).</summary>
    public void RaiseUserNameChanged() => UserNameChanged?.Invoke(profile.userName);

    public int UserAvatar
    {
        get => profile.userAvatar;
        set => Set(ref profile.userAvatar, value, UserAvatarChanged);
    }

    public bool ChangedName
    {
        get => profile.changedName;
        set => Set(ref profile.changedName, value);
    }

    public int OfferID
    {
        get => profile.offerId;
        set => Set(ref profile.offerId, value);
    }

    public int CollectedGameEventItem
    {
        get => profile.collectedGameEventItem;
        set => Set(ref profile.collectedGameEventItem, value, OnGameEventCollectedItemChanged);
    }

    public int LevelGameEvent
    {
        get => profile.levelGameEvent;
        set => Set(ref profile.levelGameEvent, value, OnGameEventLevelChanged);
    }

    public bool ShowedGameEventIntro
    {
        get => profile.showedGameEventIntro;
        set => Set(ref profile.showedGameEventIntro, value);
    }

    public int IdGameEvent
    {
        get => profile.idGameEvent;
        set => Set(ref profile.idGameEvent, value, OnEventIDChanged);
    }

    public bool PassFirstLevelOfNewEvent
    {
        get => profile.passFirstLevelOfNewEvent;
        set => Set(ref profile.passFirstLevelOfNewEvent, value);
    }

    public int CurrentGameEventWeek
    {
        get => profile.currentGameEventWeek;
        set => Set(ref profile.currentGameEventWeek, value, OnEventWeekChanged);
    }

    public int CachedEventItemCollected
    {
        get => profile.cachedEventItemCollected;
        set => Store(ref profile.cachedEventItemCollected, value);
    }

    public string TodayTime
    {
        get => profile.todayTime;
        set => Set(ref profile.todayTime, value, OnTodayTimeChanged);
    }

    public string FreecoinTimer
    {
        get => profile.freecoinTime;
        set => Set(ref profile.freecoinTime, value, OnFreecoinTimeChanged);
    }

    public string SyncTime
    {
        get => profile.syncTime;
        set => Set(ref profile.syncTime, value);
    }

    public long SyncTimeUtc
    {
        get => profile.syncTimeUtc;
        set => Set(ref profile.syncTimeUtc, value);
    }

    /// <summary>The sync time of the cloud record as this device last wrote or took it.</summary>
    public string CloudSync => profile.cloudSync ?? "";

    /// <summary>Changes were made here after the cloud record last took this profile's state.</summary>
    public bool CloudPending => profile.cloudPending;

    // The cloud marks are bookkeeping that rides along with the next save: they never call for one.
    // A mark the app dies without saving only makes the next start fall back on the plain merge rule.

    /// <summary>The cloud record holds this profile, stamped with that sync time (and nothing since, unless still pending).</summary>
    public void MarkCloudSynced(string? sync, bool stillPending = false)
    {
        profile.cloudSync = sync ?? "";
        profile.cloudPending = stillPending;
    }

    /// <summary>A change the cloud record does not hold yet.</summary>
    public void MarkCloudPending() => profile.cloudPending = true;

    public bool FirstStreak
    {
        get => profile.firstStreak;
        set => Store(ref profile.firstStreak, value);
    }

    /// <summary>
    /// The saving, clamped at 0. Its listeners hear the new value before it is stored, so they can still
    /// read the old one; the value is stored and the profile marked dirty even when a listener throws.
    /// </summary>
    public int PiggyBankSaving
    {
        get => profile.piggyBankSaving;
        set
        {
            if (profile.piggyBankSaving == value) return;
            int stored = NotNegative(value);
            try { PiggyCurrencyChanged?.Invoke(stored); }
            finally { Store(ref profile.piggyBankSaving, stored); }
        }
    }

    public int RankingID
    {
        get => profile.rankingId;
        set => Set(ref profile.rankingId, value);
    }

    public bool ClaimDailyTaskBonus
    {
        get => profile.claimDailyTaskBonus;
        set
        {
            if (!Set(ref profile.claimDailyTaskBonus, value)) return;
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

    int coinsClaimedAtLoad;

    /// <summary>
    /// The pending coins the last load credited, once: no cloud record holds them yet, so a record that
    /// replaces the profile's coins must add them (else a reward still flying when the app was killed is lost).
    /// </summary>
    public int TakeCoinsClaimedAtLoad()
    {
        int n = coinsClaimedAtLoad;
        coinsClaimedAtLoad = 0;
        return n;
    }

    /// <summary>
    /// Credits the rewards cached for later (chest coins and boosters) right after a load. The credit
    /// marks the profile dirty so it is saved: a restart must not credit the same cache twice.
    /// </summary>
    public void ClaimCachedData()
    {
        if (profile.pendingPackCoins != 0)
        {
            coinsClaimedAtLoad += profile.pendingPackCoins;
            profile.ingameCurrency += profile.pendingPackCoins;
            profile.pendingPackCoins = 0;
            Dirty();
        }
        if (profile.cachedInGameCurrency != 0)
        {
            coinsClaimedAtLoad += profile.cachedInGameCurrency;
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

    public void AddCachedBooster(int type, int delta)
    {
        if (delta == 0) return;
        GetCachedBoosterData(type).amount += delta;
        Dirty();
    }

    public void DoubleCachedBooster()
    {
        var list = profile.cachedbooster ??= new List<BoosterData>();
        foreach (var b in list) b.amount *= 2;
        Dirty();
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

    /// <summary>Marks the task collected; false when it was collected already (nothing to give).</summary>
    public bool ClaimDailyTask(int index)
    {
        var task = GetDailyTaskData(index);
        if (task.isDone) return false;
        task.isDone = true;
        isDailyTaskDirty = true;
        Dirty();
        RaiseDailyTasksChanged();
        return true;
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
