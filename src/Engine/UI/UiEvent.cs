namespace Engine.UI;

/// <summary>
/// A list of listeners a UI element calls (a button's click). Listeners can be added, removed and
/// replaced; one that throws is logged and the others still run. An element copied from a template
/// gets its own list, starting with the template's listeners.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _changed;
    internal object? Owner;

    internal UiEvent(object? owner = null) => Owner = owner;
    public UiEvent() { }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) { _listeners.Add(listener); _changed = true; }
    public void RemoveListener(Action listener) { _listeners.Remove(listener); _changed = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    /// <summary>Replaces every listener with this one.</summary>
    public void SetListener(Action listener)
    {
        _listeners.Clear();
        _listeners.Add(listener);
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "[UI] listener"); }
        }
    }

    internal UiEvent CopyFor(object owner)
    {
        var e = new UiEvent(owner);
        e._listeners.AddRange(_listeners);
        e._changed = true;
        return e;
    }
}

/// <summary>A list of listeners that receive a value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _changed;
    internal object? Owner;

    internal UiEvent(object? owner = null) => Owner = owner;
    public UiEvent() { }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) { _listeners.Add(listener); _changed = true; }
    public void RemoveListener(Action<T> listener) { _listeners.Remove(listener); _changed = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void SetListener(Action<T> listener)
    {
        _listeners.Clear();
        _listeners.Add(listener);
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "[UI] listener"); }
        }
    }

    internal UiEvent<T> CopyFor(object owner)
    {
        var e = new UiEvent<T>(owner);
        e._listeners.AddRange(_listeners);
        e._changed = true;
        return e;
    }
}
