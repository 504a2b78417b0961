using System.Numerics;
using Engine;
using Morvela3D;

namespace Tests.Play;

/// <summary>A level scene in the headless host, one physics step per frame, with the built-in block table.</summary>
public abstract class LevelTest : EngineTest
{
    protected const float Step = 0.02f;
    static readonly Lazy<string> BlockTableText = new(() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", BlockConfigCollection.BuiltInFile)));

    protected LevelTest()
    {
        Host.FrameDelta = Step;
        Rng.SetSeed(7);
        GameLayers.Register();
        ArtCatalog.RegisterAll();
        LevelScene.RegisterTemplates();
    }

    /// <summary>
    /// Calls into the level the way the game flow does, on the frame loop's context, so the steps it
    /// starts resume with the frames (and are dropped with the runtime) rather than on the test runner's.
    /// </summary>
    protected void OnFrameLoop(Action call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.SyncContext);
        try { call(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    protected static BlockConfigCollection BlockTable()
    {
        var t = new BlockConfigCollection();
        t.LoadData(BlockTableText.Value);
        return t;
    }

    /// <summary>A level scene given a record and number, begun; the caller steps it.</summary>
    protected Level Begin(LevelsData record, int levelNumber = 2)
    {
        var level = LevelScene.Build();
        level.GameObject.AddComponent<LevelDriver>().Level = level;
        level.blockConfigCollection = BlockTable();
        level.SetLevelNumber(levelNumber);
        level.SetData([record]);
        Host.Step(); // the scene's objects wake and start
        OnFrameLoop(level.BeginLevel);
        return level;
    }

    /// <summary>Begins the level, waits for it to load, starts it and steps until the heap has settled.</summary>
    protected Level PlayUntilSettled(LevelsData record, int levelNumber = 2, int maxFrames = 900)
    {
        var level = Begin(record, levelNumber);
        if (!Host.RunUntil(() => level.IsLoaded, 120)) throw new TimeoutException("the level did not load");
        OnFrameLoop(level.StartGame);
        Host.RunFrames(40); // the drop's slide
        if (!Host.RunUntil(level.IsSettled, maxFrames)) throw new TimeoutException($"the heap of level {record.ID} did not settle");
        return level;
    }

    protected static LevelsData Record(string formation, string layout = "", string group = "Group_01", int id = 2) =>
        new() { ID = id, Formation = formation, FormationGroup = group, Timer = 100, InBoardFormatV2 = layout };

    /// <summary>Inside the box's floor area (a little slack for a tile's half width), not below the floor, not thrown out.</summary>
    protected static bool InsideBox(Vector3 p) =>
        MathF.Abs(p.X) <= LevelScene.BoxWidth / 2f + 0.05f &&
        p.Z >= BoardGeometry.CENTRE_Z - LevelScene.BoxDepth / 2f - 0.05f && p.Z <= BoardGeometry.CENTRE_Z + LevelScene.BoxDepth / 2f + 0.05f &&
        p.Y > -0.05f && p.Y < 4f;
}

/// <summary>What the game flow does while it runs: hands the level each frame's delta time.</summary>
public sealed class LevelDriver : Component
{
    public Level? Level;

    protected internal override void Update() => Level?.UpdateLevel(Time.DeltaTime);
}
