/*
 * Builds the unlock popup, its 3D tile and the home tab's progress bar as node trees in code. The
 * popup's tree is wired here to an UnlockTilesPopup, which gets the slots, the claim button and
 * BuildTile as its tile factory, then runs from the show events and the claim press. No stage is
 * read while building: tiles are made when the show starts, one factory call per readable kind.
 * The progress bar is independent of the popup and is returned hidden at zero, so its caller has
 * to set and show it.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>The popup "UnlockTiles" (title, four slots on glowing plinths, the note, the claim button), its 3D tile and the home tab's unlock bar.</summary>
public static class UnlockTilesTemplate
{
    public const string ClaimButtonName = "ClaimButton";
    /// <summary>
    /// Upper limit on the tiles shown: the popup stops at the first kind whose slot number reaches
    /// this. Four slots of 170 with three gaps of 30 take 770 of the row's 860.
    /// </summary>
    public const int Slots = 4;

    /// <summary>
    /// The theme is read inside the lambda, so each build takes the one current at that moment, not
    /// at registration.
    /// </summary>
    public static void Register() => Popups.RegisterTemplate(UINameConstants.UnlockTiles, () => BuildPopup(Theme.Current));

    public static GameObject BuildPopup(Theme t)
    {
        // ToArray matters: the row and tilesTransf below must hold the same nodes, while a lazy
        // query would build new ones each time it is enumerated.
        var slots = Enumerable.Range(0, Slots).Select(i => Ui.Node("Slot" + i, size: new Vector2(170, 170), children: new[]
        {
            Ui.Panel("Plinth", new PanelStyle { Fill = new Color32(255, 255, 255, 120), Radius = 999f, Border = new Color32(255, 213, 79, 255), BorderWidth = 5f },
                anchor: Anchor.Center, size: new Vector2(150, 150), raycastTarget: false),
        })).ToArray();
        // The claim button starts inactive; OnFinishLoadView turns it on after the last tile has
        // appeared, so a claim cannot overtake the reveal.
        var root = Ui.Node(UINameConstants.UnlockTiles, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(940, 900), new GameObject[]
            {
                Ui.Row("Slots", spacing: 30f, anchor: Anchor.Center, size: new Vector2(860, 200), position: new Vector2(0, 110), children: slots),
                ShellTemplates.Localized(Ui.Text("Description", "", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 30f }, anchor: Anchor.Center,
                    size: new Vector2(800, 160), position: new Vector2(0, -110), overflow: TextOverflow.Ellipsis), "UI_NEW_TILES_DES", "These tiles will now show up in your levels."),
                PopupTemplates.Label(Ui.Button(ClaimButtonName, t.ConfirmButton, "Claim", anchor: Anchor.Bottom, size: new Vector2(420, 150), position: new Vector2(0, 60)),
                    "UI_CLAIM", "Claim").With(go => go.SetActive(false)),
            }, "Title"),
        }).With<UIPopup>();
        ShellTemplates.Localized(root.Find<Text>("Title")!.GameObject, "UI_NEW_TILES_UNLOCKED", "New tiles unlocked!");
        var ui = root.GetComponent<UIPopup>()!;
        // it closes only by its claim: the arrival sequence waits for its tiles' flights
        ui.SetCloseSwitches(backButton: false, anyTap: false, containerTap: false, overlayTap: false);
        // The claim hides the popup first and launches the tiles afterwards. Destroying it on hide
        // would run OnDestroy, which takes the flight root and its tiles along; Finish destroys
        // the popup instead.
        ui.DestroyAfterHide = false;
        var popup = root.AddComponent<UnlockTilesPopup>();
        popup.popup = ui;
        popup.tilesTransf = slots.Select(s => s.Rect()).ToArray();
        popup.btnClaim = root.FindDeep(ClaimButtonName);
        popup.tilePrefab = BuildTile;
        ui.ShowStarted += _ => popup.OnStartLoadView();
        ui.ShowFinished += _ => popup.OnFinishLoadView();
        root.Find<Button>(ClaimButtonName)!.onClick.AddListener(popup.OnBtnClaimPressed);
        return root;
    }

    /// <summary>One flying tile: a body (snapped back before its flight) holding the kind's mesh, facing the camera.</summary>
    public static GameObject BuildTile()
    {
        // Three nested nodes keep the motions apart: the outer one takes the slot tilt, the Appear
        // scale and the flight, Display takes the idle sway, and Mesh keeps its fixed turn.
        // Merging two would let one motion overwrite another.
        var go = new GameObject("TileUI");
        var display = new GameObject("Display", go);
        var mesh = new GameObject("Mesh", display);
        // the tile meshes lie face up; turned to face the camera of the flight frame
        mesh.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var r = mesh.AddComponent<MeshRenderer>();
        r.Material = new Material(Color32.White) { Outline = true, OutlineColor = new Color32(58, 40, 78) };
        var tile = go.AddComponent<TileUI>();
        tile.meshRenderer = r;
        tile.display = display.Transform;
        var animator = go.AddComponent<Animator>();
        // The scale multiplies with the slot anchor's TileScale. The curve starts at 0, which the
        // floor lifts to 0.01 so the tile never has a zero scale.
        animator.AddState("Appear", 0.25f, pose: (a, k) => go.Transform.LocalScale = new Vector3(MathF.Max(0.01f, Engine.Tweening.Ease.Evaluate(Engine.Tweening.EaseType.OutBack, k))), next: "Hold");
        animator.AddState("Hold", 1f, loop: true);
        animator.AddState(TileUI.TRIGGER_IDDLE, 2.4f, loop: true, pose: (a, k) =>
        {
            // One sine cycle per loop, so k = 0 and k = 1 give the same pose and the loop has no
            // jump. At k = 0.25 the tile is 0.08 up, yawed 10 degrees with no roll; at k = 0 it is
            // level with a roll of 4.
            float s = MathF.Sin(k * MathF.PI * 2f);
            display.Transform.LocalPosition = new Vector3(0, 0.08f * s, 0);
            display.Transform.LocalEulerAngles = new Vector3(0, 10f * s, 4f * MathF.Cos(k * MathF.PI * 2f));
        });
        // Trigger and state share one name, the one TileUI.TriggerIdle sets.
        animator.AddTransition(TileUI.TRIGGER_IDDLE, TileUI.TRIGGER_IDDLE);
        animator.DefaultState = "Appear";
        tile.animator = animator;
        return go;
    }

    /// <summary>The home tab's bar towards the next stage: "Next tiles", a fill that slides in from the left and the per cent.</summary>
    public static GameObject BuildProgress(Theme t, Vector2 position)
    {
        const float width = HomeMenu.PROGRESS_WIDTH;
        // the slider's clip grows with the value; the stripes inside it slide left as the bar fills
        var stripes = Ui.Node("Fill", anchor: Anchor.Left, size: new Vector2(width * 2f, 40), position: Vector2.Zero,
            children: Enumerable.Range(0, 24).Select(i => Ui.Panel("Stripe" + i, new PanelStyle { Fill = new Color32(255, 255, 255, 60), Radius = 4f },
                anchor: Anchor.Left, size: new Vector2(16, 70), position: new Vector2(20 + i * 56, 0), raycastTarget: false).With(g => g.Rect().Rotation = -30f)));
        var clip = Ui.Mask("Clip", anchor: Anchor.Stretch, children: new[]
        {
            Ui.Panel("Green", new PanelStyle { Fill = Color32.FromHex(0x9CF07A), FillBottom = Color32.FromHex(0x2E8B3A), Radius = 18f }, anchor: Anchor.Left,
                size: new Vector2(width, 40), position: Vector2.Zero, raycastTarget: false),
            stripes,
        });
        // The inset of 6 on each side cancels the 12 added to the bar's width, leaving a fill area
        // exactly as wide as the green panel.
        var area = Ui.Node("FillArea", anchor: Anchor.Stretch, children: new[] { clip }).With(g => { g.Rect().OffsetMin = new Vector2(6, 6); g.Rect().OffsetMax = new Vector2(-6, -6); });
        var bar = Ui.Panel("Bar", new PanelStyle { Fill = new Color32(40, 30, 90, 210), Radius = 26f, Border = Color32.White, BorderWidth = 5f }, anchor: Anchor.Center,
            size: new Vector2(width + 12, 52), position: new Vector2(0, -18), raycastTarget: false, children: new[]
        {
            area,
            Ui.Text("Percent", "0%", t.Counter with { Size = 34f, Outline = t.Palette.TextOutline, OutlineWidth = 3f }, anchor: Anchor.Stretch, literal: true, wrap: false),
        });
        var go = Ui.Node("UnlockTilesProgress", anchor: Anchor.Center, size: new Vector2(width + 20, 110), position: position, children: new[]
        {
            ShellTemplates.Localized(Ui.Text("Label", "Next tiles", t.Counter with { Size = 36f, Outline = t.Palette.TextOutline, OutlineWidth = 3f }, anchor: Anchor.Top,
                size: new Vector2(500, 50), wrap: false), "UI_NEXT_TILES", "Next tiles"),
            bar,
        });
        // a node with nothing to hit: the player cannot drag it
        var slider = area.AddComponent<Slider>();
        // The slider drives the mask, not the green panel, so the fill is uncovered at its full
        // size instead of being squeezed.
        slider.FillRect = clip.Rect();
        slider.SetValueWithoutNotify(0f);
        go.SetActive(false);
        return go;
    }
}
