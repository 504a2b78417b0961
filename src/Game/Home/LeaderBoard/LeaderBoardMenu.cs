/*
 * Runs the leaderboard page from opening to scrolling. Refresh picks a board by the feature switch
 * and the player's level, then fetches rows for the selected tab; LateUpdate asks for a name once
 * the carousel rests. Arriving rows are stored in results and totalRank, and ShowTopRank refills
 * the list, whose cells call back into InitCell for their row. InitPlayerData fills both the own
 * row in the list and its pinned copy, and OnScrollValueChanged decides which of the two is seen.
 * Replies are matched against leaderBoardName, so that field must be set before a fetch starts.
 */
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The leaderboard page: the best hundred of the world or of the player's country with the player's own
/// row at its place and, while that place is out of sight, pinned to the list's top or bottom edge. A
/// coming-soon board while the leaderboard is off, a locked board below its level, a no-internet board
/// when loading fails; before the first board the player chooses a name.
/// </summary>
public class LeaderBoardMenu : BaseHomeMenu
{
    public enum State { NONE = 0, CHANGE_NAME = 1, FETCH_DATA = 2, SHOW_TOP_RANK = 3 }
    public enum Tabs { NONE = 0, GLOBAL = 1, LOCAL = 2 }

    public const string prefix_global = LeaderboardManager.GLOBAL;
    public const int limitRankCanShowed = 100;
    public const float CONTENT_BOTTOM_OFFSET = 395f;
    /// <summary>
    /// Serves as the limit for the pinned row: after a refill from the top, rank 10 counts as in
    /// sight and rank 11 does not.
    /// </summary>
    public const int VISIBLE_CELLS = 10;
    public static readonly Color32 BROWN = new(142, 87, 68);

    public InitOnStart? initOnStart;
    public LoopScrollList? rowList;
    public LeaderBoardCell? leaderBoardPlayerCell;
    public RectTransform? topPLayerPosition, bottomPLayerPosition;
    public GameObject? loadingGO;
    public Image? btnGlobalBg, btnLocalBg;
    public Text? GlobalTMP, LocalTMP;
    public Sprite? ranking_blue_img, ranking_gray_img;
    public GameObject? btnAddUser;
    public Text? lockLevelTitle2;
    public GameObject? backgroundActive, backgroundLock;
    public GameObject? midBoard, midBoardNoInternet, midBoardLockLevel, midBoardComingSoon;
    public GameAssetRef? assetRef;
    public RectTransform? midLeaderBoard;

    State state = State.NONE;
    int totalRank = 1000;
    HighscoreEntry[] results = Array.Empty<HighscoreEntry>();
    /// <summary>
    /// Starts on the global board, so the fetch that follows the name popup has a board to load
    /// even while no tab has been selected yet.
    /// </summary>
    string leaderBoardName = prefix_global;
    UserProfile? _userProfile;
    bool isCheckRemoveAds;
    bool shouldForceReload;
    Tabs currentTab = Tabs.NONE;
    /// <summary>
    /// The list cell that shows the own row now, or null. A cell can also be bound to another row
    /// while still held here, so readers test isPlayerCell too, which ScrollCellIndex clears on
    /// each bind.
    /// </summary>
    LeaderBoardCell? playerCellRect;
    /// <summary>
    /// Raised by Refresh and lowered by LateUpdate, so the name question is considered once for
    /// each refresh.
    /// </summary>
    bool shouldCheckRefresh;
    int playerRank;
    bool subscribed;
    UIPopup? namePopup;

    public State CurrentState => state;
    public Tabs CurrentTab => currentTab;
    public string LeaderBoardName => leaderBoardName;
    public IReadOnlyList<HighscoreEntry> Results => results;
    public int PlayerRank => playerRank;
    public LeaderBoardCell? PlayerCellRect => playerCellRect;
    public int TotalRank => totalRank;

