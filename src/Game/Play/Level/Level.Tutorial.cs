using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

namespace Morvela3D;

// The side of the level that tutorial scripts talk to: the queue of tutorials, the per-frame run of
// the current script, the actions scripts wait for or lock, the hands, the speech bubble and gifts.
public partial class Level : ITutorialLevel
{
    public const string TUTORIAL_PATH = "tutorials/{0}";
    /// <summary>The position id of the bar of slots.</summary>
    public const string SLOT_BAR = "SlotBar";
    const string BOARD_ID = "board";

    TutorialSystem? tutorialSystem;
    readonly Queue<Tutorial> tutorialQueue = new();
    readonly List<string> actionsLocked = new();
    readonly List<GameObject> handsCached = new();
    readonly Dictionary<string, Vector2> cachedAnchorPos = new(StringComparer.Ordinal);
    GameObject? cachedWorldHand;
    Vector2 arrowPos;
    TutorialView? tutorialView;
    Tutorial runningTutorial = Tutorial.NONE;
    // saving was turned off by the running script: it comes back when that script ends, whatever way
    bool tutorialTurnedSaveOff;

    public event Action<string>? actionEvent;

    public bool HasTutorial => tutorialSystem is { IsFinish: false };
    /// <summary>The tutorial whose script runs; NONE between them.</summary>
    public Tutorial RunningTutorial => runningTutorial;
    public IReadOnlyCollection<Tutorial> TutorialQueue => tutorialQueue;
    /// <summary>The action the running script waits for ("Tap", "OpenBooster", ...); null when it waits for none.</summary>
    public string? TutorialWaitsFor => (tutorialSystem?.CurrentCommand as WaitActionCommand)?.actionName;
    public IReadOnlyList<string> ActionsLocked => actionsLocked;
    public bool IsLockTap => actionsLocked.Contains(TutorialActions.TAP);
    public bool IsLockDrag => actionsLocked.Contains(TutorialActions.DRAG);
    public Vector2 ArrowPos => arrowPos;
    /// <summary>The layer the tutorials draw on: the HUD's (made on first use), else one of the level's own.</summary>
    public TutorialView? TutorialView => Alive(tutorialView) ? tutorialView : Hud is { } hud ? tutorialView = hud.TutorialLayer : null;
    /// <summary>The tile the world hand points at, while it shows.</summary>
    public Tile? WorldHandTile => TutorialView?.FollowedItem?.GameObject.GetComponent<Tile>();

    // ---- the queue ----

    /// <summary>Queues a tutorial unless the profile has passed it or it waits already.</summary>
    public void CheckPushTutorial(Tutorial type)
    {
        if (type == Tutorial.NONE || tutorialQueue.Contains(type) || type == runningTutorial) return;
        if (Profile?.IsPassTutorial(type) ?? false) return;
        tutorialQueue.Enqueue(type);
    }

    partial void StartFirstLevelTutorial(ref bool started)
    {
        // a first level played again after its tutorial goes straight to play, from the layout before the first tap
        if (Profile?.IsPassTutorial(Tutorial.INTRO) ?? false)
        {
            Hud?.TriggerPhase1(false);
            return;
        }
        started = ActiveTutorial(Tutorial.INTRO);
    }

    partial void CheckPushTutorial(ref bool queued)
    {
        var gm = GameMaster.Instance;
        if (gm != null)
        {
            if (gm.ActiveLightningBoltTutorial()) CheckPushTutorial(Tutorial.LIGHTNING_BOLT);
            if (gm.ActiveWinStreak()) CheckPushTutorial(Tutorial.WINSTREAK);
        }
        queued = tutorialQueue.Count > 0;
        if (!queued) Hud?.TriggerPhase1(false);
    }

