using System.Diagnostics;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The game's own player. It looks only at what is on the screen (the tiles it can see and tap, the bar,
/// the buttons shown) and acts only through the host's pointer, a press on one frame and the release on
/// the next, as a finger does. In a level it completes a kind already in the bar, else goes for a kind
/// with three tiles in reach; between levels it taps the result view's next button, the home screen's
/// play button, a loss popup's restart and an ad's close button.
/// </summary>
public sealed partial class AutoPlayer : Component
{
    /// <summary>Frames between two taps: a quick but human pace.</summary>
    public const int TapGapFrames = 10;
    /// <summary>How long the bot looks at a store sheet before it answers.</summary>
    public const int SheetReadFrames = 90;
    /// <summary>How long the bot reads a tutorial's hint before it presses the button the hand points at.</summary>
    public const int HandReadFrames = 60;

    public Action<Vector2>? Press, Release;
    /// <summary>Levels to play; the bot stops (and <see cref="Finished"/> fires) after this many.</summary>
    public int LevelsToPlay = 1;
    public event Action<AutoPlayReport>? Finished;

    readonly AutoPlayReport report = new();
    readonly Stopwatch frameClock = new();
    double thinkingMs;
    Vector2? pendingRelease;
    int waitFrames;
    int sheetFrames;
    int handReadFrames;
    bool done;

    // the level being played
    Level? current;
    int taps, frames;
    double startTime;
    readonly List<Tutorial> tutorialsSeen = new();
    bool recorded;
    // a won level is written down once its bonus stars have landed
    double winSeconds = -1;
    int lastStars;

    /// <summary>While set the bot only watches (a test or a person takes over the taps).</summary>
    public bool Paused { get; set; }

    public AutoPlayReport Report => report;
    public bool IsDone => done;

    protected override void Update()
    {
        // the frame's time without the bot's own thinking in it (its raycasts over the heap, its choice):
        // a player's frame has none of it
        double frameMs = frameClock.IsRunning ? Math.Max(0, frameClock.Elapsed.TotalMilliseconds - thinkingMs) : 0;
        frameClock.Restart();
        long started = Stopwatch.GetTimestamp();
        try { Think(frameMs); }
        finally { thinkingMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds; }
    }

    void Think(double frameMs)
    {
        if (done) return;
        TimeFrame(frameMs);
        if (current != null && !recorded) frames++;
        if (pendingRelease is { } r)
        {
            Release?.Invoke(r);
            pendingRelease = null;
            waitFrames = TapGapFrames;
            return;
        }
        if (waitFrames > 0) { waitFrames--; return; }
        if (Paused)
        {
            if (GameObject.FindFirst<Level>() is { IsAlive: true } watched) WatchLevel(watched);
            return;
        }
        Act();
    }

    void Tap(Vector2 screen)
    {
        Press?.Invoke(screen);
        pendingRelease = screen;
    }

