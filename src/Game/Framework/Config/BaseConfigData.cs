using Engine;

namespace Corvane.GameFramework;

/// <summary>One loaded configuration table, with paging.</summary>
public class BaseConfigData<T>
{
    public T[]? items;
    public bool isInitialize;

    public int Count => items?.Length ?? 0;

    /// <summary>The item at the index, or the empty value of T outside the loaded items.</summary>
    public T? this[int index] => items != null && index >= 0 && index < items.Length ? items[index] : default;

    /// <summary>
    /// Loads the table once. A second call finishes at once, even while the first load still runs;
    /// a failed load leaves the table empty for the rest of the run.
    /// </summary>
    public async Task Initialize(string REMOTE_KEY)
    {
        if (isInitialize) return;
        isInitialize = true;
        items = await JsonHelper.ConvertJsonToConfigs<T>(REMOTE_KEY);
    }

    /// <summary>Up to <paramref name="to"/> items (a count, not an index) from index <paramref name="from"/>.</summary>
    public List<T> GetRange(int from, int to)
    {
        var range = items == null
            ? new List<T>()
            : items.Skip(Math.Max(0, from)).Take(Math.Max(0, to)).ToList();
        Log.Info($"=====Get Range from: {from} to: {to} ---- {range.Count}");
        return range;
    }
}
