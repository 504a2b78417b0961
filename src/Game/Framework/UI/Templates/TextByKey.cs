using Engine;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>
/// Writes the text of a localisation key into the text on its object, again whenever the language
/// changes. Until a table with the key is loaded it shows the English fallback rather than the bare key.
/// </summary>
public sealed class TextByKey : Component
{
    public string key = "";
    public string fallback = "";
    Localization? _subscribed;

    public void Refresh()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var value = Localization.Get(key);
        text.Value = value == key && fallback.Length > 0 ? fallback : value;
    }

    protected override void OnEnable()
    {
        _subscribed = Localization.Instance;
        if (_subscribed != null) _subscribed.languageChangedEvent += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.languageChangedEvent -= Refresh;
        _subscribed = null;
    }
}
