using Corvane.GameFramework;

namespace Morvela3D;

/// <summary>Where the level's built-in tables and layouts live among the streaming assets.</summary>
public static class LevelTables
{
    /// <summary>The layout file of a layout name, with the name in the placeholder.</summary>
    public const string CLASS_PATH_TEMPLATE = "OnBoardData/Level{0}";

    /// <summary>The built-in sources of the level and block tables, for the keyed configuration loader.</summary>
    public static ConfigData[] BuiltInSources() =>
    [
        new(nameof(LevelsCollection), LevelsCollection.BuiltInFile),
        new(nameof(BlockConfigCollection), BlockConfigCollection.BuiltInFile),
    ];

    /// <summary>Starts reading the same two tables on workers, for the loader's first requests to take, and sets the block table's column lookups up.</summary>
    public static void ReadBuiltInAhead()
    {
        ConfigManagerV2.ReadAhead<LevelsCollection>(LevelsCollection.BuiltInFile);
        ConfigManagerV2.ReadAhead<BlockConfigCollection>(BlockConfigCollection.BuiltInFile);
        Task.Run(BlockConfigCollectionExtension.PrepareColumns);
    }

    /// <summary>The record the game plays when the table lacks one: ten kinds of group 1 around the first layout.</summary>
    public static LevelsData BuiltInRecord(int id) => new()
    {
        ID = id,
        Formation = "T13|6_T14|6_T15|6_T16|6_T17|6_T18|6_T19|3_T20|6_T21|6_T22|3",
        FormationGroup = "Group_01",
        Timer = 110,
        InBoardFormatV2 = "1",
    };
}
