using Engine;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>Shows the loading bar on its object as a whole percentage ("42%").</summary>
public sealed class LoadingPercentLabel : Component
{
    public ValueBar? bar;
    int _shown = -1;

    protected override void LateUpdate()
    {
        var text = GetComponent<Text>();
        if (bar == null || text == null) return;
        int percent = (int)MathF.Floor(Math.Clamp(bar.DisplayedValue, 0f, 1f) * 100f + 0.0001f);
        if (percent == _shown) return;
        _shown = percent;
        text.Value = percent + "%";
    }
}