    void Act()
    {
        var ads = Platform.Ads.AdNetwork.Current;
        if (ads.IsShowingFullScreen)
        {
            var close = ads.ShowingCard?.CloseButton;
            if (close != null && close.ActiveInHierarchy) Tap(Centre(close));
            return;
        }
        // the store's sheet (the review prompt after a win): a player reads it, then rates
        if (Platform.Store.StoreDialog.Showing is { } sheet)
        {
            if (++sheetFrames >= SheetReadFrames) { sheetFrames = 0; Tap(Centre(sheet.ConfirmButton)); }
            return;
        }
        var level = GameObject.FindFirst<Level>();
        if (level != null && level.IsAlive) WatchLevel(level);
        else if (current != null && !recorded && winSeconds >= 0) Record(current.LevelNumber, "win", winSeconds);
        if (done) return;

        if (Popups.TopPopup is { } popup)
        {
            // a lost level: give up (confirming when asked), then restart from the level-failed panel
            if (popup.GameObject.GetComponent<OutOfSlot>() != null)
            {
                var shown = popup.GameObject.GetComponentsInChildren<Button>();
                foreach (var name in new[] { OutOfSlot.RestartButtonName, OutOfSlot.YesButtonName, OutOfSlot.GiveUpButtonName })
                    if (shown.FirstOrDefault(b => b.GameObject.Name == name) is { } button)
                    {
                        Tap(Centre(button.GameObject));
                        break;
                    }
            }
            // a tutorial's hint: read until it lets go, then a tap anywhere closes it
            else if (popup.GameObject.GetComponent<HintPopup>() is { } hint)
            {
                if (!hint.IsLocked) Tap(Centre(popup.GameObject));
            }
            // the win streak's explanation: read, then OK
            else if (popup.PopupName == UINameConstants.WinstreakTutorial)
            {
                if (popup.IsVisible && popup.GameObject.FindDeep(WinStreakTemplate.OkButtonName) is { ActiveInHierarchy: true } ok) Tap(Centre(ok));
            }
            // a reached tile-set stage: claim the tiles once they are all shown
            else if (popup.GameObject.GetComponent<UnlockTilesPopup>() != null)
            {
                if (popup.GameObject.FindDeep(UnlockTilesTemplate.ClaimButtonName) is { ActiveInHierarchy: true } claim) Tap(Centre(claim));
            }
            // the booster choice before a level: through a first-use tutorial, then play with what is chosen
            else if (ActOnRewardPopup(popup)) { }
            else if (popup.GameObject.GetComponent<SelectBoosterPopup>() is { } choice)
            {
                if (choice.winStreak is { IsTutorialShown: true })
                {
                    if (popup.GameObject.FindDeep(WinStreakTemplate.CloseTutorialButtonName) is { ActiveInHierarchy: true } ok) Tap(Centre(ok));
                }
                else if (choice.IsTutorialOpen)
                {
                    if (popup.GameObject.FindDeep(SelectBoosterPopup.TapContinueName) is { ActiveInHierarchy: true } next) Tap(Centre(next));
                }
                // a player sees the choice settle (and any tutorial it opens then) before pressing play
                else if (popup.IsVisible && popup.GameObject.FindDeep(SelectBoosterPopup.PlayButtonName) is { ActiveInHierarchy: true } play) Tap(Centre(play));
            }
            // the weekly event's intro or ladder, or the news of a new version: read, then closed
            else if (popup.GameObject.GetComponent<GameEventIntroPopup>() != null || popup.GameObject.GetComponent<GameEventPopup>() != null
                || popup.GameObject.GetComponent<NewVersionPopup>() != null)
            {
                if (popup.IsVisible && popup.GameObject.FindDeep(GameEventTemplates.CloseButtonName) is { ActiveInHierarchy: true } close) Tap(Centre(close));
            }
            // the daily gift: claim today's cell when it is ready, then close the calendar
            else if (popup.GameObject.GetComponent<DailyGiftPopup>() is { } gift)
            {
                if (!popup.IsVisible || !gift.IsBuilt || gift.carouselView is { IsScrolling: true }) return;
                var ready = popup.GameObject.GetComponentsInChildren<DailyItem>().FirstOrDefault(d => d.CanClaimReward() && d.GameObject.ActiveInHierarchy);
                if (ready != null && DailyGiftSystem.Instance is { IsClaimedGift: false }) Tap(Centre(ready.GameObject));
                else if (popup.GameObject.FindDeep(DailyGiftPopup.CloseButtonName) is { ActiveInHierarchy: true } close) Tap(Centre(close));
            }
            // the full piggy bank offers itself at home: the bot does not buy, it closes the offer
            else if (popup.GameObject.GetComponent<PiggyBankPopup>() != null)
            {
                if (popup.IsVisible && popup.GameObject.FindDeep(PiggyBankPopup.CloseButtonName) is { ActiveInHierarchy: true } close) Tap(Centre(close));
            }
            // the shop and the offers: the bot buys nothing and closes them once their close button shows
            else if (OfferPopups.Contains(popup.PopupName))
            {
                if (popup.IsVisible && popup.GameObject.FindDeep(OfferTemplates.CloseButtonName) is { ActiveInHierarchy: true } close) Tap(Centre(close));
            }
            return;
        }
        var result = GameObject.FindFirst<ResultView>();
        if (result != null && result.IsAlive && result.IsPanelShown && Visible(UINameConstants.UI_View_Result))
        {
            var next = result.GameObject.FindDeep("NextButton");
            if (next != null && next.ActiveInHierarchy) Tap(Centre(next));
            return;
        }
        if (Visible(UINameConstants.UI_View_Home))
        {
            // a reached event rung waits for its claim
            var claim = GameObject.FindFirst<HomeView>()?.GameObject.FindDeep(GameEventTemplates.ClaimButtonName);
            if (claim != null && claim.ActiveInHierarchy)
            {
                Tap(Centre(claim));
                return;
            }
            if (CollectAtHome()) return;
            var play = GameObject.FindFirst<HomeView>()?.GameObject.FindDeep("PlayButton");
            if (play != null && play.ActiveInHierarchy) Tap(Centre(play));
            return;
        }
        if (level != null && level.IsAlive && level.CurrentState is Level.State.PLAYING or Level.State.TUTORIAL && !level.animTime)
        {
            PlayTurn(level);
        }
    }

