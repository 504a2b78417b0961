using Engine;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>Turns its element steadily (a loading spinner), on real time so a paused game still spins.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = -300f;

    protected override void Update()
    {
        var rt = RectTransform.Of(GameObject);
        rt.Rotation = (rt.Rotation + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
    }
}
