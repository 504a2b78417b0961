namespace Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object stays reachable through old references
/// but reads as gone: test it with <see cref="IsAlive"/> or <see cref="Alive"/> before use.
/// </summary>
public abstract class EngineObject
{
    string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True for a stored reference whose object has not been destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    public override string ToString() => $"{GetType().Name}({Name})";
}
