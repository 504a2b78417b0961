using Engine;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>An effect made of a particle emitter and its children; one that ends by itself stops once.</summary>
public class VFXParticleSystem : VFXBase
{
    public ParticleEmitter? mainParticles;

    IEnumerable<ParticleEmitter> Emitters() =>
        mainParticles == null ? Array.Empty<ParticleEmitter>() : mainParticles.GameObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: false);

    public override void PlayEffect()
    {
        if (isPlaying) return;
        if (mainParticles != null)
        {
            foreach (var e in Emitters()) if (e.IsPlaying) e.Stop();
            foreach (var e in Emitters()) e.Play();
        }
        isPlaying = true;
    }

    public override void StopEffect()
    {
        foreach (var e in Emitters()) if (e.IsPlaying) e.Stop();
        isPlaying = false;
        TriggerEndEvent();
    }

    protected override void Update()
    {
        if (isPlaying && mainParticles != null && !Emitters().Any(e => e.IsPlaying || e.ParticleCount > 0)) StopEffect();
    }
}