    static readonly HashSet<string> OfferPopups = new()
    {
        UINameConstants.Shop, UINameConstants.SpecialOfferPopup, UINameConstants.ExtraOffer, UINameConstants.NoAdsOffer, UINameConstants.BoosterOffer,
    };

    static bool Visible(string view) => GuiHelper.GetGeneralView(view) is { IsVisible: true };

    static Vector2 Centre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    // ---- the record of a level ----

    void WatchLevel(Level level)
    {
        if (!ReferenceEquals(level, current))
        {
            if (level.CurrentState is not (Level.State.PLAYING or Level.State.TUTORIAL)) return;
            current = level;
            taps = frames = 0;
            startTime = Time.TimeSinceStartAsDouble;
            recorded = false;
            winSeconds = -1;
            tutorialsSeen.Clear();
            NoteBoard(level);
            return;
        }
        if (recorded) return;
        if (level.RunningTutorial != Tutorial.NONE && !tutorialsSeen.Contains(level.RunningTutorial)) tutorialsSeen.Add(level.RunningTutorial);
        lastStars = level.TotalStars;
        // the countdown as play ended: a win then turns what is left into bonus stars
        if (level.CurrentState is Level.State.PLAYING or Level.State.TUTORIAL) secondsLeft = level.levelTimer;
        if (winSeconds < 0 && level.CurrentState is Level.State.PREPARE_WIN or Level.State.WIN)
            winSeconds = Time.TimeSinceStartAsDouble - startTime;
        if (winSeconds >= 0 && level.CurrentState is Level.State.WIN && level.BonusStars == 0 && level.FlyerStarsCount == 0)
            Record(level.LevelNumber, "win", winSeconds);
        else if (level.CurrentState is Level.State.LOSE)
            Record(level.LevelNumber, "lose", Time.TimeSinceStartAsDouble - startTime);
    }

    void Record(int levelNumber, string result, double seconds)
    {
        recorded = true;
        var (p50FrameMs, p99FrameMs, maxFrameMs, maxFrameAt) = FrameFigures();
        report.Levels.Add(WithBoard(new AutoPlayLevel
        {
            Level = levelNumber,
            Result = result,
            Taps = taps,
            Stars = lastStars,
            Seconds = Math.Round(seconds, 2),
            Frames = frames,
            P50FrameMs = p50FrameMs,
            P99FrameMs = p99FrameMs,
            MaxFrameMs = maxFrameMs,
            MaxFrameAt = maxFrameAt,
            Tutorial = tutorialsSeen.Count > 0 ? string.Join(",", tutorialsSeen) : null,
            Boosters = boostersUsed.Count > 0 ? new Dictionary<string, int>(boostersUsed) : null,
            EventItems = current is { IsAlive: true, EventItemsPlaced: > 0 } ? current.numEventItemCollectedInLevel : null,
        }, current, result));
        boostersUsed.Clear();
        Log.Info($"[AutoPlayer] level {levelNumber}: {result}, {taps} taps, {lastStars} stars");
        if (report.Levels.Count >= LevelsToPlay)
        {
            done = true;
            Finished?.Invoke(report);
        }
    }

    // ---- boosters, when stuck ----

    readonly Dictionary<string, int> boostersUsed = new(StringComparer.Ordinal);

    /// <summary>
    /// A player in trouble reaches for a booster: with the bar nearly full and no kind in it to complete
    /// from what is in reach, the undo (or the magnet); with the clock in its last seconds, the time.
    /// Only a button that shows a stock badge is pressed.
    /// </summary>
    bool UseBooster(Level level, TilesGroup bar)
    {
        var hud = level.Hud;
        if (hud == null || !hud.IsStartGame || level.CurrentState != Level.State.PLAYING) return false;
        var wanted = new List<ButtonBase?>();
        if (level.IsHustle && level.levelTimer < 8f) wanted.Add(hud.btnTime);
        if (bar.FreeSlotsRemaining <= 2 && !CanComplete(level, bar))
        {
            // the undo first: a magnet needing more room than is left would fill the bar
            wanted.Add(hud.btnUndo);
            wanted.Add(hud.btnMagnet);
        }
        foreach (var b in wanted)
        {
            if (b == null || !b.GameObject.ActiveInHierarchy || !b.IsUnlock || b.IsLockAction) continue;
            if (b.unlockedGroup is not { ActiveInHierarchy: true }) continue;
            bool usable = b.type switch
            {
                BoosterType.MAGNET => level.CanUseHint() && level.isHintDone && bar.GetTileHasHighestNum().Item2 <= bar.FreeSlotsRemaining,
                BoosterType.UNDO => level.CanUseUndo() == UndoStatus.CAN_UNDO,
                BoosterType.TIMER => level.CanAddTimer() && !level.addingTimer,
                _ => false,
            };
            if (!usable) continue;
            Count(b);
            Tap(Centre(b.GameObject));
            return true;
        }
        return false;
    }

