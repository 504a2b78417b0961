using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.UI;

/// <summary>A headless engine with helpers to build small UI trees and press on them.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest(float width = 540, float height = 960)
    {
        Input.SetScreenSize(new Vector2(width, height));
    }

    /// <summary>A canvas (1080×1920 reference) with the given children; one frame is run so it is laid out.</summary>
    protected GameObject Canvas(int sortingOrder = 0, params GameObject[] children)
    {
        var c = Ui.Canvas("Canvas" + sortingOrder, sortingOrder, children: children);
        Host.Step();
        return c;
    }

    /// <summary>A box that takes the pointer, with a recorder of the events it gets.</summary>
    protected static GameObject Box(string name, Anchor anchor, Vector2 size, Vector2 position = default, params GameObject[] children)
    {
        var go = Ui.Node(name, anchor, size, position, children);
        go.AddComponent<RaycastArea>();
        go.AddComponent<EventRecorder>();
        return go;
    }

    protected static Vector2 ScreenCenter(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    protected void Tap(GameObject go) => Host.Tap(ScreenCenter(go));
}

/// <summary>Writes down every pointer event its object receives, in order.</summary>
public sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public readonly List<string> Events = new();
    public Vector2 Dragged;

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { Dragged += e.Delta; if (Events.Count == 0 || Events[^1] != "drag") Events.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnScroll(PointerEventData e) => Events.Add("scroll");

    public string Log => string.Join(" ", Events);
}
