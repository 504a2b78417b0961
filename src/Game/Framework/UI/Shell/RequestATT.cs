using Engine;

namespace Corvane.GameFramework;

/// <summary>The first scene's component: moves straight on to the global-services scene, where start-up runs.</summary>
public sealed class RequestATT : Component
{
    public const string NextScene = "PreloadGlobalServices";

    public GameObject? ATT;

    protected override void Start()
    {
        Log.Info("RequestATT: entering game's startup scene...");
        Runtime.Require.Scenes.LoadSceneAsync(NextScene);
    }

    public void OnTapContinueButton() { }
}
