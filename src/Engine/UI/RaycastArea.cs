using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// An invisible graphic that only takes the pointer: full-screen blockers behind popups, enlarged
/// tap areas of small buttons.
/// </summary>
public sealed class RaycastArea : Graphic
{
    protected internal override void Draw(UiPainter painter) { }
}
