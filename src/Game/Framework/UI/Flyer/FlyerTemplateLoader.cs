using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

namespace Corvane.GameFramework;

/// <summary>
/// Fills the flight managers on its object with the catalogue's templates (one row per flyer type and
/// per counter kind) and starts them; holds the templates while it lives and gives them back when
/// destroyed. Until the templates arrive (a frame), rewards sent through the manager are credited at once.
/// </summary>
public sealed class FlyerTemplateLoader : Component
{
    readonly List<AssetHandle<GameObject>> _handles = new();
    int _waiting;

    public bool IsDone { get; private set; }

    protected override void Awake()
    {
        var flyers = new FlyerPrefab[FlyerTemplates.FlyerTypes.Max(t => (int)t) + 1];
        var ups = new FlyerUpPrefab[FlyerTemplates.FlyerUpTypes.Max(t => (int)t) + 1];
        foreach (var type in FlyerTemplates.FlyerTypes)
        {
            var row = flyers[(int)type] = new FlyerPrefab { defaultSize = FlyerTemplates.PoolSize(type) };
            Load(FlyerTemplates.FlyerKey(type), go => row.prefab = go);
        }
        foreach (var type in FlyerTemplates.FlyerUpTypes)
        {
            var row = ups[(int)type] = new FlyerUpPrefab { defaultSize = FlyerTemplates.FlyerUpPoolSize };
            Load(FlyerTemplates.FlyerUpKey(type), go => row.prefab = go);
        }
        _apply = () =>
        {
            if (GetComponent<FlyerManager>() is { IsInitialized: false } flying)
            {
                flying.flyerPrefabs = flyers;
                flying.Initialize();
            }
            if (GetComponent<FlyerUpManager>() is { IsInitialized: false } rising)
            {
                rising.flyerUpPrefabs = ups;
                rising.Initialize();
            }
            IsDone = true;
        };
    }

    Action? _apply;

    void Load(string key, Action<GameObject> take)
    {
        var handle = Catalog.LoadAsync<GameObject>(key);
        _handles.Add(handle);
        _waiting++;
        handle.Completed += h =>
        {
            if (h.Status == AssetStatus.Succeeded && h.Result != null) take(h.Result);
            if (--_waiting == 0 && IsAlive) _apply?.Invoke();
        };
    }

    protected override void OnDestroy()
    {
        foreach (var h in _handles) h.Release();
        _handles.Clear();
    }
}
