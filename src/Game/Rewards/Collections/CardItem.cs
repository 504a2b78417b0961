using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// One picture card. Owned, it shows its picture on the background of its kind inside a frame (gold for a
/// rare card) with an outline; not owned, a locked face. Under its name plate in every case. In the
/// collection popup a tap on an owned card enlarges a copy of it over the grid, and a second tap puts it back.
/// </summary>
public class CardItem : Component
{
    public const string ATLAS_ADRESSABLE_ID = "SpriteAtlas/CardUI_Atlas";
    public const float ANIM_TIMER = 0.3f;
    public const float MAX_SCALE = 2f;
    public const float MIN_SCALE = 1f;
    public const float OverlayAlpha = 0.9f;
    const int PressWaitMs = 150;

    public Text? txtName;
    public GameObject? lockGroup, unlockGroup;
    public Image? border, icon, outline;
    public Panel? bg;
    public GameObject? nameObj;
    public Image? sparkles;
    public string cardName = "";
    public int id = -1;
    public int collectionId;
    public Card? card;
    public bool isUnlock;
    public float anim_ticker;
    public bool lockAction;
    public Graphic? overlay;
    public CardItem? cardInfo;
    public Vector2 cachedPosition;
    public Action<CardItem>? ShowInfoEvent;
    AssetHandle<Sprite>? spriteBorderOperator, outLineBgOperation, sparkleOperation;
    AssetHandle<UiMaterial>? materialBgOperator;
    Coroutine? animCoroutine;

    public int ID => id;
    public int CollectionID => collectionId;
    public Card? Card => card;
    /// <summary>True while a zoom runs.</summary>
    public bool IsAnimating => animCoroutine != null;

    protected override void Awake()
    {
        txtName ??= GameObject.FindDeep("CardName")?.GetComponent<Text>();
        lockGroup ??= GameObject.FindDeep("LockedFace");
        unlockGroup ??= GameObject.FindDeep("OwnedFace");
        border ??= GameObject.FindDeep("Frame")?.GetComponent<Image>();
        bg ??= GameObject.FindDeep("Background")?.GetComponent<Panel>();
        icon ??= GameObject.FindDeep("Picture")?.GetComponent<Image>();
        outline ??= GameObject.FindDeep("Outline")?.GetComponent<Image>();
        nameObj ??= GameObject.FindDeep("NamePlate");
        sparkles ??= GameObject.FindDeep("Sparkles")?.GetComponent<Image>();
        unlockGroup?.GetComponent<Button>()?.onClick.AddListener(OnBtnInfoPressed);
    }

    protected override void OnDestroy()
    {
        spriteBorderOperator?.Release();
        outLineBgOperation?.Release();
        materialBgOperator?.Release();
        sparkleOperation?.Release();
    }

    /// <summary>Keeps the card's place in its set, 1 to 9.</summary>
    public void SetID(int cardId) => id = ((cardId - 1) % CollectionSystem.QUANTITY_SET + CollectionSystem.QUANTITY_SET) % CollectionSystem.QUANTITY_SET + 1;

    public void SetCollectionID(int value) => collectionId = value;

