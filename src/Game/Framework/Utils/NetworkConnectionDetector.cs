using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// Tells a screen when the device goes online or offline: it listens to the game state's connectivity
/// checks and raises <see cref="OnConnectionChanged"/> only when the answer changes (and once when it
/// subscribes, unless told not to).
/// </summary>
public sealed class NetworkConnectionDetector : Component
{
    public readonly UiEvent<bool> OnConnectionChanged = new();
    /// <summary>The state last reported.</summary>
    public bool isHavingConnection;
    bool subscribeToNetworkChecker;
    public bool subscribeOnAwake = true;
    public bool forceCheckConnectionOnFirstSubscribe = true;
    GameMaster? _checker;

    public bool IsSubscribed => subscribeToNetworkChecker;

    protected override void Awake()
    {
        if (subscribeOnAwake) SubscribeToNetworkChecker();
    }

    protected override void OnDestroy() => UnSubscribeToNetworkChecker();

    public void SubscribeToNetworkChecker()
    {
        if (subscribeToNetworkChecker) return;
        var gm = GameMaster.Instance;
        if (gm == null) return;
        isHavingConnection = gm.HasInternetConnection();
        if (forceCheckConnectionOnFirstSubscribe) OnConnectionChanged.Invoke(isHavingConnection);
        gm.actionAfterCheckInternet += OnCheckedInternet;
        _checker = gm;
        subscribeToNetworkChecker = true;
    }

    public void UnSubscribeToNetworkChecker()
    {
        if (!subscribeToNetworkChecker) return;
        // the instance subscribed to, even while the game state no longer answers (the app is quitting)
        var gm = _checker ?? GameMaster.Instance;
        if (gm == null) return;
        gm.actionAfterCheckInternet -= OnCheckedInternet;
        _checker = null;
        subscribeToNetworkChecker = false;
    }

    void OnCheckedInternet()
    {
        var gm = _checker;
        if (gm == null) return;
        bool now = gm.HasInternetConnection();
        if (now == isHavingConnection) return;
        isHavingConnection = now;
        OnConnectionChanged.Invoke(now);
    }
}
