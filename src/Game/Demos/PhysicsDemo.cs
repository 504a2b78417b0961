using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// The scene "physics-demo": the play box seen from above at the level's angle, the slot bar beyond it,
/// and 150 tiles of mixed kinds (six of each of 25 kinds) dropped in a loose shower to settle under
/// physics. Tapping a tile casts the camera's ray and highlights what it hits (the "Outline" layer) with
/// a merge pop, so the ray is visibly right. Everything comes from the asset catalogue, drawn at the
/// graphics quality the game would pick for this screen (or the one the command line forces).
/// </summary>
public static class PhysicsDemo
{
    public const string SceneName = "physics-demo";
    public const int TileCount = 150;
    public const int PerKind = 6;

    public static void Register(Runtime rt) => rt.Scenes.Register(SceneName, Build);

    /// <summary>Where the slot bar lies: beyond the box's far wall, a little raised, so it shows above the box.</summary>
    public static readonly Vector3 BarPosition = new(0f, 0.35f, BoardArt.DefaultDepth / 2 + BoardArt.WallThickness + 1.25f);

    static void Build(Scene scene)
    {
        PickQuality();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.Clear = CameraClear.Gradient;
        cam.BackgroundTop = new Color32(126, 200, 255);
        cam.BackgroundBottom = new Color32(255, 206, 228);
        camera.Transform.Position = new Vector3(0f, 19.5f, -8.6f);
        camera.Transform.Rotation = LookRotation(new Vector3(0f, 0.2f, 1.55f) - camera.Transform.Position);

        var board = new GameObject("Board");
        Catalog.InstantiateAsync(ArtCatalog.BoxKey, board);
        Catalog.InstantiateAsync(ArtCatalog.BarKey, board).Completed += h =>
        {
            if (h.Status == AssetStatus.Succeeded) h.Result!.Transform.LocalPosition = BarPosition;
        };

        var heap = new GameObject("Heap");
        var rng = Rng.Stream("PhysicsDemo");
        var kinds = PickKinds(rng, TileCount / PerKind);
        var order = Enumerable.Range(0, TileCount).Select(i => kinds[i / PerKind]).OrderBy(_ => rng.Next()).ToArray();
        for (int i = 0; i < order.Length; i++)
        {
            var drop = DropPose(i, rng);
            Catalog.InstantiateAsync(ArtCatalog.TilePrefix + order[i], heap).Completed += h =>
            {
                if (h.Status != AssetStatus.Succeeded) return;
                h.Result!.Transform.LocalPosition = drop.Position;
                h.Result.Transform.LocalRotation = drop.Rotation;
            };
        }

        heap.AddComponent<TileTapper>();
    }

    /// <summary>The game's own choice of quality level, with the quality service made here when the game's start has not run.</summary>
    static void PickQuality()
    {
        var quality = GameQualityOptions.Instance;
        if (quality == null)
        {
            var go = new GameObject("GameQualityOptions");
            go.SetActive(false);
            go.AddComponent<FPSDisplay>();
            quality = go.AddComponent<GameQualityOptions>();
            quality.localGameOptions = CommonUtils.LoadTextFileFromStreamingAsset(GameQualityOptions.TableFile);
            go.SetActive(true);
        }
        quality.DetectGameOptions(null);
    }

    /// <summary><paramref name="count"/> different kinds from the tile sets (the special pieces stay out).</summary>
    static string[] PickKinds(Random rng, int count)
    {
        var all = TileArt.SetNames.SelectMany(s => TileArt.Sets[s]).ToArray();
        return all.OrderBy(_ => rng.Next()).Take(Math.Min(count, all.Length)).ToArray();
    }

    /// <summary>
    /// Starting poses in a loose grid over the box, layer above layer, jittered and turned at random so
    /// that no two tiles start inside each other and the pile lands as a shower, not a block.
    /// </summary>
    static (Vector3 Position, Quaternion Rotation) DropPose(int index, Random rng)
    {
        const int columns = 6, rows = 8;
        int layer = index / (columns * rows);
        int cell = index % (columns * rows);
        float cx = (cell % columns - (columns - 1) / 2f) * 1.08f;
        float cz = (cell / columns - (rows - 1) / 2f) * 1.08f;
        float jitter() => (float)(rng.NextDouble() - 0.5) * 0.3f;
        var pos = new Vector3(cx + jitter(), 1.2f + layer * 1.45f + (float)rng.NextDouble() * 0.9f, cz + jitter());
        var rot = Quaternion.CreateFromYawPitchRoll(
            (float)(rng.NextDouble() * MathF.Tau), (float)(rng.NextDouble() * MathF.Tau), (float)(rng.NextDouble() * MathF.Tau));
        return (pos, rot);
    }

