using Engine;
using Engine.UI;

/// <summary>Pointer questions the 3D scene asks before it acts on a touch.</summary>
public static class InputWrapper
{
    /// <summary>
    /// Whether the touch with this index is over a UI element that takes the pointer. The engine has one
    /// pointer, index 0; it counts as a touch while it is down and on the frame it lets go, so a mouse
    /// merely hovering is no touch.
    /// </summary>
    public static bool IsPointerOverGameObject(int pointerId)
    {
        var pointer = Input.Pointer;
        bool touching = pointer.Down || pointer.Pressed || pointer.Released;
        if (!touching || pointerId != 0) return false;
        return EventSystem.IsPointerOverGameObject();
    }

    public static GameObject? GetCurrentSelectedObject() => EventSystem.GetCurrentSelectedObject();
}
