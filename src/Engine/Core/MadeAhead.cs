namespace Engine;

/// <summary>
/// A value the start-up can make on a worker while the main thread does something else (opening the
/// window), taken where it is needed: the worker's result when one was started, else made there and then.
/// Only for pure work: nothing the frame loop owns may be touched by <c>make</c>.
/// </summary>
public sealed class MadeAhead<T>
{
    readonly Func<T> _make;
    Task<T>? _ahead;

    public MadeAhead(Func<T> make) => _make = make;

    /// <summary>Starts making the value on a worker (once; later calls do nothing until it is taken).</summary>
    public void Start() => _ahead ??= Task.Run(_make);

    /// <summary>The value: the worker's (waiting for it, its exception rethrown), or made now when none was started.</summary>
    public T Take()
    {
        var ahead = _ahead;
        _ahead = null;
        return ahead != null ? ahead.GetAwaiter().GetResult() : _make();
    }
}
