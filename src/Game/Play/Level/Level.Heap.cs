using System.Numerics;
using Engine;

namespace Morvela3D;

// The heap's safety net: a piece lying under physics that has left the box (over a wall, through the
// floor) is dropped back in from above the heap, so no tile is ever out of the player's reach.
public partial class Level
{
    /// <summary>How far a piece's centre may stray past the box's inner walls or below its floor before it counts as out.</summary>
    public const float OUT_OF_BOX_MARGIN = 0.6f;
    /// <summary>Height above the heap's highest piece a brought-back piece is dropped from.</summary>
    public const float BRING_BACK_DROP = 1.5f;
    /// <summary>Highest a brought-back piece starts, under the top of the walls.</summary>
    public const float BRING_BACK_MAX_Y = 6f;

    int broughtBack;

    /// <summary>Pieces that left the box in this level and were dropped back in.</summary>
    public int BroughtBackCount => broughtBack;

    /// <summary>Inside the box's volume: within its walls (with a margin), above its floor and below the walls' top.</summary>
    public static bool InBoxVolume(Vector3 p) =>
        MathF.Abs(p.X) <= LevelScene.BoxWidth / 2f + OUT_OF_BOX_MARGIN &&
        p.Z >= BoardGeometry.CENTRE_Z - LevelScene.BoxDepth / 2f - OUT_OF_BOX_MARGIN &&
        p.Z <= BoardGeometry.CENTRE_Z + LevelScene.BoxDepth / 2f + OUT_OF_BOX_MARGIN &&
        p.Y >= BoardGeometry.Y_MIN - OUT_OF_BOX_MARGIN && p.Y <= LevelScene.GuardHeight + OUT_OF_BOX_MARGIN;

    /// <summary>A piece physics moves: in the box, not lifted, not flying to the bar or elsewhere.</summary>
    static bool UnderPhysics(Tile t) =>
        Alive(t) && t.GameObject.ActiveInHierarchy && !t.IsSelected && !t.IsOnBar && !t.IsMovingToBar && !t.IsMoving
        && !t.IsExplo && !t.GetByHint && t.mRigidbody is { IsKinematic: false } && t.mCollider is { Enabled: true };

    void KeepHeapInBox()
    {
        BringBackStrays(tiles);
        BringBackStrays(tilesEvent);
    }

    void BringBackStrays(List<Tile> pieces)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var t = pieces[i];
            if (!UnderPhysics(t) || InBoxVolume(t.Transform.Position)) continue;
            var from = t.Transform.Position;
            var to = BringBackPoint();
            var body = t.mRigidbody!;
            t.Transform.Position = to;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
            broughtBack++;
            Log.Warning($"[Level] {t.ID} left the box at {Fmt(from)}: dropped back in at {Fmt(to)}");
        }
    }

    /// <summary>Over a random point of the box, a little above the highest piece lying in it.</summary>
    Vector3 BringBackPoint()
    {
        float top = BoardGeometry.Y_MIN;
        foreach (var t in tiles)
            if (UnderPhysics(t) && InBoxVolume(t.Transform.Position)) top = MathF.Max(top, t.Transform.Position.Y);
        var p = RandomPosition();
        return p with { Y = MathF.Min(top + BRING_BACK_DROP, BRING_BACK_MAX_Y) };
    }

    static string Fmt(Vector3 p) => FormattableString.Invariant($"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
}
