using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Platform.Services;

namespace Corvane.GameFramework;

/// <summary>
/// The game's only door to the cloud backend: starts it once, owns the readiness flags start-up
/// polls, answers the typed remote-configuration reads (always with the caller's fallback until the
/// backend is up) and sends every analytics event. The backend's replies end on the main thread,
/// through the host's scheduler; they only set flags or queue their follow-up on the dispatcher.
/// </summary>
public class FirebaseManager : MonoSingleton<FirebaseManager>
{
    // ---- set on the scene object ----
    public bool enableFirebaseRemoteConfig = true;
    public bool enableAuthentication = true;
    /// <summary>Hours for which the backend may serve values it fetched before.</summary>
    public float remoteConfigFetchTimeExpire = 1f;
    public bool enable_logs = true;
    public string topic = "TestTopic";

    // ---- state ----
    public bool enableFirebaseCloudMessage;
    public bool isFirebaseAnalyticInitSuccess;
    public bool isRemoteConfigReady;
    volatile int _dependencyStatus = (int)BackendDependencyStatus.UnavailableOther;
    volatile bool _isFinishSignIn;
    bool _isDoneInit;
    bool _initStarted;
    bool _messagingHandlersAttached;
    CloudBackend? _backend;

    /// <summary>Told true on the main thread when the backend has been initialised (once per run).</summary>
    public static event Action<bool>? onCheckFirebaseDependencyFinish;

    /// <summary>Told whether a remote-configuration fetch completed without error.</summary>
    public static event Action<bool>? onRemoteConfigFetchComplete;

    static FirebaseManager() => Runtime.RegisterStaticReset(() =>
    {
        onCheckFirebaseDependencyFinish = null;
        onRemoteConfigFetchComplete = null;
    });

    /// <summary>The backend behind this door; made on first use unless a test or the app hands one in before <see cref="Init"/>.</summary>
    public CloudBackend Backend
    {
        get => _backend ??= new CloudBackend();
        set
        {
            if (_initStarted) throw new InvalidOperationException("the backend is already started");
            _backend = value;
        }
    }

    /// <summary>Result of the dependency check.</summary>
    public BackendDependencyStatus dependencyStatus => (BackendDependencyStatus)_dependencyStatus;

    /// <summary>Anonymous sign-in finished (successfully or not) or was not needed.</summary>
    public bool isFinishSignIn => _isFinishSignIn;

    public bool IsDoneCheckDependencies => _isDoneInit;
    public bool IsRemoteConfigReady => isRemoteConfigReady;
    public bool IsFirebaseAnalyticInitSuccess => isFirebaseAnalyticInitSuccess;

    void LogInfo(string message)
    {
        if (enable_logs) Log.Info(message);
    }

    // ---------------------------------------------------------------- start

