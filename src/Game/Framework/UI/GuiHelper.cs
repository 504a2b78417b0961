using Engine;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>
/// Shows and hides the full-screen views by category and name, mostly in the shared category, and the
/// darkening overlay of scene changes. A view with a <see cref="UIBehaviorBase"/> gets a fresh copy of its
/// template on every show, and the copy gets the caller's data once it exists (on a later frame).
/// </summary>
public static class GuiHelper
{
    static string General => UINameConstants.UI_View_Base_Category;

    public static void ShowGeneralGUI(string viewName, bool isInstant, object[]? data) => ShowSingleGUI(General, viewName, isInstant, data);

    public static void HideGeneralGUI(string viewName, bool isInstant, bool destroyPrefab) => HideSingleGUI(General, viewName, isInstant, destroyPrefab);

    public static void ShowSingleGUI(string category, string viewName, bool isInstant) => ShowSingleGUI(category, viewName, isInstant, null);

    public static void ShowSingleGUI(string category, string viewName, bool isInstant, object[]? data)
    {
        var view = GetView(category, viewName);
        if (view == null)
        {
            Log.Error("View name: " + viewName + " in Category: " + category + " is not available");
            return;
        }
        var behavior = view.GetComponent<UIBehaviorBase>();
        if (behavior != null)
        {
            behavior.SetGUIByPrefabKey(viewName);
            // an empty show keeps the data of the show before it
            if (data is { Length: > 0 }) behavior.SetAdditionalData(data);
        }
        else
        {
            Log.Error("Missing UIBehaviorBase Script at UIView: " + viewName);
        }
        view.Show(isInstant);
    }

    public static void HideSingleGUI(string category, string viewName, bool isInstant, bool destroyPrefab)
    {
        UIViewManager.Hide(category, viewName, isInstant);
        if (!destroyPrefab) return;
        var view = GetView(category, viewName);
        if (view == null)
        {
            Log.Error("View name: " + viewName + " in Category: " + category + " is not available");
            return;
        }
        var behavior = view.GetComponent<UIBehaviorBase>();
        if (behavior != null) behavior.OnGUIHide();
        else Log.Error("Missing UIBehaviorBase Script at UIView: " + viewName);
    }

    /// <summary>
    /// Shows the darkening overlay with its animation unless it is already on its way in or in.
    /// <paramref name="isInstant"/> plays no part: the transition always animates.
    /// </summary>
    public static void ShowDarkenOverlayGUI(bool isInstant)
    {
        var view = GetGeneralView(UINameConstants.UI_View_DarkenOverlay);
        // a hiding overlay counts as hidden, so a scene change right after another still darkens
        if (view != null && !view.IsShownOrShowing) view.Show(false);
    }

    /// <summary>Hides the darkening overlay with its animation when it is on screen or still coming in.</summary>
    public static void HideDarkenOverlayGUI(bool isInstant)
    {
        var view = GetGeneralView(UINameConstants.UI_View_DarkenOverlay);
        // a scene that loads faster than the overlay's fade-in must not leave the screen dark
        if (view != null && view.IsShownOrShowing) view.Hide(false);
    }

    public static UIView? GetGeneralView(string viewName) => GetView(General, viewName);

    public static UIView? GetView(string category, string viewName) => UIViewManager.GetView(category, viewName);

    /// <summary>Shows the loading overlay and starts its time-driven bar.</summary>
    public static void ShowLoadingView()
    {
        UIViewManager.Show(General, UINameConstants.UI_View_Loading, false);
        var loading = LoadingManager.Instance;
        if (loading != null) loading.StartLoading = true;
    }
}
