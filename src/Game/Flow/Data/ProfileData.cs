using System.Numerics;
using Morvela3D;

/// <summary>
/// Everything the game remembers about one player between runs, saved whole. The field order and
/// names are the saved format: add new fields at the end, never rename.
/// </summary>
[Serializable]
public class ProfileData
{
    public int currentLevel;
    public int ingameCurrency;
    public bool isOldUser;
    public int savedQualityLevel = -1;
    public int timeStampInSeconds_firstTimeOpen;
    public List<BoosterData> boosterDatas = new();
    public List<BoosterData> cachedbooster = new();
    public List<Tutorial> passedTutorial = new();
    public int curloopLevel;
    public int stars;
    public int starChestID;
    public int cachedInGameCurrency;
    public List<int> collectionMask = new();
    public int collectionClaimMask;
    public List<DailyTaskData> dailyTaskDatas = new();
    public bool claimDailyTaskBonus;
    public int giftDays;
    public bool claimedGift;
    public int cachedStars;
    public string? countryCode;
    public string userId = "";
    public string userName = "";
    public int userAvatar;
    public bool changedName;
    public int unlockTilesMask;
    public int offerId;
    public int currentGameEventWeek = -1;
    public int idGameEvent = -1;
    public int collectedGameEventItem;
    public int levelGameEvent;
    public bool showedGameEventIntro;
    public bool passFirstLevelOfNewEvent;
    public int cachedEventItemCollected;
    public SaveLevelData? saveLevelData = new();
    public int winstreak;
    public string googleId = "";
    public string appleId = "";
    public string facebookId = "";
    public string todayTime = "";
    public string freecoinTime = "";
    public string syncTime = "";
    /// <summary>When the profile was last saved, as a UTC instant (Unix seconds); 0 in profiles saved before it was kept.</summary>
    public long syncTimeUtc;
    public bool firstStreak = true;
    public bool isPurchased;
    public int piggyBankSaving;
    public int rankingId;
    /// <summary>Coins of bought packs still flying to the counter; credited at the next load if the flight never landed.</summary>
    public int pendingPackCoins;
    /// <summary>Transactions whose pack is in this profile, kept until the purchase record no longer owes them.</summary>
    public List<string> paidTransactions = new();
    /// <summary>The sync time of the cloud record as this device last wrote or took it.</summary>
    public string cloudSync = "";
    /// <summary>Changes were made here after the cloud record last took this profile's state.</summary>
    public bool cloudPending;
}

/// <summary>One booster's stock (or cached amount).</summary>
[Serializable]
public class BoosterData
{
    public int amount;

    public BoosterData() { }
    public BoosterData(int amount) => this.amount = amount;
}

/// <summary>Progress of one daily task.</summary>
[Serializable]
public class DailyTaskData
{
    public int amount;
    public bool isDone;
}

/// <summary>A level left unfinished: what the level snapshot writes and reads back.</summary>
[Serializable]
public class SaveLevelData
{
    public string levelInfos = "";
    public string tilesInBarFormat = "";
    public List<TileInfo> tilesInfo = new();
    public int level;
}

/// <summary>One tile of the board in a snapshot; id is the tile kind.</summary>
[Serializable]
public class TileInfo
{
    public string id = "";
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 position;
}