    /// <summary>Starts the backend; the rest of its start arrives on later frames.</summary>
    public void Init()
    {
        if (_initStarted)
        {
            Log.Info("[Firebase] Init called again; the backend is started once per run");
            return;
        }
        _initStarted = true;
        var backend = Backend;
        // Captured here: the follow-up belongs to this run's frame loop.
        var dispatcher = Runtime.Require.Dispatcher;
        backend.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : BackendDependencyStatus.UnavailableOther;
            _dependencyStatus = (int)status;
            if (status == BackendDependencyStatus.Available) dispatcher.Enqueue(InitializeFirebase);
            else Log.Error("Could not resolve all Firebase dependencies: " + status);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    void InitializeFirebase()
    {
        var backend = Backend;
        try
        {
            _ = backend.DefaultApp;
            backend.Analytics.SetAnalyticsCollectionEnabled(true);
            isFirebaseAnalyticInitSuccess = true;
            backend.CrashReports.IsCollectionEnabled = true;
        }
        catch (BackendException e)
        {
            // The backend never comes up: every read keeps its fallback and events keep waiting.
            Log.Error("[Firebase] initialisation failed: " + e.Message);
            return;
        }
        if (enableFirebaseRemoteConfig)
        {
            FetchRemoteDataData(false);
            LogInfo("RemoteConfig configured and ready!");
        }
        if (enableAuthentication) SignInAnonymously();
        try { onCheckFirebaseDependencyFinish?.Invoke(true); }
        catch (Exception e) { Log.Exception(e, "[Firebase] onCheckFirebaseDependencyFinish"); }
        _isDoneInit = true;
    }

    void SignInAnonymously()
    {
        var auth = Backend.Auth;
        if (auth.CurrentUser != null)
        {
            _isFinishSignIn = true;
            return;
        }
        auth.SignInAnonymouslyAsync().ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully) LogInfo("[Firebase] Login Successful!");
            else Log.Error("[Firebase] Sign in Anonymously error! " + FailureText(task));
            // a failed sign-in still counts as finished, so start-up does not wait for it
            _isFinishSignIn = true;
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    static string FailureText(Task task) =>
        task.IsCanceled ? "cancelled" : task.Exception?.GetBaseException().Message ?? "unknown failure";

    /// <summary>True once the backend is initialised, its remote values are ready (or not wanted) and sign-in has finished (or is not wanted).</summary>
    public bool CheckFirebaseInit()
    {
        bool done = _isDoneInit
                    && (isRemoteConfigReady || !enableFirebaseRemoteConfig)
                    && (_isFinishSignIn || !enableAuthentication);
        if (done) LogInfo("Firebase Init Complete");
        return done;
    }

    /// <summary>The signed-in backend user's id; empty when nobody is signed in.</summary>
    public string GetUserID()
    {
        if (_backend == null) return "";
        try
        {
            var id = _backend.Auth.CurrentUser?.UserId ?? "";
            Log.Redact(id);
            return id;
        }
        catch (BackendException) { return ""; }
    }

    // ---------------------------------------------------------------- remote configuration

    /// <summary>Starts a fetch; the result reaches the main thread through the dispatcher.</summary>
    public void FetchRemoteDataData(bool isTest)
    {
        LogInfo("RemoteConfig Fetching data...");
        isRemoteConfigReady = false;
        var dispatcher = Runtime.Require.Dispatcher;
        Task fetch;
        try { fetch = Backend.RemoteConfig.FetchAsync(TimeSpan.FromHours(Math.Max(0f, remoteConfigFetchTimeExpire))); }
        catch (BackendException e) { fetch = Task.FromException(e); }
        fetch.ContinueWith(task =>
        {
            bool error;
            if (task.IsCanceled)
            {
                Log.Error("RemoteConfig Fetch canceled.");
                error = true;
            }
            else if (task.IsFaulted)
            {
                Log.Error("RemoteConfig Fetch encountered an error.");
                error = true;
            }
            else error = false;
            dispatcher.Enqueue(() => OnFetchComplete(error));
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    void OnFetchComplete(bool error)
    {
        if (error)
        {
            RaiseFetchComplete(false);
            return;
        }
        LogInfo("Firebase RemoteConfig Fetch completed successfully!, Developer to do with Firebase Remote Config Here");
        var remote = Backend.RemoteConfig;
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                remote.ActivateAsync().Forget("[Firebase] activating remote values");
                isRemoteConfigReady = true;
                LogInfo(string.Format(CultureInfo.InvariantCulture,
                    "RemoteConfig Remote data loaded and ready (last fetch time {0}).", info.FetchTime.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)));
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        LogInfo("RemoteConfig Fetch throttled until " + info.ThrottledEndTime.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        LogInfo("RemoteConfig Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                LogInfo("RemoteConfig Latest Fetch call still pending.");
                break;
        }
        RaiseFetchComplete(true);
    }

    static void RaiseFetchComplete(bool ok)
    {
        try { onRemoteConfigFetchComplete?.Invoke(ok); }
        catch (Exception e) { Log.Exception(e, "[Firebase] onRemoteConfigFetchComplete"); }
    }

    /// <summary>The remote text of a key, or null when there is none (backend not up, empty value, failed read).</summary>
    string? RemoteText(string name)
    {
        if (!_isDoneInit || string.IsNullOrEmpty(name)) return null;
        try
        {
            var text = Backend.RemoteConfig.GetValue(name).StringValue;
            return string.IsNullOrEmpty(text) ? null : text;
        }
        catch (BackendException) { return null; }
    }

    public string GetStringValueRemoteConfig(string name, string fallbackValue) => RemoteText(name) ?? fallbackValue;

    public bool GetBoolValueRemoteConfig(string name, bool fallbackValue)
    {
        if (RemoteText(name) == null) return fallbackValue;
        try { return Backend.RemoteConfig.GetValue(name).BooleanValue; }
        catch (Exception e) when (e is FormatException or BackendException) { return fallbackValue; }
    }

    /// <summary>
    /// The value as a whole number. One outside the 32-bit range gives the fallback: cutting it down
    /// would turn a mistyped large value into an unrelated small one.
    /// </summary>
    public int GetIntValueRemoteConfig(string name, int fallbackValue)
    {
        if (RemoteText(name) == null) return fallbackValue;
        try
        {
            long v = Backend.RemoteConfig.GetValue(name).LongValue;
            if (v is >= int.MinValue and <= int.MaxValue) return (int)v;
            Log.Warning($"[Firebase] remote value {name} = {v} is out of range; keeping {fallbackValue}");
            return fallbackValue;
        }
        catch (Exception e) when (e is FormatException or BackendException) { return fallbackValue; }
    }

    /// <summary>The value as a number; one that is not finite as a float (NaN, 1e39) gives the fallback.</summary>
    public float GetFloatValueRemoteConfig(string name, float fallbackValue)
    {
        if (RemoteText(name) == null) return fallbackValue;
        try
        {
            float v = (float)Backend.RemoteConfig.GetValue(name).DoubleValue;
            if (float.IsFinite(v)) return v;
            Log.Warning($"[Firebase] remote value {name} is not a finite number; keeping {fallbackValue}");
            return fallbackValue;
        }
        catch (Exception e) when (e is FormatException or BackendException) { return fallbackValue; }
    }

    /// <summary>Lists the remote keys and their values in the log.</summary>
    public void DisplayAllKeys()
    {
        if (!_isDoneInit || !enable_logs) return;
        var remote = Backend.RemoteConfig;
        var sb = new StringBuilder("[Firebase] ======= Remote keys:");
        foreach (var key in remote.Keys) sb.Append("\n  ").Append(key).Append(" = ").Append(remote.GetValue(key).StringValue);
        Log.Info(sb.ToString());
    }

    // ---------------------------------------------------------------- analytics

    /// <summary>Spaces and hyphens are not allowed in backend names; both become "_".</summary>
    public static string ValidateFirebaseName(string name) => name.Replace(' ', '_').Replace('-', '_');

    /// <summary>
    /// Converts the entries to backend parameters now (integers, floating values, the rest as invariant
    /// text; absent values dropped) and sends once the backend is initialised. <paramref name="handedOver"/>
    /// is told, on the main thread, whether the event reached the backend.
    /// </summary>
    public void LogEvent(string eventName, Dictionary<string, object?>? para, Action<bool>? handedOver = null)
    {
        var name = ValidateFirebaseName(eventName);
        var parameters = new List<AnalyticsParameter>();
        if (para != null)
            foreach (var (key, value) in para)
            {
                if (value == null) continue;
                try { parameters.Add(ToParameter(ValidateFirebaseName(key), value)); }
                catch (Exception e) { Log.Error("Wrong cast must fix! Error : " + e); }
            }
        if (enable_logs)
        {
            var sb = new StringBuilder("[FirebaseEditor|Events] Log Event ").Append(name).Append(" with params: ");
            foreach (var p in parameters)
                sb.AppendFormat(CultureInfo.InvariantCulture, "{0}{1}: {2}", "\n", p.Name, p.Value);
            Log.Info(sb.ToString());
        }
        Send(name, parameters.ToArray(), handedOver);
    }

    static AnalyticsParameter ToParameter(string name, object value) => value switch
    {
        long l => new AnalyticsParameter(name, l),
        int i => new AnalyticsParameter(name, (long)i),
        float f => new AnalyticsParameter(name, (double)f),
        double d => new AnalyticsParameter(name, d),
        // decimals (prices) and everything else travel as text; invariant so "4.99" reads the same from every phone
        IFormattable x => new AnalyticsParameter(name, x.ToString(null, CultureInfo.InvariantCulture)),
        _ => new AnalyticsParameter(name, value.ToString() ?? ""),
    };

    public void LogEvent(string eventName) => Send(ValidateFirebaseName(eventName), [], null);

    public void LogEvent(string eventName, AnalyticsParameter[] para) => Send(ValidateFirebaseName(eventName), para, null);

    void Send(string name, AnalyticsParameter[] parameters, Action<bool>? handedOver) => WhenInitialised(() =>
    {
        bool sent;
        try
        {
            Backend.Analytics.LogEvent(name, parameters);
            sent = true;
        }
        catch (Exception e)
        {
            Log.Error("Firebase LogEvent Exception:" + e.Message);
            sent = false;
        }
        handedOver?.Invoke(sent);
    });

    /// <summary>
    /// Runs the action now when the backend is initialised, else at the end of the first frame that finds
    /// it initialised (checked once a frame); never, when it never is. A frame-loop routine rather than an
    /// awaited task: the wait may last for ever and must not hold anything else up.
    /// </summary>
    void WhenInitialised(Action action)
    {
        if (_isDoneInit)
        {
            action();
            return;
        }
        Runtime.Require.Coroutines.StartUnowned(WaitForInitialisation(action));
    }

    IEnumerator WaitForInitialisation(Action action)
    {
        while (!_isDoneInit) yield return WaitForEndOfFrame.Instance;
        action();
    }

    /// <summary>Sets a user property once the backend is initialised.</summary>
    public void SetUserProperty(string name, string value) => WhenInitialised(() =>
    {
        try
        {
            Backend.Analytics.SetUserProperty(name, value);
            LogInfo("[Firebase] ======= Set Property: " + name + " = " + value);
        }
        catch (Exception e) when (e is BackendException or ArgumentException)
        {
            Log.Error("[Firebase] SetUserProperty " + name + ": " + e.Message);
        }
    });

    public void SetUserProperty(KeyValuePair<string?, string?> pair)
    {
        if (pair.Key == null || pair.Value == null)
        {
            Log.Error("Firebase SetUserProperty Key or Value null!");
            return;
        }
        try { Backend.Analytics.SetUserProperty(pair.Key, pair.Value); }
        catch (BackendException e) { Log.Error("[Firebase] SetUserProperty " + pair.Key + ": " + e.Message); }
    }

    public void LogInstanceID() => WhenInitialised(() =>
        Backend.Analytics.GetAnalyticsInstanceIdAsync().ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) LogInfo("[Firebase] ======= AppInstanceId: " + t.Result);
            else Log.Error("[Firebase] AppInstanceId: " + FailureText(t));
        }, TaskContinuationOptions.ExecuteSynchronously));

    // ---------------------------------------------------------------- push messages

    /// <summary>Switches push messaging on, once per run.</summary>
    public void RequestFirebaseCloudMessage()
    {
        if (enableFirebaseCloudMessage) return;
        enableFirebaseCloudMessage = true;
        try
        {
            var messaging = Backend.Messaging;
            messaging.TokenRegistrationOnInitEnabled = true;
            messaging.MessageReceived += OnMessageReceived;
            messaging.TokenReceived += OnTokenReceived;
            _messagingHandlersAttached = true;
            messaging.SubscribeAsync(topic).Forget("[Firebase] subscribe " + topic);
        }
        catch (BackendException e)
        {
            Log.Error("[Firebase] push messaging: " + e.Message);
        }
    }

    public virtual void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        if (!enable_logs) return;
        var m = e.Message;
        if (m.Notification != null)
        {
            Log.Info("title: " + m.Notification.Title);
            Log.Info("body: " + m.Notification.Body);
        }
        if (!string.IsNullOrEmpty(m.From)) Log.Info("from: " + m.From);
        if (m.Link != null) Log.Info("link: " + m.Link);
        if (m.Data.Count > 0)
        {
            var sb = new StringBuilder("data:");
            foreach (var (k, v) in m.Data) sb.Append('\n').Append("  ").Append(k).Append(": ").Append(v);
            Log.Info(sb.ToString());
        }
    }

    public virtual void OnTokenReceived(object? sender, TokenReceivedEventArgs token) =>
        // the token itself stays out of the log
        LogInfo("[Firebase] Received a new registration token");

    void DetachMessaging()
    {
        if (!_messagingHandlersAttached || _backend == null) return;
        _messagingHandlersAttached = false;
        _backend.Messaging.MessageReceived -= OnMessageReceived;
        _backend.Messaging.TokenReceived -= OnTokenReceived;
    }

    protected override void OnDisable() => DetachMessaging();

    protected override void OnDestroy() => DetachMessaging();
}
