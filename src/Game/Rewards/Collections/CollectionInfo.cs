/*
 * Fills the popup of one collection and runs its enlarged-card view. Awake finds the parts of the
 * popup by name and connects the taps, then Initialize copies the card template once per card,
 * counts the owned ones from the profile, sizes the progress bar, starts the sprite atlas load and
 * shows the reward. The atlas arrives later and reaches the cards through OnSpriteAtlasLoaded. Two
 * flags guard the input: showingInfo allows one enlarged card at a time, and lockButton drops
 * repeated presses of the close button.
 */
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The popup of one collection: its cards in a grid (owned ones with their pictures, the rest locked),
/// how many are owned and the set's reward. Tapping an owned card enlarges it over a dark overlay; tapping
/// the overlay puts it back.
/// </summary>
public class CollectionInfo : Component
{
    public const float BAR_WIDTH = 542f;
    const int PressWaitMs = 150;

    public UIPopup? popup;
    public Text? txtName, txtProgress, txtRewardNum;
    public GameObject? cardItem;
    public GameObject? content;
    public GameObject? fillTransf;
    public CardItem? cardInfo;
    public Panel? overlayInfo;
    public Image? rewardIcon;
    public GameObject[] ribbons = Array.Empty<GameObject>();
    public bool lockButton;
    /// <summary>
    /// Each grid card subscribes in Initialize; it is raised once the atlas load succeeds.
    /// </summary>
    public Action<SpriteAtlas?>? OnSpriteAtlasLoaded;
    public Vector2 destination = new(0, -13);
    public bool showingInfo;
    public readonly List<CardItem> cards = new();
    AssetHandle<SpriteAtlas>? spriteAtlasOperator;

    /// <summary>
    /// Counted once per Initialize, so a card unlocked while the popup is open does not change it.
    /// </summary>
    public int Owned { get; private set; }

