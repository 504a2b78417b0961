using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

/// <summary>Puts the live event's localised title over the bar, and keeps it in the current language.</summary>
public sealed class EventPanelTitle : Component
{
    protected override void OnEnable()
    {
        Refresh();
        if (Localization.Instance is { } l) l.languageChangedEvent += Refresh;
    }

    protected override void OnDisable()
    {
        if (Localization.Instance is { } l) l.languageChangedEvent -= Refresh;
    }

    void Refresh()
    {
        if (GameEventSystem.Instance?.GameEventConfig is { } config && GameObject.FindDeep("EventTitle")?.GetComponent<Text>() is { } text)
            text.Value = Localization.Get(config.Title);
    }
}