    /// <summary>The script of a tutorial; null when there is none.</summary>
    public static string? GetTutorial(Tutorial type)
    {
        var text = CommonUtils.LoadTextFileFromStreamingAsset(string.Format(CultureInfo.InvariantCulture, TUTORIAL_PATH, type));
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>Starts a tutorial's script; false (and play goes on) when it has none.</summary>
    public bool ActiveTutorial(Tutorial type)
    {
        var script = GetTutorial(type);
        if (script != null)
        {
            tutorialSystem ??= new TutorialSystem(this);
            runningTutorial = type;
            tutorialSystem.InitTutorial(script);
            Hud?.StartGame();
            game?.TriggerGameViewStart();
            return true;
        }
        Log.Warning("[Tutorial] no script for " + type);
        if (state == State.TUTORIAL)
        {
            Hud?.TriggerPhase1(false);
            SetState(State.PLAYING);
        }
        return false;
    }

    // synchronous and once a frame: a step cannot overlap the next one and start two tutorials together
    partial void UpdateTutorial(float dt)
    {
        if (animTime) return;
        if (tutorialSystem != null)
        {
            tutorialSystem.UpdateTutorial(dt);
            if (tutorialSystem.IsFinish)
            {
                EndTutorial();
                if (state == State.TUTORIAL && tutorialQueue.Count == 0) SetState(State.PLAYING);
            }
            else if (Popups.IsQueueEmpty) TriggerAction(TutorialActions.POPUP_EMPTY);
            return;
        }
        if (tutorialQueue.Count > 0)
        {
            var next = tutorialQueue.Dequeue();
            if (next == Tutorial.BOOSTER_MAGNET) SetLockTilesBoosterAction(false);
            else if (next == Tutorial.BOOSTER_TIMER) Hud?.SetBtnTimerLockAction(false);
            ActiveTutorial(next);
        }
        // nothing left to run: the level must not stay in its tutorial state
        else if (state == State.TUTORIAL) SetState(State.PLAYING);
    }

    void EndTutorial()
    {
        tutorialSystem?.Clear();
        tutorialSystem = null;
        runningTutorial = Tutorial.NONE;
        RestoreTutorialSave();
    }

    void RestoreTutorialSave()
    {
        if (!tutorialTurnedSaveOff) return;
        tutorialTurnedSaveOff = false;
        GameMaster.Instance?.SetSaveEnable(true);
    }

    /// <summary>The level is left: a script running now never finishes, so what it turned off comes back.</summary>
    void LeaveTutorial()
    {
        EndTutorial();
        tutorialQueue.Clear();
        ClearLockActions();
        ClearHands();
        HideDialog();
    }

    public void SetActiveTutorial(bool isActive) => Hud?.SetActiveTutorial(isActive);

    // ---- actions ----

    /// <summary>A tap took a piece: a script waiting for a tap goes on, and its hand moves to the next tile of that kind.</summary>
    void OnTap(TileBase piece)
    {
        TriggerTapAction();
        if (piece is Tile { TileType: TileType.Tile } tile) CheckShowHandNextItem(tile.Type);
    }

    public void TriggerAction(string actionName) => actionEvent?.Invoke(actionName);
    public void TriggerTapAction() => TriggerAction(TutorialActions.TAP);
    public void TriggerMatch3Action() => TriggerAction(TutorialActions.MATCH3);
    public void TriggerOpenBoosterAction() => TriggerAction(TutorialActions.OPEN_BOOSTER);

    public void LockAction(string actionName)
    {
        if (!actionsLocked.Contains(actionName)) actionsLocked.Add(actionName);
    }

    public void ClearLockActions() => actionsLocked.Clear();

    public void SetSaveEnabled(bool enable)
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        gm.SetSaveEnable(enable);
        tutorialTurnedSaveOff = !enable;
    }

    public void SaveTutorial(Tutorial tutorial) => Profile?.FinishTutorial(tutorial);

    /// <summary>Seconds before a hint opened by a tutorial shows its continue line.</summary>
    public const float TUTORIAL_HINT_DELAY = 1f;

    /// <summary>Opens a popup through the queue; a hint popup is told its mechanic and its continue line.</summary>
    public void ShowTutorialPopup(string popupName, HintType hintType)
    {
        var popup = Popups.ShowPopup(popupName, queued: true);
        if (popup == null)
        {
            Log.Warning("[Tutorial] no popup \"" + popupName + "\" to open");
            return;
        }
        if (hintType == HintType.NONE || popup.GameObject.GetComponent<ITutorialHintPopup>() is not { } hint) return;
        hint.Initialize(hintType, TUTORIAL_HINT_DELAY);
        hint.SetTextForBtnContinue("UI_TAP_CONTINUE");
    }

    // ---- gifts ----

    public void CheckAddGift(BoosterType boosterType, int value) => Hud?.GiftBooster(boosterType, value);

    public void CheckAddGift(string giftType, int value)
    {
        if (giftType == nameof(Tutorial.LIGHTNING_BOLT)) InitThunders(value);
    }

    // ---- positions ----

    /// <summary>
    /// Where a position id stands on the canvas: "board|row|col" a cell of the board, else a named item
    /// of the level's screen. Computed once per id unless <paramref name="force"/> is set.
    /// </summary>
    public Vector2 GetAnchorPositionFromPositionID(string positionID, bool force)
    {
        positionID ??= "";
        if (!force && cachedAnchorPos.TryGetValue(positionID, out var cached)) return cached;
        cachedAnchorPos.Remove(positionID);
        var view = EnsureTutorialView();
        Vector2 position = Vector2.Zero;
        if (positionID.Contains('|'))
        {
            var parts = positionID.Split('|');
            if (parts[0] == BOARD_ID)
            {
                int row = 0, col = 0;
                if (parts.Length >= 3)
                {
                    row = ReadPart(parts[1]);
                    col = ReadPart(parts[2]);
                }
                if (view != null) position = arrowPos = view.WorldToCanvas(GetWorldPositionInBoard(row, col));
            }
            else Log.Error("Please check position ID " + positionID + " again. Wrong format!");
        }
        else if (view != null && TutorialItemCanvasPosition(view, positionID) is { } item)
        {
            position = item;
            if (positionID == SLOT_BAR) arrowPos = item;
        }
        cachedAnchorPos.TryAdd(positionID, position);
        return position;
    }

