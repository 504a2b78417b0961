using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The play button's badges: "Hard" when the next level's record says so, and the win-streak crown
/// (one to three jewels). A crown for a streak that grew since the last visit waits hidden, at scale 0,
/// for <see cref="TriggerLevelUp"/>.
/// </summary>
public class ButtonPlay : Component
{
    public const string CrownKey = "Sprites/WinstreakUI[icon_crown_{0}]";
    public const int LevelUpMs = 1500;

    public GameObject? hardMode;
    public Image? crown;
    public Animator? crownAnimator;
    AssetHandle<Sprite>? crownSpriteOperation;

    public bool IsHard => Alive(hardMode) && hardMode!.ActiveSelf;

    protected override void Awake()
    {
        hardMode ??= GameObject.FindDeep("HardBadge");
        crown ??= GameObject.FindDeep("Crown")?.GetComponent<Image>();
        crownAnimator ??= crown?.GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (!Alive(hardMode)) return;
        var gm = GameMaster.Instance;
        if (gm != null)
        {
            var key = HomeRules.RecordKey(gm.CurrentLevel, gm.LoopLevel, gm.maxLevel);
            var record = ConfigManagerV2.Instance?.GetConfig<LevelsCollection>(true)?[key];
            if (record != null)
            {
                if (!string.IsNullOrEmpty(record.Difficult) && record.Difficult == LevelsData.HARD) hardMode!.SetActive(true);
                gm.SetLevelMode(record.Difficult);
            }
        }
        ShowCrown(gm?.GetUserProfile());
    }

    void ShowCrown(UserProfile? profile)
    {
        int streak = profile?.Winstreak ?? 0;
        if (!Alive(crown) || streak <= 0 || crownSpriteOperation != null) return;
        if (profile!.LastWinstreak < streak)
        {
            crown!.GameObject.SetActive(false);
            crown.GameObject.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }
        var op = Catalog.LoadAsync<Sprite>(string.Format(CultureInfo.InvariantCulture, CrownKey, streak));
        crownSpriteOperation = op;
        op.Completed += h =>
        {
            // a load that ends after the button is gone changes nothing; the handle went back with it
            if (!IsAlive || !Alive(crown) || !h.IsValid || h.Status != AssetStatus.Succeeded || h.Result == null) return;
            crown!.Sprite = h.Result;
            crown.Color = Color32.White;
            crown.SetNativeSize();
        };
    }

    /// <summary>The crown comes in: shown, its level-up animation on for a moment.</summary>
    public async void TriggerLevelUp()
    {
        if (!Alive(crown)) return;
        crown!.GameObject.SetActive(true);
        if (!Alive(crownAnimator)) return;
        crownAnimator!.Enabled = true;
        crownAnimator.Play(CrownLevelUpState);
        await Tasks.Delay(LevelUpMs);
        if (Alive(crownAnimator)) crownAnimator!.Enabled = false;
    }

    public const string CrownLevelUpState = "LevelUp";

    protected override void OnDestroy()
    {
        if (crownSpriteOperation is { IsValid: true }) crownSpriteOperation.Release();
    }
}
