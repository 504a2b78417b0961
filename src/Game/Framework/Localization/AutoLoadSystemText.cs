using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>The binder of plain texts: the table's text is drawn as written, markup included.</summary>
public sealed class AutoLoadSystemText : LocalizedTextBinder
{
    protected override void OnEnable()
    {
        content ??= GetComponentInChildren<Text>(true);
        if (content != null) content.Literal = true;
        base.OnEnable();
    }
}
