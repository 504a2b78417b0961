using Engine;
using Engine.Rendering;

/// <summary>Marks an effect template's main particle emitter, so code that instantiates the template finds it.</summary>
public class ParticleCacher : Component
{
    public ParticleEmitter? mainParticle;

    public ParticleEmitter? MainParticle => mainParticle ??= GetComponentInChildren<ParticleEmitter>(true);
}