    void Count(ButtonBase b)
    {
        string name = b.type switch { BoosterType.MAGNET => "Magnet", BoosterType.UNDO => "Undo", BoosterType.TIMER => "Timer", _ => "Fan" };
        boostersUsed[name] = boostersUsed.GetValueOrDefault(name) + 1;
    }

    static bool CanComplete(Level level, TilesGroup bar)
    {
        var reach = Reachable(level);
        int free = bar.FreeSlotsRemaining;
        foreach (var g in bar.Slots.Values.GroupBy(t => t.Type))
        {
            int need = GameConst.MATCH_TILE_NUM - g.Count();
            if (need <= free && reach.TryGetValue(g.Key, out var l) && l.Count >= need) return true;
        }
        return false;
    }

    // ---- choosing a tile ----

    void PlayTurn(Level level)
    {
        var bar = level.TilesGroup;
        if (bar == null || bar.FreeSlotsRemaining <= 0) return;
        // a tile still in the air: wait and see where it lands
        if (level.Tiles.Any(t => t.IsMovingToBar)) return;
        if (level.IsInTutorial)
        {
            // a tutorial's hand on a button: a learning player reads, then presses it when the script
            // waits for the press and the gift has landed
            if (ButtonHandPoint(level) is { } press)
            {
                if (level.TutorialWaitsFor == TutorialActions.OPEN_BOOSTER && level.Hud is not { IsGifting: true } && ++handReadFrames >= HandReadFrames)
                {
                    handReadFrames = 0;
                    if (ButtonAt(level, press) is { } pressed) Count(pressed);
                    Tap(press);
                }
                return;
            }
            handReadFrames = 0;
            // a tutorial that explains or waits for a popup to close: the player reads along
            if (HandPoint(level) == null && (level.HasTutorial || level.TutorialQueue.Count > 0)
                && level.TutorialWaitsFor is not (TutorialActions.TAP or TutorialActions.MATCH3)) return;
        }
        // a tutorial's hand on a tile: a learning player taps where it points
        var hand = HandPoint(level);
        if (hand == null && UseBooster(level, bar)) return;
        // a lightning pickup in reach is free help: a player taps it
        if (hand == null && ReachablePickup(level) is { } pickup)
        {
            boostersUsed["Thunder"] = boostersUsed.GetValueOrDefault("Thunder") + 1;
            taps++;
            Tap(pickup);
            return;
        }
        // an event item in reach goes first: it leaves the box for the event's counter, not the bar
        var choice = hand ?? EventItemInReach(level) ?? Choose(level, bar);
        if (choice is not { } point)
        {
            NoTap(level);
            return;
        }
        Tapped();
        taps++;
        Tap(point);
    }

    /// <summary>The tiles the player can tap, by kind, with the screen point where each is the nearest hit.</summary>
    public static Dictionary<string, List<(Tile Tile, Vector2 Point)>> Reachable(Level level) => Reachable(level, level.Tiles);

    static Vector2? EventItemInReach(Level level)
    {
        if (level.TilesEvent.Count == 0) return null;
        foreach (var list in Reachable(level, level.TilesEvent).Values)
            if (list.Count > 0) return First(list);
        return null;
    }

    static Dictionary<string, List<(Tile Tile, Vector2 Point)>> Reachable(Level level, IEnumerable<Tile> tiles)
    {
        var cam = Engine.Rendering.Camera.Main;
        var reach = new Dictionary<string, List<(Tile, Vector2)>>(StringComparer.Ordinal);
        if (cam == null) return reach;
        var screen = Engine.Rendering.Camera.ScreenSize;
        foreach (var tile in tiles)
        {
            if (!tile.IsAlive || !tile.GameObject.ActiveInHierarchy || !tile.CanSelect) continue;
            var centre = tile.Transform.Position;
            foreach (var offset in Probes)
            {
                var s = cam.WorldToScreenPoint(centre + offset);
                var p = new Vector2(s.X, s.Y);
                if (p.X < 2 || p.Y < 2 || p.X > screen.X - 2 || p.Y > screen.Y - 2) continue;
                if (!Physics.RaycastFromScreen(p, out var hit, Level.RAY_DISTANCE, level.TileMask)) continue;
                var hitTile = hit.Collider?.GameObject.GetComponent<TileBase>() ?? hit.Collider?.GameObject.GetComponentInParent<TileBase>();
                if (!ReferenceEquals(hitTile, tile)) continue;
                if (!reach.TryGetValue(tile.Type, out var list)) reach[tile.Type] = list = new();
                list.Add((tile, p));
                break;
            }
        }
        return reach;
    }

