/*
 * Holds one scene's root objects in the order they were added, with AddRoot keeping repeats out.
 */
namespace Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => RootList;

    internal Scene(string name) => Name = name;

    internal void AddRoot(GameObject obj)
    {
        // Runs even for a root already listed; a repeat call skips only the list entry.
        obj.SetSceneRecursive(this);
        if (!RootList.Contains(obj)) RootList.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => RootList.Remove(obj);

    public override string ToString() => $"Scene({Name})";
}
