using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;

namespace Morvela3D;

/// <summary>Receives the model's animation event at the end of its opening.</summary>
public class AnimCatcher : Component
{
    public event Action? onOpenEnd;
    public Action? openEventEnd;

    public void TriggerOpenEnd()
    {
        onOpenEnd?.Invoke();
        openEventEnd?.Invoke();
    }
}
