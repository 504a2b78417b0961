using Corvane.GameFramework;
using Engine;
using Morvela3D;

/// <summary>
/// The app-wide game state: owns the player's profile and decides when it is written, keeps the
/// level numbers, the cheat mode, the combo timing, the player's identities and the settings that
/// remote configuration tunes. Placed in the first scene and alive for the whole run.
/// </summary>
public partial class GameMaster : SingletonMonoNoAutoGen<GameMaster>
{
    public const string UserDataID = "CRV_UserDataID";
    public const int FIRST_LOOP_LEVEL = 20;

    UserProfile? _userProfile;
    public bool allowAutoQuality;
    public int Day_0_Time_limit = 18000;
    string _version = "";
    public bool activeEffect = true;
    public event Action<bool>? onQualityChanged;
    public bool uiEnabled = true;
    string cheatPass = DefaultCheatPass;
    bool isCheatActive;
    bool isSaveEnable = true;
    float _minComboTimer = 1.0f;
    float _maxComboTimer = 5.0f;
    float _stepComboTimer = 0.25f;
    string _userID = "";
    string _dataID = "";
    public event Action<string>? DataIDChanged;
    int _maxLevel = 260;
    public string NewCollectionIds = "";
    public int eventItemCollected;
    public BoosterType[]? boosterInLevel;
    public bool ShouldUpdateUnlockProgress;
    bool isShowEventIntroNoInternet;
    public bool _enableLog = true;
    bool isLoadHomeDone;

    /// <summary>
    /// The cheat console's access word. Kept out of the code: it comes from the game's settings file
    /// (key "cheatPass"), and a remote "CheatPass" replaces it at start-up.
    /// </summary>
    public static string DefaultCheatPass { get; set; } = "zqw";

    static GameMaster() => Runtime.RegisterStaticReset(() => DefaultCheatPass = "zqw");

    public static readonly IReadOnlyDictionary<string, string[]> CardColors = new Dictionary<string, string[]>
    {
        ["Blue"] = new[] { "#0b2063", "#0fd9f7", "#003eb0", "#195ea5", "#123c91" },
        ["Red"] = new[] { "#630f0b", "#f13e27", "#a9124b", "#b22a34", "#952531" },
        ["Green"] = new[] { "#165306", "#10a23b", "#05793c", "#10a23b", "#05793c" },
        ["Purple"] = new[] { "#360866", "#bc3cf7", "#7208af", "#7410a3", "#4e0b93" },
        ["Orange"] = new[] { "#430f0d", "#ef6b00", "#d92e0c", "#e74100", "#c11b00" },
        ["Pink"] = new[] { "#430d0f", "#f93a7d", "#ab0726", "#9d0453", "#8f0731" },
        ["Yellow"] = new[] { "#611506", "#f1b209", "#e67200", "#ffa200", "#cb630f" },
    };

    public static readonly string[] CardOutlineColors = Enumerable.Repeat("#C82828", 7).ToArray();

    /// <summary>Real time at start-up: the base of the fixed ad frequency.</summary>
    public float lastCheckTime;

    /// <summary>
    /// The start-up work, first of all: the version read (arrives later), the stored profile with its
    /// cached rewards credited, and the first-open tracking.
    /// </summary>
    public void Initialize()
    {
        ReadVersion();
        LoadUserProfile();
        TrackFirstOpen();
        lastCheckTime = Time.RealtimeSinceStartup;
        HookAdRevenue();
        HookPurchases();
    }

    /// <summary>The once-only first-open event; its time stamp becomes the profile's first-open time.</summary>
    public void TrackFirstOpen()
    {
        AnalyticsHelper.SetDay0TimeLimit(Day_0_Time_limit);
        AnalyticsHelper.LogEventFirstOpenWithTime(out int ts);
        var profile = GetUserProfile();
        if (ts != -1)
        {
            profile.TimeStampInSeconds_firstTimeOpen = ts;
            return;
        }
        if (profile.TimeStampInSeconds_firstTimeOpen < 1)
            profile.TimeStampInSeconds_firstTimeOpen = (int)WallTime.UnixSeconds;
        AnalyticsHelper.SetFirstOpenTimestamp(profile.TimeStampInSeconds_firstTimeOpen);
    }

    // ---- the profile ----

    public UserProfile userProfile => GetUserProfile();

    public UserProfile GetUserProfile() => _userProfile ??= DataAssets.Load<UserProfile>("UserProfile")!;

    /// <summary>The save-game store the profile lives in (the data folder's saves).</summary>
    public static SaveFiles ProfileStore => SaveFiles.Default;

    public static string GetAppId() => AppInfo.Identifier;

