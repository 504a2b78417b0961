using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// Puts the text of <see cref="contentID"/> in the current language into a text on the object (or
/// among its children) and keeps it current: it listens to the language changes while enabled.
/// </summary>
public abstract class LocalizedTextBinder : Engine.Component
{
    /// <summary>The key; set on the object.</summary>
    public string contentID = "";
    /// <summary>The text it fills; found among the object's children when not set.</summary>
    public Text? content;

    Localization? _subscribed;

    protected override void OnEnable()
    {
        var service = Localization.Instance;
        if (service != null)
        {
            service.languageChangedEvent += Refresh;
            _subscribed = service;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.languageChangedEvent -= Refresh;
        _subscribed = null;
    }

    public void Refresh()
    {
        content ??= GetComponentInChildren<Text>(true);
        if (content != null) content.Value = Localization.Get(contentID);
    }
}
