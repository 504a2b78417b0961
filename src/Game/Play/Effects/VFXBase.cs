using Engine;

namespace Morvela3D;

/// <summary>A pooled effect the level plays; when it stops it says so once, so the level can take it back.</summary>
public class VFXBase : LevelItem
{
    protected Action<GameObject>? vfxEndEvent;
    protected bool isPlaying;

    public bool IsPlaying => isPlaying;

    public void SetVFXEndEvent(Action<GameObject>? endEvent) => vfxEndEvent = endEvent;

    public virtual void TriggerEndEvent() => vfxEndEvent?.Invoke(GameObject);

    public virtual void PlayEffect() => isPlaying = true;

    public virtual void StopEffect()
    {
        isPlaying = false;
        TriggerEndEvent();
    }
}
