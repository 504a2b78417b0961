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
