using System.Runtime.CompilerServices;

namespace Engine.Assets;

public enum AssetStatus
{
    /// <summary>Still loading.</summary>
    None,
    Succeeded,
    Failed,
}

/// <summary>A load that failed: an unknown key, an asset of another type, a builder that threw, a missing file.</summary>
public sealed class AssetLoadException : Exception
{
    public string Key { get; }
    public AssetLoadException(string key, string message, Exception? inner = null) : base(message, inner) => Key = key;
}

/// <summary>
/// The progress and result of one catalogue load. It always completes on a later frame than the call
/// that started it, never inside that call. Each successful handle holds one reference to its asset
/// until <see cref="Release"/>; a released handle is no longer valid.
/// </summary>
public abstract class AssetHandle
{
    public string Key { get; }
    public AssetStatus Status { get; private protected set; }
    public bool IsDone => Status != AssetStatus.None;
    /// <summary>False once released (and for handles the catalogue has forgotten with its runtime).</summary>
    public bool IsValid { get; internal set; } = true;
    /// <summary>Why the load failed; null otherwise.</summary>
    public Exception? OperationException { get; private protected set; }
    public float PercentComplete => IsDone ? 1f : 0f;
    /// <summary>The loaded asset as an object (null until it succeeded).</summary>
    public abstract object? ResultObject { get; }
    /// <summary>The frame the load was started on; it completes on a later one.</summary>
    internal int StartFrame;

    private protected AssetHandle(string key) => Key = key;

    /// <summary>Gives the reference back; the asset is dropped once no handle holds it. A second call does nothing.</summary>
    public void Release() => Catalog.Release(this);

    /// <summary>Completes the handle; the catalogue calls it on a later frame.</summary>
    internal abstract void Complete(object? result, Exception? error);

    /// <summary>Runs the completion callbacks a second time for a late subscriber.</summary>
    internal abstract void NotifyLate(Delegate callback);

    public override string ToString() => $"AssetHandle({Key}, {Status})";
}

/// <summary>A catalogue load of an asset of type <typeparamref name="T"/>.</summary>
public sealed class AssetHandle<T> : AssetHandle where T : class
{
    Action<AssetHandle<T>>? _completed;
    TaskCompletionSource<T?>? _tcs;

    internal AssetHandle(string key) : base(key) { }

    public T? Result { get; private set; }
    public override object? ResultObject => Result;

    /// <summary>
    /// Runs once with the handle when the load ends, successful or not. Subscribing to a handle that has
    /// already ended runs the callback on the next frame (never inside the subscription).
    /// </summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) Catalog.PostLate(this, value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>The load as a task: the asset when it succeeded; an <see cref="AssetLoadException"/> when it failed.</summary>
    public Task<T?> Task
    {
        get
        {
            if (_tcs == null)
            {
                _tcs = new TaskCompletionSource<T?>();
                if (IsDone) Settle(_tcs);
            }
            return _tcs.Task;
        }
    }

    public TaskAwaiter<T?> GetAwaiter() => Task.GetAwaiter();

    internal override void Complete(object? result, Exception? error)
    {
        if (IsDone) return;
        if (error == null && result is T t)
        {
            Result = t;
            Status = AssetStatus.Succeeded;
        }
        else
        {
            OperationException = error ?? new AssetLoadException(Key, $"'{Key}' gave no {typeof(T).Name}");
            Status = AssetStatus.Failed;
        }
        var callbacks = _completed;
        _completed = null;
        if (callbacks != null)
            foreach (var d in callbacks.GetInvocationList()) Invoke((Action<AssetHandle<T>>)d);
        if (_tcs != null) Settle(_tcs);
    }

    void Settle(TaskCompletionSource<T?> tcs)
    {
        if (Status == AssetStatus.Succeeded) tcs.TrySetResult(Result);
        else tcs.TrySetException(OperationException ?? new AssetLoadException(Key, "load failed"));
    }

    internal override void NotifyLate(Delegate callback) => Invoke((Action<AssetHandle<T>>)callback);

    void Invoke(Action<AssetHandle<T>> callback)
    {
        try { callback(this); }
        catch (Exception e) { Log.Exception(e, $"[Catalog] completion of '{Key}'"); }
    }
}
