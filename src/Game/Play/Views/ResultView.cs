using System.Globalization;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The view of a won level: a congratulation, the stars of the level, glow and burst effects and the
/// next button, which goes home once the home screen is open to the player, else on to the next level.
/// It only shows the result: the win step has already credited the stars and saved.
/// </summary>
public class ResultView : UIContent
{
    public const string CONGRATE_TEMPLATE = "WIN_CONGRATE_{0}";
    public const int MAX_CONGRATE_ID = 10;
    public const int ButtonDelayMs = Morvela3D.GameConst.DELAY_BUTTON;

    public Text? congrate;
    public GameObject? popup;
    public Text? txtStars;
    public Text? txtReward;
    public AssetRef<GameObject>? particleGlow, particleBurst;
    public Transform? glowTransf, burstTransf;
    public SpriteRefImageLoader? starIconLoader, glowIconLoader;

    AssetHandle<GameObject>? particleGlowOperation, particleBurstOperation;
    bool lockButton;
    readonly Random rng = Rng.Stream("ResultView");

    /// <summary>The congratulation's key of this showing.</summary>
    public string CongrateKey { get; private set; } = "";
    /// <summary>The result panel has been shown (after the star icon loaded).</summary>
    public bool IsPanelShown => popup != null && popup.ActiveSelf;

    protected override void Awake()
    {
        var go = GameObject;
        congrate ??= go.Find<Text>("Congrate");
        popup ??= go.FindDeep("Popup");
        txtStars ??= go.Find<Text>("TxtStars");
        txtReward ??= go.Find<Text>("Reward");
        glowTransf ??= go.FindDeep("GlowTransf")?.Transform;
        burstTransf ??= go.FindDeep("BurstTransf")?.Transform;
        starIconLoader ??= go.FindDeep("StarIcon")?.GetComponent<SpriteRefImageLoader>();
        particleGlow ??= new AssetRef<GameObject>(ResultEffects.GlowKey);
        particleBurst ??= new AssetRef<GameObject>(ResultEffects.BurstKey);
        popup?.SetActive(false);
    }

    protected override void Start() => GameObject.Find<Button>("NextButton")?.onClick.AddListener(OnButtonNextPressed);

    public override void OnDataLoaded(object[] data)
    {
        base.OnDataLoaded(data);
        if (game != null) game.OnResultGameViewLoaded(this);
        CongrateKey = PickCongrateKey(rng);
        if (congrate != null) congrate.Value = Localization.Get(CongrateKey);
        if (data.Length > 1 && data[1] is Morvela3D.Level level && txtStars != null)
            txtStars.Value = level.TotalStars.ToString(CultureInfo.InvariantCulture);
        if (txtReward != null) txtReward.Value = Localization.Get("UI_REWARD") + ":";
        InitParticles();
        foreach (var loader in new[] { starIconLoader, glowIconLoader })
            if (loader != null && loader.loadManual) loader.LoadManual();
        PlayAnim().Forget("[ResultView] show");
    }

    /// <summary>One of the congratulations 1 to 10, drawn uniformly.</summary>
    public static string PickCongrateKey(Random rng) =>
        string.Format(CultureInfo.InvariantCulture, CONGRATE_TEMPLATE, rng.Next(0, MAX_CONGRATE_ID) + 1);

    void InitParticles()
    {
        Load(particleGlow, glowTransf, ref particleGlowOperation);
        Load(particleBurst, burstTransf, ref particleBurstOperation);
    }

    static void Load(AssetRef<GameObject>? template, Transform? under, ref AssetHandle<GameObject>? operation)
    {
        if (under == null || template == null || string.IsNullOrEmpty(template.Key) || operation is { IsValid: true }) return;
        if (!Catalog.Contains(template.Key)) return;
        operation = Catalog.InstantiateAsync(template.Key, under.GameObject);
    }

    async Task PlayAnim()
    {
        // a load that failed or never started counts as done, so the panel always shows
        while (IsAlive && starIconLoader != null && Alive(starIconLoader) && 
               starIconLoader.LoadSpriteOperation is { IsValid: true, IsDone: false })
            await Tasks.WaitForEndOfFrame();
        if (!IsAlive) return;
        popup?.SetActive(true);
        SoundHelper.Instance?.PlaySfx(SoundLibrary.LevelWin);
    }

    protected override void OnDestroy()
    {
        foreach (var op in new[] { particleGlowOperation, particleBurstOperation })
            if (op is { IsValid: true }) Catalog.Release(op);
    }

    public void OnButtonNextPressed() => NextAsync().Forget("[ResultView] next");

    async Task NextAsync()
    {
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(ButtonDelayMs);
        if (!IsAlive) return;
        var gm = GameMaster.Instance;
        if (gm != null && gm.IsFSReward && LevelAds.IsInterstitialReady()) LevelAds.ShowHighestRevInterstitial(GoNext);
        else GoNext();
    }

    public void GoNext()
    {
        lockButton = false;
        popup?.SetActive(false);
        var gm = GameMaster.Instance;
        if (game == null || gm == null) return;
        if (gm.CanGoHome()) game.GoHome();
        else game.NextLevel(false);
    }
}
