using System.Numerics;

namespace Engine.Physics;

/// <summary>A half-line from an origin along a direction (kept at unit length).</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>A zero direction is kept as zero; such a ray hits nothing.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.Zero;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>What a ray cast hit: the point, the surface normal there, the distance along the ray and the collider.</summary>
public readonly struct RaycastHit
{
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public float Distance { get; init; }
    public Collider Collider { get; init; }

    /// <summary>The body the collider belongs to; null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    public override string ToString() => $"Hit({Collider?.Name} at {Point}, {Distance:0.###})";
}
