using System.Numerics;

namespace Engine.Rendering;

public enum ParticleShape
{
    /// <summary>Every particle from the emitter's position, directions all round.</summary>
    Point,
    /// <summary>From inside (or on the shell of) a sphere, outward.</summary>
    Sphere,
    /// <summary>The upper half of a sphere (local +Y).</summary>
    Hemisphere,
    /// <summary>Within <see cref="ParticleEmitter.ConeAngle"/> of the local up axis, from a disc of the radius.</summary>
    Cone,
    /// <summary>From a ring in the local XZ plane, outward along it.</summary>
    Circle,
}

public enum ParticleBlend { Alpha, Additive }

public enum ParticleAlign
{
    /// <summary>Faces the camera, turned by the particle's rotation.</summary>
    Billboard,
    /// <summary>Faces the camera, stretched along the velocity (sparks, streaks).</summary>
    Stretched,
    /// <summary>Faces the camera but keeps the world's up (a bolt standing upright).</summary>
    Vertical,
}

/// <summary>What an emitter does with its object once it has stopped and its last particle died.</summary>
public enum ParticleStopAction { None, Disable, Destroy }
