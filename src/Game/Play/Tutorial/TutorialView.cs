using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The tutorial layer of a screen: the dimming overlay, and above it (and above anything a tutorial
/// lifts over the overlay) the pointing hands, the hand that rides on a tile and the speech bubble.
/// None of it takes a touch, so the tap meant for the tile or button under a hand reaches it.
/// </summary>
public sealed class TutorialView : Component
{
    public const string ROOT_NAME = "TutorialLayer";
    public const string OVERLAY_NAME = "TutorialOverlay";
    public const string PARENT_NAME = "TutorialParent";
    public const string WORLD_HAND_NAME = "WorldHand";
    public const string HAND_TEMPLATE = "Hand";
    static readonly Vector2 HandSize = new(150, 150);
    static readonly Color32 OverlayTint = new(10, 12, 30, 160);
    // a dark bubble: the texts colour their key number in a light yellow
    static readonly Color32 BubbleFill = new(59, 28, 120, 240);
    static readonly Color32 BubbleInk = Color32.White;

    GameObject? overlay;
    GameObject? tutorialParent;
    Dialog? dialog;
    GameObject? worldHand;
    Transform? follow;

    public GameObject? WorldHand => worldHand;
    public Dialog? Dialog => dialog;
    /// <summary>The tile the world hand points at while it shows.</summary>
    public Transform? FollowedItem => worldHand is { ActiveSelf: true } && follow != null && follow.GameObject.IsAlive && follow.GameObject.ActiveInHierarchy ? follow : null;
    public bool IsOverlayShown => overlay is { ActiveSelf: true };
    public bool IsDialogShown => dialog?.dialog is { ActiveSelf: true };
    public string DialogText => dialog?.dialogContent?.Value ?? "";

    /// <summary>Builds the layer as the last child of <paramref name="parent"/>, so it stands over the rest of that screen.</summary>
    public static TutorialView Build(GameObject parent, Theme t)
    {
        var bubble = Ui.Panel("Dialog", t.Pill with { Fill = BubbleFill }, anchor: Anchor.Center, size: new Vector2(940, 170), raycastTarget: false, children: new[]
        {
            Ui.Text("DialogContent", "", t.Body with { Size = 42f, Color = BubbleInk }, anchor: Anchor.Stretch, size: new Vector2(-60, -20)),
        });
        var overlay = Ui.Overlay(OVERLAY_NAME, OverlayTint);
        // the dimming must not stop the tap meant for a tile or a button
        overlay.GetComponent<Image>()!.RaycastTarget = false;
        var pointers = Ui.Node("TutorialPointers", anchor: Anchor.Stretch, children: new[]
        {
            Ui.Node(PARENT_NAME, anchor: Anchor.Stretch),
            HandImage(WORLD_HAND_NAME),
            bubble,
        });
        var root = Ui.Node(ROOT_NAME, anchor: Anchor.Stretch, children: new[] { overlay, pointers });
        root.SetParent(parent, false);
        overlay.Lift(TutorialItem.OrderAbove(overlay, TutorialItem.OVERLAY_ORDER));
        pointers.Lift(TutorialItem.OrderAbove(pointers, TutorialItem.POINTERS_ORDER));

        // the bubble's bottom edge rests on its height, so it rises above what it speaks of
        RectTransform.Of(bubble).Pivot = new Vector2(0.5f, 0f);
        var d = bubble.AddComponent<Dialog>();
        d.dialog = bubble;
        d.dialogContent = bubble.Find<Text>("DialogContent");

        var view = root.AddComponent<TutorialView>();
        view.overlay = overlay;
        view.tutorialParent = root.FindDeep(PARENT_NAME);
        view.dialog = d;
        view.worldHand = root.FindDeep(WORLD_HAND_NAME);
        overlay.SetActive(false);
        bubble.SetActive(false);
        view.worldHand?.SetActive(false);
        return view;
    }

    static GameObject HandImage(string name)
    {
        var go = Ui.Image(name, null, anchor: Anchor.Center, size: HandSize);
        var loader = go.AddComponent<SpriteRefImageLoader>();
        loader.spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + "hand");
        // the loader woke without its picture: a hand made shown loads it now, a hidden one when it shows
        loader.LoadSprite();
        return go;
    }

    public void ShowOverlay(bool isActive)
    {
        if (overlay != null && overlay.ActiveSelf != isActive) overlay.SetActive(isActive);
    }

    /// <summary>A hand from a template name under the hands' parent; null for a template that does not exist.</summary>
    public GameObject? InstantiateTutorialObject(string templateName)
    {
        if (tutorialParent == null || (templateName != HAND_TEMPLATE && templateName != WORLD_HAND_NAME)) return null;
        var hand = HandImage(templateName);
        hand.SetParent(tutorialParent, false);
        return hand;
    }

    /// <summary>
    /// Puts a hand's fingertip on a point of the layer. The hand hangs below the point in the upper half
    /// of the screen and comes down from above in the lower half, where the buttons sit over the edge.
    /// </summary>
    public static void PointAt(GameObject hand, Vector2 anchor)
    {
        var rect = RectTransform.Of(hand);
        bool fromAbove = anchor.Y < 0f;
        rect.Rotation = fromAbove ? 180f : 0f;
        rect.AnchoredPosition = anchor + new Vector2(0f, (fromAbove ? 0.5f : -0.5f) * rect.SizeDelta.Y);
    }

    /// <summary>Where a hand's fingertip is on the screen (pixels, y down).</summary>
    public static Vector2 FingertipOnScreen(GameObject hand)
    {
        var rect = RectTransform.Of(hand);
        var box = rect.ScreenRect;
        bool fromAbove = MathF.Abs(rect.Rotation) > 90f;
        return new Vector2(box.Center.X, fromAbove ? box.YMax - 2f : box.Y + 2f);
    }

    /// <summary>The pointing hands on the screen (not the one on a tile) that show.</summary>
    public IEnumerable<GameObject> ShownHands => tutorialParent?.Children.Where(c => c.ActiveSelf) ?? Enumerable.Empty<GameObject>();

    /// <summary>A point on the screen (pixels, y down) in this layer's units (from its centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var rect = RectTransform.Of(GameObject);
        var area = rect.ScreenRect;
        if (area.Width <= 0 || area.Height <= 0) return Vector2.Zero;
        var scale = rect.Size / area.Size;
        return new Vector2((screen.X - area.Center.X) * scale.X, (area.Center.Y - screen.Y) * scale.Y);
    }

    public Vector2 WorldToCanvas(Vector3 world)
    {
        var cam = GameMaster.Instance?.MainCam ?? Camera.Main;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(world);
        return ScreenToCanvas(new Vector2(s.X, s.Y));
    }

    public void ShowDialog(string text, Vector2 anchor, string positionID)
    {
        if (dialog == null) return;
        dialog.SetCurrentPositionID(positionID);
        dialog.SetPosition(anchor);
        dialog.SetText(text);
        dialog.SetActive(true);
    }

    public void HideDialog() => dialog?.SetActive(false);

    public void SetFollowItem(Transform? item)
    {
        follow = item;
        if (worldHand == null) return;
        if (item != null && !worldHand.ActiveSelf) worldHand.SetActive(true);
        Place();
    }

    protected override void LateUpdate() => Place();

    // the fingertip (the picture's top centre) sits on the tile, a little along the tile's up
    void Place()
    {
        if (worldHand is not { ActiveSelf: true } || follow is not { } item || !item.GameObject.IsAlive) return;
        var tip = WorldToCanvas(item.Position + item.Up * Morvela3D.WorldHand.HAND_OFFSET);
        RectTransform.Of(worldHand).AnchoredPosition = tip - new Vector2(0f, HandSize.Y * 0.5f);
    }
}