    /// <summary>
    /// Reads the stored record (a fresh one when none is stored or it cannot be read) and credits the
    /// rewards cached for later. A credit is written at once, so a restart cannot credit it twice.
    /// </summary>
    public void LoadUserProfile()
    {
        var profile = GetUserProfile();
        var stored = ProfileStore.Load<ProfileData>(GetAppId());
        profile.SetProfile(stored ?? new ProfileData());
        profile.CleanDirty();
        profile.ClaimCachedData();
        if (profile.IsDirty && isSaveEnable) WriteProfile(profile);
    }

    /// <summary>
    /// Writes the profile when it has changes and saving is on; true when the write is on its way (the
    /// disk is reached on a worker, see <see cref="WriteProfile"/>). Inside <see cref="HoldSaves"/> the
    /// write waits for the end of the hold (false until then).
    /// </summary>
    public bool SaveUserProfile() => SaveUserProfile(now: false);

    /// <summary>Like <see cref="SaveUserProfile()"/>, but true only once what the profile holds is on disk: for a pause or a quit, after which the process may be gone.</summary>
    public bool SaveUserProfileNow() => SaveUserProfile(now: true);

    bool SaveUserProfile(bool now)
    {
        var profile = _userProfile;
        if (profile == null) return false;
        if (!profile.IsDirty)
        {
            // what it holds may still be on its way to the disk
            if (now) SaveFiles.WaitForWrites();
            return true;
        }
        if (TimerHandler.Instance == null || !isSaveEnable) return false;
        if (savesHeld > 0 && !now)
        {
            heldSaveWanted = true;
            return false;
        }
        return WriteProfile(profile, now);
    }

    int savesHeld;
    bool heldSaveWanted;

    /// <summary>
    /// Saves asked for until the hold is disposed become one write at its end (also when the work inside
    /// throws). Each write waits for the disk, so a win that credits the level, the daily task and the
    /// stars one after another spent three of them in one frame; held, they are one.
    /// </summary>
    public static SaveHold HoldSaves()
    {
        var gm = Instance;
        if (gm != null) gm.savesHeld++;
        return new SaveHold(gm);
    }

    public readonly struct SaveHold : IDisposable
    {
        readonly GameMaster? gm;
        internal SaveHold(GameMaster? gm) => this.gm = gm;

        public void Dispose()
        {
            if (gm == null || --gm.savesHeld > 0 || !gm.heldSaveWanted) return;
            gm.heldSaveWanted = false;
            gm.SaveUserProfile(now: false);
        }
    }

    /// <summary>
    /// Takes a copy of the profile to write. The write waits for the disk, a millisecond or several, so in
    /// play it lands on a worker: the frame that saves does not wait (a win's frame waited for it, and each
    /// booster, each collected event item). The copy is taken now, so it holds what the profile holds now;
    /// a copy the disk refused leaves the profile unsaved again, for the next save. A profile holding
    /// packs the purchase record still owes is written at once: the record lets them go only once it is
    /// on the disk.
    /// </summary>
    bool WriteProfile(UserProfile profile, bool now = true)
    {
        profile.SyncTime = TimerHandler.NowInSecondsStr();
        profile.SyncTimeUtc = WallTime.UnixSeconds;
        if (!now && profile.PaidTransactions.Count == 0)
        {
            ProfileStore.SaveInBackground(GetAppId(), profile.Profile, landed =>
            {
                if (!landed) Runtime.Current?.Dispatcher.Enqueue(profile.MarkUnsaved);
            });
            profile.CleanDirty();
            return true;
        }
        if (!ProfileStore.Save(GetAppId(), profile.Profile)) return false;
        profile.CleanDirty();
        // purchases whose contents this write holds are given for good now
        Morvela3D.ShopPurchases.SettleSaved(profile);
        return true;
    }

    /// <summary>A fresh record that keeps only the country code; the profile object and its listeners stay.</summary>
    public UserProfile ResetUserProfile()
    {
        var profile = GetUserProfile();
        var country = profile.CountryCode;
        profile.SetProfile(new ProfileData());
        profile.CountryCode = country;
        return profile;
    }

    public void SetSaveEnable(bool enable) => isSaveEnable = enable;
    public bool IsSaveEnable => isSaveEnable;

    // ---- level numbers ----

    public int CurrentLevel => GetUserProfile().CurrentLevel;
    public int LoopLevel => GetUserProfile().CurrentLoopLevel;
    public int DisplayLevelNumber => CurrentLevel + LoopLevel + 1;
    public void IncreaseLevel() => GetUserProfile().CurrentLevel++;
    public void IncreaseLoopLevel() => GetUserProfile().CurrentLoopLevel++;

    public int MaxLevel => _maxLevel;
    public int maxLevel => _maxLevel;

    public void SetMaxLevel(int value)
    {
        if (value > 20) _maxLevel = value;
    }

    // ---- version ----

    public string Version => _version;

    /// <summary>Reads "version.txt" from the built-in files; the text arrives a frame or more later.</summary>
    public void ReadVersion()
    {
        var routine = CommonUtils.LoadTextFileFromStreamingAsset("version.txt", (ok, text) =>
        {
            if (ok)
            {
                _version = text;
                LogInfo("[Version]Get Version from file successfully: " + text);
            }
            else
            {
                LogError("[Version]" + text);
            }
        });
        Runtime.Require.Coroutines.StartUnowned(routine);
    }

