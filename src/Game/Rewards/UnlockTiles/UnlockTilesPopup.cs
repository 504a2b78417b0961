using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The popup of a reached tile-set stage: the stage's tiles appear one by one in their slots, and on the
/// claim they fly out to the play button. It is recorded in the profile as soon as it starts to show, it
/// closes only by its claim, and every way it ends sets <see cref="animDone"/>, so the home screen's
/// arrival sequence never waits for ever.
/// </summary>
public class UnlockTilesPopup : Component
{
    public const int ClaimWaitMs = 150;
    public const int HideWaitMs = 100;
    public const int FlyStaggerMs = 200;
    public const float TileScale = 0.48f;

    public UIPopup? popup;
    /// <summary>The slots, in order; at most this many tiles show.</summary>
    public RectTransform[] tilesTransf = Array.Empty<RectTransform>();
    /// <summary>x: the tiles' depth offset in their slot; y and z: their tilt about x and y, in degrees.</summary>
    public Vector4 tileInfo = new(0f, -14f, 18f, 0f);
    public Func<GameObject>? tilePrefab;
    public GameObject? btnClaim;
    public int delayTimer = 200;
    public readonly List<TileUI?> tiles = new();
    public bool animDone;
    bool lockButton;
    int totalTile;
    public Vector3 destinationPos = new(0, 0, -2);
    Action? reachDestinationEvent;
    GameObject? flightRoot;
    readonly List<GameObject> slotAnchors = new();

    public bool IsClaimLocked => lockButton;
    public int FlyingTiles => totalTile;
    /// <summary>The frame the tiles move in (the camera's); null until the tiles are built.</summary>
    public GameObject? FlightRoot => flightRoot;

    /// <summary>The entry sequence's call: where the tiles fly to and what each arrival calls.</summary>
    public void Initialize(Vector3 destination, Action? onReachDestination)
    {
        destinationPos = destination;
        if (onReachDestination != null) reachDestinationEvent = onReachDestination;
    }

    /// <summary>A UI element's centre as a point of the tiles' plane (world space), for the destination.</summary>
    public static Vector3 WorldPointOf(GameObject uiElement, float depth = 8f)
    {
        var cam = Camera.Main;
        var centre = RectTransform.Of(uiElement).ScreenRect.Center;
        return cam == null ? new Vector3(centre, depth) : cam.ScreenToWorldPoint(new Vector3(centre, depth));
    }

    /// <summary>Bound to the start of the show: the tiles of the stage, hidden in their slots, and the stage recorded.</summary>
    public void OnStartLoadView()
    {
        var system = UnlockTilesSystem.Instance;
        var gm = GameMaster.Instance;
        if (system == null || gm == null) return;
        var (stage, index) = system.GetConfig(gm.DisplayLevelNumber);
        if (stage == null) return;
        var table = ConfigManagerV2.Instance?.GetConfig<BlockConfigCollection>(false);
        if (!string.IsNullOrEmpty(stage.Tiles) && table != null && tilePrefab != null)
        {
            tiles.Clear();
            EnsureFlightRoot();
            foreach (var (k, id) in UnlockTilesSystem.ReadKinds(stage.Tiles, table.Count, id => table.GetBlockConfigData(id) != null))
            {
                if (k >= tilesTransf.Length) break;
                var texture = table.GetBlockConfigData(id).GetPrefabName(stage.GroupID);
                while (tiles.Count < k) tiles.Add(null); // an unreadable kind leaves its slot empty
                var go = tilePrefab();
                go.SetParent(slotAnchors[k], false);
                go.SetLayerRecursively(Morvela3D.GameLayers.HighLight);
                var tile = go.GetComponent<TileUI>()!;
                tile.Initialize(texture);
                go.Transform.LocalPosition = new Vector3(0, 0, tileInfo.X);
                go.Transform.LocalEulerAngles = new Vector3(tileInfo.Y, tileInfo.Z, 0);
                go.SetActive(false);
                tiles.Add(tile);
            }
        }
        // slots beyond the stage's tiles are put away, so the row centres what is shown
        for (int i = tiles.Count; i < tilesTransf.Length; i++) tilesTransf[i].GameObject.SetActive(false);
        gm.GetUserProfile().UnlockTiles(index);
    }

