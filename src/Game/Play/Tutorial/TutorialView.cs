using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// What a tutorial draws over the level: the speech bubble, pointing hands at screen places and the
/// hand that rides on a tile. None of it takes a touch, so the tap meant for the tile under a hand
/// reaches the tile.
/// </summary>
public sealed class TutorialView : Component
{
    public const string ROOT_NAME = "TutorialLayer";
    public const string WORLD_HAND_NAME = "WorldHand";
    public const string HAND_TEMPLATE = "Hand";
    static readonly Vector2 HandSize = new(150, 150);
    static readonly Color32 BubbleFill = new(255, 255, 255, 240);
    static readonly Color32 BubbleInk = Color32.FromHex(0x3B1C78);
    /// <summary>How far along a tile's up a world hand's fingertip rests.</summary>
    public const float WORLD_HAND_LIFT = 0.25f;

    GameObject? bubble;
    Text? bubbleText;
    GameObject? worldHand;
    Transform? follow;

    public GameObject? WorldHand => worldHand;
    /// <summary>The tile the world hand points at while it shows.</summary>
    public Transform? FollowedItem => worldHand is { ActiveSelf: true } && follow != null && follow.GameObject.IsAlive && follow.GameObject.ActiveInHierarchy ? follow : null;
    public bool IsDialogShown => bubble is { ActiveSelf: true };
    public string DialogText => bubbleText?.Value ?? "";

    /// <summary>Builds the layer over everything else under <paramref name="parent"/>.</summary>
    public static TutorialView Build(GameObject parent, Theme t)
    {
        var root = Ui.Node(ROOT_NAME, anchor: Anchor.Stretch, children: new[]
        {
            Ui.Panel("Dialog", t.Pill with { Fill = BubbleFill }, anchor: Anchor.Center, size: new Vector2(900, 150), raycastTarget: false, children: new[]
            {
                Ui.Text("DialogContent", "", t.Body with { Size = 42f, Color = BubbleInk }, anchor: Anchor.Stretch, literal: true),
            }),
            HandImage(WORLD_HAND_NAME),
        });
        root.SetParent(parent, false);
        var view = root.AddComponent<TutorialView>();
        view.bubble = root.FindDeep("Dialog");
        view.bubbleText = root.FindDeep("DialogContent")?.GetComponent<Text>();
        view.worldHand = root.FindDeep(WORLD_HAND_NAME);
        view.bubble?.SetActive(false);
        view.worldHand?.SetActive(false);
        return view;
    }

    static GameObject HandImage(string name)
    {
        var go = Ui.Image(name, null, anchor: Anchor.Center, size: HandSize);
        go.AddComponent<SpriteRefImageLoader>().spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + "hand");
        return go;
    }

    /// <summary>A hand from a template name (only the one hand picture exists); null for an unknown template.</summary>
    public GameObject? InstantiateTutorialObject(string templateName, string objectName)
    {
        if (templateName != HAND_TEMPLATE && templateName != WORLD_HAND_NAME) return null;
        var hand = HandImage(objectName);
        hand.SetParent(GameObject, false);
        return hand;
    }

    /// <summary>The pointing hands on the screen (not the one on a tile) that show.</summary>
    public IEnumerable<GameObject> ShownHands => GameObject.Children.Where(c => c.ActiveSelf && c != worldHand && c != bubble);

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

    /// <summary>The bubble stands 100 units above its anchor, across the middle of the screen.</summary>
    public void ShowDialog(string text, Vector2 anchor)
    {
        if (bubble == null) return;
        if (bubbleText != null) bubbleText.Value = text;
        RectTransform.Of(bubble).AnchoredPosition = new Vector2(0f, anchor.Y + 100f);
        bubble.SetActive(true);
    }

    public void HideDialog() => bubble?.SetActive(false);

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
        var tip = WorldToCanvas(item.Position + item.Up * WORLD_HAND_LIFT);
        RectTransform.Of(worldHand).AnchoredPosition = tip - new Vector2(0f, HandSize.Y * 0.5f);
    }
}
