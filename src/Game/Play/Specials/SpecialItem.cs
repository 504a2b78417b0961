/*
 * Flies a pooled decoration along a chain of cubic Bezier segments. InitPath must come first: it
 * sets the start, the flight time and the flag that UpdateLevel waits for. Each frame UpdatePath
 * moves a target along the curve and UpdatePosition eases the transform after it, until time runs
 * out and the level takes the object back.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>
/// A decoration a merge sends flying: it follows its path (one Bezier segment a second) from where the set
/// merged, easing after the path's point and turning its nose along it, and goes back to its pool at the end.
/// </summary>
public class SpecialItem : LevelItem
{
    public const float TIMER_PER_SEGMENTS = 1f;
    public const int SEGMENT_POINTS = 3;

    public string sfxName = "";
    PathPoints? pathPoints;
    int segmentCount;
    float ticker;
    float timer;
    Vector3 nextPosition;
    Quaternion nextRotation = Quaternion.Identity;
    Vector3 startPosition;
    bool isStartFlying;

    public bool IsStartFlying => isStartFlying;
    public float FlightTime => timer;
    public int SegmentCount => segmentCount;

    public void InitPath(PathPoints path, Vector3 start)
    {
        pathPoints = path;
        // Neighbouring segments share an end point, so 7 points give 2 segments and 10 give 3.
        segmentCount = (path.Length - 1) / SEGMENT_POINTS;
        timer = segmentCount * TIMER_PER_SEGMENTS;
        ticker = 0f;
        startPosition = nextPosition = start;
        Transform.Position = start;
        nextRotation = Transform.Rotation;
        isStartFlying = true;
        if (!string.IsNullOrEmpty(sfxName)) SoundHelper.Instance?.PlaySfx(sfxName, 1f, SoundHelper.SfxDatabase);
    }

    public override void UpdateLevel(float dt)
    {
        base.UpdateLevel(dt);
        if (!GameObject.ActiveInHierarchy || !isStartFlying || level == null) return;
        UpdatePath(dt);
        UpdatePosition(dt);
    }

    void UpdatePath(float dt)
    {
        if (pathPoints == null || ticker >= timer) return;
        ticker += dt;
        if (ticker >= timer)
        {
            isStartFlying = false;
            level?.DeactivePoolItem(GameObject);
            return;
        }
        // Whole seconds pick the segment, which holds only while one lasts 1 s: at 1.25 s, s is 1,
        // u is 0.25 and points 3 to 6 are used.
        int s = (int)MathF.Floor(ticker);
        float u = ticker - s;
        int i = SEGMENT_POINTS * s;
        nextPosition = startPosition + CommonUtils.GetBezierPoints(pathPoints.GetPoints(i), pathPoints.GetPoints(i + 1),
            pathPoints.GetPoints(i + 2), pathPoints.GetPoints(i + 3), u);
        // Measured from the eased position, not the last target; a near-zero step has no direction
        // to normalize.
        var ahead = nextPosition - Transform.Position;
        if (ahead.LengthSquared() > 1e-10f) nextRotation = MathEx.LookRotation(Vector3.Normalize(ahead), Transform.Up);
    }

    void UpdatePosition(float dt)
    {
        var p = Transform.Position;
        // At dt 0.02 the fraction is 0.2; the clamp prevents overshoot once dt passes 0.1.
        if (Vector3.DistanceSquared(p, nextPosition) >= 1e-10f) Transform.Position = MathEx.Vector3Slerp(p, nextPosition, MathEx.Clamp01(10f * dt));
        var r = Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value.
        if (MathF.Abs(Quaternion.Dot(r, nextRotation)) <= 0.999999f) Transform.Rotation = MathEx.Slerp(r, nextRotation, MathEx.Clamp01(20f * dt));
    }
}
