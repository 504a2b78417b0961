using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something that may take the back button (Escape): popups close themselves. Registered handlers form a
/// stack; the most recently registered one is asked first, and the first that answers true takes it.
/// </summary>
public interface IBackHandler
{
    bool OnBack();
}
