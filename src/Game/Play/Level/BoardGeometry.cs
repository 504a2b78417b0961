using System.Numerics;

namespace Morvela3D;

/// <summary>
/// Where tiles go in the box. The box's floor is the plane y = 0; tiles lie with x within ±3.5 (and the
/// screen's edges) and z from 5 (the near wall) to 13.5 (the far wall); the drop releases them from
/// z 18 to 25 beyond the far wall. The camera and the box are placed for these numbers.
/// </summary>
public static class BoardGeometry
{
    public const float BOARD_DISTANCE = 1.5f;
    public const float X_START_DISTANCE = 0.5f;
    public const float X_START = 3.5f;
    public const float Y_DISTANCE = 0.1f;
    public const float Y_MIN = 0f;
    public const float Y_MAX = 0.5f;
    public const float Z_MIN = 5f;
    public const float Z_MAX = 13.5f;
    public const float DROP_Z_MIN = 18f;
    public const float DROP_Z_MAX = 25f;
    /// <summary>The height tiles are released at and slide in at.</summary>
    public const float DROP_Y = 0.5f;
    public const float LAND_Y = 0.1f;
    /// <summary>The middle of the box's depth.</summary>
    public const float CENTRE_Z = (Z_MIN + Z_MAX) / 2f;

    static float NextFloat(Random rng, float min, float max) => max <= min ? min : min + (float)rng.NextDouble() * (max - min);

    static (float Min, float Max) XRange(float leftX, float rightX) =>
        (MathF.Max(leftX + X_START_DISTANCE, -X_START), MathF.Min(rightX - X_START_DISTANCE, X_START));

    /// <summary>A point in the box: x within the screen and ±3.5, a height step of 0.1 below <paramref name="yRange"/>, z from 5 to 13.5.</summary>
    public static Vector3 RandomPosition(Random rng, float leftX, float rightX, int yRange)
    {
        var (min, max) = XRange(leftX, rightX);
        return new Vector3(NextFloat(rng, min, max), Y_DISTANCE * rng.Next(0, Math.Max(1, yRange)), NextFloat(rng, Z_MIN, Z_MAX));
    }

    /// <summary>A release point of the drop: x as in the box, y 0.5, z from 18 to 25.</summary>
    public static Vector3 RandomPositionV2(Random rng, float leftX, float rightX)
    {
        var (min, max) = XRange(leftX, rightX);
        return new Vector3(NextFloat(rng, min, max), DROP_Y, NextFloat(rng, DROP_Z_MIN, DROP_Z_MAX));
    }

    /// <summary>Euler angles of a tile in the box: pitched 0 to 29°, facing back (yaw 180), rolled −20 to 19°.</summary>
    public static Vector3 RandomRotation(Random rng) => new(rng.Next(0, 30), 180f, rng.Next(-20, 20));

    /// <summary>A cell of the board's grid, 1.5 apart, row 0 six units beyond the touch zone.</summary>
    public static Vector3 GetWorldPositionInBoard(int rowIndex, int colIndex, float touchZoneZ) =>
        new(colIndex * BOARD_DISTANCE - 3f, 0f, touchZoneZ + 6f - rowIndex * BOARD_DISTANCE);
}
