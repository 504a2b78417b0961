namespace Engine.Physics;

/// <summary>Surface response of a collider: how much it grips and how much it bounces.</summary>
public sealed class PhysicsMaterial
{
    public string Name { get; set; } = "";
    /// <summary>0 slides freely; 1 and above grips hard. Two touching bodies grip with the larger of their frictions.</summary>
    public float Friction { get; set; } = 0.4f;
    /// <summary>0 does not bounce, 1 bounces back at full speed; two touching bodies bounce with the larger value.</summary>
    public float Bounciness { get; set; }

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name, float friction, float bounciness)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }
}
