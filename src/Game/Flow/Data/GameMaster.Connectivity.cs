using System.Collections;
using Corvane.GameFramework;
using Engine;

// The connectivity check every online feature consults: a ping to one of a few public addresses,
// repeated every three minutes while the app is in the foreground.
public partial class GameMaster
{
    public const float INTERNET_CHECK_TIMER = 180f;
    public const float PING_TIMEOUT = 3f;
    public const float MIN_TIME_CHECK_CONNECTION = 10f;
    /// <summary>The pause before the ping when the platform reports no network, and between two addresses.</summary>
    const float PingRetryDelay = 3f;
    /// <summary>
    /// Seconds of frame time a level's board waits for the run's first connectivity result. An online
    /// ping answers well within it; offline the check can take several pings and pauses, and the player
    /// would sit behind the loading screen for all of them.
    /// </summary>
    public const float BOARD_CONNECTIVITY_WAIT = 1f;

    bool networkConnected;
    bool isCheckingInternetConnection = true;
    /// <summary>The addresses pinged in turn (the settings file's "pingHosts").</summary>
    public string[] ips = PingAddressesFrom(GameSettings.Current);
    Coroutine? checkConnectionRoutine;
    /// <summary>Raised on the main thread after every check result; <see cref="HasInternetConnection"/> holds the result.</summary>
    public event Action? actionAfterCheckInternet;
    float pingTicker;
    int pingID;
    float lastTimeCheckConnection;
    bool hasCheckedConnection;
    /// <summary>A check of this run has come to a result.</summary>
    bool hasConnectivityResult;

    /// <summary>
    /// While a check is under way, whether the platform reports a network at all; afterwards whether
    /// the last ping was answered.
    /// </summary>
    public bool HasInternetConnection() => isCheckingInternetConnection ? AppInfo.IsInternetReachable() : networkConnected;

    public bool IsCheckingInternetConnection() => isCheckingInternetConnection;

    /// <summary>
    /// Whether a board being built should wait for the check: only until the run's first result, and not
    /// when the platform reports no network at all (the answer is offline already). Once a result is
    /// known, a later check does not hold a level back. The board bounds the wait with
    /// <see cref="BOARD_CONNECTIVITY_WAIT"/>.
    /// </summary>
    public bool IsAwaitingFirstConnectivityResult() =>
        isCheckingInternetConnection && !hasConnectivityResult && AppInfo.IsInternetReachable();

    /// <summary>The address pinged now; after a failure the next one, for the rest of the run.</summary>
    public string GetCurrentPingID()
    {
        var list = ips;
        return list.Length == 0 ? "" : list[pingID % list.Length];
    }

    public void StartCheckConnection()
    {
        if (checkConnectionRoutine is { IsDone: false }) return;
        checkConnectionRoutine = StartCoroutine(CheckingNetworkConnection());
    }

    public void StopCheckConnection()
    {
        checkConnectionRoutine?.Stop();
        checkConnectionRoutine = null;
    }

    static string[] PingAddressesFrom(GameSettings settings)
    {
        var configured = (settings.pingHosts ?? []).Where(a => !string.IsNullOrWhiteSpace(a)).Select(a => a.Trim()).ToArray();
        return configured.Length > 0 ? configured : GameSettings.DefaultPingHosts.ToArray();
    }

    // Real time throughout: a slowed or stopped game clock (a paused level) must not stretch a network time-out.
    IEnumerator CheckingNetworkConnection()
    {
        float startedAt = Time.RealtimeSinceStartup;
        // the spacing is between two checks; the first check of the run has nothing to keep apart from
        if (hasCheckedConnection)
        {
            float since = startedAt - lastTimeCheckConnection;
            if (since < MIN_TIME_CHECK_CONNECTION) yield return new WaitForSecondsRealtime(MIN_TIME_CHECK_CONNECTION - since);
        }
        hasCheckedConnection = true;
        lastTimeCheckConnection = startedAt;

        while (true)
        {
            // each check tries every address at most once, starting from the one that answered (or failed) last
            int addressesLeft = Math.Max(1, ips.Length) - 1;
            while (true)
            {
                if (!AppInfo.IsInternetReachable()) yield return new WaitForSecondsRealtime(PingRetryDelay);

                pingTicker = 0f;
                isCheckingInternetConnection = true;
                string address = GetCurrentPingID();
                int? roundTrip;
                using (var ping = PingService.Start(address, (int)(PING_TIMEOUT * 1000f)))
                {
                    while (!ping.IsDone && pingTicker < PING_TIMEOUT)
                    {
                        yield return null;
                        pingTicker += Time.UnscaledDeltaTime;
                    }
                    roundTrip = ping.RoundTripMs;
                }

                if (roundTrip is int ms)
                {
                    networkConnected = true;
                    if (_enableLog) Log.Warning("[NetworkChecker]======Internet Check Success: " + address + ". ping time: " + ms + "ms");
                    break;
                }

                networkConnected = false;
                LogError("[NetworkChecker]======Internet Check Error");
                // with no network at all another address cannot do better
                if (!AppInfo.IsInternetReachable() || addressesLeft == 0) break;
                addressesLeft--;
                pingID++;
                yield return new WaitForSecondsRealtime(PingRetryDelay);
            }

            isCheckingInternetConnection = false;
            hasConnectivityResult = true;
            RaiseAfterCheckInternet();
            lastTimeCheckConnection = Time.RealtimeSinceStartup;
            yield return new WaitForSecondsRealtime(INTERNET_CHECK_TIMER);
        }
    }

    void RaiseAfterCheckInternet()
    {
        var handlers = actionAfterCheckInternet;
        if (handlers == null) return;
        // one failing screen must neither stop the others hearing the result nor end the check routine
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, "[NetworkChecker] actionAfterCheckInternet"); }
        }
    }

    /// <summary>The app went to the background (stop checking) or came back (check again).</summary>
    internal void OnPauseConnectivity(bool paused)
    {
        if (paused) StopCheckConnection();
        else StartCheckConnection();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        LogInfo("====Application Focus=====");
        StopCheckConnection();
        StartCheckConnection();
    }
}
