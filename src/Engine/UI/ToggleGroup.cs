namespace Engine.UI;

/// <summary>Keeps at most one toggle of a set on (and, unless switching off is allowed, exactly one).</summary>
public sealed class ToggleGroup : Component
{
    internal readonly List<Toggle> Toggles = new();
    public bool AllowSwitchOff { get; set; }

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in Toggles) if (t.IsOn && t.IsActiveAndEnabled) return t;
            return null;
        }
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in Toggles.ToArray())
            if (t != on && t.IsOn) t.SetIsOn(false, notify: true);
    }
}
