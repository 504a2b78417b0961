using Corvane.GameFramework;
using Engine;
using Platform.Services;

namespace Corvane.Auth;

/// <summary>Starts the social network's SDK and tells it of each app activation (at start and on every resume).</summary>
public class FacebookManager : MonoSingleton<FacebookManager>
{
    public bool isInitManually;

    protected override void Start()
    {
        if (!isInitManually) CheckActivate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckActivate();
    }

    public void CheckActivate()
    {
        var sdk = FacebookSdk.DefaultInstance;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(sdk.ActivateApp);
    }
}
