using System.Text.Json;
using Engine;

namespace Platform.Services;

/// <summary>The social network's access token: whose it is and the token itself.</summary>
public sealed record FacebookAccessToken(string UserId, string TokenString);

/// <summary>
/// The social network's SDK stand-in: initialisation, app activations, login with read permissions
/// through the account chooser, the current access token (remembered in the data folder as the SDK
/// keeps it on the device) and log-out. A remembered token counts as logged in only while the
/// accounts still know it and it has not run out.
/// </summary>
public sealed class FacebookSdk
{
    public const string Provider = "facebook";
    public const string FileName = "facebook_user.json";

    static FacebookSdk? _default;

    static FacebookSdk() => Runtime.RegisterStaticReset(() => _default = null);

    public static FacebookSdk DefaultInstance => _default ??= new FacebookSdk();

    FacebookAccessToken? _token;
    bool _loaded;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    static string FilePath => Path.Combine(EnginePaths.DataDir, FileName);

    /// <summary>Initialises the SDK; the callback runs once it is ready, on a later frame.</summary>
    public async void Init(Action? onInitComplete = null)
    {
        await Runtime.Require.Services.Run(() => true, TimeSpan.Zero);
        IsInitialized = true;
        try { onInitComplete?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[FacebookSdk] initialisation callback"); }
    }

    public void ActivateApp()
    {
        if (!IsInitialized) return;
        Activations++;
        Log.Info("[FacebookSdk] app activated");
    }

    public FacebookAccessToken? CurrentAccessToken
    {
        get
        {
            if (!_loaded) Load();
            return _token;
        }
    }

    /// <summary>Logged in with a token the accounts still accept.</summary>
    public bool IsLoggedIn => CurrentAccessToken is { } t && SignInAccounts.Current.CheckToken(Provider, t.TokenString)?.Id == t.UserId;

    /// <summary>Asks the player to log in through the chooser; the callback learns whether a user is logged in afterwards.</summary>
    public async void LogInWithReadPermissions(IEnumerable<string> permissions, Action<bool> callback, CancellationToken cancel = default)
    {
        bool ok = false;
        try
        {
            var chooser = SignInAccounts.Chooser ?? throw new SignInException("no account chooser");
            var accounts = SignInAccounts.Current;
            var choice = await chooser.Choose(Provider, accounts.List(Provider), cancel);
            if (!choice.Cancelled)
            {
                var account = choice.Account ?? accounts.Create(Provider);
                var token = await Runtime.Require.Services.Run(() => accounts.IssueToken(account), TimeSpan.Zero);
                _token = new FacebookAccessToken(account.Id, token);
                _loaded = true;
                Save();
                ok = true;
            }
        }
        catch (Exception e) when (e is SignInException or OperationCanceledException or IOException)
        {
            Log.Warning("[FacebookSdk] login ended: " + e.Message);
        }
        callback(ok);
    }

    public void LogOut()
    {
        _token = null;
        _loaded = true;
        try { AtomicFile.Delete(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("[FacebookSdk] cannot forget the login: " + e.Message); }
    }

    void Load()
    {
        _loaded = true;
        try
        {
            var text = AtomicFile.ReadAllText(FilePath);
            if (text == null) return;
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.TryGetProperty("user", out var u) && root.TryGetProperty("token", out var t) && u.GetString() is { Length: > 0 } user && t.GetString() is { Length: > 0 } token)
                _token = new FacebookAccessToken(user, token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning("[FacebookSdk] the remembered login is unreadable: " + e.Message);
        }
    }

    void Save()
    {
        if (_token == null) return;
        try { AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(new { user = _token.UserId, token = _token.TokenString })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("[FacebookSdk] cannot remember the login: " + e.Message); }
    }
}
