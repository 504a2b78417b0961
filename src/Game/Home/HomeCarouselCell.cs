using Engine;
using Engine.Assets;
using Engine.UI;

/// <summary>
/// One page of the home carousel. It builds the page's menu from its template the first time the page
/// is shown, keeps it (hidden when not shown) for the cell's life, and refreshes it on every binding.
/// Page menus reach the home view through it.
/// </summary>
public sealed class HomeCarouselCell : Component
{
    /// <summary>Where page menus are created.</summary>
    public GameObject? mainContent;
    /// <summary>The page templates' keys, index = page id.</summary>
    public string[] pageTemplates = HomeTemplates.PageKeys;

    readonly Dictionary<int, BaseHomeMenu> cachedMenu = new();
    readonly Dictionary<int, AssetHandle<GameObject>?> cachedOperation = new();
    HomeView? _parentView;
    BaseHomeMenu? currentMenu;
    int itemID = -1;

    public HomeView? parentView => Alive(_parentView) ? _parentView : (_parentView = FindParentView());
    public BaseHomeMenu? CurrentMenu => Alive(currentMenu) ? currentMenu : null;
    public int ItemID => itemID;
    public IReadOnlyDictionary<int, BaseHomeMenu> CachedMenus => cachedMenu;

    HomeView? FindParentView() => GameObject.GetComponentInParent<HomeView>();

    public HomeView? GetParentView() => parentView;
    public bool IsMoving => parentView?.IsMoving ?? false;
    public void LockScroll(bool isLock) => parentView?.LockScroll(isLock);
    public void StartLevel() => parentView?.StartLevel();
    public void RestartGame() => parentView?.RestartGame();

    GameObject Content
    {
        get
        {
            if (Alive(mainContent)) return mainContent!;
            mainContent = GameObject.Find("MainContent") ?? GameObject;
            return mainContent;
        }
    }

    /// <summary>Shows page <paramref name="id"/>: its cached menu, or one built from its template; then refreshes it.</summary>
    public void Refresh(int id) => RefreshAsync(id).Forget("[HomeCarouselCell] refresh");

    public async Task RefreshAsync(int id)
    {
        // during the view's start-up only the home page is built
        if (parentView is not { IsInitialized: true } && id != HomeView.DEFAULT_MENU) return;
        itemID = id;
        CleanUp();
        if (!cachedMenu.ContainsKey(id))
        {
            if (!cachedOperation.TryGetValue(id, out var op))
            {
                op = id >= 0 && id < pageTemplates.Length ? Catalog.LoadAsync<GameObject>(pageTemplates[id]) : null;
                cachedOperation[id] = op;
            }
            if (op is { IsValid: true })
            {
                while (!op.IsDone)
                {
                    await Tasks.WaitForEndOfFrame();
                    if (!IsAlive) return; // gone: the handle went back with the cell
                }
                if (!IsAlive) return;
                Build(id, op);
            }
        }
        // a build overtaken by a newer binding keeps its menu for later and shows nothing
        if (itemID != id) return;
        var menu = cachedMenu.GetValueOrDefault(id);
        if (Alive(currentMenu) && currentMenu != menu) currentMenu!.GameObject.SetActive(false);
        currentMenu = menu;
        if (currentMenu == null) return;
        if (!currentMenu.GameObject.ActiveSelf) currentMenu.GameObject.SetActive(true);
        currentMenu.Refresh(this);
    }

    void Build(int id, AssetHandle<GameObject> op)
    {
        if (cachedMenu.ContainsKey(id)) return;
        if (op.Status != AssetStatus.Succeeded || op.Result == null)
        {
            Log.Error($"[HomeCarouselCell] page {id} could not be built: {op.OperationException?.Message ?? "its template did not load"}");
            return;
        }
        var copy = GameObject.Instantiate(op.Result, Content);
        var menu = copy.GetComponent<BaseHomeMenu>();
        if (menu == null)
        {
            Log.Error($"[HomeCarouselCell] page {id}'s template has no page menu");
            GameObject.Destroy(copy);
            return;
        }
        cachedMenu[id] = menu;
        copy.SetActive(false);
    }

    /// <summary>Hides the menu shown so far.</summary>
    void CleanUp()
    {
        if (Alive(currentMenu)) currentMenu!.GameObject.SetActive(false);
        currentMenu = null;
    }

    /// <summary>The carousel moved this cell: its menu hears where it is.</summary>
    public void OnPositionUpdated(float position) => CurrentMenu?.OnCellPositionChanged(position);

    protected override void OnDestroy()
    {
        foreach (var op in cachedOperation.Values)
            if (op is { IsValid: true }) op.Release();
        cachedOperation.Clear();
    }
}
