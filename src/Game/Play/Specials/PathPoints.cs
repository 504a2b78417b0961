using System.Numerics;

/// <summary>A flight path: points relative to where the flight starts, in runs of three per Bezier segment plus the first.</summary>
[Serializable]
public class PathPoints
{
    public string name = "";
    public List<Vector3> points = new();

    public PathPoints() { }

    public PathPoints(string name, params Vector3[] points)
    {
        this.name = name;
        this.points = points.ToList();
    }

    public int Length => points.Count;

    public void AddPoint(Vector3 point) => points.Add(point);

    /// <summary>Point <paramref name="i"/>, or the zero vector past the end.</summary>
    public Vector3 GetPoints(int i) => i >= 0 && i < points.Count ? points[i] : Vector3.Zero;
}
