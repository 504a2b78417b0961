using System.Collections;
using Engine;
using Engine.Assets;

namespace Corvane.GameFramework;

/// <summary>Whether a <see cref="ConfigBase{T}"/> has been filled yet.</summary>
[Serializable]
public class ConfigStatus
{
    public enum Status { Initial = 0, Loaded = 1 }

    public Status status = Status.Initial;
}

/// <summary>
/// A table of the older configuration set held as an engine data asset: a list of records and named
/// indices over them. Derived tables read their own text format; nothing in the game uses one.
/// </summary>
public abstract class ConfigBase<T> : DataAsset, IEnumerable<T>
{
    /// <summary>A lookup from a record field's value to the record.</summary>
    public class IndexField<TIndex> : Dictionary<TIndex, T> where TIndex : notnull { }

    public List<T> records = new();
    /// <summary>Named indices over the records (e.g. an <see cref="IndexField{TIndex}"/> by id).</summary>
    public Dictionary<string, object> indices = new(StringComparer.Ordinal);
    public ConfigStatus cofStatus = new();

    public int Count => records.Count;

    /// <summary>The record at a position; nothing outside the list, and setting outside it does nothing.</summary>
    public T? this[int index]
    {
        get => index >= 0 && index < records.Count ? records[index] : default;
        set
        {
            if (index >= 0 && index < records.Count && value != null) records[index] = value;
        }
    }

    public virtual IEnumerator<T> GetEnumerator() => records.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The records a text holds (the text itself, not a file name).</summary>
    public abstract List<T> LoadDataFromText(string textAsset);

    /// <summary>Fills this table from a text (the text itself, not a file name).</summary>
    public abstract void SetDataFromText(string textAsset);

    /// <summary>
    /// Fills the table from the text of a catalogue text key, else from the built-in file of that name
    /// in the data folder (never outside it). False, with an error log, when neither gives a text or the
    /// text cannot be read; the status becomes Loaded on success.
    /// </summary>
    public async Task<bool> LoadDataFromAssetPath(string assetPath)
    {
        string? text = null;
        if (Catalog.Contains(assetPath))
        {
            var handle = Catalog.LoadAsync<string>(assetPath);
            try { text = await handle; }
            catch (AssetLoadException e) { Log.Error("[ConfigBase]" + e.Message); }
            finally { handle.Release(); }
        }
        else
        {
            var path = EnginePaths.SafeJoin(EnginePaths.StreamingAssetsPath, assetPath ?? "");
            if (path != null && File.Exists(path))
            {
                // through the host's scheduler: off the frame in the window, on a fixed later frame when headless
                try { text = await Runtime.Require.Services.Run(() => File.ReadAllText(path)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("[ConfigBase]" + e.Message); }
            }
            else Log.Error($"[ConfigBase] no text asset '{assetPath}'");
        }
        if (text == null) return false;
        try
        {
            SetDataFromText(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Error("[ConfigBase]" + e.Message);
            return false;
        }
        cofStatus.status = ConfigStatus.Status.Loaded;
        return true;
    }
}
