/*
 * Shows one avatar picture and, when tied to a ChangeAvatarPopup, lets a tap select it. The
 * selected id lives in the popup, and cells compare their own avatarId with it to show the check
 * mark.
 */
using Engine;
using Engine.Rendering;
using Engine.Assets;
using Engine.UI;

/// <summary>One avatar picture: a cell of the avatar grid (with its check mark), the popup's preview, or the settings page's picture.</summary>
public class AvatarItem : Component
{
    public Image? avatarImg;
    public GameObject? iconCheck;
    public ChangeAvatarPopup? changeAvatarPopup;
    public int avatarId;

    protected override void Awake()
    {
        // References assigned beforehand are kept; otherwise a "Picture" child wins over an Image
        // on this object.
        avatarImg ??= GameObject.Find<Image>("Picture") ?? GetComponent<Image>();
        iconCheck ??= GameObject.FindDeep("Check");
    }

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(OnClickAvatarItem);

    public void Init(ChangeAvatarPopup popup) => changeAvatarPopup = popup;

    public void SetAvatarId(int id) => avatarId = id;

    public void RefreshIconCheck()
    {
        if (iconCheck == null || changeAvatarPopup == null) return;
        bool shown = avatarId == changeAvatarPopup.selectedAvatarId;
        if (iconCheck.ActiveSelf != shown) iconCheck.SetActive(shown);
    }

    public void OnClickAvatarItem()
    {
        if (changeAvatarPopup == null || avatarId == changeAvatarPopup.selectedAvatarId) return;
        // The id is stored before the popup is called, so its handler already sees the new
        // selection.
        changeAvatarPopup.selectedAvatarId = avatarId;
        changeAvatarPopup.OnClickAvatarItem(this);
    }

    public void AvatarLoaded(AssetHandle<Sprite> handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result == null)
        {
            Log.Error("..Sprite load failed.");
            return;
        }
        // The load can finish after this item was destroyed, so it is checked before the picture
        // is touched.
        if (!IsAlive || avatarImg == null) return;
        avatarImg.Sprite = handle.Result;
        avatarImg.Color = Color32.White;
    }
}
