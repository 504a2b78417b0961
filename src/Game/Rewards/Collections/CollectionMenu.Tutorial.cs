using System.Collections;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

// The collections tab's first-time tutorial: the overlay and an arrow at the tab's info button, the
// explanation popup, then an arrow at the first set's row, whose info button ends it. The first set's
// first card comes with it, so the player has something to look at.
public partial class CollectionMenu
{
    public const int FIRST_COLLECTION_ID = 1;
    public const int INFO = 0;
    public const int ITEM = 1;

    public TutorialItem? btnInfo;
    public GameObject? overlayGroup;
    public GameObject?[] arrows = Array.Empty<GameObject?>();
    bool hasTutorial;
    bool checkNoti;
    bool lockInfoButton;
    TutorialItem? firstCollection;
    Coroutine? showPopupCoroutine;

    public bool HasTutorial => hasTutorial;
    public TutorialItem? FirstCollection => firstCollection;

    void AwakeTutorial()
    {
        btnInfo ??= GameObject.FindDeep(CollectionTutorialTemplates.InfoButtonName)?.GetComponent<TutorialItem>();
        overlayGroup ??= GameObject.FindDeep(CollectionTutorialTemplates.OverlayName);
        if (arrows.Length == 0)
            arrows = new[] { GameObject.FindDeep(CollectionTutorialTemplates.InfoArrowName), GameObject.FindDeep(CollectionTutorialTemplates.ItemArrowName) };
        btnInfo?.GetComponent<Button>()?.onClick.AddListener(OnBtnInfoPressed);
    }

    /// <summary>At the build, for an open set: set 1 carries the tutorial until it is passed, and gives its first card.</summary>
    void ArmTutorial(CollectionItemUI row, Collection c, UserProfile profile)
    {
        if (c.Id != FIRST_COLLECTION_ID || profile.IsPassTutorial(Tutorial.COLLECTION_INFO)) return;
        hasTutorial = true;
        firstCollection = row.GetComponent<TutorialItem>() ?? row.GameObject.AddComponent<TutorialItem>();
        row.OnInfoPressed = OnInfoPressed;
        profile.UnlockCard(c.Index, 0);
        GameMaster.Instance?.SaveUserProfile();
    }

    protected override void LateUpdate()
    {
        if (checkNoti || Cell == null) return;
        checkNoti = true;
        Cell.GetParentView()?.HideCollectionNoti();
        if (hasTutorial) ShowInfoTutorial();
    }

    public void ShowInfoTutorial()
    {
        Show(overlayGroup, TutorialItem.OVERLAY_ORDER);
        Point(INFO, btnInfo?.GameObject);
        btnInfo?.SetHighLight(true, TutorialItem.DEFAULT_HIGHLIGHT_LAYER);
    }

    public void ShowCollectionInfoTutorial()
    {
        firstCollection?.SetHighLight(true, TutorialItem.DEFAULT_HIGHLIGHT_LAYER);
        // the hand goes to the row's info button, the press that ends the tutorial
        Point(ITEM, firstCollection?.GameObject.FindDeep(CollectionTemplates.InfoButtonName) ?? firstCollection?.GameObject);
    }

    static void Show(GameObject? go, int order)
    {
        if (go == null) return;
        go.SetActive(true);
        go.Lift(TutorialItem.OrderAbove(go, order));
    }

    void Point(int index, GameObject? at)
    {
        if (index >= arrows.Length || arrows[index] is not { } arrow) return;
        if (arrow.GetComponent<TutorialArrow>() is { } pointer && at != null) pointer.target = RectTransform.Of(at);
        Show(arrow, TutorialItem.POINTERS_ORDER);
    }

    void HideArrow(int index)
    {
        if (index < arrows.Length && arrows[index] is { } arrow) arrow.SetActive(false);
    }

    public void HideOverlay() => overlayGroup?.SetActive(false);

    /// <summary>The tab's info button: the explanation popup; during the tutorial the arrow moves on to the first set once it closes.</summary>
    public async void OnBtnInfoPressed()
    {
        if (lockInfoButton) return;
        lockInfoButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(150);
        lockInfoButton = false;
        if (!IsAlive) return;
        var popup = Popups.ShowPopup(UINameConstants.CollectionTutorial, queued: true);
        if (!hasTutorial) return;
        StopShowPopup();
        showPopupCoroutine = StartCoroutine(WaitForPopup(popup));
    }

    IEnumerator WaitForPopup(UIPopup? popup)
    {
        btnInfo?.SetHighLight(false, TutorialItem.DEFAULT_HIGHLIGHT_LAYER);
        HideArrow(INFO);
        while (popup is { IsPending: true }) yield return null;
        showPopupCoroutine = null;
        ShowCollectionInfoTutorial();
    }

    public void StopShowPopup()
    {
        if (showPopupCoroutine != null) StopCoroutine(showPopupCoroutine);
        showPopupCoroutine = null;
    }

    /// <summary>The first set's info button was pressed: the tutorial is passed.</summary>
    public void OnInfoPressed()
    {
        firstCollection?.SetHighLight(false, TutorialItem.DEFAULT_HIGHLIGHT_LAYER);
        HideArrow(ITEM);
        HideOverlay();
        if (!hasTutorial) return;
        hasTutorial = false;
        GameMaster.Instance?.GetUserProfile()?.FinishTutorial(Tutorial.COLLECTION_INFO);
        GameMaster.Instance?.SaveUserProfile();
    }

    protected override void OnDestroy() => StopShowPopup();
}
