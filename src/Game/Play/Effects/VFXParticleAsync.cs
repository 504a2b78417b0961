using Engine;
using Engine.Assets;
using Engine.Rendering;

/// <summary>A particle effect whose template is loaded when the component is made and placed under a transform.</summary>
public class VFXParticleAsync : Morvela3D.VFXParticleSystem
{
    public Corvane.GameFramework.AssetRef<GameObject>? effect;
    public Transform? effectTransf;
    AssetHandle<GameObject>? effectOperation;

    protected override void Awake()
    {
        if (effect == null || !effect.RuntimeKeyIsValid() || effectOperation is { IsValid: true } || effectTransf == null) return;
        if (!Catalog.Contains(effect.Key)) return;
        effectOperation = Catalog.InstantiateAsync(effect.Key, effectTransf.GameObject);
        effectOperation.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result == null || mainParticles != null) return;
            mainParticles = h.Result.GetComponent<ParticleCacher>()?.MainParticle ?? h.Result.GetComponentInChildren<ParticleEmitter>(true);
        };
    }

    protected override void OnDestroy()
    {
        if (effectOperation is { IsValid: true }) Catalog.Release(effectOperation);
    }
}
