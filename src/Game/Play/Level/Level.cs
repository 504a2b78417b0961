using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// The in-level controller: its state machine, its tiles and pooled objects, the board it builds from
/// the level record and the drop that fills the box. The game flow drives it through the level contract.
/// The tile lists belong to the level: everything else (the bar, touch, a snapshot) reads them here.
/// </summary>
public partial class Level : Base.LevelGeneric<Level, LevelItem>
{
    public const string REVIEVE_COUNT = "REVIEVE_COUNT";
    public const float DELAY_WIN_TICKER = 0.5f;
    public const float AUTO_HINT_TIMER = 5f;
    public const float RAY_DISTANCE = 100f;

    // ---- set in the scene ----
    public Transform? touchZoneTransf;
    public Transform? leftCollider, rightCollider;
    public ParticleEmitter? vfxEventItem;
    public float collectEventItemScale = 0.9f;
    public Func<float, float> moveToBarCurves = Easings.QuadOut;
    public BlockConfigCollection? blockConfigCollection;
    public Transform? mainContent;

    // ---- state and flags ----
    State state = State.NONE;
    LevelsData? levelData;
    bool isLoaded;
    public bool animTime;
    int reviveCount;
    public bool hasInteraction;
    bool isRestart;
    bool isLoadSave;
    bool canSaveLevel;
    public bool isPreWin;
    public bool isActiveClearSlots;
    public int thunderRevive;
    int tileMask = Layers.AllLayers;
    readonly Dictionary<string, int> layerIDs = new(StringComparer.Ordinal);
    GamePool? gamePool;
    UserProfile? userProfile;

    // ---- pieces on the board ----
    List<Tile> tiles = new();
    List<Thunder> thunders = new();
    List<Tile> tilesInBox = new();
    List<Tile> tilesOnBoard = new();
    List<Tile> tilesEvent = new();
    List<string> tileTypes = new();
    int tileIndex;
    readonly List<Tile> hintList = new();
    readonly List<Tile> thunderEffectedTiles = new();

    // ---- geometry and drop ----
    Vector3 leftPos, rightPos, topPos, bottomPos;
    public float baseScale = 1f;
    public int yRange = 5;
    int awaitCounter = 1;
    float waitingTimer;

    // ---- countdown and stars ----
    public float levelTimer;
    float baseLevelTimer;
    SoundHandle? countdownCtl;
    float prepareWinTicker;
    public int stars;
    public int flyerStarsCount;

    // ---- touch and hints ----
    public float lastTouchTime;
    public bool isHintDone = true;
    readonly List<string> ingnoreQualityList = new() { nameof(VFXType.VFXThunder) };

    /// <summary>The level's random source: placements and counts; seeded with the run.</summary>
    readonly Random rng = Rng.Stream("Level");
    // the record a loop level plays, kept from its start so its finish names the same one
    int loopRecordNumber;

    public State CurrentState => state;
    public LevelsData? LevelData => levelData;
    public bool IsInTutorial => state == State.TUTORIAL;
    public int TilesCount => tiles.Count;
    public int LevelTimer => (int)MathF.Ceiling(levelTimer);
    /// <summary>The countdown the level started with (the board as built), before any timer booster.</summary>
    public float StartTimer => baseLevelTimer;
    public int TotalStars => stars;
    public float TileBaseScale => baseScale;
    public float CollectEventItemScale => collectEventItemScale;
    public int AwaitCounter => awaitCounter;
    public float WaitingTimer => waitingTimer;
    public int ReviveCount => reviveCount;
    public bool IsLoadSave => isLoadSave;
    public bool CanSaveLevel => canSaveLevel;
    public int TileMask => tileMask;
    public Vector3 LeftPos => leftPos;
    public Vector3 RightPos => rightPos;

    /// <summary>Every tile not merged yet: in the box, flying or in the bar.</summary>
    public List<Tile> Tiles => tiles;
    public List<Tile> TilesInBox => tilesInBox;
    public List<Tile> TilesOnBoard => tilesOnBoard;
    public List<Tile> TilesEvent => tilesEvent;
    public List<Thunder> Thunders => thunders;
    /// <summary>The level's kinds, one entry per three tiles.</summary>
    public List<string> TileTypes => tileTypes;
    public List<Tile> HintList => hintList;
    public List<Tile> ThunderEffectedTiles => thunderEffectedTiles;

    /// <summary>Level 2 or later: past the first level, or any loop level.</summary>
    bool IsPastFirstLevel => levelNumber > 1 || (game?.IsLoopLevel ?? false);

    UserProfile? Profile => userProfile ??= GameMaster.Instance?.GetUserProfile();

    GamePool? Pool => Alive(gamePool) ? gamePool : gamePool = GetComponent<GamePool>();

    // ---- the component ----

