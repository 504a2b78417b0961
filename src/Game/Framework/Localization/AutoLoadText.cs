using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>The binder of rich texts (markup and inline sprites in the table's text are drawn).</summary>
public sealed class AutoLoadText : LocalizedTextBinder { }
