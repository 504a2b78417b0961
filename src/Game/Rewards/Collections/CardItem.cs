using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>A card's face: its picture on the colour of its kind, a gold frame for a rare one, its name; a locked face when not owned.</summary>
public class CardItem : Component
{
    public int id;
    public int collectionId;
    public Card? card;
    public Image? icon;
    public Text? txtName;
    public GameObject? lockedFace;

    protected override void Awake()
    {
        icon ??= GameObject.FindDeep("Picture")?.GetComponent<Image>();
        txtName ??= GameObject.FindDeep("CardName")?.GetComponent<Text>();
        lockedFace ??= GameObject.FindDeep("LockedFace");
    }

    public void SetID(int cardId) => id = (cardId - 1) % CollectionSystem.QUANTITY_SET + 1;

    public void Initialize(Card c, bool unlocked)
    {
        card = c;
        var look = CollectionArt.CardLook(c.Type);
        if (GetComponent<Panel>() is { } panel)
        {
            panel.Color = look.Light;
            panel.FillBottom = look.Dark;
            panel.BorderColor = c.Type == CardType.Rare ? Color32.FromHex(0xFFC83D) : Color32.White;
        }
        if (txtName != null) txtName.Value = Localization.Get(c.TextKey);
        SetIconSprite(CollectionArt.CardPicture(c));
        lockedFace?.SetActive(!unlocked);
    }

    public void SetActiveName(bool shown) => txtName?.GameObject.SetActive(shown);

    public void SetIconSprite(Sprite? sprite)
    {
        if (icon == null) return;
        icon.Sprite = sprite;
        icon.Color = sprite == null ? Color32.Clear : Color32.White;
    }
}