    protected override void Start()
    {
        var gm = GameMaster.Instance;
        if (gm != null)
        {
            gm.onQualityChanged += SetActiveShadow;
            SetActiveShadow(gm.activeEffect);
        }
    }

    protected override void OnDestroy()
    {
        var gm = GameMaster.Instance;
        if (gm != null) gm.onQualityChanged -= SetActiveShadow;
        RestoreTutorialSave();
        var assets = AssetManager.Instance;
        if (assets != null)
        {
            assets.CleanUpAllCached();
            assets.ReleaseTextures();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !isRestart) SaveLevel();
    }

    public void SetActiveShadow(bool isActive)
    {
        // the scene's one light casts the shadows; they follow the effects switch
        Lighting.Shadows = isActive;
    }

    // ---- the contract ----

    public override bool IsLoaded => isLoaded;

    public override void SetData(object[] data)
    {
        levelData = data is { Length: > 0 } && data[0] is LevelsData d ? d : null;
    }

    public override void BeginLevel()
    {
        base.BeginLevel();
        isLoaded = isRestart = hasInteraction = false;
        broughtBack = 0;
        if (game != null) game.UpdateStars(stars, false);
        tileMask = Layers.GetMask("Tile", "HighLight", "Outline");
        InitPos();
        SpawnHUD();
        SetState(State.LOAD_DATA);
    }

    public override void StartGame() => StartGameAsync().Forget("[Level] StartGame");

    public override void UpdateLevel(float dt)
    {
        base.UpdateLevel(dt);
        switch (state)
        {
            case State.PLAYING:
                KeepHeapInBox();
                UpdateCombo(dt);
                UpdateTouch();
                if (IsPastFirstLevel) UpdateLevelTimer(dt);
                var gm = GameMaster.Instance;
                if (gm != null && gm.EnableAutoHint() && hintList.Count == 0 &&
                    Time.RealtimeSinceStartup - lastTouchTime >= AUTO_HINT_TIMER)
                    AutoHint();
                break;
            case State.PREPARE_WIN:
                if (prepareWinTicker < DELAY_WIN_TICKER) prepareWinTicker += dt;
                else if (flyerStarsCount == 0) SetState(State.WIN);
                break;
            case State.TUTORIAL:
                KeepHeapInBox();
                if (GameMaster.Instance?.ActiveTutorial ?? false)
                {
                    UpdateTutorial(dt);
                    UpdateTouch();
                }
                break;
        }
    }

    public override void EndLevel()
    {
        LeaveTutorial();
        if (game != null) game.ClearHUD();
    }

    public override void HideContent() => DeselectedTile();

    public override void RestartLevel()
    {
        isRestart = true;
        var profile = Profile;
        if (profile != null)
        {
            profile.ResetSaveLevelData();
            profile.ResetWinstreak();
        }
        game?.RestartLevel();
        StopCountDown();
        if (GameMaster.Instance is { } gm) gm.eventItemCollected = 0;
    }

    public void GoHome()
    {
        game?.GoHome();
        StopCountDown();
    }

    public void NextLevel() => SetWin(false);

    public void TriggerCanSaveLevel() => canSaveLevel = true;

    /// <summary>Stops the looping low-time sound.</summary>
    public void StopCountDown()
    {
        countdownCtl?.Stop();
        countdownCtl = null;
    }

    /// <summary>Stops the low-time sound and brings the music back (before a restart).</summary>
    public void StopCountDownAndResumeBGM()
    {
        StopCountDown();
        game?.ResumeBGM();
    }

    public int GetLayer(string name)
    {
        if (!layerIDs.TryGetValue(name, out var layer)) layerIDs[name] = layer = Layers.NameToLayer(name);
        return layer;
    }

    public Vector3 GetMainCamEulerAngles() => GameMaster.Instance?.MainCam?.Transform.EulerAngles ?? Camera.Main?.Transform.EulerAngles ?? Vector3.Zero;

    // ---- states ----

    void SetState(State next)
    {
        if (next == state) return;
        state = next;
        EnterState(next).Forget("[Level] entering " + next);
    }

    async Task EnterState(State entered)
    {
        switch (entered)
        {
            case State.LOAD_DATA: await EnterLoadData(); break;
            case State.TUTORIAL: await EnterTutorial(); break;
            case State.PLAYING: EnterPlaying(); break;
            case State.PREPARE_WIN: EnterPrepareWin(); break;
            case State.WIN: await EnterWin(); break;
            case State.LOSE: EnterLose(); break;
        }
    }

