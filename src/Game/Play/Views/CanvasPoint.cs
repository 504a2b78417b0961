using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>Canvas points of UI objects, the coordinates the reward flights fly in.</summary>
public static class CanvasPoint
{
    public static Vector3 Of(GameObject go) => new(RectTransform.Of(go).CanvasRect.Center, 0f);
}
