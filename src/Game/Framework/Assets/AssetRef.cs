using Engine.Assets;

namespace Corvane.GameFramework;

/// <summary>
/// A reference to one asset of the keyed catalogue, as a screen or a data asset stores it: the key,
/// and the load the reference itself started (<see cref="LoadAssetAsync"/>). A reference sitting on a
/// template's component is shared by every copy of the template, so components load through
/// <see cref="StartLoad"/> and keep their own handle instead.
/// </summary>
public sealed class AssetRef<T> where T : class
{
    public AssetRef(string key) => Key = key ?? "";

    public string Key { get; }

    /// <summary>The load this reference started and still holds (released handles included, as not valid).</summary>
    public AssetHandle<T>? OperationHandle { get; private set; }

    /// <summary>True when the reference names a key at all.</summary>
    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(Key);

    /// <summary>True while the reference holds a load that has not been released.</summary>
    public bool IsValid() => OperationHandle is { IsValid: true };

    public bool IsDone => OperationHandle is { IsDone: true };

    /// <summary>
    /// Starts the reference's own load and keeps its handle. Refused (an exception) while it still holds
    /// one, or when it names no key: the holder releases the first load before starting another.
    /// </summary>
    public AssetHandle<T> LoadAssetAsync()
    {
        if (!RuntimeKeyIsValid()) throw new ArgumentException("the asset reference names no key");
        if (IsValid()) throw new InvalidOperationException($"the asset reference '{Key}' is already loading or loaded; release it first");
        OperationHandle = Catalog.LoadAsync<T>(Key);
        return OperationHandle;
    }

    /// <summary>A load of the referenced asset whose handle the caller keeps and releases; the reference keeps nothing.</summary>
    public AssetHandle<T> StartLoad() => Catalog.LoadAsync<T>(Key);

    /// <summary>Releases the reference's own load, if it holds one.</summary>
    public void ReleaseAsset()
    {
        OperationHandle?.Release();
        OperationHandle = null;
    }

    public override string ToString() => $"AssetRef<{typeof(T).Name}>({Key})";
}