    async Task EnterLoadData()
    {
        canSaveLevel = false;
        // no booster acts on a box still filling: play unlocks them
        SetBoosterButtonsLocked(true);
        tiles = new List<Tile>();
        tilesInBox = new List<Tile>();
        tilesOnBoard = new List<Tile>();
        tilesEvent = new List<Tile>();
        tileTypes = new List<string>();
        isLoadSave = false;
        ComboBar?.Initialize();
        InitEventVFX();
        // the board, the clock and the level's first analytics on the next frame: this one made the
        // level's screen, and a run's first level did all of it in one frame of 30 ms
        await Tasks.NextFrame();
        if (!IsAlive) return;

        var profile = Profile;
        var gm = GameMaster.Instance;
        bool restored = false;
        if (profile != null && gm != null && profile.HasSaveLevelData && profile.GetSaveLevelData()?.level == gm.DisplayLevelNumber)
        {
            restored = await LoadLevel();
            if (restored) reviveCount = PlayerPrefs.GetInt(REVIEVE_COUNT, 0);
            else Log.Error("Has an error while loading save level -> Start new level!!!");
        }
        if (!restored)
        {
            LogLevelStart();
            LoadLevelTimer();
            LoadTiles().Forget("[Level] LoadTiles");
            // a fresh play: a later restore must not price its revive from another play's losses
            reviveCount = 0;
            PlayerPrefs.SetInt(REVIEVE_COUNT, 0);
        }
    }

    void SetBoosterButtonsLocked(bool locked)
    {
        var hud = Hud;
        if (hud == null) return;
        hud.SetBtnMagnetLockAction(locked);
        hud.SetBtnTimerLockAction(locked);
        hud.SetBtnUndoLockAction(locked);
    }

    /// <summary>The event counter's effect stands in the world under the counter; the view plays it when an item lands.</summary>
    void InitEventVFX()
    {
        if (vfxEventItem == null || game == null) return;
        vfxEventItem.Transform.Position = GetMainCamPosition(game.GetEventItemWorldPosition());
        game.SetEventItemVFX(vfxEventItem);
    }

    void LoadLevelTimer()
    {
        levelTimer = baseLevelTimer = BuiltTimer();
        game?.UpdateLevelTimer(levelTimer);
    }

    async Task StartGameAsync()
    {
        if (state is State.WIN or State.PREPARE_WIN) return;
        await Tasks.WaitForEndOfFrame();
        foreach (var tile in tilesOnBoard)
        {
            if (!Alive(tile)) continue;
            tile.GameObject.SetActive(true);
            tile.ActiveCollider(true, Vector3.Zero);
            tile.ActiveKinematic(false);
        }
        await OnDropFinished();
    }

    async Task OnDropFinished()
    {
        // the first level's layout stays where it was placed, to be learned on
        if (IsPastFirstLevel)
            foreach (var tile in tilesOnBoard)
                if (Alive(tile) && tile.mRigidbody is { } body) body.IsKinematic = false;
        int boosters = GameMaster.Instance?.boosterInLevel?.Length ?? 0;
        waitingTimer = BoardRules.DropWaitMs(tiles.Count, awaitCounter, boosters, restored: false);
        await Tasks.Delay((int)(isLoadSave ? BoardRules.RESTORED_WAIT_MS : waitingTimer));
        SetState(State.TUTORIAL);
    }

    async Task EnterTutorial()
    {
        var gm = GameMaster.Instance;
        bool ranBoosters = false;
        if (gm != null && gm.boosterInLevel is { Length: > 0 } chosen)
        {
            animTime = true;
            ranBoosters = true;
            foreach (var booster in chosen)
            {
                bool done = false;
                bool started = false;
                StartPreLevelBooster(booster, () => done = true, ref started);
                // a booster nothing starts counts as done at once
                if (!started) continue;
                await Tasks.WaitUntil(() => done || !IsAlive);
            }
        }
        if (gm != null) gm.boosterInLevel = null;

        if (gm != null && gm.ActiveTutorial)
        {
            if (!IsPastFirstLevel && game != null)
            {
                bool started = false;
                StartFirstLevelTutorial(ref started);
                if (started)
                {
                    game.TriggerGameViewStart();
                    game.TriggerHideBtnPause();
                    game.HideTimer();
                }
                else SetState(State.PLAYING);
            }
            else
            {
                bool queued = false;
                CheckPushTutorial(ref queued);
                if (!queued) SetState(State.PLAYING);
            }
        }
        else SetState(State.PLAYING);

        if (isLoadSave)
        {
            animTime = false;
            return;
        }
        bool freeBolts = gm?.ActiveFreeLightningBolt() ?? false;
        if (!ranBoosters && (freeBolts || (Profile?.Winstreak ?? 0) >= 1)) await Tasks.Delay(750);
        InitThunders(freeBolts ? 3 : 0);
        animTime = false;
    }

    void EnterPlaying()
    {
        if (isLoadSave)
        {
            game?.TriggerGameViewStart();
            Hud?.StartGame();
        }
        SetBoosterButtonsLocked(false);
        ShowAudioAd();
        // a board emptied while a tutorial ran has been won
        CheckWinState(false);
        TriggerResetLastTouch();
    }