    /// <summary>
    /// Kept from the first time it is found, so OnDestroy can unsubscribe from the very object
    /// Start subscribed to.
    /// </summary>
    UserProfile? userProfile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    /// <summary>
    /// Finds the page's nodes by the names LeaderBoardTemplates gives them. A reference that is
    /// already set is kept, and a node that is not found stays null, which later uses allow for.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        var root = GameObject;
        rowList ??= root.FindDeep(LeaderBoardTemplates.RowsName)?.GetComponent<LoopScrollList>();
        initOnStart ??= rowList?.GetComponent<InitOnStart>();
        if (initOnStart != null)
        {
            initOnStart.leaderBoardMenu = this;
            // Cells are built when the pool runs dry, so each new one takes the theme that is
            // current at that moment.
            initOnStart.item ??= () => LeaderBoardTemplates.BuildCell(Theme.Current);
        }
        leaderBoardPlayerCell ??= root.FindDeep(LeaderBoardTemplates.PinnedName)?.GetComponent<LeaderBoardCell>();
        if (leaderBoardPlayerCell != null) leaderBoardPlayerCell.leaderBoardMenu = this;
        topPLayerPosition ??= root.FindDeep(LeaderBoardTemplates.TopMarkerName)?.GetComponent<RectTransform>();
        bottomPLayerPosition ??= root.FindDeep(LeaderBoardTemplates.BottomMarkerName)?.GetComponent<RectTransform>();
        loadingGO ??= root.FindDeep("Loading");
        var global = root.FindDeep(LeaderBoardTemplates.GlobalTabName);
        var local = root.FindDeep(LeaderBoardTemplates.LocalTabName);
        btnGlobalBg ??= global?.GetComponent<Image>();
        btnLocalBg ??= local?.GetComponent<Image>();
        GlobalTMP ??= global?.Find<Text>("Label");
        LocalTMP ??= local?.Find<Text>("Label");
        ranking_blue_img ??= LeaderBoardTemplates.TabBlue;
        ranking_gray_img ??= LeaderBoardTemplates.TabGray;
        btnAddUser ??= root.FindDeep(LeaderBoardTemplates.AddUserButtonName);
        lockLevelTitle2 ??= root.FindDeep("LockText")?.GetComponent<Text>();
        backgroundActive ??= root.FindDeep("BackgroundActive");
        backgroundLock ??= root.FindDeep("BackgroundLock");
        midBoard ??= root.FindDeep("MidBoard");
        midBoardNoInternet ??= root.FindDeep("NoInternet");
        midBoardLockLevel ??= root.FindDeep("LockLevel");
        midBoardComingSoon ??= root.FindDeep("ComingSoon");
        midLeaderBoard ??= root.FindDeep("MidLeaderBoard")?.GetComponent<RectTransform>();
        global?.GetComponent<Button>()?.onClick.AddListener(OnGlobalBtnPressed);
        local?.GetComponent<Button>()?.onClick.AddListener(OnLocalBtnPressed);
        btnAddUser?.GetComponent<Button>()?.onClick.AddListener(AddTestUser);
    }

    protected override void Start()
    {
        initOnStart?.SetLeaderBoardView(this);
        assetRef ??= GameAssetRef.Shared;
        if (!subscribed)
        {
            subscribed = true;
            if (GameMaster.Instance is { } gm) gm.DataIDChanged += OnDataIDChanged;
            if (userProfile is { } p)
            {
                p.UserAvatarChanged += OnUserAvatarChanged;
                p.UserNameChanged += OnUserNameChanged;
            }
        }
        if (rowList != null) rowList.ValueChanged += OnScrollValueChanged;
        btnAddUser?.SetActive(GameMaster.Instance?.IsCheatActive() == true);
    }

    /// <summary>
    /// The board changes at once, while the name popup waits for LateUpdate, since the carousel may
    /// still be moving when this is called.
    /// </summary>
    public override void Refresh(HomeCarouselCell cell)
    {
        base.Refresh(cell);
        shouldCheckRefresh = true;
        RefreshLeaderboardMenu();
    }

    /// <summary>
    /// The order of the tests matters: a leaderboard that is off shows coming-soon whatever the
    /// level. With an unlock level of 20, level 19 gets the locked board and level 20 passes.
    /// </summary>
    void RefreshLeaderboardMenu()
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        if (!gm.activeLeaderBoard)
        {
            ShowMidBoardComingSoon();
            return;
        }
        if (gm.DisplayLevelNumber < gm.levelUnlockLeaderBoard)
        {
            ShowMidBoardLockLevel();
            return;
        }
        ShowMidBoard();
        // A player without a chosen name, or with no profile yet, stops here and nothing is
        // fetched; the closing name popup starts that first load.
        if (userProfile is not { ChangedName: true } || rowList == null) return;
        // The first visit selects the global tab, which fetches by itself. Later visits must fetch
        // directly, because switching to the tab already selected returns early.
        if (currentTab == Tabs.NONE) SwitchToGlobalTab();
        else
        {
            state = State.FETCH_DATA;
            FetchDataForCurrentTab();
        }
    }

    /// <summary>
    /// Runs each frame but acts only after a refresh. While the carousel moves or heads for another
    /// page the flag stays up, so the check is tried again on the next frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Cell == null || !shouldCheckRefresh || Cell.IsMoving) return;
        // a page passed on the way to another does not ask: only the page the carousel rests on
        if (GameObject.FindFirst<HomeView>() is { } view && view.NextCellIndex != (int)HomeView.HOME_MENU.LEADERBOARD) return;
        shouldCheckRefresh = false;
        CheckChangeName();
    }

    /// <summary>
    /// Repeats the gates of RefreshLeaderboardMenu, so no popup appears over a locked or
    /// coming-soon board. The state test keeps a second popup from being queued while the first is
    /// pending.
    /// </summary>
    void CheckChangeName()
    {
        var gm = GameMaster.Instance;
        if (gm == null || !gm.activeLeaderBoard || gm.DisplayLevelNumber < gm.levelUnlockLeaderBoard) return;
        if (userProfile is not { ChangedName: false } || state == State.CHANGE_NAME) return;
        state = State.CHANGE_NAME;
        OnChangeNameStateEntered();
    }

    void OnChangeNameStateEntered()
    {
        var popup = Popups.ShowPopup(UINameConstants.ChangeNamePopup, queued: true);
        popup?.GetComponent<ChangeNamePopup>()?.SetLocation(ChangeNameLocation.LEADERBOARD);
        namePopup = popup;
        // however it closes, the page leaves the name state: a chosen name fetches, else the next refresh asks again
        if (popup != null) popup.HideFinished += _ => OnNamePopupClosed();
    }

    void OnNamePopupClosed()
    {
        namePopup = null;
        // If OnUserNameChanged has already moved the state to FETCH_DATA, this returns, so one
        // chosen name does not cause two fetches.
        if (!IsAlive || state != State.CHANGE_NAME) return;
        if (userProfile is { ChangedName: true })
        {
            state = State.FETCH_DATA;
            FetchDataForCurrentTab();
        }
        else state = State.NONE;
    }

    public void SetState(State next, bool forceEnter = false)
    {
        if (next == state && !forceEnter) return;
        // Stored before the entry action runs, because that action can move the state on, as
        // ActionAfterFetch does, and a later write would undo it.
        state = next;
        switch (next)
        {
            case State.CHANGE_NAME: OnChangeNameStateEntered(); break;
            case State.FETCH_DATA: FetchDataForCurrentTab(); break;
            case State.SHOW_TOP_RANK: ShowTopRank().Forget("[LeaderBoard] show"); break;
        }
    }

    void OnUserNameChanged(string name)
    {
        if (!IsAlive) return;
        // A name chosen in the popup loads the board, which fills the own rows afterwards; in
        // other states the new name is written straight into the cells on show.
        if (state == State.CHANGE_NAME)
        {
            state = State.FETCH_DATA;
            FetchDataForCurrentTab();
            return;
        }
        if (shouldForceReload) return;
        if (playerCellRect is { isPlayerCell: true }) playerCellRect.SetPlayerName(name);
        leaderBoardPlayerCell?.SetPlayerName(name);
    }

    void OnUserAvatarChanged(int index)
    {
        if (!IsAlive || shouldForceReload) return;
        if (playerCellRect is { isPlayerCell: true }) playerCellRect.SetAvatar(index);
        leaderBoardPlayerCell?.SetAvatar(index);
    }

    void OnDataIDChanged(string _)
    {
        shouldForceReload = true;
        // Own rows are recognised by comparing their user id with DataID, so the remembered cell
        // belongs to the former id.
        ClearPlayerCell();
    }

    // ---- tabs ----

    public void OnGlobalBtnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        SwitchToGlobalTab();
    }

    public void OnLocalBtnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        SwitchToLocalTab();
    }

    void SwitchToGlobalTab()
    {
        // Pressing the selected tab again neither reloads nor redraws.
        if (currentTab == Tabs.GLOBAL) return;
        currentTab = Tabs.GLOBAL;
        SetTabLook(global: true);
        leaderBoardName = prefix_global;
        FetchDataForCurrentTab();
    }

    void SwitchToLocalTab()
    {
        if (currentTab == Tabs.LOCAL) return;
        currentTab = Tabs.LOCAL;
        SetTabLook(global: false);
        var code = userProfile?.CountryCode;
        // Without a valid country code the country tab shows the global board, under the same
        // board name and so from the same cache entry.
        leaderBoardName = CloudPaths.IsCountryCode(code) ? code! : prefix_global;
        FetchDataForCurrentTab();
    }

    void SetTabLook(bool global)
    {
        if (GlobalTMP != null) GlobalTMP.Color = global ? Color32.White : BROWN;
        if (LocalTMP != null) LocalTMP.Color = global ? BROWN : Color32.White;
        if (btnGlobalBg != null) btnGlobalBg.Sprite = global ? ranking_blue_img : ranking_gray_img;
        if (btnLocalBg != null) btnLocalBg.Sprite = global ? ranking_gray_img : ranking_blue_img;
    }

    // ---- loading ----

    void FetchDataForCurrentTab()
    {
        var manager = LeaderboardManager.Instance;
        // Copied to a local so the callbacks compare the board that was asked for with the one
        // selected when the reply comes.
        string board = leaderBoardName;
        // With cached rows the present list stays up without a spinner. Otherwise the list is
        // hidden until ShowTopRank turns it on again.
        if (!manager.HasCachedLeaderboard(board))
        {
            rowList?.GameObject.SetActive(false);
            ShowLoading();
        }
        manager.LoadHighscoreEntries(board, rows => ActionAfterFetch(board, rows), () => OnDataFetchingFailed(board), false);
    }

    void ShowLoading()
    {
        // The spinner is a child of the middle board, so it would stay unseen if the no-internet
        // board of an earlier failure were still up.
        ShowMidBoard();
        loadingGO?.SetActive(true);
    }

    /// <summary>Rows arrived; rows of a board no longer selected are not shown.</summary>
    void ActionAfterFetch(string board, HighscoreEntry[] rows)
    {
        // If the player taps the country tab while the global board loads, the global reply no
        // longer matches the selected name and is dropped, leaving the spinner for the country
        // reply.
        if (!IsAlive || board != leaderBoardName) return;
        results = rows;
        totalRank = rows.Length;
        loadingGO?.SetActive(false);
        state = State.SHOW_TOP_RANK;
        ShowTopRank().Forget("[LeaderBoard] show");
    }

    void OnDataFetchingFailed(string board)
    {
        // A failure of a board the player has since left must not cover the one now loading or
        // shown.
        if (!IsAlive || board != leaderBoardName) return;
        loadingGO?.SetActive(false);
        ShowMidBoardNoInternet();
    }

    async Task ShowTopRank()
    {
        ShowMidBoard();
        rowList?.GameObject.SetActive(true);
        loadingGO?.SetActive(false);
        // The list is refilled once it is active in the hierarchy, so a page that is switched off
        // waits here frame by frame. The loop also ends when the list is destroyed.
        while (rowList != null && rowList.IsAlive && !rowList.GameObject.ActiveInHierarchy)
        {
            await Tasks.WaitForEndOfFrame();
            // The page can be destroyed during the wait, and nothing below may touch it then.
            if (!IsAlive) return;
        }
        if (GameObject.ActiveInHierarchy) RefreshData();
        if (leaderBoardPlayerCell != null)
        {
            // Must come before the rank test below, as it sets playerRank. The list has just been
            // refilled from its first row, so an own row out of sight lies below and the copy
            // starts at the bottom edge.
            InitPlayerData(leaderBoardPlayerCell);
            PinTo(bottomPLayerPosition, top: false);
            leaderBoardPlayerCell.GameObject.SetActive(playerRank > VISIBLE_CELLS);
        }
        loadingGO?.SetActive(false);
    }

    void RefreshData()
    {
        if (rowList == null) return;
        // Sources and count go in before RefillCells, which uses them to make the visible cells.
        rowList.CellSource = initOnStart;
        rowList.DataSource = initOnStart;
        rowList.TotalCount = totalRank;
        rowList.RefillCells(0, 0f);
        if (totalRank > VISIBLE_CELLS) rowList.ScrollToIndex(0, 0f);
    }

    /// <summary>
    /// Called by ScrollCellIndex after it has reset the own-row look. An index outside results
    /// leaves the cell with just its rank number, and the own row is filled from the manager's
    /// entry instead of the loaded one.
    /// </summary>
    public void InitCell(LeaderBoardCell cell, int index)
    {
        if (index < 0 || index >= results.Length) return;
        var row = results[index];
        if (row.userId != (GameMaster.Instance?.DataID ?? ""))
        {
            cell.InitHighscoreEntryInfo(row.highscoreEntryInfo);
            return;
        }
        InitPlayerData(cell);
        playerCellRect = cell;
    }

    /// <summary>
    /// Fills either the list's own cell or the pinned copy, so both show the same entry and rank.
    /// An entry without a user id is refreshed first, because GetRank looks the id up among the
    /// loaded rows.
    /// </summary>
    void InitPlayerData(LeaderBoardCell cell)
    {
        cell.leaderBoardMenu = this;
        var manager = LeaderboardManager.Instance;
        var own = manager.GetUserEntry();
        if (string.IsNullOrEmpty(own.userId)) own = manager.RefreshUserEntry();
        cell.InitHighscoreEntryInfo(own.highscoreEntryInfo);
        playerRank = LeaderboardManager.GetRank(results, own.userId);
        if (playerRank <= limitRankCanShowed) cell.SetRank(RankText(playerRank));
        else cell.SetPlainRank(RankText(playerRank)); // "100+" never sits in the top-three badge
        // Medal indexes start at 0: rank 1 uses index 0 and rank 3 index 2, while rank 4 gives 3
        // and hides the medal.
        cell.ShowBgMedal(playerRank - 1);
        cell.SetIsPlayerCellTrue();
    }

    /// <summary>The own rank as shown: the number from 1 to 100, else "100+".</summary>
    public static string RankText(int rank) => rank >= 1 && rank <= limitRankCanShowed
        ? rank.ToString(CultureInfo.InvariantCulture)
        : limitRankCanShowed.ToString(CultureInfo.InvariantCulture) + "+";

    /// <summary>
    /// Until the own row is bound again, OnScrollValueChanged leaves the pinned copy as it is,
    /// which keeps it up while the own cell is back in the pool.
    /// </summary>
    public void ClearPlayerCell() => playerCellRect = null;

    /// <summary>The pinned own row follows the list: hidden while the own cell lies between the markers, else at the edge it left by.</summary>
    public void OnScrollValueChanged(Vector2 _)
    {
        var pinned = leaderBoardPlayerCell;
        if (pinned == null || topPLayerPosition == null || bottomPLayerPosition == null) return;
        if (playerCellRect is not { isPlayerCell: true } own || !own.IsAlive || !own.GameObject.ActiveInHierarchy) return;
        float y = own.rectTransform.ScreenRect.Center.Y;
        // screen y grows downwards: above the top marker is a smaller y
        float top = topPLayerPosition.ScreenRect.Center.Y, bottom = bottomPLayerPosition.ScreenRect.Center.Y;
        // One unit of slack at each end stops flicker at the edge. With markers at 400 and 1600, a
        // y of 399.5 still counts as between, and 1602 has left by the bottom.
        bool between = y >= top - 1f && y <= bottom + 1f;
        // A copy already on show is only ever hidden here, never moved; its edge is chosen at the
        // moment it appears.
        if (pinned.GameObject.ActiveSelf)
        {
            if (between) pinned.GameObject.SetActive(false);
            return;
        }
        if (between) return;
        PinTo(y > bottom ? bottomPLayerPosition : topPLayerPosition, top: y < top);
        pinned.GameObject.SetActive(true);
    }

    /// <summary>
    /// Copying anchors and position lands on the marker only while both share a parent, as they do
    /// under the middle board. Size is not copied, so the marker and the row must be built equally
    /// large.
    /// </summary>
    void PinTo(RectTransform? marker, bool top)
    {
        var pinned = leaderBoardPlayerCell;
        if (pinned == null || marker == null) return;
        var rt = pinned.rectTransform;
        rt.AnchorMin = marker.AnchorMin;
        rt.AnchorMax = marker.AnchorMax;
        rt.Pivot = marker.Pivot;
        rt.AnchoredPosition = marker.AnchoredPosition;
        pinned.SetActiveTop(top);
        pinned.SetActiveBot(!top);
    }

    /// <summary>Is the pinned row at the top edge (else the bottom)?</summary>
    public bool PinnedAtTop => leaderBoardPlayerCell?.topCell?.ActiveSelf == true;

    public override void OnRemoveAds()
    {
        base.OnRemoveAds();
        // Lets the layout change happen once, however often the call comes.
        if (isCheckRemoveAds) return;
        isCheckRemoveAds = true;
        if (rowList != null) rowList.PaddingEnd = CONTENT_BOTTOM_OFFSET;
        // Drops the bottom edge to the parent's own and keeps the left inset.
        if (midLeaderBoard != null) midLeaderBoard.OffsetMin = new Vector2(midLeaderBoard.OffsetMin.X, 0);
    }

    // ---- middle boards ----

    static void Set(GameObject? go, bool on)
    {
        // A missing or destroyed object is skipped, and one already in the wanted state is left
        // alone, so the boards can be set again on each refresh.
        if (go != null && go.IsAlive && go.ActiveSelf != on) go.SetActive(on);
    }

    void ShowMidBoard()
    {
        Set(midBoard, true); Set(midBoardNoInternet, false); Set(midBoardLockLevel, false); Set(midBoardComingSoon, false);
        Set(backgroundActive, true); Set(backgroundLock, false);
        Set(btnGlobalBg?.GameObject, true); Set(btnLocalBg?.GameObject, true);
    }

    void ShowMidBoardComingSoon()
    {
        Set(midBoard, false); Set(midBoardNoInternet, false); Set(midBoardLockLevel, false); Set(midBoardComingSoon, true);
        Set(backgroundActive, false); Set(backgroundLock, true);
    }

    void ShowMidBoardLockLevel()
    {
        Set(midBoard, false); Set(midBoardNoInternet, false); Set(midBoardLockLevel, true); Set(midBoardComingSoon, false);
        Set(backgroundActive, false); Set(backgroundLock, true);
        // The text is written each time the board shows, so it follows the present unlock level.
        if (lockLevelTitle2 != null && GameMaster.Instance is { } gm)
            lockLevelTitle2.Value = string.Format(CultureInfo.InvariantCulture, Localization.Get("UI_UNLOCK_AT_LEVEL"), gm.levelUnlockLeaderBoard);
    }

    void ShowMidBoardNoInternet()
    {
        loadingGO?.SetActive(false);
        Set(midBoard, false); Set(midBoardNoInternet, true); Set(midBoardLockLevel, false); Set(midBoardComingSoon, false);
        // Both backgrounds are on here, while the other boards use just one. The tabs are not
        // touched, so pressing the other tab can start a new load.
        Set(backgroundActive, true); Set(backgroundLock, true);
    }

    /// <summary>The testers' button: twenty "testName" rows scoring 1 to 20 among the shown rows (the cache is left alone).</summary>
    public void AddTestUser()
    {
        var rows = results.ToList();
        for (int s = 1; s <= 20; s++)
            rows.Add(new HighscoreEntry("tester_" + s.ToString(CultureInfo.InvariantCulture), new HighscoreEntryInfo(s, "testName", 0)));
        // The sort is stable and the test rows were added last, so a real row scoring 12 stays
        // above the test row scoring 12.
        results = rows.OrderByDescending(r => r.Score).ToArray();
        // Has to follow results, as the list takes its row count from here: 100 rows become 120.
        totalRank = results.Length;
        ShowTopRank().Forget("[LeaderBoard] test rows");
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            if (GameMaster.Instance is { } gm) gm.DataIDChanged -= OnDataIDChanged;
            // Reads the field and not the property, so that tearing down the page does not look up
            // a profile anew.
            if (_userProfile is { } p)
            {
                p.UserAvatarChanged -= OnUserAvatarChanged;
                p.UserNameChanged -= OnUserNameChanged;
            }
        }
        // Cells pass this page along when they ask for avatar icons, and the release names the
        // same object.
        assetRef?.Release(this);
    }
}