    static int ReadPart(string part) => int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The items of the level's screen a tutorial can point at: the bar by its name, the HUD's items by theirs.</summary>
    Vector2? TutorialItemCanvasPosition(TutorialView view, string itemName)
    {
        if (itemName == SLOT_BAR) return tilesGroup != null ? view.WorldToCanvas(tilesGroup.Transform.Position) : null;
        if (Hud?.GetTutorialItem(itemName) is not { } item) return null;
        arrowPos = view.ScreenToCanvas(item.GetChatBoxPosition());
        return view.ScreenToCanvas(item.GetHandPosition());
    }

    public Vector2 GetUIPosition(string itemName, bool isGetChatBoxPos) => GetAnchorPositionFromPositionID(itemName, false);

    // ---- the speech bubble ----

    public void ShowDialog(string textID, string positionID)
    {
        if (Hud is not { } hud) return;
        var position = GetAnchorPositionFromPositionID(positionID, false);
        Log.Info("=========" + positionID + " is at: " + position);
        hud.ShowDialog(Localization.Get(textID), position, positionID, arrowPos);
    }

    public void HideDialog() => Hud?.HideDialog();

    public void SetHighlighUIItem(string itemName, bool isHighlight)
    {
        // the bar is drawn in the world: it goes to the world's layer above the overlay
        if (itemName == SLOT_BAR)
        {
            tilesGroup?.SetTutHighLight(isHighlight);
            return;
        }
        Hud?.GetTutorialItem(itemName)?.SetHighLight(isHighlight, TutorialItem.DEFAULT_HIGHLIGHT_LAYER);
    }

    // ---- hands ----

    public async Task ShowHandAt(string handName, string positionID)
    {
        var hud = Hud;
        var hand = hud != null ? await hud.InstantiateTutorialObject(handName) : null;
        if (hand == null || !IsAlive)
        {
            Log.Error("[Tutorial] cannot show the hand \"" + handName + "\" at " + positionID);
            return;
        }
        hand.Name = positionID;
        TutorialView.PointAt(hand, GetAnchorPositionFromPositionID(positionID, false));
        handsCached.Add(hand);
    }

    public Task ShowWorldHand(string handName, int tileID)
    {
        var view = EnsureTutorialView();
        if (view?.WorldHand == null || tileID < 0 || tileID >= tiles.Count)
        {
            Log.Error("[Tutorial] cannot put the hand \"" + handName + "\" on tile " + tileID + " of " + tiles.Count);
            return Task.CompletedTask;
        }
        cachedWorldHand = view.WorldHand;
        SetWorldHandFollowItem(tiles[tileID].Transform);
        if (!handsCached.Contains(cachedWorldHand)) handsCached.Add(cachedWorldHand);
        return Task.CompletedTask;
    }

    public void SetWorldHandFollowItem(Transform? item)
    {
        if (cachedWorldHand == null) return;
        TutorialView?.SetFollowItem(item);
    }

    /// <summary>After a tap in a tutorial the hand moves on to another tile of the kind just taken, else to a loose tile.</summary>
    public void CheckShowHandNextItem(string selectedTile)
    {
        if (state != State.TUTORIAL || cachedWorldHand == null) return;
        var next = GetActiveOnBoard(selectedTile)
                   ?? tiles.LastOrDefault(t => Alive(t) && !t.IsOnBar && !t.IsMovingToBar && !t.IsMoving);
        if (next != null) SetWorldHandFollowItem(next.Transform);
    }

    public void ClearHands()
    {
        foreach (var hand in handsCached)
            if (hand.IsAlive) hand.SetActive(false);
        handsCached.Clear();
        cachedWorldHand = null;
        TutorialView?.SetFollowItem(null);
    }

    public void HideHands()
    {
        foreach (var hand in handsCached)
            if (hand.IsAlive) hand.SetActive(false);
    }

    // the HUD's layer; a level shown without a HUD still gets a hand on its tiles
    TutorialView? EnsureTutorialView()
    {
        if (Hud is { } hud) return tutorialView = hud.TutorialLayer;
        if (TutorialView is { } view) return view;
        var parent = game?.GameView?.GameObject;
        if (parent == null) return null;
        return tutorialView = TutorialView.Build(parent, Theme.Current);
    }
}
