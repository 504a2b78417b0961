using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The finger's speed at the moment it lets go: the distance covered over the last tenth of a second
/// of samples. A finger that stopped before lifting reads as still, and one quick flick reads at its
/// real speed, which a running average of frame deltas would smear.
/// </summary>
public sealed class DragVelocity
{
    const int Capacity = 32;
    readonly double[] _times = new double[Capacity];
    readonly Vector2[] _points = new Vector2[Capacity];
    int _count, _head;

    /// <summary>The stretch of recent samples the speed is measured over, in seconds.</summary>
    public double Window { get; set; } = 0.1;

    public void Clear() => _count = _head = 0;

    /// <summary>Adds where the pointer was at a time (seconds; local units of the dragged element).</summary>
    public void Add(double time, Vector2 point)
    {
        _times[_head] = time;
        _points[_head] = point;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    /// <summary>Units per second over the window ending at the newest sample; zero with fewer than two samples.</summary>
    public Vector2 Velocity
    {
        get
        {
            if (_count < 2) return Vector2.Zero;
            int newest = (_head - 1 + Capacity) % Capacity;
            double now = _times[newest];
            // the newest sample at or before the window's start (the oldest when all are inside it)
            int baseAt = newest;
            for (int k = 1; k < _count; k++)
            {
                int i = (newest - k + Capacity) % Capacity;
                baseAt = i;
                if (_times[i] <= now - Window) break;
            }
            double dt = now - _times[baseAt];
            if (dt <= 1e-6) return Vector2.Zero;
            return (_points[newest] - _points[baseAt]) / (float)dt;
        }
    }
}
