namespace Engine;

/// <summary>
/// A named data object that is not part of any scene (settings, the player's profile wrapper).
/// Loaded by name once per run and shared.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; internal set; } = "";
}