    public void TriggerResetLastTouch() => lastTouchTime = Time.RealtimeSinceStartup;

    // ---- what the play side fills in: the bar, touch, tutorials, thunder, the snapshot ----

    partial void UpdateTouch();
    partial void UpdateLevelTimer(float dt);
    partial void AutoHint();
    partial void UpdateTutorial(float dt);
    partial void DeselectedTile();
    partial void ShowAudioAd();
    partial void InitThunders(int count);
    partial void StartPreLevelBooster(BoosterType booster, Action done, ref bool started);
    partial void StartFirstLevelTutorial(ref bool started);
    partial void CheckPushTutorial(ref bool queued);
    partial void RestoreSnapshot(ref Task<bool>? restore);

    /// <summary>Restores the displayed level's snapshot; false when there is none to restore here.</summary>
    Task<bool> LoadLevel()
    {
        Task<bool>? restore = null;
        RestoreSnapshot(ref restore);
        return restore ?? Task.FromResult(false);
    }

    // ---- geometry ----

    /// <summary>
    /// The screen's left, right, top and bottom edges where their rays meet the box's floor, so that
    /// tiles stay on screen; the touch zone and the side walls follow the screen's width.
    /// </summary>
    void InitPos()
    {
        var cam = GameMaster.Instance?.MainCam ?? Camera.Main;
        if (cam == null)
        {
            leftPos = new Vector3(-4.5f, 0f, BoardGeometry.CENTRE_Z);
            rightPos = new Vector3(4.5f, 0f, BoardGeometry.CENTRE_Z);
            return;
        }
        leftPos = OnFloor(cam, new Vector2(0f, 0.5f));
        rightPos = OnFloor(cam, new Vector2(1f, 0.5f));
        topPos = OnFloor(cam, new Vector2(0.5f, 1f));
        bottomPos = OnFloor(cam, new Vector2(0.5f, 0f));
        if (touchZoneTransf != null)
        {
            var s = touchZoneTransf.LocalScale;
            touchZoneTransf.LocalScale = new Vector3(MathF.Max(rightPos.X - leftPos.X - 2f, 8f), s.Y, s.Z);
        }
        if (leftCollider != null)
        {
            var p = leftCollider.Position;
            leftCollider.Position = p with { X = MathF.Min(leftPos.X + 1f, -4f) };
        }
        if (rightCollider != null)
        {
            var p = rightCollider.Position;
            rightCollider.Position = p with { X = MathF.Max(rightPos.X - 1f, 4f) };
        }
    }

    static Vector3 OnFloor(Camera cam, Vector2 viewport)
    {
        var ray = cam.ViewportPointToRay(viewport);
        float dy = ray.Direction.Y;
        float t = MathF.Abs(dy) < 1e-6f ? 20f : -ray.Origin.Y / dy;
        if (t < 0f) t = 20f;
        var p = ray.Origin + ray.Direction * t;
        return p;
    }

    public Vector3 RandomPosition() => BoardGeometry.RandomPosition(rng, leftPos.X, rightPos.X, yRange);
    public Vector3 RandomPositionV2() => BoardGeometry.RandomPositionV2(rng, leftPos.X, rightPos.X);
    public Vector3 RandomRotation() => BoardGeometry.RandomRotation(rng);
    public Vector3 GetWorldPositionInBoard(int rowIndex, int colIndex) =>
        BoardGeometry.GetWorldPositionInBoard(rowIndex, colIndex, touchZoneTransf?.Position.Z ?? BoardGeometry.Z_MIN - 1f);

    // ---- analytics ----

    protected override void LogLevelStart()
    {
        if (game == null) return;
        var gm = GameMaster.Instance;
        if (game.IsLoopLevel && gm != null)
        {
            loopRecordNumber = BoardRules.LoopRecordNumber(gm.LoopLevel, gm.maxLevel);
            GeneralGame.Analytics.LogLoopLevelStart(Text(loopRecordNumber), Text(levelNumber));
        }
        else base.LogLevelStart();
    }

    protected override void LogLevelFinish()
    {
        if (game == null) return;
        var gm = GameMaster.Instance;
        if (game.IsLoopLevel && gm != null)
        {
            // the record played: by now a win may have moved the loop level on to the next one
            int record = loopRecordNumber > 0 ? loopRecordNumber : BoardRules.LoopRecordNumber(gm.LoopLevel, gm.maxLevel);
            GeneralGame.Analytics.LogLoopLevelFinish(Text(record), Text(levelNumber), GetDuration());
        }
        else
        {
            base.LogLevelFinish();
            GeneralGame.QZAnalytics.LogLevelEnd(Text(levelNumber));
        }
    }

    static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
