using System.Numerics;
using Corvane.GameFramework;
using Engine;

/// <summary>
/// The paths the paper planes fly after their set merges. Paths are handed out in a shuffled order, each
/// once before any repeats.
/// </summary>
public class PathGeneration : Component
{
    public List<PathPoints> paths = PlanePaths();
    public int POINTS = 10;
    public int[] shuffleIDs = Array.Empty<int>();
    public int shuffleID;

    protected override void Awake() => ResetOrder();

    /// <summary>Starts a new round over the current list of paths.</summary>
    public void ResetOrder()
    {
        shuffleIDs = Enumerable.Range(0, paths.Count).ToArray();
        ShufflePaths();
    }

    public PathPoints? GetRandomPath()
    {
        if (paths.Count == 0) return null;
        // the list changed since the last round was drawn
        if (shuffleIDs.Length != paths.Count) ResetOrder();
        if (shuffleID >= shuffleIDs.Length) ShufflePaths();
        return paths[shuffleIDs[shuffleID++]];
    }

    void ShufflePaths()
    {
        shuffleID = 0;
        CommonUtils.Shuffle(shuffleIDs);
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Six flights from a merge in the bar up over the box and out past the top of the screen: two arcs,
    /// two loops, a dash and a zigzag (1 to 3 s each).
    /// </summary>
    public static List<PathPoints> PlanePaths() => new()
    {
        new("ArcRight", V(0, 0, 0), V(0, 2, 1), V(1.5f, 3.5f, 3), V(2.5f, 4, 5), V(3.5f, 4.5f, 7), V(2, 6, 10), V(-1, 8, 16)),
        new("ArcLeft", V(0, 0, 0), V(0, 2, 1), V(-1.5f, 3.5f, 3), V(-2.5f, 4, 5), V(-3.5f, 4.5f, 7), V(-2, 6, 10), V(1, 8, 16)),
        new("LoopLeft", V(0, 0, 0), V(0, 2, 1.5f), V(-2, 3, 3), V(-3, 3.5f, 5), V(-4, 4, 7), V(-1, 5, 9), V(1, 5, 7),
            V(3, 5, 5), V(4, 6, 9), V(2, 8, 16)),
        new("LoopRight", V(0, 0, 0), V(0, 2, 1.5f), V(2, 3, 3), V(3, 3.5f, 5), V(4, 4, 7), V(1, 5, 9), V(-1, 5, 7),
            V(-3, 5, 5), V(-4, 6, 9), V(-2, 8, 16)),
        new("Dash", V(0, 0, 0), V(0, 3, 2), V(0, 5, 8), V(0, 7, 16)),
        new("Zigzag", V(0, 0, 0), V(-1.5f, 2, 2), V(1.5f, 3, 4), V(0, 4, 6), V(-2, 5, 8), V(2, 6, 11), V(0, 8, 16)),
    };
}