    /// <summary>A screen point where a hovering lightning pickup is the nearest hit; null when none is in reach.</summary>
    public static Vector2? ReachablePickup(Level level)
    {
        var cam = Engine.Rendering.Camera.Main;
        if (cam == null) return null;
        var screen = Engine.Rendering.Camera.ScreenSize;
        foreach (var pickup in level.Thunders)
        {
            if (!pickup.IsAlive || !pickup.GameObject.ActiveInHierarchy) continue;
            foreach (var offset in Probes)
            {
                var s = cam.WorldToScreenPoint(pickup.Transform.Position + offset);
                var p = new Vector2(s.X, s.Y);
                if (p.X < 2 || p.Y < 2 || p.X > screen.X - 2 || p.Y > screen.Y - 2) continue;
                if (!Physics.RaycastFromScreen(p, out var hit, Level.RAY_DISTANCE, level.TileMask)) continue;
                var hitPiece = hit.Collider?.GameObject.GetComponent<TileBase>() ?? hit.Collider?.GameObject.GetComponentInParent<TileBase>();
                if (ReferenceEquals(hitPiece, pickup)) return p;
            }
        }
        return null;
    }

    /// <summary>The booster button under a screen point.</summary>
    static ButtonBase? ButtonAt(Level level, Vector2 point) =>
        level.Hud?.Buttons.FirstOrDefault(b => RectTransform.Of(b.GameObject).ScreenRect.Contains(point));

    /// <summary>The fingertip of a tutorial's hand on the screen, where the button it points at is.</summary>
    static Vector2? ButtonHandPoint(Level level)
    {
        return level.TutorialView?.ShownHands.FirstOrDefault() is { } hand ? TutorialView.FingertipOnScreen(hand) : null;
    }

    static Vector2? HandPoint(Level level)
    {
        if (!level.IsInTutorial || level.WorldHandTile is not { } pointed) return null;
        foreach (var list in Reachable(level).Values)
            foreach (var (tile, point) in list)
                if (ReferenceEquals(tile, pointed)) return point;
        return null;
    }

    static readonly Vector3[] Probes =
    {
        Vector3.Zero, new(0.2f, 0.2f, 0f), new(-0.2f, 0.2f, 0f), new(0f, 0.2f, 0.2f), new(0f, 0.2f, -0.2f),
    };

    static Vector2? Choose(Level level, TilesGroup bar)
    {
        var reach = Reachable(level);
        if (reach.Count == 0) return null;
        var inBar = bar.Slots.Values.GroupBy(t => t.Type).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        int free = bar.FreeSlotsRemaining;

        // 1. a kind that one more tile completes; 2. a kind in the bar with a second in reach
        foreach (int need in new[] { 1, 2 })
            foreach (var (kind, count) in inBar.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal))
                if (GameConst.MATCH_TILE_NUM - count == need && reach.TryGetValue(kind, out var l) && l.Count >= need && need <= free)
                    return First(l);
        // 3. a kind with three in reach, when the bar has room for them
        if (free >= 3)
        {
            var three = reach.Where(k => k.Value.Count >= 3 && !inBar.ContainsKey(k.Key))
                .OrderByDescending(k => k.Value.Count).ThenBy(k => k.Key, StringComparer.Ordinal).FirstOrDefault();
            if (three.Value != null) return First(three.Value);
        }
        // 4. otherwise start the kind with the most tiles in reach, while there is room to finish it
        if (free >= 3)
        {
            var most = reach.OrderByDescending(k => k.Value.Count).ThenBy(k => k.Key, StringComparer.Ordinal).First();
            return First(most.Value);
        }
        // a tight bar: only a tile of a kind already there
        foreach (var (kind, _) in inBar)
            if (reach.TryGetValue(kind, out var l)) return First(l);
        return null;
    }

    // the tile lying highest: the one a player sees most of
    static Vector2 First(List<(Tile Tile, Vector2 Point)> tiles) =>
        tiles.OrderByDescending(t => t.Tile.Transform.Position.Y).ThenBy(t => t.Point.Y).ThenBy(t => t.Point.X).First().Point;
}
