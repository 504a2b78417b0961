using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;

namespace Corvane.GameFramework;

/// <summary>Which base view a behaviour was authored for; an authoring aid with no effect at run time.</summary>
public enum EditorGUIPrefab
{
    MainGame = 0,
    Result = 1,
    Loading = 2,
    Home = 3,
    LoadingScreen = 4,
}

/// <summary>
/// Sits on a view whose contents are not part of the scene. Every show makes a fresh copy of the view's
/// GUI template (the catalogue's template under the view's name) as the view's child and, once the copy
/// exists, hands it the data the caller gave; a hide for good releases the copy.
///
/// Only the newest show's copy counts: a show while an earlier copy is still being made gives that
/// earlier request up, so a view shown twice in a row ends with one copy that receives its data once.
/// </summary>
public class UIBehaviorBase : Component
{
    public bool _allowLoadGUIPrefab = true;
    public string guiPrefabKey = "";
    public GameObject? guiPrefab;

    // authoring aids: no effect at run time
    public EditorGUIPrefab GUISelection;
    public string guiPrefabPath = "";
    public int editorPropertyForEnum = -1;

    object[]? _data;
    bool isDoneGUiPrefab;

    public GameObject? uiLoadingReference;
    public bool affectLoadingGUI;

    // the request of the latest show; completions of any other request are stale
    AssetHandle<GameObject>? _pending;

    /// <summary>Stores the key and makes a copy of its template.</summary>
    public void SetGUIByPrefabKey(string key)
    {
        guiPrefabKey = key ?? "";
        OnGUIShow();
    }

    public void OnGUIShow()
    {
        GiveUpPending();
        if (guiPrefab != null)
        {
            DropCopy(guiPrefab);
            guiPrefab = null;
        }
        isDoneGUiPrefab = false;
        if (!_allowLoadGUIPrefab || string.IsNullOrEmpty(guiPrefabKey)) return;
        try
        {
            var handle = Catalog.InstantiateAsync(guiPrefabKey, GameObject);
            _pending = handle;
            handle.Completed += OnCopyMade;
        }
        catch (Exception e)
        {
            _pending = null;
            Log.Error(string.Format("Fail to load gui prefab. More errors: {0}", e));
        }
    }

    /// <summary>Releases the copy (the catalogue destroys it), and gives up a copy still being made.</summary>
    public void OnGUIHide()
    {
        if (!_allowLoadGUIPrefab) return;
        GiveUpPending();
        if (guiPrefab == null) return;
        DropCopy(guiPrefab);
        guiPrefab = null;
    }

    public GameObject? GetGUIPrefab() => EngineObject.Alive(guiPrefab) ? guiPrefab : null;

    public void SetAdditionalData(object[] data) => _data = data;

    public bool IsGuiPrefabCreated() => isDoneGUiPrefab;

    /// <summary>The component T of the current copy (its root first, then below it); none without a copy.</summary>
    public T? GetControllerScriptInGui<T>() where T : class
    {
        var copy = GetGUIPrefab();
        if (copy == null) return null;
        return copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>(includeInactive: true);
    }

    public GameObject? EditorOnly_GetLoadingGUI_gameObj() => uiLoadingReference;

    void OnCopyMade(AssetHandle<GameObject> handle)
    {
        var copy = handle.Result;
        if (!ReferenceEquals(handle, _pending) || !IsAlive)
        {
            // a later show or a hide has taken over: this copy would be an orphan
            if (copy != null) DropCopy(copy);
            return;
        }
        _pending = null;
        guiPrefab = copy;
        isDoneGUiPrefab = true;
        if (copy == null || _data is not { Length: > 0 } data) return;
        copy.GetComponent<IGUIBehaviorInterface>()?.SetDataParam(data);
    }

    void GiveUpPending()
    {
        var pending = _pending;
        _pending = null;
        // a request still on its way is cancelled in the catalogue: it makes no copy at all
        if (pending != null && !pending.IsDone) Catalog.Release(pending);
    }

    static void DropCopy(GameObject copy)
    {
        if (!Catalog.ReleaseInstance(copy)) GameObject.Destroy(copy);
    }

    protected override void OnDestroy()
    {
        GiveUpPending();
    }
}
