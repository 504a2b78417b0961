using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The level's in-play overlay: the four booster buttons along the bottom (time, magnet, undo, fan), the
/// anchors the level flies things to and from, and its two phases (the buttons fade in with the first tap).
/// The level makes one when it begins and tells it the level; it goes with the view's HUD when the level ends.
/// </summary>
public partial class HUD : Component
{
    public const float SWITCH_PHASE_TIMER = 0.35f;
    public const int DELAY_SPAWN_BOOSTER_FLYER = 100;
    public const int MAX_GIFT_FLYERS = 5;

    public ButtonBase? btnTime, btnMagnet, btnUndo, btnFan;
    public CanvasGroup? phase1_group, phase2_group;
    public ProgressBar? progressBar;
    public ResultEffects.Burst? cheerTextParticle;
    public GameObject? flyerAnimTransf, addSlotTransf, topTouchTransf, bottomTouchTransf, tileGroupTransf, cheerTextGroup;

    Level? level;
    bool isStartGame;
    bool isBottomHide;
    int giftCount;

    public Level? Level => Alive(level) ? level : null;
    public bool IsGifting => giftCount > 0;
    public bool IsStartGame => isStartGame;
    public bool IsBottomHide => isBottomHide;
    public IEnumerable<ButtonBase> Buttons => new[] { btnTime, btnMagnet, btnUndo, btnFan }.Where(b => b != null)!;

    public GameObject? FlyerAnimTransf => flyerAnimTransf;
    public GameObject? AddSlotTransf => addSlotTransf;
    public GameObject? TopTouchTransf => topTouchTransf;
    public GameObject? BottomTouchTransf => bottomTouchTransf;
    public GameObject? TileGroupTransf => tileGroupTransf;
    public GameObject? CheerTextGroup => cheerTextGroup;

    protected override void Awake() => Bind();

    void Bind()
    {
        var go = GameObject;
        btnTime ??= go.FindDeep("BtnTime")?.GetComponent<ButtonBase>();
        btnMagnet ??= go.FindDeep("BtnMagnet")?.GetComponent<ButtonBase>();
        btnUndo ??= go.FindDeep("BtnUndo")?.GetComponent<ButtonBase>();
        btnFan ??= go.FindDeep("BtnFan")?.GetComponent<ButtonBase>();
        phase1_group ??= go.FindDeep("HudPhase1")?.GetComponent<CanvasGroup>();
        phase2_group ??= go.FindDeep("HudPhase2")?.GetComponent<CanvasGroup>();
        flyerAnimTransf ??= go.FindDeep("FlyerAnimTransf");
        addSlotTransf ??= go.FindDeep("AddSlotTransf");
        topTouchTransf ??= go.FindDeep("TopTouchTransf");
        bottomTouchTransf ??= go.FindDeep("BottomTouchTransf");
        tileGroupTransf ??= go.FindDeep("TileGroupTransf");
        cheerTextGroup ??= go.FindDeep("CheerTextGroup");
        progressBar ??= go.FindDeep("ComboBar")?.GetComponent<ProgressBar>();
        cheerTextParticle ??= go.FindDeep("CheerTextParticle")?.GetComponent<ResultEffects.Burst>();
    }

    public void SetLevel(Level owner)
    {
        level = owner;
        owner.hud = this;
        Bind();
        progressBar?.Bind(owner.ComboMeter);
        owner.TilesBoosterLockChanged += SetLockTilesBooster;
        // at once, not at the HUD's start: the level locks the buttons while it loads, in this same
        // frame, and a button not yet found unlocked would ignore that lock
        InitButtons();
    }

    protected override void OnDestroy()
    {
        if (level != null) level.TilesBoosterLockChanged -= SetLockTilesBooster;
    }

    void InitButtons()
    {
        Bind();
        var l = level;
        if (btnTime != null)
        {
            btnTime.Initialize(l);
            btnTime.SetCheckerCallback(() => Level?.CanAddTimer() ?? false, "WARNING_TIMER");
            btnTime.onPressedEvent = () => Task.FromResult(OnBtnTimerPressed());
        }
        if (btnMagnet != null)
        {
            btnMagnet.Initialize(l);
            btnMagnet.SetCheckerCallback(() => Level?.CanUseHint() ?? false, "");
            btnMagnet.onPressedEvent = OnBtnHintPressed;
        }
        if (btnUndo != null)
        {
            btnUndo.Initialize(l);
            btnUndo.SetCheckerCallback(CheckUndo, "WARNING_CLEANUP");
            btnUndo.onPressedEvent = () => Task.FromResult(OnBtnUndoPressed());
        }
        if (btnFan != null)
        {
            btnFan.Initialize(l);
            btnFan.SetCheckerCallback(() => Level?.CanUseFan() ?? false, "WARNING_FAN");
            btnFan.onPressedEvent = () => Task.FromResult(OnBtnFanPressed());
        }
    }

    bool CheckUndo()
    {
        if (Level is not { } l) return false;
        var code = l.CanUseUndo();
        if (code != UndoStatus.CAN_UNDO)
            btnUndo?.SetWarningID(code == UndoStatus.WAIT_A_LITTLE ? "WARNING_WAIT_A_LITTLE" : "WARNING_CLEANUP");
        return code == UndoStatus.CAN_UNDO;
    }

