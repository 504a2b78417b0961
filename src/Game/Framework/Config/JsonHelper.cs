using System.Text.Json;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Loads the game's configuration tables and single records: the remote-configuration text under the
/// table's key when it is not empty, else the built-in file key + ".dat" in the streaming-assets
/// folder. Tables are {"Items": [...]}; record fields are matched by name, unknown members are
/// ignored and missing ones keep the record's own defaults.
/// A remote text that cannot be read falls back to the built-in text, with an error log, so one bad
/// remote value does not leave a table empty for the whole run.
/// </summary>
public static class JsonHelper
{
    public const string LocalExtension = ".dat";

    /// <summary>The outer shape of a table text.</summary>
    [Serializable]
    public class Wrapper<T>
    {
        public T[]? Items;
    }

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The remote text of a key; empty while the backend is not initialised, for an empty value and on failure.</summary>
    public static string LoadRemoteConfig(string remoteKey) =>
        FirebaseManager.Instance?.GetStringValueRemoteConfig(remoteKey, "") ?? "";

    /// <summary>A built-in file's text, or the empty text when it is missing or unreadable (not reported further).</summary>
    public static async Task<string> LoadLocalConfig(string fileName)
    {
        bool done = false, ok = false;
        string text = "";
        Runtime.Require.Coroutines.StartUnowned(CommonUtils.LoadTextFileFromStreamingAsset(fileName, (success, result) =>
        {
            ok = success;
            text = result;
            done = true;
        }));
        while (!done) await Tasks.WaitForEndOfFrame();
        return ok ? text : "";
    }

    /// <summary>The Items of a table text (null when it has none); throws <see cref="JsonException"/> for text of another shape.</summary>
    public static T[]? FromJson<T>(string json) => JsonSerializer.Deserialize<Wrapper<T>>(json, Options)?.Items;

    /// <summary>One record: the remote text first (the file is not read then), else the built-in file; nothing when both are empty.</summary>
    public static async Task<T?> ConvertJsonToConfig<T>(string remoteKey)
    {
        var remote = LoadRemoteConfig(remoteKey);
        if (!string.IsNullOrEmpty(remote))
        {
            try
            {
                var record = JsonSerializer.Deserialize<T>(remote, Options);
                if (record != null) return record;
                throw new JsonException("the text is null");
            }
            catch (JsonException e)
            {
                LogRemoteFallback(remoteKey, e);
            }
        }
        var local = await LoadLocalConfig(remoteKey + LocalExtension);
        return string.IsNullOrEmpty(local) ? default : JsonSerializer.Deserialize<T>(local, Options);
    }

    /// <summary>
    /// One table: the built-in file is always read first, then the remote text; a readable non-empty
    /// remote table wins, else the file's table, else nothing. A broken built-in file fails the task.
    /// </summary>
    public static async Task<T[]?> ConvertJsonToConfigs<T>(string remoteKey)
    {
        var local = await LoadLocalConfig(remoteKey + LocalExtension);
        var remote = LoadRemoteConfig(remoteKey);
        if (!string.IsNullOrEmpty(remote))
        {
            try
            {
                return FromJson<T>(remote) ?? throw new JsonException("the text has no \"Items\"");
            }
            catch (JsonException e)
            {
                LogRemoteFallback(remoteKey, e);
            }
        }
        return string.IsNullOrEmpty(local) ? null : FromJson<T>(local);
    }

    static void LogRemoteFallback(string key, JsonException e) =>
        Log.Error($"[JsonHelper] the remote value of {key} is not readable ({e.Message}); using the built-in {key}{LocalExtension}");
}