    public void Initialize(Card? c, bool unlocked)
    {
        if (c == null) return;
        card = c;
        cardName = c.Name;
        isUnlock = unlocked;
        Unlock(unlocked);
        if (txtName != null) txtName.Value = Localization.Get(c.TextKey);
        if (!unlocked) return;
        // the chest shows its card before any atlas could load: its picture comes at once
        if (icon != null && icon.Sprite == null) SetIconSprite(CollectionArt.CardPicture(c));
        Load(ref spriteBorderOperator, CardArt.FrameKey(c.Type), s => { if (border != null) { border.Sprite = s; border.Color = Color32.White; } });
        sparkles?.GameObject.SetActive(c.Type == CardType.Rare);
        if (c.Type == CardType.Rare && sparkles != null && sparkles.Sprite == null)
            Load(ref sparkleOperation, CardArt.SparkleKey, s => { sparkles.Sprite = s; sparkles.Color = Color32.White; });
        Load(ref outLineBgOperation, CardArt.OutlineKey, s =>
        {
            if (outline == null) return;
            outline.Sprite = s;
            int type = (int)c.Type;
            if (type >= 0 && type < GameMaster.CardOutlineColors.Length && GameEventArtLoads.TryParseHtmlColor(GameMaster.CardOutlineColors[type], out var tint)) outline.Color = tint;
        });
        materialBgOperator?.Release();
        materialBgOperator = Catalog.LoadAsync<UiMaterial>(CardArt.BackgroundKey(c.Type));
        materialBgOperator.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result == null) { Log.Error("Sprite load failed. Using default sprite."); return; }
            if (IsAlive && bg != null) h.Result.Clone().ApplyTo(bg);
        };
    }

    void Load(ref AssetHandle<Sprite>? handle, string key, Action<Sprite> apply)
    {
        handle?.Release();
        handle = Catalog.LoadAsync<Sprite>(key);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result == null) { Log.Error("Sprite load failed. Using default sprite."); return; }
            if (IsAlive) apply(h.Result);
        };
    }

    /// <summary>Shows the owned face or the locked one; the name plate stays either way.</summary>
    public void Unlock(bool unlocked)
    {
        unlockGroup?.SetActive(unlocked);
        lockGroup?.SetActive(!unlocked);
    }

    public void SetActiveName(bool shown)
    {
        if (nameObj != null && nameObj.ActiveSelf != shown) nameObj.SetActive(shown);
    }

    public void SetIconSprite(Sprite? sprite)
    {
        if (icon == null || sprite == null) return;
        icon.Sprite = sprite;
        icon.Color = Color32.White;
    }

    /// <summary>Takes this card's picture out of its set's atlas.</summary>
    public void OnSpriteLoaded(SpriteAtlas? atlas)
    {
        if (atlas?.GetSprite(cardName.ToLowerInvariant()) is { } s) SetIconSprite(s);
    }

    public void SetOverlay(Graphic? image) => overlay = image;

    /// <summary>On the enlarged card: the grid card it stands for; it moves onto that card and takes its picture.</summary>
    public void SetCardInfo(CardItem? gridCard)
    {
        cardInfo = gridCard;
        if (gridCard == null) return;
        var rt = RectTransform.Of(GameObject);
        rt.AnchoredPosition = FlightPoints.AnchoredPositionOver(rt, RectTransform.Of(gridCard.GameObject).ScreenPivot);
        rt.LocalScale = new Vector2(MIN_SCALE);
        SetIconSprite(gridCard.icon?.Sprite ?? (gridCard.card is { } c ? CollectionArt.CardPicture(c) : null));
    }

    /// <summary>The card's button: after the press wait, asks its popup to enlarge it.</summary>
    public async void OnBtnInfoPressed()
    {
        if (lockAction) return;
        lockAction = true;
        await Tasks.Delay(PressWaitMs);
        lockAction = false;
        if (IsAlive) ShowInfoEvent?.Invoke(this);
    }

    /// <summary>Grows from the grid card's place to <paramref name="destination"/> while the overlay darkens; the grid card shows its locked face meanwhile.</summary>
    public void Show(Vector2 destination)
    {
        if (lockAction) return;
        StopZoom();
        cardInfo?.Unlock(false);
        var rt = RectTransform.Of(GameObject);
        cachedPosition = rt.AnchoredPosition;
        animCoroutine = StartCoroutine(Zoom(cachedPosition, destination, 0f, OverlayAlpha, growing: true, null));
    }

    /// <summary>Shrinks back onto the grid card while the overlay clears; the grid card then shows its own face again.</summary>
    public void Hide(Action? onHideDone)
    {
        if (lockAction) return;
        StopZoom();
        SetActiveName(false);
        lockAction = true;
        animCoroutine = StartCoroutine(Zoom(RectTransform.Of(GameObject).AnchoredPosition, cachedPosition, OverlayAlpha, 0f, growing: false, onHideDone));
    }

    void StopZoom()
    {
        if (animCoroutine != null) StopCoroutine(animCoroutine);
        animCoroutine = null;
    }

    public static float SineOut(float p) => MathF.Sin(p * MathF.PI / 2f);
    public static float SineIn(float p) => MathF.Sin((p - 1f) * MathF.PI / 2f) + 1f;

    IEnumerator Zoom(Vector2 from, Vector2 to, float alphaFrom, float alphaTo, bool growing, Action? onHideDone)
    {
        var rt = RectTransform.Of(GameObject);
        anim_ticker = 0f;
        while (true)
        {
            anim_ticker += Time.DeltaTime;
            float t = anim_ticker / ANIM_TIMER, c = Math.Clamp(t, 0f, 1f);
            bool done = anim_ticker >= ANIM_TIMER;
            SetOverlayAlpha(alphaFrom + c * (alphaTo - alphaFrom));
            // the last frame lands exactly on the end: no overshoot past the grid card's place
            float k = done ? 1f : growing ? SineOut(t) : SineIn(t);
            rt.LocalScale = new Vector2(growing ? MIN_SCALE + k * (MAX_SCALE - MIN_SCALE) : MAX_SCALE - c * (MAX_SCALE - MIN_SCALE));
            rt.AnchoredPosition = from + (to - from) * k;
            if (done) break;
            yield return null;
        }
        animCoroutine = null;
        if (!growing)
        {
            // the grid card gets its own face back: a card not owned stays locked
            if (cardInfo != null)
            {
                cardInfo.Unlock(cardInfo.isUnlock);
                cardInfo.lockAction = false;
            }
            onHideDone?.Invoke();
        }
        lockAction = false;
        SetActiveName(true);
    }

    void SetOverlayAlpha(float a)
    {
        if (overlay == null) return;
        var col = overlay.Color;
        overlay.Color = new Color32(col.R, col.G, col.B, (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f));
    }
}