    /// <summary>The sparkle behind a praise banner, thrown out afresh.</summary>
    public void PlayCheerTextEffect()
    {
        var fx = cheerTextParticle;
        if (fx == null || !fx.IsAlive) return;
        if (fx.IsPlaying) fx.Stop();
        fx.Play();
    }

    // ---- the buttons' actions ----

    public bool OnBtnTimerPressed() => Level?.AddTimer(btnTime?.GetConfig()) ?? false;
    public Task<bool> OnBtnHintPressed() => Level?.Hint() ?? Task.FromResult(false);
    public bool OnBtnUndoPressed() => Level?.Undo() ?? false;
    public bool OnBtnFanPressed() => Level?.TriggerForceExplo() ?? false;

    // ---- what the level asks of it ----

    /// <summary>The timer button's canvas point (zero without one): where the extra time's clock starts.</summary>
    public Vector3 GetBtnTimeUIPosition() => btnTime != null ? CanvasPoint.Of(btnTime.GameObject) : Vector3.Zero;

    void SetLockTilesBooster(bool isLock)
    {
        SetBtnMagnetLockAction(isLock);
        SetBtnUndoLockAction(isLock);
    }

    public void SetBtnMagnetLockAction(bool isLock) => btnMagnet?.SetLockAction(isLock);
    public void SetBtnUndoLockAction(bool isLock) => btnUndo?.SetLockAction(isLock);
    public void SetBtnTimerLockAction(bool isLock) => btnTime?.SetLockAction(isLock);
    public void SetBtnFanLockAction(bool isLock) => btnFan?.SetLockAction(isLock);

    public void TriggerHintMagnet() => btnMagnet?.TriggerHighlight();
    public void TriggerHintAddTimer() => btnTime?.TriggerHighlight();
    public void TriggerHintUndo() => btnUndo?.TriggerHighlight();
    public void TriggerHintFan() => btnFan?.TriggerHighlight();

    // ---- gifts ----

    /// <summary>The shares of a gift over at most five flyers.</summary>
    public static int[] GiftShares(int value) => FlyerManager.SplitAmount(value, Math.Min(MAX_GIFT_FLYERS, value));

    /// <summary>
    /// Flies a gift of boosters from the middle of the screen to the booster's button, up to five icons
    /// 100 ms apart. The gift is saved as cached boosters first; as each icon lands its share moves into the
    /// stock, with the "Star" sound, a soft buzz and the button's effect. A booster with no button here, or
    /// one still locked, is given nothing.
    /// </summary>
    public void GiftBooster(BoosterType type, int value)
    {
        var btn = type switch
        {
            BoosterType.TIMER => btnTime,
            BoosterType.MAGNET => btnMagnet,
            BoosterType.UNDO => btnUndo,
            BoosterType.FAN => btnFan,
            _ => null,
        };
        Log.Info("[HUD] gift of " + type);
        if (btn == null || !btn.IsUnlock || value <= 0) return;
        // only the booster's own first level credits it: a tutorial seen later shows the gift, gives nothing
        var gm = GameMaster.Instance;
        bool credit = gm == null || btn.GetConfig() is not { } cfg || gm.DisplayLevelNumber == cfg.UnlockLevel;
        GiftAsync(btn, type, value, credit).Forget("[HUD] gift");
    }

    async Task GiftAsync(ButtonBase btn, BoosterType type, int value, bool credit)
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        if (credit && profile != null)
        {
            // booked before anything flies: a quit mid-flight finds the gift at the next load
            profile.AddCachedBooster((int)type, value);
            gm!.SaveUserProfile();
        }
        var target = CanvasPoint.Of(btn.GameObject);
        var start = flyerAnimTransf != null ? CanvasPoint.Of(flyerAnimTransf) : Vector3.Zero;
        var shares = GiftShares(value);
        giftCount += shares.Length;
        for (int i = 0; i < shares.Length; i++)
        {
            if (i > 0) await Tasks.Delay(DELAY_SPAWN_BOOSTER_FLYER);
            if (!IsAlive) return;
            int share = shares[i];
            void Landed(int v, int _)
            {
                giftCount = Math.Max(0, giftCount - 1);
                if (credit && profile != null)
                {
                    // a share beyond what is still cached was credited already (a load settled it)
                    int moved = Math.Min(v, Math.Max(0, profile.GetCachedBoosterData((int)type).amount));
                    profile.AddCachedBooster((int)type, -moved);
                    profile.AddBoosterAmount((int)type, moved);
                }
                var sound = SoundHelper.Instance;
                sound?.PlaySfx(SoundLibrary.Star, 1f, SoundHelper.SfxDatabase, 0f, 0f);
                sound?.TriggerHaptic(HapticType.Soft);
                if (btn.IsAlive) btn.TriggerFX();
            }
            var flyers = FlyerManager.Instance;
            if (flyers == null) Landed(share, 0);
            else flyers.SpawnAt(start, target, (int)FlyerType.MAGNET + (int)type, share, 1, Landed, 0);
        }
        GameMaster.Instance?.SaveUserProfile();
    }
}
