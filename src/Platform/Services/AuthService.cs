using System.Text.Json;
using Engine;

namespace Platform.Services;

/// <summary>A signed-in backend user.</summary>
public sealed record BackendUser(string UserId, bool IsAnonymous)
{
    /// <summary>The providers the user signed in with ("google.com"); none for an anonymous user.</summary>
    public IReadOnlyList<string> ProviderIds { get; init; } = Array.Empty<string>();
}

/// <summary>
/// Anonymous sign-in. The signed-in user is remembered in "backend_user.json" in the data folder, as
/// the platform keeps it on the device, so the next run starts signed in with the same id.
/// </summary>
public sealed partial class AuthService
{
    public const string FileName = "backend_user.json";

    readonly CloudBackend _backend;
    readonly object _gate = new();
    BackendUser? _user;
    bool _loaded;

    internal AuthService(CloudBackend backend) => _backend = backend;

    static string FilePath => Path.Combine(EnginePaths.DataDir, FileName);

    /// <summary>The signed-in user, or null.</summary>
    public BackendUser? CurrentUser
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                return _user;
            }
        }
    }

    /// <summary>Signs in as a new anonymous user; completes through the host's scheduler, failing when the step is set to fail.</summary>
    public Task<BackendUser> SignInAnonymouslyAsync()
    {
        _backend.EnsureStarted("authentication");
        var sim = CloudBackend.Simulation.SignIn;
        // made here: the seeded streams belong to the main thread
        var id = CloudBackend.NewId("backend-user", 28);
        var path = FilePath;
        return CloudBackend.Step(sim, () =>
        {
            if (sim.Fail) throw new BackendException("anonymous sign-in refused (simulated)");
            var user = new BackendUser(id, true);
            lock (_gate)
            {
                _user = user;
                _loaded = true;
                Save(path, user);
            }
            return user;
        });
    }

    public void SignOut()
    {
        lock (_gate)
        {
            _user = null;
            _signedInWithCheckedToken = false;
            _loaded = true;
            try { AtomicFile.Delete(FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[CloudBackend] cannot forget the signed-in user: " + e.Message);
            }
        }
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            var text = AtomicFile.ReadAllText(FilePath);
            if (text == null) return;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("uid", out var uid) && uid.GetString() is { Length: > 0 } id)
                _user = new BackendUser(id, !doc.RootElement.TryGetProperty("anonymous", out var a) || a.ValueKind != JsonValueKind.False)
                {
                    ProviderIds = doc.RootElement.TryGetProperty("providers", out var p) && p.ValueKind == JsonValueKind.Array
                        ? p.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToArray()
                        : Array.Empty<string>(),
                };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning("[CloudBackend] the remembered user is unreadable, starting signed out: " + e.Message);
        }
    }

    static void Save(string path, BackendUser user)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new { uid = user.UserId, anonymous = user.IsAnonymous, providers = user.ProviderIds }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[CloudBackend] cannot remember the signed-in user: " + e.Message);
        }
    }
}
