using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>A table of rows loaded once by key through the configuration loader; no rows until it has loaded.</summary>
public abstract class ChestTable<TSelf, TRow> : SingletonMonoNoAutoGen<TSelf> where TSelf : ChestTable<TSelf, TRow>
{
    public string remoteKey = "";
    protected TRow[]? configs;

    public int Count => configs?.Length ?? 0;

    public async Task Initialize()
    {
        TRow[]? rows = null;
        try
        {
            rows = await JsonHelper.ConvertJsonToConfigs<TRow>(remoteKey);
        }
        catch (Exception e)
        {
            Log.Error($"[{typeof(TSelf).Name}] cannot read the table {remoteKey}: {e.Message}");
        }
        SetConfigs(rows);
    }

    public void SetConfigs(TRow[]? rows) => configs = rows;
}
