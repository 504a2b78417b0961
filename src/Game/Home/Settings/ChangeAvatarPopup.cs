/*
 * Lets the player pick one of a fixed run of numbered pictures and holds the choice in
 * selectedAvatarId until the popup is closed. Initialize has to run first: it takes the source of
 * the pictures, reads the profile's avatar, rebuilds the grid and starts the timer that frees the
 * scrolling. OnClickAvatarItem redraws the preview and the checks from selectedAvatarId, and only
 * OnCloseBtnPressed writes that id to the profile.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The avatar popup: a grid of the 30 pictures with a check on the chosen one and a preview. A tap only
/// changes the choice; the close button saves it. The grid opens at its top and is held there for half a
/// second while its pictures come in.
/// </summary>
public class ChangeAvatarPopup : Component
{
    public const int totalNumAvatas = 30;
    public const float UnlockScrollSeconds = 0.5f;
    public const string CloseButtonName = "CloseButton";

    public UIPopup? popup;
    public Text? title;
    public GameObject? avatarItemPrefab;
    public AvatarItem? avatarItemPlayer;
    public GameObject? scrollviewContent;
    public GameAssetRef? assetRef;
    public readonly List<AvatarItem> listAvatars = new();
    public int selectedAvatarId;
    public ScrollView? scrollRect;
    /// <summary>
    /// While this is true, Update puts the grid back to its top each frame; UnlockScroll clears it.
    /// </summary>
    public bool lockScroll = true;

    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        title ??= GameObject.Find<Text>("Title");
        avatarItemPlayer ??= GameObject.FindDeep("Preview")?.GetComponent<AvatarItem>();
        scrollRect ??= GameObject.Find<ScrollView>("Grid");
        scrollviewContent ??= scrollRect?.Content?.GameObject;
        avatarItemPrefab ??= GameObject.FindDeep("ItemTemplate");
    }

    protected override void Start() => GameObject.Find<Button>(CloseButtonName)?.onClick.AddListener(OnCloseBtnPressed);

    protected override void OnEnable()
    {
        if (title != null) title.Value = Localization.Get("UI_AVATAR");
    }

    public void Initialize(GameAssetRef asset)
    {
        assetRef = asset;
        // Without a GameMaster the choice falls back to avatar 0.
        selectedAvatarId = GameMaster.Instance?.GetUserProfile().UserAvatar ?? 0;
        // Emptied together with the grid, so a later tap does not refresh checks on destroyed
        // tiles.
        listAvatars.Clear();
        if (avatarItemPlayer != null) avatarItemPlayer.changeAvatarPopup = this;
        RefreshAvatarItemPlayer();
        ClearContent();
        FillAvatarItemOnScrollContent();
        // Not awaited, so the popup can be used while the delay runs.
        UnlockScroll().Forget("[ChangeAvatarPopup] scroll lock");
    }

    public void RefreshAvatarItemPlayer()
    {
        if (avatarItemPlayer != null) assetRef?.GetAvatarIcon(selectedAvatarId, avatarItemPlayer.AvatarLoaded, this);
    }

    public void ClearContent()
    {
        if (scrollviewContent == null) return;
        // Loops over a copy, because destroying a child may change the collection being walked.
        foreach (var child in scrollviewContent.Children.ToArray()) GameObject.Destroy(child);
    }

    public void CreateOneAvatarItem(int avatarId)
    {
        if (avatarItemPrefab == null || scrollviewContent == null) return;
        var copy = GameObject.Instantiate(avatarItemPrefab, scrollviewContent);
        copy.Name = "Avatar_" + avatarId;
        copy.SetActive(true);
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        var item = copy.GetComponent<AvatarItem>() ?? copy.AddComponent<AvatarItem>();
        // The tile gets its popup and id before its picture is requested and its check is drawn,
        // since both steps concern that id.
        item.Init(this);
        item.SetAvatarId(avatarId);
        assetRef?.GetAvatarIcon(avatarId, item.AvatarLoaded, this);
        item.RefreshIconCheck();
        listAvatars.Add(item);
    }

    public void FillAvatarItemOnScrollContent()
    {
        for (int i = 0; i < totalNumAvatas; i++) CreateOneAvatarItem(i);
    }

    public async Task UnlockScroll()
    {
        await Tasks.Delay((int)(UnlockScrollSeconds * 1000));
        lockScroll = false;
    }

    protected override void Update()
    {
        // 1 is the top of the scroll range and 0 the bottom.
        if (lockScroll && scrollRect != null) scrollRect.VerticalNormalizedPosition = 1f;
    }

    /// <summary>
    /// Works from selectedAvatarId, so the new choice must already be stored there when this runs.
    /// </summary>
    public void OnClickAvatarItem(AvatarItem item)
    {
        ButtonFeedback.Trigger(HapticType.Light);
        RefreshAvatarItemPlayer();
        foreach (var a in listAvatars) a.RefreshIconCheck();
    }

    public void OnCloseBtnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        var gm = GameMaster.Instance;
        // Without a GameMaster nothing is saved, but the popup still closes.
        if (gm != null)
        {
            gm.GetUserProfile().UserAvatar = selectedAvatarId;
            gm.SaveUserProfile();
        }
        Hide();
    }

    public void Hide()
    {
        if (popup != null && popup.IsShownOrShowing) popup.Hide();
    }
}