    /// <summary>
    /// Looks up only the references that are still null, so ones assigned beforehand are kept. The
    /// content grid must be found before the card template, which is searched for inside it.
    /// </summary>
    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        txtName ??= GameObject.FindDeep(PopUpManager.TitleName)?.GetComponent<Text>();
        txtProgress ??= GameObject.FindDeep("InfoProgress")?.GetComponent<Text>();
        txtRewardNum ??= GameObject.FindDeep("InfoRewardAmount")?.GetComponent<Text>();
        rewardIcon ??= GameObject.FindDeep("InfoRewardIcon")?.GetComponent<Image>();
        content ??= GameObject.FindDeep("Grid");
        fillTransf ??= GameObject.FindDeep("InfoFill");
        cardItem ??= content?.FindDeep("CardTemplate");
        cardInfo ??= GameObject.FindDeep("EnlargedCard")?.GetComponent<CardItem>();
        overlayInfo ??= GameObject.FindDeep("InfoOverlay")?.GetComponent<Panel>();
        // The order matters: ShowReward takes index 0 for coins and index 1 for a booster.
        if (ribbons.Length == 0) ribbons = new[] { GameObject.FindDeep("CoinRibbon"), GameObject.FindDeep("BoosterRibbon") }.OfType<GameObject>().ToArray();
        cardItem?.SetActive(false);
        if (cardInfo != null)
        {
            cardInfo.GameObject.SetActive(false);
            // a tap on the enlarged card itself puts it back too
            cardInfo.ShowInfoEvent = _ => HideInfo();
        }
        overlayInfo?.GameObject.SetActive(false);
        overlayInfo?.GetComponent<Button>()?.onClick.AddListener(HideInfo);
        GameObject.FindDeep("CloseButton")?.GetComponent<Button>()?.onClick.AddListener(Hide);
    }

    protected override void OnDestroy() => spriteAtlasOperator?.Release();

    /// <summary>
    /// Width of the bar's fill, capped at the full bar; an empty set gives 0 instead of dividing by
    /// zero. With 4 of 9 cards owned it is 542 / 9 * 4, about 241.
    /// </summary>
    public static float FillWidth(int count, int owned) => count <= 0 ? 0f : MathF.Min(BAR_WIDTH, BAR_WIDTH / count * owned);

    public void Initialize(Collection? collection)
    {
        if (collection == null) return;
        if (txtName != null) txtName.Value = Localization.Get(collection.TextKey);
        var profile = GameMaster.Instance?.GetUserProfile();
        int owned = 0;
        if (cardItem != null && content != null)
            foreach (var card in collection.Cards.Values)
            {
                var copy = GameObject.Instantiate(cardItem, content);
                copy.SetActive(true);
                var item = copy.GetComponent<CardItem>()!;
                // Without a profile every card counts as locked.
                bool has = profile != null && profile.IsCardUnlock(collection.Index, card.Bit);
                item.SetID(card.Id);
                item.SetCollectionID(collection.Id);
                item.Initialize(card, has);
                item.ShowInfoEvent = OnShowInfo;
                // Subscribed before the load starts below, so no card misses the atlas.
                OnSpriteAtlasLoaded += item.OnSpriteLoaded;
                cards.Add(item);
                if (has) owned++;
            }
        Owned = owned;
        int count = collection.Cards.Count;
        if (fillTransf != null)
        {
            var rt = RectTransform.Of(fillTransf);
            // Only the width follows the progress; the height stays as laid out.
            rt.SizeDelta = new Vector2(FillWidth(count, owned), rt.SizeDelta.Y);
        }
        if (txtProgress != null) txtProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, count);
        // Gives back the handle of an earlier call before it is overwritten, as OnDestroy can
        // release only the last one.
        spriteAtlasOperator?.Release();
        spriteAtlasOperator = Catalog.LoadAsync<SpriteAtlas>(CardArt.EnsureSetAtlas(collection));
        spriteAtlasOperator.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result == null)
            {
                Log.Error("Sprite Atlas load failed. Using default sprite.");
                return;
            }
            // The load can finish after the popup is destroyed, and the cards must not be called
            // then.
            if (IsAlive) OnSpriteAtlasLoaded?.Invoke(h.Result);
        };
        ShowReward(collection);
    }

    /// <summary>
    /// Shows one ribbon at most, and none when the reward text does not parse. Type "G" means coins
    /// and shows the bare amount; any other type is read as a booster index, so type "1" with
    /// amount 2 shows "x2" and the booster_undo icon.
    /// </summary>
    void ShowReward(Collection collection)
    {
        foreach (var r in ribbons) r.SetActive(false);
        if (CollectionSystem.ParseReward(collection.Rewards) is not { } reward) return;
        bool coins = reward.Type == "G";
        if (txtRewardNum != null)
            txtRewardNum.Value = coins ? reward.Amount.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "x{0}", reward.Amount);
        int booster = coins ? -1 : int.Parse(reward.Type, CultureInfo.InvariantCulture);
        // An index past the end of BoosterIcons gives no sprite, and the icon then keeps its
        // current picture.
        var sprite = coins ? CollectionArt.Icon("coin") : booster < CollectionArt.BoosterIcons.Length ? CollectionArt.Icon(CollectionArt.BoosterIcons[booster]) : null;
        if (rewardIcon != null && sprite != null)
        {
            rewardIcon.Sprite = sprite;
            rewardIcon.Color = Color32.White;
        }
        if (ribbons.Length > (coins ? 0 : 1)) ribbons[coins ? 0 : 1].SetActive(true);
    }

    /// <summary>Enlarges a grid card: one at a time.</summary>
    public void OnShowInfo(CardItem? selectedCard)
    {
        if (showingInfo || selectedCard?.Card == null || cardInfo == null) return;
        ButtonFeedback.Trigger(HapticType.Light);
        showingInfo = true;
        cardInfo.GameObject.SetActive(true);
        cardInfo.Initialize(selectedCard.Card, true);
        cardInfo.SetOverlay(overlayInfo);
        cardInfo.SetCardInfo(selectedCard);
        overlayInfo?.GameObject.SetActive(true);
        cardInfo.Show(destination);
    }

    /// <summary>The overlay's tap: the enlarged card shrinks back onto its place in the grid.</summary>
    public void HideInfo()
    {
        if (!showingInfo || cardInfo == null) return;
        cardInfo.Hide(() =>
        {
            // Cleared only when the shrink has ended, so a grid card tapped during it cannot take
            // over the enlarged card while it is still moving.
            showingInfo = false;
            overlayInfo?.GameObject.SetActive(false);
            cardInfo.GameObject.SetActive(false);
        });
    }

    /// <summary>The close button (no pulse): one press at a time, the popup hides after the press wait.</summary>
    public async void Hide()
    {
        if (lockButton) return;
        lockButton = true;
        await Tasks.Delay(PressWaitMs);
        lockButton = false;
        // The popup may have been destroyed during the wait.
        if (popup != null && popup.IsAlive) popup.Hide();
    }
}