    /// <summary>A rotation whose forward (+Z) looks along <paramref name="forward"/> with the world's up kept up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

/// <summary>
/// Taps in the demo: the camera's ray through the pointer picks a tile, which goes to the "Outline"
/// layer (a pulsing highlight outline) while the last one goes back to "Tile". With no tap by the time
/// the heap has settled, it taps once by itself at the tile nearest the screen's centre, so a short
/// unattended run shows the highlight too.
/// </summary>
public sealed class TileTapper : Component
{
    /// <summary>The frame of the demo's own tap when nobody tapped (late enough for the heap to have settled).</summary>
    public int AutoTapFrame = 236;
    /// <summary>How many frames the one-off frame-rate report measures once no tile is moving any more.</summary>
    public const int SettledFrames = 240;
    public GameObject? Selected { get; private set; }
    bool _tapped;
    int _frames;
    double _passMs, _prepMs, _frameMs;
    int _settledFrames = -1;
    double _settledMs, _settledPassMs;

    protected override void Update()
    {
        _frames++;
        var st = Renderer3D.LastFrame;
        _passMs += st.CpuMilliseconds;
        _prepMs += st.PrepareMilliseconds;
        _frameMs += Time.UnscaledDeltaTime * 1000.0;
        MeasureSettled(st);
        if (_frames % 60 == 0)
        {
            // averages over the last 60 frames: one frame alone says little on a shared machine
            Log.Info($"[PhysicsDemo] frame {_frames}: {_frameMs / 60:0.0} ms a frame at quality {DisplaySettings.QualityLevel} " +
                     $"({Renderer3D.Quality.Detail} meshes, render scale {DisplaySettings.RenderScale:0.00}); {st.DrawCalls} draw calls, {st.Objects} objects, {st.Triangles} triangles, " +
                     $"{st.Particles} particles; 3D pass {_passMs / 60:0.00} ms, of which CPU preparation {_prepMs / 60:0.000} ms; " +
                     $"physics step {Physics.LastStepMilliseconds:0.00} ms, {Physics.AwakeBodyCount} bodies awake");
            _passMs = _prepMs = _frameMs = 0;
        }
        if (Input.PointerPressed)
        {
            _tapped = true;
            TapAt(Input.PointerPosition);
        }
        else if (!_tapped && _frames == AutoTapFrame)
        {
            _tapped = true;
            var target = TileNearestScreenCentre();
            Log.Info($"[PhysicsDemo] tapping by itself at {target?.Name ?? "nothing"}");
            if (target != null && Camera.Main is { } cam)
            {
                var p = cam.WorldToScreenPoint(target.Transform.Position);
                TapAt(new Vector2(p.X, p.Y));
            }
        }
        if (Selected != null)
        {
            // the highlight breathes the way a picked tile does in the level
            float t = Time.TimeSinceStart * 2.2f;
            Renderer3D.HighlightOutlineWidth = 5f + 2f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau / 2f));
        }
    }

    // the heap at rest is what a player looks at most of the time: its frame rate is the one that counts
    void MeasureSettled(RenderStats st)
    {
        if (_settledFrames < 0)
        {
            if (_frames > 10 && Physics.AwakeBodyCount == 0) _settledFrames = 0;
            return;
        }
        if (_settledFrames >= SettledFrames) return;
        _settledMs += Time.UnscaledDeltaTime * 1000.0;
        _settledPassMs += st.CpuMilliseconds;
        if (++_settledFrames < SettledFrames) return;
        Log.Info($"[PhysicsDemo] settled heap, {SettledFrames} frames from frame {_frames - SettledFrames + 1}: " +
                 $"{1000.0 * SettledFrames / _settledMs:0.0} frames a second ({_settledMs / SettledFrames:0.0} ms a frame, 3D pass {_settledPassMs / SettledFrames:0.0} ms) " +
                 $"at quality {DisplaySettings.QualityLevel}, {st.Triangles} triangles in {st.DrawCalls} draw calls");
    }

    /// <summary>Highlights the tile a tap at a screen point touches (nothing under the UI); returns it.</summary>
    public GameObject? TapAt(Vector2 screen)
    {
        if (!Physics.RaycastFromScreen(screen, out var hit, 100f, GameLayers.TileMask)) return null;
        var tile = hit.Collider.GetComponentInParent<MeshRenderer>()?.GameObject ?? hit.GameObject;
        if (Selected != null && Alive(Selected)) Selected.SetLayerRecursively(GameLayers.Tile);
        if (ReferenceEquals(Selected, tile))
        {
            Selected = null;
            return tile;
        }
        Selected = tile;
        tile.SetLayerRecursively(GameLayers.Outline);
        var pop = EffectPresets.BuildMatch3(null, TileArt.IsKind(tile.Name) ? TileArt.MainColor(tile.Name) : null);
        pop.Transform.Position = hit.Point + new Vector3(0f, 0.4f, 0f);
        GameObject.Destroy(pop, EffectPresets.Length(EffectPresets.Match3));
        return tile;
    }

    GameObject? TileNearestScreenCentre()
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var centre = Camera.ScreenSize * new Vector2(0.5f, 0.55f);
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var s = cam.WorldToScreenPoint(r.Transform.Position);
            float d = Vector2.DistanceSquared(new Vector2(s.X, s.Y), centre) - r.Transform.Position.Y * 400f; // prefer tiles on top
            if (d < bestD) { bestD = d; best = r.GameObject; }
        }
        return best;
    }
}