    void EnsureFlightRoot()
    {
        if (flightRoot != null) return;
        flightRoot = new GameObject("UnlockTilesFlight");
        for (int i = 0; i < tilesTransf.Length; i++)
        {
            var anchor = new GameObject("Slot" + i, flightRoot);
            anchor.Transform.LocalScale = new Vector3(TileScale);
            slotAnchors.Add(anchor);
        }
        PlaceSlots();
    }

    /// <summary>The flight frame follows the camera; each slot anchor sits where its UI slot shows, on the tiles' plane.</summary>
    void PlaceSlots()
    {
        if (flightRoot == null) return;
        var cam = Camera.Main;
        if (cam != null) flightRoot.Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
        for (int i = 0; i < slotAnchors.Count && i < tilesTransf.Length; i++)
        {
            var world = WorldPointOf(tilesTransf[i].GameObject);
            slotAnchors[i].Transform.LocalPosition = flightRoot.Transform.InverseTransformPoint(world);
        }
    }

    /// <summary>Bound to the end of the show: the win's sound and effects, then one tile after another.</summary>
    public async void OnFinishLoadView()
    {
        SoundHelper.Instance?.PlaySfx(SoundLibrary.LevelWin, 1f, SoundHelper.SfxDatabase, 0f, 0f);
        GameMaster.Instance?.TriggerWinFX();
        PlaceSlots();
        foreach (var tile in tiles)
        {
            if (!Alive(tile) || tile!.GameObject.ActiveSelf) continue;
            SoundHelper.Instance?.PlaySfx(SoundLibrary.Match3, 1f, SoundHelper.SfxDatabase, 0f, 0f);
            tile.GameObject.SetActive(true);
            await Tasks.Delay(delayTimer);
            if (!IsAlive) return;
        }
        foreach (var tile in tiles) if (Alive(tile)) tile!.TriggerIdle();
        if (btnClaim != null && !btnClaim.ActiveSelf) btnClaim.SetActive(true);
    }

    /// <summary>The claim: once; the popup hides, then the tiles leave a frame apart, 200 ms after each other, left and right in turn.</summary>
    public async void OnBtnClaimPressed()
    {
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(ClaimWaitMs);
        popup?.Hide();
        await Tasks.Delay(HideWaitMs);
        if (tiles.All(t => !Alive(t)))
        {
            Finish();
            return;
        }
        animDone = false;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.RewardReach, 1f, SoundHelper.SfxDatabase, 0f, 0f);
        var destination = flightRoot != null ? flightRoot.Transform.InverseTransformPoint(destinationPos) : destinationPos;
        int launched = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!Alive(tile)) continue;
            // out of its slot into the flight frame, keeping its place
            var world = tile!.GameObject.Transform.Position;
            tile.GameObject.SetParent(flightRoot, true);
            tile.GameObject.Transform.LocalScale = new Vector3(TileScale);
            if (flightRoot != null) tile.GameObject.Transform.LocalPosition = flightRoot.Transform.InverseTransformPoint(world);
            tile.depth = destination.Z;
            await Tasks.WaitForEndOfFrame();
            if (!Alive(tile)) continue;
            totalTile++;
            launched++;
            tile.Fly(destination, OnTileReachDes, i * FlyStaggerMs, isLeft: i % 2 == 0);
        }
        if (launched == 0) Finish();
    }

    public void OnTileReachDes()
    {
        reachDestinationEvent?.Invoke();
        totalTile--;
        if (totalTile <= 0) Finish();
    }

    /// <summary>Every end comes here: done, and the popup with its tiles goes.</summary>
    void Finish()
    {
        animDone = true;
        if (flightRoot is { IsAlive: true }) GameObject.Destroy(flightRoot);
        if (IsAlive) GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        animDone = true;
        if (flightRoot is { IsAlive: true }) GameObject.Destroy(flightRoot);
    }
}