    // ---- effects, cheat mode, UI ----

    public void SetActiveEffect(bool active)
    {
        activeEffect = active;
        onQualityChanged?.Invoke(active);
    }

    public bool IsActiveEffect() => activeEffect;

    public void SetCheatPass(string? word)
    {
        if (string.IsNullOrWhiteSpace(word)) return;
        cheatPass = word;
    }

    public string CheatPass => cheatPass;
    public bool IsCheatPass(string word) => string.Equals(word, cheatPass, StringComparison.Ordinal);

    /// <summary>
    /// Switches cheat mode: the banner hides while it is on; turned off, the banner comes back only where
    /// its own test allows it (ads kept, the banner's level reached).
    /// </summary>
    public void ActiveCheat(bool active)
    {
        isCheatActive = active;
        if (active) HideBanner();
        else ShowBanner();
        CheatModeChanged?.Invoke(active);
    }

    /// <summary>Raised when cheat mode changes.</summary>
    public static event Action<bool>? CheatModeChanged;

    public bool IsCheatActive() => isCheatActive;

    /// <summary>The UI layers that <see cref="ToggleUI"/> shows and hides; set by the scene.</summary>
    public readonly List<Engine.UI.CanvasGroup> UICanvasGroups = new();

    public void ToggleUI(bool enable)
    {
        uiEnabled = enable;
        foreach (var g in UICanvasGroups)
            if (Alive(g)) g.Alpha = enable ? 1f : 0f;
    }

    public bool IsUIEnable() => uiEnabled;

    // ---- combo timing ----

    public float MinComboTimer => _minComboTimer;
    public float MaxComboTimer => _maxComboTimer;
    public float StepComboTimer => _stepComboTimer;

    public float GetComboTimer(int combo) => Math.Max(_minComboTimer, _maxComboTimer - _stepComboTimer * combo);

    public void SetStepComboTimer(float step)
    {
        if (step > 0f) _stepComboTimer = step;
    }

    public void SetMinMaxComboTimer(float min, float max)
    {
        if (min > max) return;
        if (min > 0f) _minComboTimer = min;
        if (max > 0f) _maxComboTimer = max;
    }

    // ---- identity ----

    public string UserID => _userID;

    public void SetUserId(string id)
    {
        _userID = id ?? "";
        Log.Redact(_userID);
        UserIdChanged?.Invoke(_userID);
    }

    /// <summary>Raised with a new user id (the audio-ad unit takes it).</summary>
    public event Action<string>? UserIdChanged;

    public string DataID
    {
        get
        {
            if (string.IsNullOrEmpty(_dataID) && PlayerPrefs.HasKey(UserDataID))
            {
                _dataID = PlayerPrefs.GetString(UserDataID);
                Log.Redact(_dataID);
            }
            return _dataID;
        }
    }

    public void SetDataID(string id)
    {
        if (string.IsNullOrEmpty(id) || id == _dataID) return;
        _dataID = id;
        Log.Redact(id);
        DataIDChanged?.Invoke(id);
        PlayerPrefs.SetString(UserDataID, id);
    }

    // ---- plain accessors ----

    public BoosterType[]? BoosterInLevel => boosterInLevel;
    public void SetBoosterInLevel(BoosterType[]? boosters) => boosterInLevel = boosters;
    public int EventItemCollected => eventItemCollected;
    public void SetEventItemCollected(int count) => eventItemCollected = count;
    public bool IsLoadHomeDone => isLoadHomeDone;
    public void MarkLoadHomeDone() => isLoadHomeDone = true;
    public void MarkShowEventIntroNoInternet() => isShowEventIntroNoInternet = true;
    public bool IsShowEventIntroNoInternet() => isShowEventIntroNoInternet;

    // ---- logging ----

    void LogInfo(string text)
    {
        if (_enableLog) Log.Info(text);
    }

    void LogError(string text)
    {
        if (_enableLog) Log.Error(text);
    }

    // ---- app events ----

    protected override void OnApplicationPause(bool paused)
    {
        OnPauseAds(paused);
        if (!paused)
        {
            ResumePlayTime();
            OnPauseConnectivity(false);
            return;
        }
        SaveOnPause();
    }

    void SaveOnPause()
    {
        TrackPlayTime();
        SaveUserProfileNow();
        PlayerPrefs.Save();
        OnPauseConnectivity(true);
        pauseTime = Time.RealtimeSinceStartup;
    }

    /// <summary>
    /// GameMaster keeps answering while the app quits (the last save goes through it). A quit runs
    /// the pause's saving first: a platform that quits without pausing must lose nothing the pause keeps.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        SaveOnPause();
        SaveUserProfileNow();
        TrackPlayTime();
    }
}
