using Engine;

namespace Corvane.GameFramework.UI;

/// <summary>Loads a scene in place of the current ones and logs the gameplay-load funnel around it.</summary>
public class SceneLoaderManager : MonoSingleton<SceneLoaderManager>
{
    /// <summary>
    /// Completes when the scene has loaded (checked at the end of every frame). An unknown scene counts as
    /// loaded at once. <paramref name="showLoadingScreen"/> has no effect: the callers show their own transition.
    /// </summary>
    public async Task LoadSceneByName(string name, bool showLoadingScreen = false, bool collectGarbage = false)
    {
        var operation = Runtime.Require.Scenes.LoadSceneAsync(name);
        if (operation != null) operation.CollectGarbageBetween = collectGarbage;
        AnalyticsHelper.LogEventLoadGameplayStart();
        while (operation != null && !operation.IsDone) await Tasks.WaitForEndOfFrame();
        AnalyticsHelper.LogEventLoadGameplayFinish();
    }
}
